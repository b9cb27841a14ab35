/*
 * Turns each usable row of the rival table into a prefab whose factory assembles an AI-driven car
 * from a car model. Register looks the model up by name and hands Assets a factory that calls
 * Build, so AddModel has to come before Register for a new model to be found. Build adds the body,
 * door, wheel and tuning meshes to one PosedMesh under three materials, then attaches the driving,
 * racing and paint components. Rims hang on the wheels while their sets hang on the root; a
 * PartGroup on each set passes its active state on to those rims.
 */
using System.Numerics;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Racing;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Content.Racing;

/// <summary>
/// The rival car templates of the rival table, registered as prefabs: a drivable model's chassis driven by the AI
/// driver, with a <see cref="Racer"/>, a random paint (<see cref="RivalColor"/>), one of three rim sets and two
/// spoilers (<see cref="RivalTuning"/>) and its own driving style. Body, rims and lamps pose into one mesh per
/// material: three draw calls a car.
/// </summary>
public static class RivalCars
{
    private static readonly TaggedLog s_log = new("RaceRivals");

    /// <summary>
    /// Keyed by exact, case-sensitive model name; AddModel replaces an entry of the same name.
    /// </summary>
    private static readonly Dictionary<string, CarModel> s_models = new(StringComparer.Ordinal)
    {
        [CarModels.Hatchback.Name] = CarModels.Hatchback,
        [CarModels.Sedan.Name] = CarModels.Sedan,
        [CarModels.Pickup.Name] = CarModels.Pickup,
        [CarModels.Sports.Name] = CarModels.Sports,
        [CarModels.Project.Name] = CarModels.Project,
        [CarModels.Tractor.Name] = CarModels.Tractor,
    };

    /// <summary>More models (the tractor) join the table here.</summary>
    public static void AddModel(CarModel model) => s_models[model.Name] = model;

    /// <summary>
    /// Indexed by rim set number. Its length is also the upper limit for a template's rimSets in
    /// Build.
    /// </summary>
    private static readonly Color32[] s_rims = [new Color(0.78f, 0.79f, 0.82f), new Color(0.85f, 0.66f, 0.18f), new Color(0.08f, 0.08f, 0.09f)];

    /// <summary>Registers every template of the table whose model exists; the others are logged and left out.</summary>
    public static void Register()
    {
        foreach (var t in RivalTable.Current.rivals)
        {
            if (t is null) continue;
            // A null model name is looked up as an empty one, since the dictionary throws on a
            // null key.
            if (!s_models.TryGetValue(t.model ?? "", out var model))
            {
                s_log.Error("rival template \"" + t.id + "\" names the model \"" + t.model + "\" which does not exist: not made");
                continue;
            }
            var row = t;
            // The factory only captures the row and the model: Build reads the row's values when
            // the factory runs, not at registration.
            Assets.RegisterPrefab(t.id, root => Build(root, row, model));
        }
    }

    public static void Build(SceneObject root, RivalTemplate t, CarModel baseModel)
    {
        // Painted white: the rival's colour is the paint renderer's tint.
        var model = baseModel with { Paint = Color.White };
        var l = new CarLayout(model);
        root.Layer = Layers.Vehicle;
        var rb = CarChassis.Body(root, model);
        var body = Child(root.Transform, "Body", Vector3.Zero);
        body.Tag = GameTags.VehicleCollider;
        // Lower hull, from the clearance to the belt line: its height is the difference of the two
        // and its centre their mean. With 0.2 and 0.9 that is 0.7 tall, centred at 0.55.
        body.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(model.Width, model.BeltHeight - model.Clearance, model.Front - model.Rear);
            b.Center = new Vector3(0f, (model.Clearance + model.BeltHeight) / 2f, (model.Front + model.Rear) / 2f);
        });
        // Cabin, stacked on the hull from belt to roof and only as long as the glass, so the space
        // ahead of the windshield and behind the rear window stays open.
        body.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(2f * l.GlassHalfWidth, model.RoofHeight - model.BeltHeight, l.Windshield - l.RearWindow);
            b.Center = new Vector3(0f, (model.BeltHeight + model.RoofHeight) / 2f, (l.Windshield + l.RearWindow) / 2f);
        });

        var posed = root.AddComponent<PosedMesh>();
        root.AddComponent<BlobShadow>(s => s.size = new Vector2(model.Width + 0.7f, model.Front - model.Rear + 0.9f));
        // Made anew per call, so tinting this car's paint does not reach the other rivals. Parts
        // are grouped by material, so a fourth material here would cost another draw call.
        var paint = new Material(Color.White, t.id + " paint");
        var glass = new Material(new Color(0.18f, 0.22f, 0.28f, 0.7f), t.id + " glass") { Blend = BlendMode.Transparent };
        var trim = new Material(Color.White, t.id + " trim", ShaderKind.Unlit);
        posed.AddPart(root.Transform, CarBodyMesh.Body(l), paint);
        posed.AddPart(root.Transform, CarBodyMesh.Glass(l), glass);
        posed.AddPart(root.Transform, CarBodyMesh.Lamps(l), trim);
        foreach (var d in l.Doors)
        {
            // The pivot sits on the hinge, so panel and glass swing together when it turns.
            var pivot = Child(root.Transform, "Door", l.Hinge(d));
            posed.AddPart(pivot.Transform, CarBodyMesh.DoorPanel(l, d), paint);
            posed.AddPart(pivot.Transform, CarBodyMesh.DoorGlass(l, d), glass);
        }

        var wheels = CarChassis.Wheels(root, model);
        var wheelMesh = CarBodyMesh.Wheel(model);
        var visuals = new Transform[wheels.Length];
        // Out-of-range values are clamped: 5 becomes 3, and -1 becomes 0, which leaves the wheels
        // without rims and adds no rim choice.
        int rimSets = Math.Clamp(t.rimSets, 0, s_rims.Length);
        var rimParts = new List<SceneObject>[rimSets];
        for (int k = 0; k < rimSets; k++) rimParts[k] = new List<SceneObject>();
        for (int i = 0; i < wheels.Length; i++)
        {
            // Starts half the suspension travel below the wheel's own node: 0.1 lower for a travel
            // of 0.2.
            var at = wheels[i].Transform.LocalPosition - new Vector3(0, model.SuspensionDistance / 2f, 0);
            var v = Child(root.Transform, wheels[i].SceneObject.Name + " visual", at);
            posed.AddPart(v.Transform, wheelMesh, trim);
            visuals[i] = v.Transform;
            // Picks the outward direction: a wheel at negative X gets its rim further towards
            // negative X, just beyond half the tyre's width.
            float side = at.X < 0 ? -1f : 1f;
            for (int k = 0; k < rimSets; k++)
            {
                var rim = Child(v.Transform, "Rim " + k, new Vector3(side * (model.TyreWidth / 2f + 0.015f), 0f, 0f));
                // Hidden until its set's PartGroup shows it. The rim must stay a child of the
                // wheel visual to turn with it, so it cannot simply be parented to the set.
                rim.SetActive(false);
                posed.AddPart(rim.Transform, Rim(model, k), trim);
                rimParts[k].Add(rim);
            }
        }

        // One entry per kind of choice, rims before spoilers. A kind without variants is left out,
        // so RivalTuning gets no empty class from here.
        var tuning = new List<RivalTuning.TuningClass>();
        if (rimSets > 0)
        {
            var rims = new RivalTuning.TuningClass();
            for (int k = 0; k < rimSets; k++)
            {
                var set = Child(root.Transform, "Rim set " + k, Vector3.Zero);
                set.SetActive(false);
                // A for variable is shared by the lambdas that capture it; taking the list into a
                // local ties each set to its own rims whenever the callback runs.
                var members = rimParts[k];
                set.AddComponent<PartGroup>(g => g.members = members);
                rims.tuningVar.Add(set);
            }
            tuning.Add(rims);
        }
        // Spoiler has two shapes, so a higher count is cut to 2 and a negative one to 0.
        int spoilers = Math.Clamp(t.spoilers, 0, 2);
        if (spoilers > 0)
        {
            var wings = new RivalTuning.TuningClass();
            for (int k = 0; k < spoilers; k++)
            {
                // Only the place along the car is set here; the mesh already carries its height,
                // measured from the root.
                var wing = Child(root.Transform, "Spoiler " + k, new Vector3(0f, 0f, model.Rear + 0.25f));
                wing.SetActive(false);
                posed.AddPart(wing.Transform, Spoiler(model, k), paint);
                wings.tuningVar.Add(wing);
            }
            tuning.Add(wings);
        }

        var controller = CarChassis.WaitingController(root, model, hearingDistance: 50f, engineVolume: 0.45f);
        root.AddComponent<CarWheelVisuals>(v =>
        {
            v.wheels = wheels;
            v.visuals = visuals;
            v.body = rb;
        });
        root.AddComponent<AiDriver>(a =>
        {
            a.targetSpeedKmh = t.targetSpeedKmh;
            a.cornerSpeedKmh = t.cornerSpeedKmh;
            // Corner gates sit in the middle of a crossing: the turn begins a car's length before it.
            a.waypointRadius = 6.5f;
            // Every layer except vehicles, the player and volumes, so the car's own colliders
            // cannot pass for ground.
            a.groundMask = ~((1 << Layers.Vehicle) | (1 << GameLayers.Player) | (1 << GameLayers.Volumes));
        });
        root.AddComponent<Racer>(r =>
        {
            r.isPlayer = false;
            r.racerName = t.racerName;
        });
        root.AddComponent<AIDriverBehaviour>(b =>
        {
            b.profile = t.profile;
            b.randomSeed = t.randomSeed;
        });
        // Looked up by material instance, after the last parts using it (the spoilers) have been
        // added.
        var paintRenderer = posed.RendererFor(paint);
        root.AddComponent<RivalColor>(c =>
        {
            c.usePresetColors = t.usePresetColors;
            c.useRandomMetallic = t.useRandomMetallic;
            if (paintRenderer is not null) c.rends.Add(paintRenderer);
        });
        root.AddComponent<RivalTuning>(r => r.tuningClasses = tuning);
    }

    /// <summary>A rim set's face on the outside of the wheel: spokes in the set's colour (it spins with the wheel).</summary>
    private static Mesh Rim(CarModel m, int set)
    {
        var b = new MeshBuilder();
        float r = m.WheelRadius * (set == 2 ? 0.7f : 0.62f);
        var disc = Mesh.Cylinder(1f, 1f, 16);
        // Scaling comes first, while the cylinder still stands along Y; the quarter turn then lays
        // its axis along the axle. The disc carries the set's colour, and the spokes are dark in
        // every set.
        b.Add(disc, Matrix4x4.CreateScale(r, 0.03f, r) * Matrix4x4.CreateRotationZ(MathF.PI / 2f), s_rims[set]);
        int spokes = set == 0 ? 5 : set == 1 ? 6 : 4;
        var box = Mesh.Box(1f, 1f, 1f);
        for (int i = 0; i < spokes; i++)
        {
            var rot = Matrix4x4.CreateRotationX(MathF.PI * 2f * i / spokes);
            // Each box runs through the hub to both sides, so its length is close to the diameter,
            // not the radius.
            b.Add(box, Matrix4x4.CreateScale(0.04f, 0.05f, r * 1.9f) * rot * Matrix4x4.CreateTranslation(0.02f, 0f, 0f), new Color(0.12f, 0.12f, 0.13f));
        }
        return b.ToMesh(m.Name + " rim " + set);
    }

    /// <summary>A wing on struts over the boot: low and wide, or tall.</summary>
    private static Mesh Spoiler(CarModel m, int kind)
    {
        var b = new MeshBuilder();
        var box = Mesh.Box(1f, 1f, 1f);
        float top = m.BeltHeight + (kind == 0 ? 0.12f : 0.3f);
        // The wing ends 0.15 inside the body on each side: a car 1.8 wide gets a wing 1.5 wide.
        float half = m.Width / 2f - 0.15f;
        b.Add(box, Matrix4x4.CreateScale(half * 2f, 0.05f, 0.32f) * Matrix4x4.CreateTranslation(0f, top, 0f), Color.White);
        // Struts are centred between belt line and wing, with 0.05 extra height so that they sink
        // 0.025 into the body and reach the wing's upper face.
        foreach (float x in new[] { -half + 0.2f, half - 0.2f })
            b.Add(box, Matrix4x4.CreateScale(0.05f, top - m.BeltHeight + 0.05f, 0.12f) * Matrix4x4.CreateTranslation(x, (top + m.BeltHeight) / 2f, 0f), new Color(0.1f, 0.1f, 0.1f));
        return b.ToMesh(m.Name + " spoiler " + kind);
    }

    /// <summary>
    /// Puts the node on the vehicle layer, which the AI driver's ground mask leaves out.
    /// </summary>
    private static SceneObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.Vehicle };
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}

/// <summary>A tuning variant made of parts spread over the car (a rim on each wheel): they show while it is active.</summary>
public sealed class PartGroup : Behaviour
{
    public List<SceneObject> members = new();

    protected override void OnEnable() => Set(true);

    protected override void OnDisable() => Set(false);

    private void Set(bool on)
    {
        // Members live elsewhere in the car and may be destroyed before this group is disabled, so
        // dead ones are skipped.
        foreach (var m in members) if (m.Alive()) m.SetActive(on);
    }
}
