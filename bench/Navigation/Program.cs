/*
 * Times mesh rebuilds, path searches, position sampling and whole frames with wandering agents on
 * a generated city grid. The steps depend on their order: the surface fills the mesh, its
 * triangulation feeds RandomPoint, and that supplies path ends, probes and agent starts. One
 * seeded generator serves them all, so adding or moving a draw changes the data of later steps.
 */
using System.Diagnostics;
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;

// Stopwatch harness: frames of a headless engine do not fit BenchmarkDotNet's model. Reports medians (and p95).
// A city of 400 m × 400 m: 4 m cells with 28 m building blocks cut out, about 5,000 polygons.

const int kAgents = 200;
const int kFrames = 600;

using var host = new EngineTestHost();
Log.RemoveSink(Log.ConsoleSink);
var rng = new Random(7);
var surface = new SceneObject("city").AddComponent<NavMeshSurface>(s =>
{
    for (int x = 0; x < 100; x++)
    for (int z = 0; z < 100; z++)
    {
        // Skips cells 2 to 8 of every ten on both axes: 7 * 4 m is the 28 m block, and 12 m of
        // street remains. That leaves 10,000 - 100 * 49 = 5,100 cells.
        if (x % 10 is >= 2 and <= 8 && z % 10 is >= 2 and <= 8) continue;
        s.AddRect(x * 4, z * 4, x * 4 + 4, z * 4 + 4);
    }
});
var module = host.Engine.GetOrAddModule<NavigationModule>();

var build = Measure(20, () =>
{
    surface.MarkChanged();
    // Reading the count after marking the surface puts the rebuild inside the timed action.
    _ = module.PolygonCount;
});
Console.WriteLine($"mesh: {module.PolygonCount} polygons");
Report("rebuild whole mesh", build, "ms", 1e3);

var tri = NavMesh.CalculateTriangulation();
Vector3 RandomPoint()
{
    // Picks triangles by index, not by area, so small ones receive more points per square metre.
    int t = rng.Next(tri.areas.Length);
    var a = tri.vertices[tri.indices[t * 3]];
    var b = tri.vertices[tri.indices[t * 3 + 1]];
    var c = tri.vertices[tri.indices[t * 3 + 2]];
    float r1 = (float)rng.NextDouble(), r2 = (float)rng.NextDouble();
    // Folds points beyond the diagonal back into the triangle: 0.8 and 0.7 become 0.2 and 0.3.
    if (r1 + r2 > 1f) { r1 = 1f - r1; r2 = 1f - r2; }
    return a + (b - a) * r1 + (c - a) * r2;
}

var path = new NavMeshPath();
var pairs = Enumerable.Range(0, 2000).Select(_ => (RandomPoint(), RandomPoint())).ToArray();
int pi = 0;
var paths = Measure(2000, () =>
{
    // The 20 untimed calls in Measure use pairs 0 to 19, so timing starts at pair 20 and wraps
    // round.
    var (from, to) = pairs[pi++ % pairs.Length];
    NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
});
Report("path, random ends across the city", paths, "µs", 1e6);

var probes = Enumerable.Range(0, 2000).Select(_ => RandomPoint() + new Vector3((float)rng.NextDouble() * 10f - 5f, 1f, (float)rng.NextDouble() * 10f - 5f)).ToArray();
int si = 0;
var samples = Measure(2000, () => NavMesh.SamplePosition(probes[si++ % probes.Length], out _, 6f, NavMesh.AllAreas));
Report("sample position within 6 m", samples, "µs", 1e6);

// Pedestrians: each walks to a point 6..18 m away and picks another on arrival, as the game's wanderers do.
var agents = new List<NavAgent>();
for (int i = 0; i < kAgents; i++)
{
    var o = new SceneObject("ped" + i);
    o.Transform.Position = RandomPoint();
    agents.Add(o.AddComponent<NavAgent>(a => a.UpdateRotation = false));
}
void Wander()
{
    foreach (var a in agents)
    {
        if (a.HasPath && a.RemainingDistance > a.stoppingDistance + 0.05f) continue;
        float angle = (float)(rng.NextDouble() * Math.PI * 2);
        float dist = 6f + (float)rng.NextDouble() * 12f;
        var target = a.NextPosition + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * dist;
        // With no mesh within 2 m of the target, the agent gets no new destination and draws again
        // next frame.
        if (NavMesh.SamplePosition(target, out var hit, 2f, NavMesh.AllAreas)) a.SetDestination(hit.Position);
    }
}
// A minute of walking first, so that the measured frames run fully compiled code, as a session does.
for (int i = 0; i < 3600; i++)
{
    Wander();
    host.Step();
}
var frames = Measure(kFrames, () =>
{
    Wander();
    host.Step();
});
Report($"frame with {kAgents} wandering agents (repaths included)", frames, "ms", 1e3);

long before = GC.GetAllocatedBytesForCurrentThread();
// A separate loop, so the array Measure allocates is not counted.
for (int i = 0; i < 600; i++)
{
    Wander();
    host.Step();
}
Console.WriteLine($"allocated while wandering (new paths included): {(GC.GetAllocatedBytesForCurrentThread() - before) / 600} B/frame");

static double[] Measure(int n, Action action)
{
    // Up to 20 untimed runs come first, so first-call costs stay out of the samples.
    for (int i = 0; i < Math.Min(n, 20); i++) action();
    var times = new double[n];
    for (int i = 0; i < n; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        action();
        times[i] = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
    }
    Array.Sort(times);
    return times;
}

// Needs ascending, non-empty times in seconds; scale converts them to the unit. With 600 samples
// the median is index 300 and p95 index 570.
static void Report(string what, double[] sorted, string unit, double scale) =>
    Console.WriteLine($"{what}: median {sorted[sorted.Length / 2] * scale:F3} {unit}, p95 {sorted[(int)(sorted.Length * 0.95)] * scale:F3} {unit}");
