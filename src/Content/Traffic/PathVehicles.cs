using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.People;
using Roamtown.Content.World;
using Roamtown.Game.Core;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Traffic;

/// <summary>One path of "spline_paths.json": which vehicles ride it and how its spawner streams them.</summary>
public sealed class SplinePathEntry
{
    public string id = "";
    public string zone = "";
    public string tag = "";
    public List<string> vehicles = new();
    public float speed = 5f;
    public int maxUnits = 2;
    public float minDistance = 60f;
    public float maxDistance = 120f;
    public float clearDistance = 150f;
    /// <summary>Seconds the vehicle waits at the path's stop (its shelter); 0: no stop.</summary>
    public float stopSeconds;
}

public sealed class SplinePathTable
{
    public const string AssetName = "spline_paths";

    public List<SplinePathEntry?> paths = new();
}

/// <summary>
/// Vehicles on authored paths: the bus shuttling along the country avenue with its stop at the shelter, the
/// delivery van's round of the shops, the farm truck's round of the farm tracks and the cyclists round the park's pond
/// and along the river. The shapes come from the city plan; the table says who rides them.
/// </summary>
public static class PathVehicles
{
    public const string BikePathTag = GameTags.BikePath;

    private static readonly TaggedLog s_log = Log.Tagged("Traffic");

    /// <summary>Where the bus stops: beside the shelter on the avenue's north verge at the farm's houses.</summary>
    public static Vector3 BusStop => new(ZonePeople.BusShelter.X, 0f, CityPlan.AvenueZ + 5.25f);

    /// <summary>The path shapes by id, from the plan; a table id without a shape is logged and left out.</summary>
    public static IReadOnlyList<Vector3>? Shape(string id) => id switch
    {
        "C_bus_route" => BusRoute(),
        "A_park_cycle" => ParkCycle(),
        "A_van_route" => VanRoute(),
        "C_tractor_lane" => FarmTruckRoute(),
        "C_river_cycle" => RiverCycle(),
        _ => null,
    };

    /// <summary>
    /// The farm truck's round: down the east road, in along the farm lane, up the farm track past the silos and back
    /// east along the north road, with the country road's traffic (right turns only) on its right-hand lanes. Its
    /// corners are tight: the farm lane's mouth is narrow and the fields' fences come up to it.
    /// </summary>
    public static Vector3[]? FarmTruckRoute() => LaneShapes.OnLane(new LaneEntry
    {
        id = "C_tractor_lane",
        zone = CityPlan.ZoneC.SceneName,
        loop = true,
        offset = -Road.LaneWidth / 2f,
        route = ["Country east", "Farm lane", "Farm track", "Country north"],
    }, CityPlan.ZoneC, cornerRadius: 4f);

    /// <summary>
    /// The delivery van's round of the shops' block, clockwise in the right-hand lanes: east along street 1, south
    /// down the cross street at its east end, west along the avenue's inner lane (which it shares with the lane cars,
    /// whose sensors hold them behind it; the outer one is the shops' parking) and north up the cross street at its
    /// west end. Only right turns: it never cuts across oncoming traffic.
    /// </summary>
    public static List<Vector3> VanRoute()
    {
        var zone = CityPlan.ZoneA;
        var shops = zone.Block(BlockUse.Shops);
        var north = zone.RoadBeside(shops, Face.North)!;
        var east = zone.RoadBeside(shops, Face.East)!;
        var south = zone.RoadBeside(shops, Face.South)!;
        var west = zone.RoadBeside(shops, Face.West)!;
        const float half = Road.LaneWidth / 2f;
        float zN = north.At - half, xE = east.At - half, zS = south.At + half, xW = west.At + half;
        var corners = new[] { new Vector3(xW, 0, zN), new Vector3(xE, 0, zN), new Vector3(xE, 0, zS), new Vector3(xW, 0, zS) };
        var pts = new List<Vector3>();
        // Each corner taken on a small arc (its start, middle and end): a right turn from a lane 1.75 m off the kerb
        // has little room before the sidewalk's corner. Stretches in between keep the follower's curve on the lane.
        const float turn = 3f;
        for (int i = 0; i < 4; i++)
        {
            var c = corners[i];
            var from = Vector3.Normalize(c - corners[(i + 3) % 4]);
            var to = Vector3.Normalize(corners[(i + 1) % 4] - c);
            var centre = c + (to - from) * turn;
            pts.Add(c - from * turn);
            pts.Add(centre + Vector3.Normalize(from - to) * turn);
            pts.Add(c + to * turn);
            pts.Add(Vector3.Lerp(c, corners[(i + 1) % 4], 0.5f));
        }
        return pts;
    }

    /// <summary>
    /// Along the river's east bank and back, riding on the right: north on the path's landward half, south on its
    /// river half, turning at its ends. Ten points, the long sides in thirds so the spawner finds nodes in its band.
    /// </summary>
    public static List<Vector3> RiverCycle()
    {
        var r = CityPlan.RiverPath;
        float north = r.X0 + r.Width * 0.75f, south = r.X0 + r.Width * 0.25f, mid = (north + south) / 2f;
        float z0 = r.Z0 + 1f, z1 = r.Z1 - 1f, third = (z1 - z0) / 3f;
        return
        [
            new(north, 0, z0 + 1f), new(north, 0, z0 + third), new(north, 0, z0 + 2f * third), new(north, 0, z1 - 1f), new(mid, 0, z1),
            new(south, 0, z1 - 1f), new(south, 0, z0 + 2f * third), new(south, 0, z0 + third), new(south, 0, z0 + 1f), new(mid, 0, z0),
        ];
    }

    /// <summary>A shuttle along the country avenue's outer lanes, turning at the bridge and at the city's edge.</summary>
    private static List<Vector3> BusRoute()
    {
        float west = 423f, east = 692f, north = CityPlan.AvenueZ + 5.25f, south = CityPlan.AvenueZ - 5.25f;
        return
        [
            new(east - 4f, 0, north), new(640, 0, north), new(580, 0, north), new(520, 0, north), new(470, 0, north),
            new(BusStop.X + 6f, 0, north), new(west + 3f, 0, north), new(west, 0, CityPlan.AvenueZ + 2f), new(west, 0, CityPlan.AvenueZ - 2f),
            new(west + 3f, 0, south), new(470, 0, south), new(560, 0, south), new(640, 0, south), new(east, 0, CityPlan.AvenueZ),
        ];
    }

    /// <summary>Round the park's pond, between the benches and the pond's rim, along the cross path on the south.</summary>
    private static List<Vector3> ParkCycle()
    {
        var lot = ZonePeople.ParkLot(CityPlan.ZoneA);
        float y = CityPlan.KerbHeight;
        var pond = PlaceLayout.Pond(lot, y);
        float r = PlaceLayout.PondRadius;
        float x0 = pond.X - r - 1f, x1 = pond.X + r + 1.2f, z0 = lot.Center.Y - 0.6f, z1 = pond.Z + r + 1.6f;
        var pts = new List<Vector3>();
        // Twelve points, the corners cut so a bicycle can take them.
        void Corner(float cx, float cz, float dx0, float dz0, float dx1, float dz1)
        {
            pts.Add(new Vector3(cx + dx0 * 2.5f, y, cz + dz0 * 2.5f));
            pts.Add(new Vector3(cx + (dx0 + dx1) * 0.8f, y, cz + (dz0 + dz1) * 0.8f));
            pts.Add(new Vector3(cx + dx1 * 2.5f, y, cz + dz1 * 2.5f));
        }
        Corner(x0, z0, 0, 1, 1, 0);
        Corner(x1, z0, -1, 0, 0, 1);
        Corner(x1, z1, 0, -1, -1, 0);
        Corner(x0, z1, 1, 0, 0, -1);
        return pts;
    }

    private static bool s_registered;

    static PathVehicles() => StaticState.Register(() => s_registered = false);

    /// <summary>Registers the path vehicles' prefabs (once).</summary>
    public static void Register()
    {
        if (s_registered) return;
        s_registered = true;
        Assets.RegisterPrefab("spline_bus", BuildBus);
        Assets.RegisterPrefab("spline_van", BuildVan);
        Assets.RegisterPrefab("spline_farmtruck", BuildFarmTruck);
        Assets.RegisterPrefab("bike_city", root => BuildBike(root, 0));
        Assets.RegisterPrefab("bike_sport", root => BuildBike(root, 1));
    }

    /// <summary>Builds the zone's paths, their stops and their spawners.</summary>
    public static void Build(ZonePlan zone)
    {
        var table = Assets.LoadSettings<SplinePathTable>(SplinePathTable.AssetName);
        if (table?.paths is null)
        {
            s_log.Error("spline_paths.json: no path table; " + zone.SceneName + " has no path vehicles");
            return;
        }
        Register();
        foreach (var e in table.paths)
        {
            if (e is null || e.zone != zone.SceneName) continue;
            var shape = Shape(e.id);
            if (shape is null || shape.Count < 2)
            {
                s_log.Error("spline_paths.json: path \"" + e.id + "\" has no shape in the city; left out");
                continue;
            }
            if (e.vehicles.Count == 0 || e.speed <= 0f)
            {
                s_log.Error("spline_paths.json: path \"" + e.id + "\" has no vehicles or no speed; left out");
                continue;
            }
            BuildPath(zone, e, shape);
        }
    }

    private static void BuildPath(ZonePlan zone, SplinePathEntry e, IReadOnlyList<Vector3> shape)
    {
        // Its own root: a vehicle's sensors ignore what shares its topmost ancestor.
        var root = new SceneObject(zone.SceneName + " " + e.id);
        if (!string.IsNullOrEmpty(e.tag)) root.Tag = e.tag;
        var path = root.AddComponent<PathContainer>();
        for (int i = 0; i < shape.Count; i++)
        {
            var w = new SceneObject("Waypoint " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), root.Transform) { Layer = GameLayers.PathNode };
            w.Transform.Position = shape[i];
            w.AddComponent<SphereCollider>(c =>
            {
                c.Radius = 0.5f;
                c.IsTrigger = true;
            });
        }
        if (e.stopSeconds > 0f)
        {
            var stop = new SceneObject("Stop", root.Transform) { Layer = GameLayers.Volumes };
            // Westbound, the bus's front stops just past the shelter, its door beside it.
            stop.Transform.Position = BusStop + new Vector3(-3f, 1f, 0f);
            stop.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(1.5f, 2f, 2.5f);
                b.IsTrigger = true;
            });
            stop.AddComponent<PathStopTrigger>(t =>
            {
                t.path = path;
                t.pauseSeconds = e.stopSeconds;
            });
        }
        // The spawner follows the player; the guard measures from the zone's middle.
        var centre = new SceneObject("Zone centre", root.Transform);
        centre.Transform.Position = new Vector3(zone.Bounds.Center.X, 0f, zone.Bounds.Center.Y);
        var spawnerObj = new SceneObject(e.id + " spawner");
        var spawner = spawnerObj.AddComponent<CreateAIVehicle>(s =>
        {
            s.unitPrefabs = e.vehicles.Select(v => (string?)v).ToList();
            s.followByPlayer = true;
            s.minDistanceUnit = e.minDistance;
            s.maxDistanceUnit = e.maxDistance;
            s.clearDistance = e.clearDistance;
            s.maxUnits = e.maxUnits;
            s.unitInstantiateTime = 2f;
            s.nodeMask = 1 << GameLayers.PathNode;
            s.overlapMask = TrafficCars.BlockMask;
            s.spawnSeparation = 8f;
            s.path = path;
        });
        spawnerObj.AddComponent<PathCourseClearing>(c =>
        {
            c.spawner = spawner;
            c.path = path;
        });
        float reach = MathF.Max(zone.Bounds.Width, zone.Bounds.Depth) * 0.5f;
        spawnerObj.AddComponent<ZoneSpawnerGuard>(g =>
        {
            g.spawner = spawner;
            g.zoneCenter = centre.Transform;
            g.activateDistance = reach;
            g.deactivateDistance = reach + 30f;
            g.releaseOnDeactivate = true;
        });
    }

    private static void Common(SceneObject root, float speed, float length, float width, float height, out AIVehicleControl control)
    {
        root.Layer = GameLayers.Traffic;
        root.Tag = GameTags.VehicleCollider;
        root.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
        });
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(width, height, length);
            c.Center = new Vector3(0f, height / 2f + 0.1f, 0f);
        });
        root.AddComponent<PathFollower>(f =>
        {
            f.speed = speed;
            f.loop = true;
            f.smooth = true;
            f.lookAhead = MathF.Max(1f, length / 2f);
        });
        root.AddComponent<RailCarAvoidance>(a =>
        {
            a.baseSpeed = speed;
            a.obstacleMask = TrafficCars.BlockMask;
            a.sensor = Sensor(root, length);
        });
        control = root.AddComponent<AIVehicleControl>();
        var front = new SceneObject("Front trigger", root.Transform) { Layer = GameLayers.Volumes };
        front.Transform.LocalPosition = new Vector3(0f, height / 2f, length / 2f + 1.2f);
        front.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(width, height * 0.8f, 2.2f);
            b.IsTrigger = true;
        });
        front.AddComponent<FrontCarTrigger>(t => t.hornSoundFX = SoundClips.Get("traffic_horn_1"));
    }

    private static Transform Sensor(SceneObject root, float length)
    {
        var s = new SceneObject("Avoidance sensor", root.Transform) { Layer = GameLayers.Traffic };
        s.Transform.LocalPosition = new Vector3(0f, 0.8f, length / 2f + 0.3f);
        return s.Transform;
    }

    private static readonly Color[] BusColours = [new(0.18f, 0.49f, 0.31f), new(0.78f, 0.27f, 0.17f), new(0.16f, 0.33f, 0.62f)];

    private static void BuildBus(SceneObject root) => BuildLooked(root, "spline_bus", "bus", 6f, BusColours);

    private static readonly Color[] VanColours = [new(0.92f, 0.92f, 0.9f), new(0.85f, 0.62f, 0.14f), new(0.2f, 0.36f, 0.6f), new(0.55f, 0.12f, 0.1f)];

    private static void BuildVan(SceneObject root) => BuildLooked(root, "spline_van", "van", 7f, VanColours);

    private static readonly Color[] FarmTruckColours = [new(0.2f, 0.4f, 0.25f), new(0.6f, 0.16f, 0.12f), new(0.25f, 0.35f, 0.55f), new(0.78f, 0.72f, 0.56f)];

    private static void BuildFarmTruck(SceneObject root) => BuildLooked(root, "spline_farmtruck", "farmtruck", 7f, FarmTruckColours);

    /// <summary>A path vehicle in a traffic car's look, painted one of <paramref name="colours"/> at each spawn.</summary>
    private static void BuildLooked(SceneObject root, string asset, string model, float speed, Color[] colours)
    {
        var (_, _, wheels, m) = TrafficCars.PathVehicleLook(root, asset, model);
        Common(root, speed, m.Length, m.Width, m.RoofHeight - 0.2f, out var control);
        control.wheels = wheels;
        control.colors = colours.ToList();
        // Degrees of wheel turn per metre driven.
        control.wheelsSpeed = 57.29578f / m.WheelRadius;
    }

    private static readonly Color[] BikeColours = [new(0.8f, 0.15f, 0.12f), new(0.1f, 0.35f, 0.7f), new(0.1f, 0.1f, 0.1f), new(0.2f, 0.6f, 0.3f)];

    private static Material? s_bikeMaterial;

    private static void BuildBike(SceneObject root, int kind)
    {
        const float wheelR = 0.34f, wheelbase = 1.1f;
        var frame = BikeColours[TrafficRandom.Range(0, BikeColours.Length)];
        var mat = s_bikeMaterial ??= new Material(Color.White, "Bicycles (vertex colour)");
        var posed = root.AddComponent<PosedMesh>(p => p.maxPoseDistance = 30f);
        var body = new MeshBuilder();
        var box = Mesh.Box(Vector3.One);
        void Bar(Vector3 a, Vector3 b, float t, Color32 c)
        {
            var d = b - a;
            float len = d.Length();
            var rot = Quat.LookRotation(d / len, MathF.Abs(d.Y) > 0.99f * len ? Vector3.UnitZ : Vector3.UnitY);
            body.Add(box, Matrix4x4.CreateScale(t, t, len) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((a + b) / 2f), c);
        }
        var rear = new Vector3(0, wheelR, -wheelbase / 2f);
        var front = new Vector3(0, wheelR, wheelbase / 2f);
        var crank = new Vector3(0, wheelR, -0.05f);
        var seat = new Vector3(0, kind == 1 ? 0.98f : 0.92f, -0.2f);
        var head = new Vector3(0, kind == 1 ? 0.92f : 0.98f, 0.38f);
        Color32 fc = frame;
        Bar(rear, crank, 0.04f, fc);
        Bar(crank, seat, 0.045f, fc);
        Bar(seat, rear, 0.035f, fc);
        Bar(crank, head, 0.05f, fc);
        Bar(seat - new Vector3(0, 0.08f, 0), head - new Vector3(0, 0.05f, 0), 0.04f, fc);
        Bar(head, front, 0.04f, new Color(0.7f, 0.7f, 0.72f));
        body.Add(box, Matrix4x4.CreateScale(0.16f, 0.05f, 0.26f) * Matrix4x4.CreateTranslation(seat + new Vector3(0, 0.04f, 0)), new Color(0.1f, 0.1f, 0.1f));
        body.Add(box, Matrix4x4.CreateScale(0.56f, 0.035f, 0.035f) * Matrix4x4.CreateTranslation(head + new Vector3(0, 0.06f, 0)), new Color(0.15f, 0.15f, 0.15f));
        posed.AddPart(root.Transform, body.ToMesh("bike frame"), mat);
        var wheelMesh = BikeWheel(wheelR);
        var wheels = new List<Transform?>();
        foreach (var at in new[] { front, rear })
        {
            var w = new SceneObject("wheel", root.Transform) { Layer = GameLayers.Traffic };
            w.Transform.LocalPosition = at;
            posed.AddPart(w.Transform, wheelMesh, mat);
            wheels.Add(w.Transform);
        }
        root.AddComponent<BlobShadow>(s => s.size = new Vector2(0.7f, 1.9f));

        Common(root, 3.5f, 1.8f, 0.6f, 1.7f, out var control);
        var rb = root.GetComponent<Rigidbody>()!;
        rb.Mass = 90f;
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        root.AddComponent<BicycleAIDriver>(d =>
        {
            d.wheelbase = wheelbase;
            d.maxSpeed = 4.5f;
            d.obstacleMask = TrafficCars.BlockMask;
            d.rb = rb;
        });
        root.AddComponent<TrafficHybridLOD>(l =>
        {
            l.switchDist = 45f;
            l.pathTagFilter = BikePathTag;
            l.groundMask = ~((1 << GameLayers.Traffic) | (1 << GameLayers.Volumes) | (1 << GameLayers.PathNode) | (1 << GameLayers.Player) | (1 << GameLayers.Pedestrian) | (1 << Layers.Vehicle));
        });
        control.wheels = wheels;
        control.wheelsSpeed = 57.29578f / wheelR;

        // The rider: one posed body, seated, hands forward on the bars.
        var look = CharacterLooks.Pedestrians[TrafficRandom.Range(0, CharacterLooks.Pedestrians.Length)];
        var rider = new SceneObject("Rider", root.Transform) { Layer = GameLayers.Traffic };
        rider.Transform.LocalPosition = new Vector3(0f, seat.Y - 0.5f, seat.Z - 0.05f);
        rider.AddComponent<Animator>(a => a.Controller = PeopleAnimator.Controller);
        CharacterBody.Build(rider, look);
        rider.AddComponent<RiderPose>();
    }

    private static Mesh BikeWheel(float r)
    {
        var b = new MeshBuilder();
        var axle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        b.Add(Mesh.Cylinder(1f, 1f, 16), Matrix4x4.CreateScale(r, 0.04f, r) * axle, new Color(0.08f, 0.08f, 0.08f));
        b.Add(Mesh.Cylinder(1f, 1f, 16), Matrix4x4.CreateScale(r * 0.85f, 0.045f, r * 0.85f) * axle, new Color(0.75f, 0.75f, 0.78f));
        b.Add(Mesh.Box(Vector3.One), Matrix4x4.CreateScale(0.05f, 0.02f, r * 1.7f), new Color(0.3f, 0.3f, 0.3f));
        b.Add(Mesh.Box(Vector3.One), Matrix4x4.CreateScale(0.05f, r * 1.7f, 0.02f), new Color(0.3f, 0.3f, 0.3f));
        return b.ToMesh("bike wheel");
    }
}

/// <summary>Sits the rider down on the saddle once the animator runs.</summary>
public sealed class RiderPose : Behaviour
{
    protected override void Start() => GetComponent<Animator>()?.Play("Sit_Loop");
}
