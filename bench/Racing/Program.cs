using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Content.Racing;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Racing;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Vehicles;

// The whole city, the player seated in the sports car at race 1's start in downtown: simulated frames (everything
// but drawing) with no race, then with race 1 running (three rivals driving the course, the standings refreshed),
// then with no race again. What the race adds is the race's median against the mean of the two without.
// Run on one core: taskset -c 2 dotnet run -c Release --project bench/Racing
const int Frames = 60 * 20;
using var host = new EngineTestHost();
var input = new ScriptedInputSource();
Input.Use(input);
GameContent.Register();
Scenes.Load(BootstrapScene.SceneName);
if (!host.RunUntil(() => GameController.Instance.Alive() && GameController.Instance.GameState == GameState.Fps, 60))
{
    Console.Error.WriteLine("the game did not start");
    return 1;
}
var gc = GameController.Instance!;
var course = RaceCourses.CitySprint;
var start = course.Start.Position;

// Downtown streamed in around the player, then into the car as the tooling seats him.
gc.PlayerFps!.Transform.Position = new Vector3(start.X, CityPlan.KerbHeight, CityPlan.AvenueZ + 8.5f);
gc.PlayerFps.GetComponent<FpsLook>()!.HardResetWithYaw(90f);
if (!host.RunUntil(() => Roamtown.Game.World.ZoneStreamManager.Instance?.IsLoaded("ZoneB") == true, 20))
{
    Console.Error.WriteLine("downtown did not stream in");
    return 1;
}
host.StepSeconds(3);
var car = DrivableCar.Find(CityCars.SportsCarId)!;
car.Enabled = true;
if (car.Rigidbody is { } rb) rb.IsKinematic = false;
car.CanControl = true;
car.StartEngine();
var inOut = car.GetComponentInChildren<InOutCar>(includeInactive: true);
if (inOut is not null) inOut.isInCar = true;
gc.CarController = car;
gc.ChangeState(GameState.Car);
host.StepSeconds(1);

(double median, double alloc) Measure(string what)
{
    var s = FrameSamples.Step(host, Frames);
    Console.WriteLine($"{what}: median {s.MedianMs:0.000} ms, p90 {s.PercentileMs(0.9):0.000} ms, allocated median {s.MedianBytes} B, mean {s.MeanBytes:0} B per frame");
    return (s.MedianMs, s.MedianBytes);
}

// Interleaved, as the machine's load drifts: no race, race, no race, race, ...
var manager = RacingManager.Instance!;
var without = new List<(double median, double alloc)>();
var with = new List<(double median, double alloc)>();
const int Rounds = 3;
var aside = new Vector3(175f, 0f, -40f);
for (int round = 0; round < Rounds; round++)
{
    // Measured where the car waits during the race: the same view, the same neighbours.
    Place(car, aside, 0f);
    host.StepSeconds(2);
    without.Add(Measure("no race"));
    Place(car, course.Approach.Position, course.Approach.HeadingDeg);
    host.StepSeconds(2);
    // Into the spot, agree, and through the countdown; the player's car then waits aside while the rivals race.
    input.KeyDown(Key.W);
    host.RunUntil(() => manager.RaceState == RaceState.Welcome, 20);
    input.KeyUp(Key.W);
    input.KeyDown(Key.S);
    host.StepSeconds(2);
    input.KeyUp(Key.S);
    manager.RaceGui!.btnAgreeToRace!.Press();
    if (!host.RunUntil(() => manager.RaceState == RaceState.Process, 6))
    {
        Console.Error.WriteLine("race 1 did not start: " + manager.RaceState);
        return 1;
    }
    int rivals = manager.CurrentRacing!.GetComponent<RaceRivals>()!.rivalsList.Count;
    Place(car, aside, 0f);
    host.StepSeconds(2);
    with.Add(Measure($"race 1, {rivals} rivals"));
    manager.QuitRace();
}
Place(car, aside, 0f);
host.StepSeconds(2);
without.Add(Measure("no race"));
double baseline = without.Select(w => w.median).Order().ElementAt(without.Count / 2);
double race = with.Select(w => w.median).Order().ElementAt(with.Count / 2);
Console.WriteLine($"the race adds {race - baseline:0.000} ms per frame (median of the rounds' medians: {race:0.000} against {baseline:0.000}), "
    + $"{with.Max(w => w.alloc) - without.Max(w => w.alloc)} B allocated per frame (median) over the city's own {without.Max(w => w.alloc)} B");
return 0;

static void Place(CarController car, Vector3 at, float heading)
{
    var pose = at + new Vector3(0f, 0.4f, 0f);
    var rotation = Quat.AngleAxis(heading, Vector3.UnitY);
    car.PlaceAt(pose, rotation);
    car.Transform.SetPositionAndRotation(pose, rotation);
}
