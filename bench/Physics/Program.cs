using System.Diagnostics;
using System.Numerics;
using Roamtown.Bench.Physics;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

// Median cost of physics in the benchmark city block: 400 static buildings, one walking character, 500 rays per
// fixed step. "step" times one fixed step (the rays in FixedUpdate, the world step, triggers); "frame" times a whole
// 60 Hz engine frame, which holds 0 or 1 fixed steps of 20 ms.
int frames = ArgInt("--frames", 3000);
int rays = ArgInt("--rays", 500);

using var host = new EngineTestHost(1f / 60f);
var block = CityBlock.Build();
var loadObject = new SceneObject("ray load");
var load = loadObject.AddComponent<RayLoad>(r => r.rays = rays);
load.Aim(block);
var module = host.Engine.GetOrAddModule<PhysicsModule>();

// The character walks a square around its first building, so it slides along walls and turns corners.
int leg = 0;
host.BeforeFrame += () =>
{
    leg = (Time.FrameCount / 120) % 4;
    block.Player.InputMoveDirection = leg switch { 0 => Vector3.UnitX, 1 => Vector3.UnitZ, 2 => -Vector3.UnitX, _ => -Vector3.UnitZ };
};

host.Step(600); // warm-up: JIT, tree settles, character lands

var stepTimes = new List<double>(frames);
var frameTimes = new List<double>(frames);
var sw = new Stopwatch();
long allocated = 0;
for (int i = 0; i < frames; i++)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    sw.Restart();
    host.Step();
    sw.Stop();
    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
    frameTimes.Add(sw.Elapsed.TotalMilliseconds);
}
for (int i = 0; i < frames; i++)
{
    sw.Restart();
    ((IEngineModule)module).FixedStep(0.02f);
    sw.Stop();
    double world = sw.Elapsed.TotalMilliseconds;
    sw.Restart();
    load.Cast();
    sw.Stop();
    stepTimes.Add(world + sw.Elapsed.TotalMilliseconds);
}

Console.WriteLine($"city block: {block.Buildings.Count} buildings, {module.ColliderCount} colliders, {rays} rays per step, ray hits {load.Hits}");
Console.WriteLine($"player at {block.Player.Transform.Position}, grounded {block.Player.IsGrounded}");
Report("fixed step (world step + triggers + rays)", stepTimes);
Report("60 Hz frame (whole engine frame)", frameTimes);
Console.WriteLine($"allocated per frame: {allocated / (double)frames:0.#} bytes");

static void Report(string what, List<double> ms)
{
    ms.Sort();
    double Pct(double p) => ms[Math.Clamp((int)(p * (ms.Count - 1)), 0, ms.Count - 1)];
    Console.WriteLine($"{what}: median {Pct(0.5):0.000} ms, p95 {Pct(0.95):0.000} ms, max {ms[^1]:0.000} ms over {ms.Count}");
}

int ArgInt(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
}
