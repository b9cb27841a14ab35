/*
 * Turns the checked templates of the traffic table into prefabs that build complete lane cars, and
 * lends the same looks to path vehicles. Register walks Templates, which loads and checks the
 * table on first use, and ties each id to a call of Build. Build takes shared meshes and materials
 * from LookOf and the body in one colour from BodyOf, then puts vehicle, collider, mesh, wheels,
 * sensor and fade on the root. The fade comes last because it looks up renderers of the posed mesh
 * that body and wheels fill. Templates, looks and bodies are kept in static caches.
 */
using System.Numerics;
using Roamtown.Content.Vehicles;
using Roamtown.Content.World;
using Roamtown.Game.Core;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Traffic;

/// <summary>One lane-car template as "traffic_cars.json" gives it.</summary>
public sealed class TrafficCarEntry
{
    /// <summary>
    /// Serves as prefab key, as cache key for the looks and as name prefix of meshes and materials,
    /// so Validate drops blank ids and repeats.
    /// </summary>
    public string id = "";
    /// <summary>
    /// Key into s_models, compared by exact case: "Van" does not find "van", and the template is
    /// dropped.
    /// </summary>
    public string model = "";
    /// <summary>
    /// Goes only to the TrafficVehicle component and must be above zero. The drawn car and its
    /// collider take their size from the model, so a change here does not resize them.
    /// </summary>
    public float length = 4f;
    public float v0 = 11f;
    public float s0 = 2f;
    public float T = 1.6f;
    public float a = 1.5f;
    public float b = 3f;
    /// <summary>"simple" (roll and steer by lane turn), "pivots" (steering pivots) or "direct" (front wheels steered directly).</summary>
    public string wheelVisual = "simple";
    /// <summary>
    /// Goes to the wheel animation only; the drawn wheels take their radius from the model.
    /// </summary>
    public float wheelRadius = 0.28f;
    public string hornClip = "traffic_horn_1";
    /// <summary>
    /// Hex colours, one of which Build picks at random. With an empty list, or a text that does not
    /// parse, the model's own paint is used.
    /// </summary>
    public List<string> colors = new();
}

public sealed class TrafficCarTable
{
    public const string AssetName = "traffic_cars";

    /// <summary>
    /// A JSON list can hold null, so entries are nullable; Validate logs and skips such an entry.
    /// </summary>
    public List<TrafficCarEntry?> cars = new();
}

/// <summary>
/// The lane cars: templates from "traffic_cars.json", each registered as a prefab under its id. A car is one
/// posed mesh per material (paint, glass, lamps: three draws) with wheels that roll and steer, a kinematic body
/// the player's car cannot push through, and a front sensor with a horn.
/// </summary>
public static class TrafficCars
{
    private static readonly TaggedLog s_log = Log.Tagged("Traffic");

    /// <summary>Layers that hold a lane car: drivable cars, other traffic, the walking player, pedestrians.</summary>
    public static int BlockMask => (1 << Layers.Vehicle) | (1 << GameLayers.Traffic) | (1 << GameLayers.Player) | (1 << GameLayers.Pedestrian);

    /// <summary>
    /// The taxi and the farm truck are copies that differ from their base model in name only. The
    /// taxi's roof sign hangs on the key "taxi" in BodyOf, not on that name.
    /// </summary>
    private static readonly Dictionary<string, CarModel> s_models = new(StringComparer.Ordinal)
    {
        ["sedan"] = CarModels.Sedan,
        ["hatchback"] = CarModels.Hatchback,
        ["taxi"] = CarModels.Sedan with { Name = "Taxi" },
        ["farmtruck"] = CarModels.Pickup with { Name = "Farm truck" },
        ["van"] = new CarModel
        {
            Name = "Van", Length = 5.2f, Width = 1.95f, WheelBase = 3.2f, WheelRadius = 0.33f, Clearance = 0.3f,
            BeltHeight = 1.15f, RoofHeight = 2.15f, FrontOverhangShare = 0.62f,
            WindshieldAt = 0.8f, RearWindowAt = 0.03f, WindshieldRake = 0.35f, RearRake = 0.02f, Doors = 2,
        },
        ["bus"] = new CarModel
        {
            Name = "Bus", Length = 11f, Width = 2.5f, TyreWidth = 0.3f, WheelBase = 6.2f, WheelRadius = 0.5f, Clearance = 0.35f,
            BeltHeight = 1.35f, RoofHeight = 3.0f, FrontOverhangShare = 0.5f,
            WindshieldAt = 0.97f, RearWindowAt = 0.02f, WindshieldRake = 0.08f, RearRake = 0.04f, Doors = 2,
        },
    };

    /// <summary>
    /// Null means not loaded yet. An empty list counts as loaded, so a table without a valid entry
    /// is not read and logged again on each access.
    /// </summary>
    private static List<TrafficCarEntry>? s_valid;

    /// <summary>
    /// The callback drops the checked list, so the next read of Templates loads the table again. It
    /// leaves s_looks alone: meshes and materials already built under an id stay in use.
    /// </summary>
    static TrafficCars() => StaticState.Register(() => s_valid = null);

    /// <summary>The templates that passed the checks (each bad one was logged and left out).</summary>
    public static IReadOnlyList<TrafficCarEntry> Templates => s_valid ??= Validate(Assets.LoadSettings<TrafficCarTable>(TrafficCarTable.AssetName));

    /// <summary>
    /// Returns a new list in table order and never null; a missing table gives one error and an
    /// empty list, which makes Register return no keys.
    /// </summary>
    public static List<TrafficCarEntry> Validate(TrafficCarTable? table)
    {
        var result = new List<TrafficCarEntry>();
        if (table?.cars is null)
        {
            s_log.Error("traffic_cars.json: no car templates; the streets stay without lane traffic");
            return result;
        }
        foreach (var e in table.cars)
        {
            // Comes first because the later messages quote the id.
            if (e is null || string.IsNullOrWhiteSpace(e.id))
            {
                s_log.Error("traffic_cars.json: a template without an id is left out");
                continue;
            }
            // Zero passes for all of these but the length.
            if (e.v0 < 0f || e.a < 0f || e.b < 0f || e.s0 < 0f || e.T < 0f || e.length <= 0f)
            {
                s_log.Error("traffic_cars.json: template \"" + e.id + "\" has a negative speed, gap, time or rate (or no length); left out");
                continue;
            }
            // After this check the plain indexer on s_models in Build and PaintOf finds its key
            // for a registered template.
            if (!s_models.ContainsKey(e.model))
            {
                s_log.Error("traffic_cars.json: template \"" + e.id + "\" names unknown model \"" + e.model + "\"; left out");
                continue;
            }
            // Comes last, so only accepted entries hold an id. If the first of two "cab" entries
            // has length 0 it is dropped above, and the second one is kept.
            if (result.Exists(x => x.id == e.id))
            {
                s_log.Error("traffic_cars.json: template \"" + e.id + "\" is given twice; the first is kept");
                continue;
            }
            result.Add(e);
        }
        return result;
    }

    /// <summary>Registers every valid template as a prefab; returns their keys.</summary>
    public static List<string> Register()
    {
        var keys = new List<string>();
        foreach (var e in Templates)
        {
            var entry = e;
            // Only the recipe is stored here; meshes and materials are first made when Build runs
            // for this id.
            Assets.RegisterPrefab(entry.id, root => Build(root, entry));
            keys.Add(entry.id);
        }
        return keys;
    }

    /// <summary>
    /// What the cars of one template share. Bodies holds one mesh per colour index, because the
    /// paint is baked into the vertices; glass, lamps and wheels do not depend on the colour.
    /// </summary>
    private sealed class Look
    {
        public required Mesh Glass, Lamps, Wheel;
        public readonly Dictionary<int, Mesh> Bodies = new();
        public required Material Paint, GlassMat, LampMat;
    }

    /// <summary>
    /// Keyed by template id, not by model: two templates of one model get separate meshes and
    /// materials.
    /// </summary>
    private static readonly Dictionary<string, Look> s_looks = new(StringComparer.Ordinal);

    /// <summary>
    /// Builds the look at the first request for an id and returns the same object from then on. On
    /// a hit the model argument is ignored, so an id must go with one model.
    /// </summary>
    private static Look LookOf(TrafficCarEntry e, CarModel m)
    {
        if (s_looks.TryGetValue(e.id, out var look)) return look;
        var l = new CarLayout(m);
        // Door windows are glass like the others; the panels go with each colour's body (they carry its paint).
        var glass = new MeshBuilder();
        glass.Add(CarBodyMesh.Glass(l), Matrix4x4.Identity);
        // Door glass is made relative to its hinge; moving it by the hinge point puts it back in
        // the car's frame, in the closed position.
        foreach (var d in l.Doors) glass.Add(CarBodyMesh.DoorGlass(l, d), Matrix4x4.CreateTranslation(l.Hinge(d)));
        // White, so that the vertex colours of body and wheels show unchanged.
        var paint = new Material(Color.White, e.id + " paint");
        // Emission carries the fade into the fog.
        paint.EnableKeyword(MaterialProperties.EmissionKeyword);
        // Black adds no light, so a car starts out with its plain paint.
        paint.SetColor(MaterialProperties.EmissionColor, Color.Black);
        look = new Look
        {
            Glass = glass.ToMesh(e.id + " glass"),
            Lamps = CarBodyMesh.Lamps(l),
            Wheel = CarBodyMesh.Wheel(m),
            Paint = paint,
            GlassMat = new Material(new Color(0.22f, 0.30f, 0.38f, 0.55f), e.id + " glass") { Blend = BlendMode.Transparent },
            LampMat = new Material(Color.White, e.id + " lamps", ShaderKind.Unlit),
        };
        s_looks[e.id] = look;
        return look;
    }

    private static Mesh BodyOf(TrafficCarEntry e, CarModel m, Look look, int colour, Color paint)
    {
        // The key is the index, not the colour, so within one id an index must keep meaning the
        // same paint.
        if (look.Bodies.TryGetValue(colour, out var mesh)) return mesh;
        // CarBodyMesh reads the paint from the layout's model, hence a copy of the model and a new
        // layout for each colour.
        var painted = m with { Paint = paint };
        var l = new CarLayout(painted);
        var b = new MeshBuilder();
        b.Add(CarBodyMesh.Body(l), Matrix4x4.Identity);
        foreach (var d in l.Doors) b.Add(CarBodyMesh.DoorPanel(l, d), Matrix4x4.CreateTranslation(l.Hinge(d)));
        if (e.model == "taxi")
        {
            // The roof sign.
            b.Add(Mesh.Box(Vector3.One), Matrix4x4.CreateScale(0.7f, 0.2f, 0.25f) * Matrix4x4.CreateTranslation(0, m.RoofHeight + 0.1f, (l.RoofFront + l.RoofRear) / 2f), new Color(0.95f, 0.95f, 0.9f));
        }
        mesh = b.ToMesh(e.id + " body " + colour);
        look.Bodies[colour] = mesh;
        return mesh;
    }

    /// <summary>
    /// The remainder keeps an index past the end inside the list: with three colours, index 4 gives
    /// the second.
    /// </summary>
    private static Color PaintOf(TrafficCarEntry e, int index)
    {
        if (e.colors is { Count: > 0 } && Color.TryParseHex(e.colors[index % e.colors.Count], out var c)) return c;
        return s_models[e.model].Paint;
    }

    private static void Build(SceneObject root, TrafficCarEntry e)
    {
        var m = s_models[e.model];
        var look = LookOf(e, m);
        // A template without colours uses index 0 for all its cars, and so a single body mesh.
        int colour = e.colors is { Count: > 0 } ? TrafficRandom.Range(0, e.colors.Count) : 0;
        root.Layer = GameLayers.Traffic;
        root.Tag = GameTags.VehicleCollider;

        var car = root.AddComponent<TrafficVehicle>(v =>
        {
            v.length = e.length;
            v.v0 = e.v0;
            v.s0 = e.s0;
            v.T = e.T;
            v.a = e.a;
            v.b = e.b;
        });
        root.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
        });
        // The box runs from the underside to the roof. For the van that is 2.15 - 0.3 = 1.85 high
        // with its centre at (0.3 + 2.15) / 2 = 1.225, which leaves the clearance open below it.
        float length = m.Front - m.Rear;
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(m.Width, m.RoofHeight - m.Clearance, length);
            c.Center = new Vector3(0f, (m.Clearance + m.RoofHeight) / 2f, (m.Front + m.Rear) / 2f);
        });

        // Wheels needs the posed mesh made here, and the vehicle component made above to drive the
        // animation.
        var posed = Body(root, e, m, look, colour);
        Wheels(root, e, m, look, posed, car);

        // Sits at the front end of the model, 0.7 above the root's origin, and moves with the car
        // as its child.
        var sensor = new SceneObject("FrontSensor", root.Transform) { Layer = GameLayers.Traffic };
        sensor.Transform.LocalPosition = new Vector3(0f, 0.7f, m.Front);
        sensor.AddComponent<Roamtown.Platform.Audio.AudioSource>(a => a.playOnAwake = false);
        sensor.AddComponent<TrafficFrontSensor>(s =>
        {
            s.vehicle = car;
            s.blockMask = BlockMask;
            // An empty clip name gives a sensor without a horn sound.
            s.horn = string.IsNullOrEmpty(e.hornClip) ? null : SoundClips.Get(e.hornClip);
            s.hornVolume = 0.35f;
        });
        Fade(root, posed, look);
    }

    private static PosedMesh Body(SceneObject root, TrafficCarEntry e, CarModel m, Look look, int colour)
    {
        var posed = root.AddComponent<PosedMesh>(p => p.maxPoseDistance = 35f);
        // The parts hang on the root itself and so stay fixed to the car; only the wheels, added
        // later, have transforms of their own.
        posed.AddPart(root.Transform, BodyOf(e, m, look, colour, PaintOf(e, colour)), look.Paint);
        posed.AddPart(root.Transform, look.Glass, look.GlassMat);
        posed.AddPart(root.Transform, look.Lamps, look.LampMat);
        // Reaches past the body, 0.6 more in width and 0.8 more in length.
        root.AddComponent<BlobShadow>(s => s.size = new Vector2(m.Width + 0.6f, m.Front - m.Rear + 0.8f));
        return posed;
    }

    /// <summary>
    /// Sorts the renderers into the fade's lists by material. A material without a renderer is
    /// skipped.
    /// </summary>
    private static TrafficFade Fade(SceneObject root, PosedMesh posed, Look look) => root.AddComponent<TrafficFade>(f =>
    {
        if (posed.RendererFor(look.Paint) is { } p) f.opaque.Add(p);
        if (posed.RendererFor(look.GlassMat) is { } g) f.transparent.Add(g);
        if (posed.RendererFor(look.LampMat) is { } l) f.unlit.Add(l);
    });

    /// <summary>A model's look for a path vehicle: the body in white (tinted by the fade), its four wheels.</summary>
    public static (PosedMesh Posed, TrafficFade Fade, List<Transform?> Wheels, CarModel Model) PathVehicleLook(SceneObject root, string id, string model)
    {
        // A stand-alone entry that does not pass through Validate, so an unknown model throws at
        // the lookup below. Look and body 0 are cached under the id, so it must not be shared with
        // a template of another model or paint.
        var e = new TrafficCarEntry { id = id, model = model, colors = ["#FFFFFF"] };
        var m = s_models[model];
        var look = LookOf(e, m);
        var posed = Body(root, e, m, look, 0);
        var wheels = new List<Transform?>();
        var parts = new List<(Transform, Mesh)>(4);
        // The returned wheels come in the order front left, front right, rear left, rear right.
        // They hang directly on the root, without steering pivots or an animator.
        foreach (bool isFront in new[] { true, false })
        {
            foreach (float side in new[] { -1f, 1f })
            {
                var wheel = new SceneObject((isFront ? "Front" : "Rear") + (side < 0 ? "L" : "R") + " wheel", root.Transform) { Layer = GameLayers.Traffic };
                wheel.Transform.LocalPosition = new Vector3(side * m.Track / 2f, m.WheelRadius, (isFront ? 1f : -1f) * m.WheelBase / 2f);
                parts.Add((wheel.Transform, look.Wheel));
                wheels.Add(wheel.Transform);
            }
        }
        posed.AddParts(parts, look.Paint);
        return (posed, Fade(root, posed, look), wheels, m);
    }

    private static void Wheels(SceneObject root, TrafficCarEntry e, CarModel m, Look look, PosedMesh posed, TrafficVehicle car)
    {
        // Which list a wheel enters depends on wheelVisual. With "direct" the two front wheels go
        // to front and the two rear ones to rolling; otherwise all four go to rolling and the
        // front pair also gets two pivots.
        var rolling = new List<Transform?>();
        var front = new List<Transform?>();
        var pivots = new List<Transform?>();
        // All four in one go: the merged mesh is laid out once, not once per wheel.
        var parts = new List<(Transform, Mesh)>(4);
        foreach (bool isFront in new[] { true, false })
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // The root lies midway between the axles at ground height: the van's wheel base of
                // 3.2 puts the wheels at z = 1.6 and -1.6, raised by their radius.
                var at = new Vector3(side * m.Track / 2f, m.WheelRadius, (isFront ? 1f : -1f) * m.WheelBase / 2f);
                var name = (isFront ? "Front" : "Rear") + (side < 0 ? "L" : "R");
                Transform parent = root.Transform;
                // The pivot takes the wheel's place and the wheel sits at its origin, so steering
                // turns the pivot while rolling turns the wheel, and neither rotation overwrites
                // the other.
                if (isFront && e.wheelVisual != "direct")
                {
                    var pivot = new SceneObject(name + " pivot", root.Transform) { Layer = GameLayers.Traffic };
                    pivot.Transform.LocalPosition = at;
                    pivots.Add(pivot.Transform);
                    parent = pivot.Transform;
                    at = Vector3.Zero;
                }
                var wheel = new SceneObject(name + " wheel", parent) { Layer = GameLayers.Traffic };
                wheel.Transform.LocalPosition = at;
                parts.Add((wheel.Transform, look.Wheel));
                if (isFront && e.wheelVisual == "direct") front.Add(wheel.Transform);
                else rolling.Add(wheel.Transform);
            }
        }
        // Wheels carry their colours in the vertices too, so they can use the paint material and
        // add no further draw.
        posed.AddParts(parts, look.Paint);
        switch (e.wheelVisual)
        {
            case "pivots":
                root.AddComponent<SimpleWheelAnimator>(w =>
                {
                    w.vehicle = car;
                    w.frontSteerPivots = pivots;
                    w.rollingWheels = rolling;
                    w.wheelRadius = e.wheelRadius;
                });
                break;
            case "direct":
                root.AddComponent<SimpleWheelAnimator>(w =>
                {
                    w.vehicle = car;
                    w.rollingWheels = rolling;
                    w.frontWheelMeshes = front;
                    w.steerFrom = SimpleWheelAnimator.SteerSource.CarForwardDelta;
                    w.wheelRadius = e.wheelRadius;
                });
                break;
            // Takes "simple" and also any unknown text. Both got pivots above, so the steering
            // list is filled.
            default:
                root.AddComponent<SimpleCarVisual>(w =>
                {
                    w.agent = car;
                    w.rollingWheels = rolling;
                    w.steerWheels = pivots;
                    w.wheelRadius = e.wheelRadius;
                });
                break;
        }
    }
}
