/*
 * Drives car 1 through the three zones and back with an autopilot and checks the streaming on the
 * way. GetIntoCarOne seats the player; then a loop asks RouteDriver for keys, passes them on
 * through Set, steps one frame and logs zone events, gate crossings and speeds. What must hold at
 * each moment is asserted inside the loop, what depends on order in time is checked afterwards
 * from the logs. Set keeps the held keys in the static s_down, which is cleared before the drive
 * to match a session with no driving key down.
 */
using System.Numerics;
using Roamtown.Content.Vehicles;
using Roamtown.Content.World;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Player;
using Roamtown.Game.Vehicles;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Playtests;

/// <summary>Car 1 driven from home through the tunnel into downtown, over the bridge to the farm, and back.</summary>
public class StreamingDriveTests
{
    /// <summary>
    /// Holds the key for two frames, then steps once more so that the game has seen it up before
    /// the caller goes on.
    /// </summary>
    private static void Press(GameSession game, Key key)
    {
        game.InputSource.KeyDown(key);
        game.Host.Step(2);
        game.InputSource.KeyUp(key);
        game.Host.Step(1);
    }

    /// <summary>
    /// Brings the player to the driver's door, with the key if the car needs one, aims his view at
    /// the handle and presses E, since using the door depends on what he looks at. Returns half a
    /// second after the state has become Car.
    /// </summary>
    private static CarController GetIntoCarOne(GameSession game)
    {
        Assert.True(game.Host.RunUntil(() => DrivableCar.Find(CityCars.HatchbackId) is not null, 20));
        var car = DrivableCar.Find(CityCars.HatchbackId)!;
        var handle = car.GetComponent<CarDoors>()!.InOutCar!.carDoors!.CarDoorDriver!.Transform.Find("DoorHandle")!;
        var left = -car.Transform.Right;
        // 1.2 m out from the handle on the car's left, with the height fixed at 0.2 whatever the
        // handle's own is.
        var stand = new Vector3(handle.Position.X, 0.2f, handle.Position.Z) + left * 1.2f;
        if (game.NeedsKey(car))
        {
            // With the key from the hook he walks over from the home door.
            game.FetchKey(CityCars.HatchbackId);
            game.WalkThrough(stand);
        }
        // Yaw 0 looks along +Z and 90 along +X. With the car's left at (-1, 0, 0) this gives
        // atan2(1, 0) = 90, so he faces the car.
        game.StandAt(stand, MathF.Atan2(-left.X, -left.Z) * MathUtil.Rad2Deg);
        var look = game.Controller.PlayerFps!.GetComponent<FpsLook>()!;
        // Read after StandAt, because the aim starts from where his eye is now.
        var (eye, _) = game.Eye();
        var d = handle.Position - eye;
        look.HardResetWithYaw(MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg);
        // Looking down is positive: a handle 0.6 m below the eye and 1.2 m away gives about 27
        // degrees. The pitch and its target are set together so that they start out equal.
        look.pitch = look.pitchTarget = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
        game.Host.Step(3);
        Press(game, Key.E);
        Assert.True(game.Host.RunUntil(() => game.Controller.GameState == GameState.Car, 4), "not seated in car 1");
        game.Host.StepSeconds(0.5);
        return car;
    }

    private static readonly string[] Zones = ["ZoneA", "ZoneB", "ZoneC"];

    [Fact]
    public void Car_one_drives_A_to_C_and_back_with_the_zone_across_loaded_before_each_gate_and_road_always_under_it()
    {
        using var game = new GameSession().WithoutTraffic();
        Assert.True(game.Ready);
        // Loads and activations come from the manager's events; unloads are added in the loop, by
        // comparing each zone's presence with the frame before. All share one clock, so their
        // times can be compared with the crossings.
        var events = new List<(float t, string what)>();
        ZoneStreamManager.OnZoneLoaded += z => events.Add((Time.UnscaledTime, "loaded " + z));
        ZoneStreamManager.OnZoneActivated += z => events.Add((Time.UnscaledTime, "active " + z));
        var car = GetIntoCarOne(game);
        var rb = car.Rigidbody!;
        int money = MoneyService.Value;
        var input = game.InputSource;
        s_down.Clear();

        var speeds = new List<(float t, float kmh, bool gas, bool steady)>();
        var crossings = new List<(float t, float gateX, int dir)>();
        var present = Zones.ToDictionary(z => z, z => Scenes.GetByName(z) is not null);
        var driver = RouteDriver.HomeToFarmAndBack();
        var last = car.Transform.Position;
        int frame = 0;
        // Leaves out the vehicle and player layers, so that the ray cast down from above the car
        // meets the road and not the car itself.
        int groundMask = ~((1 << Layers.Vehicle) | (1 << GameLayers.Player));
        double end = game.Host.Clock.RealSeconds + 400;
        while (!driver.Done)
        {
            // Past 400 s on the host's clock the drive fails with the leg and the objects within 4
            // m, so that a stuck car can be explained from the message.
            if (game.Host.Clock.RealSeconds >= end)
            {
                var near = PhysicsWorld.OverlapSphere(car.Transform.Position, 4f).Where(c => !c.Transform.IsChildOf(car.Transform)).Select(c => c.SceneObject.Name + "@" + c.Transform.Position);
                Assert.Fail($"stuck on leg {driver.Leg} at {car.Transform.Position}, {car.SpeedKmh:0} km/h, near: " + string.Join(", ", near));
            }
            var keys = driver.Step(car.Transform.Position, car.Transform.Forward, car.SpeedKmh);
            bool steady = driver.Steady;
            float angle = driver.Angle;
            Set(input, Key.W, keys.Gas);
            Set(input, Key.S, keys.Brake);
            Set(input, Key.A, keys.Left);
            Set(input, Key.D, keys.Right);

            // The streets are cleared of pedestrians: the autopilot does not steer round people, and this drive is
            // about the zones.
            if (frame % 30 == 0) ClearPedestrians();
            game.Host.Step();
            frame++;
            float t = Time.UnscaledTime;
            var now = car.Transform.Position;
            Assert.True(car.Alive(), "car 1 was destroyed");
            // At 60 km/h it takes 0.09 s to cover 1.5 m, so a larger step in one frame means the
            // car was placed, not driven.
            Assert.True(Vector3.Distance(now, last) < 1.5f, $"car 1 jumped from {last} to {now}");
            foreach (var gx in new[] { 0f, 400f })
            {
                // The product is negative when the gate lies between the two positions: from 399.8
                // to 400.1 it is -0.2 * 0.1, a crossing in direction 1.
                if ((last.X - gx) * (now.X - gx) < 0f) crossings.Add((t, gx, now.X > last.X ? 1 : -1));
            }
            last = now;
            // Steady: gas held on a straight, past the corner it started from.
            speeds.Add((t, car.SpeedKmh, steady && car.SpeedKmh >= 40f, steady && car.SpeedKmh >= 40f && Math.Abs(angle) <= 4f));
            foreach (var z in Zones)
            {
                bool p = Scenes.GetByName(z) is { IsLoaded: true };
                // The dictionary still holds the frame before at this point, so it may be
                // overwritten only after this comparison.
                if (present[z] && !p) events.Add((t, "unloaded " + z));
                present[z] = p;
            }
            Assert.True(present.Values.Count(v => v) <= 2, $"three zones loaded at {now}");
            Assert.Equal(money, MoneyService.Value);
            // The ray starts 1.5 m above the car's pivot and is 3 m long, so it finds ground down
            // to 1.5 m below the pivot.
            if (frame % 5 == 0)
                Assert.True(PhysicsWorld.Raycast(now + new Vector3(0, 1.5f, 0), -Vector3.UnitY, 3f, groundMask), $"no road under the car at {now}: " + string.Join(", ", events.Select(e => $"{e.t:0.00} {e.what}")) + $" t={t:0.00}");
        }
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D }) Set(input, k, false);
        var log = string.Join("\n", events.Select(e => $"{e.t:0.00} {e.what}")) + "\ncrossings: " + string.Join(", ", crossings.Select(c => $"{c.t:0.00}@{c.gateX}{(c.dir > 0 ? ">" : "<")}"));

        // Four gate crossings: A>B, B>C, C>B, B>A; each time the zone ahead was loaded first and activated within a tick.
        Assert.True(crossings.Count == 4, log);
        var ahead = new[] { "ZoneB", "ZoneC", "ZoneB", "ZoneA" };
        for (int i = 0; i < 4; i++)
        {
            var (t, _, _) = crossings[i];
            // A load counts only if no unload of the same zone lies between it and the crossing:
            // loaded, dropped and crossed would fail.
            Assert.True(events.Any(e => e.what == "loaded " + ahead[i] && e.t <= t && !events.Any(u => u.what == "unloaded " + ahead[i] && u.t > e.t && u.t <= t)), $"{ahead[i]} not loaded before crossing {i}\n{log}");
            // The player's node rides by the driver's door, a metre or so ahead of the car's centre: it may switch first.
            Assert.True(events.Any(e => e.what == "active " + ahead[i] && e.t >= t - 0.3f && e.t <= t + 0.1f), $"{ahead[i]} not active within a tick of crossing {i}\n{log}");
        }
        // A goes by distance on the way out; on the way back loading A unloads C, the farthest, by the cap.
        Assert.True(events.Any(e => e.what == "unloaded ZoneA" && e.t > crossings[0].t && e.t < crossings[1].t), log);
        Assert.True(events.Any(e => e.what == "unloaded ZoneC" && e.t > crossings[2].t && e.t < crossings[3].t), log);

        // Under steady gas no streaming step costs the car more than 1 km/h within 2 s. Keyboard steering taps
        // scrub a little speed of their own, so only the frames without one are summed.
        int underGas = 0;
        foreach (var (t, what) in events)
        {
            // The two seconds after each event are judged only if the gas was held throughout and
            // at least half the frames were steady. The others are skipped, which is why underGas
            // is counted and must reach 4: otherwise the test could pass with nothing measured.
            var window = speeds.Where(s => s.t >= t && s.t <= t + 2f).ToList();
            if (window.Count < 2 || !window.All(s => s.gas)) continue;
            int plain = window.Count(s => s.steady);
            if (plain < window.Count / 2) continue;
            underGas++;
            float lost = 0f;
            for (int i = 1; i < window.Count; i++)
            {
                // Drops between neighbouring steady frames are summed and gains do not offset
                // them: 60.0, 59.6, 60.2, 59.9 makes 0.4 + 0.3 = 0.7 km/h lost.
                if (window[i].steady && window[i - 1].steady) lost += MathF.Max(0f, window[i - 1].kmh - window[i].kmh);
            }
            Assert.True(lost <= 1f, $"{what} at {t:0.00}: {lost:0.0} km/h lost under steady gas\n{log}");
        }
        float top = speeds.Max(s => s.kmh);
        Assert.True(top >= 60f, $"top speed only {top:0} km/h");
        Assert.True(underGas >= 4, $"only {underGas} streaming steps happened under steady gas\n{log}");
        // It must be the same object, although ZoneA, where the drive began, has been unloaded and
        // loaded again since.
        Assert.Same(car, DrivableCar.Find(CityCars.HatchbackId));
        Assert.Equal(money, MoneyService.Value);
        Assert.False(rb.IsKinematic);
    }

    /// <summary>
    /// Repeated during the drive, because zones that load on the way can bring spawners that were
    /// not there at the start. A spawner that creates nothing and holds no units is passed over.
    /// </summary>
    private static void ClearPedestrians()
    {
        foreach (var spawner in SceneObject.FindObjectsOfType<Roamtown.Game.Traffic.CreateAIAddress>())
        {
            if (!spawner.createUnits && spawner.Units.Count == 0) continue;
            spawner.SetActive(false);
            spawner.ReleaseAllInstances();
        }
    }

    private static readonly HashSet<Key> s_down = new();

    /// <summary>
    /// Add and Remove return true only on a change, so a key held over many frames sends one
    /// KeyDown, and one KeyUp when it is let go.
    /// </summary>
    private static void Set(Roamtown.Platform.ScriptedInputSource input, Key key, bool down)
    {
        if (down && s_down.Add(key)) input.KeyDown(key);
        else if (!down && s_down.Remove(key)) input.KeyUp(key);
    }
}
