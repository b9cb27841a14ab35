using System.Diagnostics;
using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.UI;

// The whole city loaded, the player walking east along the avenue's north sidewalk in ZoneA for 60 s of game
// time: the cost of a simulated frame (everything but drawing), median and 99th percentile.
const int Frames = 60 * 60;
using var host = new EngineTestHost();
var input = new ScriptedInputSource();
Input.Use(input);
GameContent.Register();
var load = Stopwatch.StartNew();
Scenes.Load(BootstrapScene.SceneName);
if (!host.RunUntil(() => GameController.Instance.Alive() && GameController.Instance.GameState == GameState.Fps, 60))
{
    Console.Error.WriteLine("the game did not start");
    return 1;
}
Console.WriteLine($"city loaded in {load.Elapsed.TotalSeconds:0.00} s");

var rig = GameController.Instance!.PlayerFps!;
rig.Transform.Position = new Vector3(-290f, CityPlan.KerbHeight, CityPlan.AvenueZ + 8.5f);
rig.GetComponent<FpsLook>()!.HardResetWithYaw(90f);
host.Step(30);

// --props-ab [ROUNDS]: the same walk in 30 s stretches, alternately with the props and needs switched on and off
// in this one process (ABBA order), so the machine's drift falls on both alike; the cost is the difference.
int ab = Array.IndexOf(args, "--props-ab");
if (ab >= 0) return PropsAb.Run(host, input, rig, ab + 1 < args.Length && int.TryParse(args[ab + 1], out int r) ? r : 10);

input.KeyDown(Key.W);

var samples = new double[Frames];
long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < Frames; i++)
{
    long t0 = Stopwatch.GetTimestamp();
    host.Step();
    samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
}
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
Array.Sort(samples);
Console.WriteLine($"walked to x = {rig.Transform.Position.X:0.0} m");
Console.WriteLine($"simulated frame: median {samples[Frames / 2]:0.000} ms, p99 {samples[(int)(Frames * 0.99)]:0.000} ms, max {samples[^1]:0.000} ms");
Console.WriteLine($"allocated: {allocated / (double)Frames:0} bytes per frame");
return 0;
