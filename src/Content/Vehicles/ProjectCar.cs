using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.Props;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Vehicles;

/// <summary>
/// The car assembled in the workshop: a bare shell on the pit bay whose wheels, doors and engine-bay parts show only
/// once installed. Each part has an installation place on the car that glows while that part is carried.
/// </summary>
public static class ProjectCar
{
    /// <summary>Top of the workshop's floor slab.</summary>
    public static float Floor => CityPlan.KerbHeight + 0.1f;

    /// <summary>In the workshop's bay, facing out through its wide door onto the avenue.</summary>
    public static CarSpot Spot
    {
        get
        {
            var w = ZoneAScene.Workshop;
            return new CarSpot(CityCars.ProjectCarId, CarModels.Project, new Vector3(w.X0 + w.Width * 0.35f, Floor, w.Center.Y + 1f), 180f, CityPlan.ZoneA.SceneName);
        }
    }

    /// <summary>What part <paramref name="num"/> looks like on the car and where it goes (car-local, its bottom).</summary>
    private static (string look, Vector3 at, float yaw) PlaceOf(CarLayout l, int num, Transform root)
    {
        var m = l.Model;
        float bay = (l.Windshield + m.Front) / 2f;
        Vector3 Wheel(string name) => root.Find(name + " visual")!.LocalPosition - new Vector3(0, m.WheelRadius, 0);
        return num switch
        {
            0 => ("Engine", new Vector3(0, l.HoodTop - 0.22f, bay), 0f),
            1 => ("Gearbox", new Vector3(0, l.HoodTop - 0.2f, bay - 0.55f), 0f),
            2 => ("WheelUp", Wheel("WheelFL"), 0f),
            3 => ("WheelUp", Wheel("WheelFR"), 0f),
            4 => ("WheelUp", Wheel("WheelRL"), 0f),
            5 => ("WheelUp", Wheel("WheelRR"), 0f),
            6 => ("Battery", new Vector3(-0.55f, l.HoodTop - 0.12f, bay + 0.1f), 0f),
            7 => ("Radiator", new Vector3(0, l.HoodTop - 0.32f, m.Front - 0.22f), 0f),
            8 => ("DoorL", new Vector3(-(l.HalfWidth + 0.05f), m.Clearance + 0.2f, l.DriverDoor.Middle), 90f),
            _ => ("DoorR", new Vector3(l.HalfWidth + 0.05f, m.Clearance + 0.2f, l.DriverDoor.Middle), 90f),
        };
    }

    private static Mesh StandMesh(float height)
    {
        var b = new MeshBuilder();
        b.Add(Mesh.Box(0.22f, height, 0.22f), Matrix4x4.CreateTranslation(0, height / 2f, 0), new Color32(200, 60, 30, 255));
        b.Add(Mesh.Box(0.4f, 0.04f, 0.4f), Matrix4x4.CreateTranslation(0, 0.02f, 0), new Color32(200, 60, 30, 255));
        return b.ToMesh("Car stand");
    }

    /// <summary>The car's own parts that stand for installed part <paramref name="num"/> (wheels and doors).</summary>
    private static Transform[] OwnParts(Transform root, int num)
    {
        Transform[] Door(string name)
        {
            var d = root.Find(name);
            return d is null ? [] : [.. new[] { d.Find("Panel"), d.Find("Glass") }.OfType<Transform>()];
        }
        return num switch
        {
            2 => [root.Find("WheelFL visual")!],
            3 => [root.Find("WheelFR visual")!],
            4 => [root.Find("WheelRL visual")!],
            5 => [root.Find("WheelRR visual")!],
            8 => Door("DoorFL"),
            9 => Door("DoorFR"),
            _ => [],
        };
    }

    /// <summary>
    /// Gives the built car its assembly check and the installation places of the parts in <paramref name="parts"/>
    /// (part i is place i); returns the places for the car-parts list.
    /// </summary>
    public static PropUnitPut[] Fit(CarNodes car, CarModel model, IReadOnlyList<PropData> parts)
    {
        var root = car.Root.Transform;
        var l = new CarLayout(model);
        car.Root.AddComponent<CheckAssembly>();
        var posed = car.Root.GetComponent<PosedMesh>()!;
        var paint = car.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .First(r => r.SharedMaterial?.Name == model.Name + " paint").SharedMaterial!;
        var places = new PropUnitPut[parts.Count];
        var shown = new Transform[parts.Count][];
        var stands = new Transform?[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var d = parts[i];
            var (look, at, yaw) = PlaceOf(l, d.Num, root);
            var node = PropPoints.Node("install " + d.ItemId, look, Vector3.Zero, 0f, root, trigger: true);
            node.Transform.LocalPosition = at;
            node.Transform.LocalRotation = Quat.AngleAxis(yaw, Vector3.UnitY);
            // Reached from beside the car: a part of the engine bay is a target across the car's width.
            var box = node.GetComponent<Platform.Physics.BoxCollider>()!;
            bool bay = OwnParts(root, d.Num).Length == 0;
            box.Size = Vector3.Max(box.Size, bay ? new Vector3(l.HalfWidth * 2f - 0.1f, 0.5f, 0.5f) : new Vector3(0.5f));
            if (look == "WheelUp")
            {
                // A wheel sits half inside the body's box: its target reaches out beyond the car's side.
                box.Size = box.Size with { X = 0.9f };
                box.Center = box.Center with { X = MathF.Sign(at.X) * 0.3f };
            }
            var put = node.AddComponent<PropUnitPut>(p =>
            {
                p.propData = d;
                p.destroyCollider = true;
            });
            node.AddComponent<InteractiveObject>().onUse.AddPersistent(put.Put);
            places[i] = put;
            var own = OwnParts(root, d.Num);
            if (own.Length == 0)
            {
                // A part of the engine bay is drawn with the body: one more mesh in the paint's draw.
                var visual = new SceneObject(d.ItemId + " installed", root) { Layer = car.Root.Layer };
                visual.Transform.LocalPosition = at;
                visual.Transform.LocalRotation = node.Transform.LocalRotation;
                posed.AddPart(visual.Transform, PropModels.MeshOf(look), paint);
                own = [visual.Transform];
            }
            shown[i] = own;
            if (look == "WheelUp")
            {
                // Until its wheel is on, that corner rests on a stand.
                var stand = new SceneObject(d.ItemId + " stand", root) { Layer = car.Root.Layer };
                stand.Transform.LocalPosition = new Vector3(at.X * 0.75f, 0f, at.Z);
                posed.AddPart(stand.Transform, StandMesh(model.Clearance + 0.05f), paint);
                stands[i] = stand.Transform;
            }
        }
        car.Root.AddComponent<InstalledPartsView>(v =>
        {
            v.places = places;
            v.parts = shown;
            v.stands = stands;
        });
        return places;
    }
}

/// <summary>
/// Shows on the car each part whose place is filled, drawn with the car's body, and a place's own ghost only while
/// it glows as the carried part's target.
/// </summary>
public sealed class InstalledPartsView : Behaviour
{
    public PropUnitPut[] places = [];
    public Transform[][] parts = [];

    /// <summary>Shown only while part i is missing (a stand under a wheel's corner); entries may be empty.</summary>
    public Transform?[] stands = [];

    // Posing cannot hide a part: a missing one is shrunk to nothing.
    private static readonly Vector3 Gone = new(1e-4f);

    protected override void LateUpdate()
    {
        for (int i = 0; i < places.Length; i++)
        {
            var put = places[i];
            if (!put.Alive()) continue;
            bool ghost = put.IsHighlighted && put.SceneObject.ActiveSelf;
            bool installed = put.SceneObject.ActiveSelf && !put.IsHighlighted;
            var r = put.GetComponent<MeshRenderer>();
            if (r is not null && r.Enabled != ghost) r.Enabled = ghost;
            var scale = installed ? Vector3.One : Gone;
            foreach (var t in parts[i])
                if (t.Alive() && t.LocalScale != scale) t.LocalScale = scale;
            var stand = i < stands.Length ? stands[i] : null;
            var standScale = installed ? Gone : Vector3.One;
            if (stand.Alive() && stand.LocalScale != standScale) stand.LocalScale = standScale;
        }
    }
}
