using System.Diagnostics;
using Roamtown.Bench.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Vehicles;

// Stopwatch harness: a physics step of a headless engine does not fit BenchmarkDotNet's model. Each frame is one
// 0.02 s fixed step (FixedUpdates, wheel rays, solver, write-back, triggers); reports the median and p95 of the
// whole frame, and the cost per 60 Hz frame (50 steps for every 60 frames).

int steps = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 1500;
Log.RemoveSink(Log.ConsoleSink);

// Warm-up: lets the JIT finish its tiers before anything is timed (it matters when pinned to one core).
Run("warm-up", city: true, cars: 40, driving: true, rays: 500, print: false);
Run("40 cars driving on flat ground", city: false, cars: 40, driving: true, rays: 0);
Run("city block: 400 boxes, 1 character, 500 rays", city: true, cars: 0, driving: false, rays: 500);
Run("city block + 40 cars driving", city: true, cars: 40, driving: true, rays: 500);
Run("city block + 40 cars parked", city: true, cars: 40, driving: false, rays: 500);

void Run(string name, bool city, int cars, bool driving, int rays, bool print = true)
{
    using var host = new EngineTestHost(frameSeconds: 0.02f);
    var rng = new Random(11);
    CityBlock.Ground();
    if (city)
    {
        CityBlock.Buildings(rng);
        CityBlock.Character();
    }
    if (rays > 0) CityBlock.Rays(rays, rng);
    var list = CityBlock.Cars(cars, driving);
    host.Step(250);

    var times = new double[steps];
    var sw = new Stopwatch();
    for (int i = 0; i < steps; i++)
    {
        sw.Restart();
        host.Step();
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    if (!print) return;
    Array.Sort(times);
    double median = times[steps / 2], p95 = times[(int)(steps * 0.95)];
    float avgSpeed = list.Count == 0 ? 0f : list.Average(c => c.SpeedKmh);
    int upright = list.Count(c => System.Numerics.Vector3.Dot(c.Transform.Up, System.Numerics.Vector3.UnitY) > 0.9f);
    Console.WriteLine($"{name,-48} step median {median:0.000} ms, p95 {p95:0.000} ms, per 60 Hz frame {median * 50 / 60:0.000} ms" +
        (list.Count > 0 ? $"  [cars {upright}/{list.Count} upright, mean {avgSpeed:0} km/h]" : ""));
}
