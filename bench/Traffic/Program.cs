/*
 * Measures the simulation cost of traffic by differences: a world is timed empty, then again with
 * vehicles in it, and the first median is taken from the second. The mix fills eight loops with
 * the game's cars, switches their components off group by group to show what each costs, then adds
 * path vehicles and bicycles. The curve repeats the empty and full measurements for growing
 * numbers of bare cars, each in a fresh host. Both build their world from the same helpers for
 * lanes, manager and camera.
 */
using System.Diagnostics;
using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.Traffic;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

// What traffic costs on the one main thread, simulation only (headless, a camera for visibility):
// 1. A city-sized mix: 80 lane cars of the game's templates (sensors, wheels, fade), 10 path vehicles and 6
//    bicycles (3 riding with physics near the player, 3 on their path), minus the same world without them.
// 2. The curve: lane traffic alone, bare cars on synthetic loop lanes, 100 / 1,000 / 10,000 of them.
// Pin it to one core: taskset -c 2 dotnet run -c Release --project bench/Traffic [-- FRAMES [mix|curve]]
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
// "mix" leaves out the curve and "curve" leaves out the mix; any other text, or none, runs both.
string only = args.Length > 1 ? args[1] : "";

(double median, double bytes) Measure(EngineTestHost host, int n)
{
    // These steps go unrecorded, so what was just placed or switched off has time to settle before
    // the timing starts.
    for (int i = 0; i < 120; i++) host.Step(1);
    var ms = new double[n];
    var bytes = new long[n];
    for (int i = 0; i < n; i++)
    {
        // Allocation is read outside the timed span, and only for this thread; work on other
        // threads would not show in it.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Step(1);
        ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        bytes[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
    }
    // Each array is sorted on its own, so the median time and the median allocation may come from
    // different steps.
    Array.Sort(ms);
    Array.Sort(bytes);
    return (ms[n / 2], bytes[n / 2]);
}

LanePath Loop(Transform parent, Vector3 origin, float length)
{
    // Stays inactive until the waypoints, the loop flag and the limit are set, and is switched on
    // only then.
    var o = new SceneObject("lane", parent, active: false);
    var pts = new List<Transform?>();
    // The corners of a rectangle 8 m wide: a length of 300 gives a lap of 616 m.
    foreach (var p in new[] { origin, origin + new Vector3(0, 0, length), origin + new Vector3(8, 0, length), origin + new Vector3(8, 0, 0) })
    {
        var w = new SceneObject("w", o.Transform);
        w.Transform.Position = p;
        pts.Add(w.Transform);
    }
    var lane = o.AddComponent<LanePath>(l =>
    {
        l.waypoints = pts;
        l.loop = true;
        l.speedLimit = 11f;
    });
    o.SetActive(true);
    return lane;
}

TrafficManager Manager(List<LanePath?> lanes, List<string> prefabs, SceneObject player)
{
    var o = new SceneObject("traffic", null, active: false);
    var m = o.AddComponent<TrafficManager>(t =>
    {
        t.lanes = lanes;
        t.prefabs = prefabs;
        t.player = player;
        // With both counts at zero, the cars to be measured are the ones put in through Place. The
        // despawn radius is far larger than the lane layouts here, so distance from the player
        // should not thin them out.
        t.maxVehicles = 0;
        t.prewarmPerPrefab = 0;
        t.despawnRadius = 1e6f;
        t.vehicleMask = 1 << 10;
        t.vehicleRenderLayers = 1 << 10;
    });
    o.SetActive(true);
    return m;
}

void Ground(float size)
{
    var g = new SceneObject("ground");
    // Half the 0.5 m thickness below zero, which puts the top face at y = 0, the height of the
    // lanes.
    g.Transform.Position = new Vector3(0, -0.25f, 0);
    g.AddComponent<BoxCollider>(b => b.Size = new Vector3(size, 0.5f, size));
}

Camera Eye(SceneObject player)
{
    var cam = new SceneObject("camera") { Tag = Tags.MainCamera }.AddComponent<Camera>(c => c.farClip = 200f);
    cam.Transform.SetParent(player.Transform, false);
    cam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
    return cam;
}

// 1. The mix.
if (only != "curve")
using (var host = new EngineTestHost())
{
    GameContent.Register();
    Ground(1200f);
    var player = new SceneObject("player");
    Eye(player);
    var root = new SceneObject("lanes").Transform;
    var lanes = new List<LanePath?>();
    // Loops start 16 m apart and are 8 m wide, which leaves 8 m between neighbours.
    for (int i = 0; i < 8; i++) lanes.Add(Loop(root, new Vector3(-60 + 16 * i, 0, -150), 300f));
    var keys = TrafficCars.Register();
    PathVehicles.Register();
    var m = Manager(lanes, keys, player);
    host.Step(2);
    // Taken with ground, lanes, camera and manager already there, so subtracting it leaves the
    // vehicles' share.
    double empty = Measure(host, frames).median;
    // Cars go round the eight lanes in turn, 67.5 m apart on each. Car 79 is on lane 7 at 607.5 m,
    // still inside the 616 m lap, so no lane's first and last cars overlap.
    for (int i = 0; i < 80; i++) m.Place(lanes[i % 8]!, 7.5f * (i / 8) * 9f, i % keys.Count);
    host.Step(10);
    var (lanesOnly, _) = Measure(host, frames);
    Console.WriteLine($"  80 lane cars alone: {lanesOnly - empty:0.000} ms");
    // The switching off adds up from here: each figure lacks all the groups named so far, and the
    // drop from one line to the next is what that group costs.
    foreach (var c in m.Active) c.GetComponentInChildren<TrafficFrontSensor>()!.Enabled = false;
    Console.WriteLine($"  without sensors: {Measure(host, frames).median - empty:0.000} ms");
    foreach (var c in m.Active) c.GetComponent<PosedMesh>()!.Enabled = false;
    Console.WriteLine($"  without sensors and posing: {Measure(host, frames).median - empty:0.000} ms");
    foreach (var c in m.Active) c.GetComponent<Rigidbody>()!.IsKinematic = true;
    foreach (var c in m.Active) c.GetComponent<BoxCollider>()!.Enabled = false;
    Console.WriteLine($"  without sensors, posing, colliders: {Measure(host, frames).median - empty:0.000} ms");
    foreach (var c in m.Active)
    {
        // Tested for null because a car may lack these parts, whereas the sensor, mesh, body and
        // collider are taken as present on each.
        if (c.GetComponent<TrafficFade>() is { } fd) fd.Enabled = false;
        if (c.GetComponent<SimpleCarVisual>() is { } sv) sv.Enabled = false;
        if (c.GetComponent<SimpleWheelAnimator>() is { } sw) sw.Enabled = false;
    }
    Console.WriteLine($"  the manager and bodies only: {Measure(host, frames).median - empty:0.000} ms");
    foreach (var c in m.Active)
    {
        if (c.GetComponent<TrafficFade>() is { } fd) fd.Enabled = true;
        if (c.GetComponent<SimpleCarVisual>() is { } sv) sv.Enabled = true;
        if (c.GetComponent<SimpleWheelAnimator>() is { } sw) sw.Enabled = true;
    }
    foreach (var c in m.Active) { c.GetComponent<BoxCollider>()!.Enabled = true; c.GetComponentInChildren<TrafficFrontSensor>()!.Enabled = true; c.GetComponent<PosedMesh>()!.Enabled = true; }
    // Ten path vehicles on a long loop, six bicycles on a small one round the player.
    var busPath = PathOf(new Vector3(100, 0, -200), 400f, 60f, 10);
    var bikePath = PathOf(new Vector3(-20, 0, -20), 40f, 40f, 12);
    for (int i = 0; i < 10; i++) Spawn("spline_bus", busPath, i);
    // Bicycles 0 to 2 ride the small path near the player and 3 to 5 the long one. Start nodes run
    // 1, 4, 7 up to 16, and Spawn wraps them to the path's length.
    for (int i = 0; i < 6; i++) Spawn(i % 2 == 0 ? "bike_city" : "bike_sport", i < 3 ? bikePath : busPath, i * 3 + 1);
    host.Step(10);
    var (full, bytes) = Measure(host, frames);
    Console.WriteLine($"mix: 80 lane cars ({m.Active.Count} placed), 10 path vehicles, 6 bicycles: {full - empty:0.000} ms per frame over an empty {empty:0.000} ms; {bytes} B/frame median");
}

// 2. The curve.
foreach (int count in only == "mix" ? [] : new[] { 100, 1000, 10000 })
{
    // Disposed at the end of each pass, so one count's world does not weigh on the next.
    using var host = new EngineTestHost();
    Assets.RegisterPrefab("bare_car", o => o.AddComponent<TrafficVehicle>());
    var player = new SceneObject("player");
    Eye(player);
    var root = new SceneObject("lanes").Transform;
    // Fifty cars to a lane: 100 cars get 2 lanes and 10,000 get 200.
    int laneCount = Math.Max(1, count / 50);
    var lanes = new List<LanePath?>();
    // A hundred loops to a row, 20 m apart; the next row starts 1200 m on, clear of the 1000 m
    // loops.
    for (int i = 0; i < laneCount; i++) lanes.Add(Loop(root, new Vector3(20 * (i % 100), 0, 1200 * (i / 100)), 1000f));
    var m = Manager(lanes, ["bare_car"], player);
    host.Step(2);
    double empty = Measure(host, frames).median;
    // At 40 m apart, a lane's fiftieth car stands at 1960 m of a 2016 m lap.
    for (int i = 0; i < count; i++) m.Place(lanes[i % laneCount]!, 40f * (i / laneCount), 0);
    var (full, bytes) = Measure(host, frames);
    // Milliseconds times 1000 are microseconds: 2 ms more for 1000 cars is 2 µs each.
    double per = (full - empty) / count * 1000.0;
    Console.WriteLine($"lane cars {count,6}: {full - empty:0.000} ms per frame, {per:0.000} µs per car; {bytes} B/frame median");
}

static PathContainer PathOf(Vector3 origin, float length, float width, int points)
{
    var o = new SceneObject("path");
    var path = o.AddComponent<PathContainer>();
    for (int i = 0; i < points; i++)
    {
        // Runs from 0 towards 2: below 1 the points go out along Z, from 1 on they come back,
        // shifted by the width. Of 10 points on a 400 m path, point 2 is at 160 m out and point 9
        // at 80 m on the way back.
        float t = i / (float)points * 2f;
        var p = t < 1f ? origin + new Vector3(0, 0, length * t) : origin + new Vector3(width, 0, length * (2f - t));
        var w = new SceneObject("Waypoint " + i, o.Transform);
        w.Transform.Position = p;
    }
    return path;
}

static void Spawn(string key, PathContainer path, int node)
{
    // The unit is created on the same waypoint it is then activated with, so it begins on its
    // path.
    var unit = Assets.Instantiate(key, path.GetWaypoint(node % path.Count)!.Position, Quaternion.Identity)!;
    unit.GetComponent<AIVehicleControl>()!.ActivateCar(path.GetWaypoint(node % path.Count)!);
}
