using System.Diagnostics;
using System.Numerics;
using Roamtown.Content.World;
using Roamtown.Game.Core;
using Roamtown.Game.World;
using Roamtown.Platform;

namespace Roamtown.Desktop;

/// <summary>
/// Tooling: drives the seated car round trips A → B → C → B → A with the player's keys and quits after the
/// requested number, logging each trip's time, zone loads, activations and unloads and the resident memory.
/// </summary>
public sealed class Autodrive(int roundTrips)
{
    private readonly RouteDriver _driver = RouteDriver.RoundTrips();
    private DriveKeys _keys;
    private int _lapsLogged;
    private int _loads, _activations, _unloads;
    private readonly HashSet<string> _present = new();
    private bool _subscribed;
    private float _lapStart;
    private int _frames;
    private Vector3 _stillAt;
    private float _stillSince = -1f;
    private int _stuckLogged;

    private readonly List<(int frame, string what)> _events = new();
    private readonly List<(long rss, long managed, int objects)> _memory = new();

    private static int CountObjects() => Scenes.CountObjects();
    private readonly List<double> _ms = new();
    private int _driveFrom = -1, _driveTo = -1;

    /// <summary>Frames after setting off that the drive's figures leave out.</summary>
    private const int DRIVE_SETTLE_FRAMES = 300;

    public DriveKeys Keys => _keys;

    /// <summary>The car's get-in/out key held this frame (the soak's walks).</summary>
    public bool CarKey { get; private set; }

    /// <summary>With a value: a soak of that many minutes of game time, a walk after each round trip.</summary>
    public int? SoakMinutes { get; init; }

    /// <summary>How long the soak's player walks between two round trips, seconds of game time.</summary>
    public const float SoakWalkSeconds = 45f;

    private enum Phase { Drive, Stop, GetOut, Walk }

    private Phase _phase;
    private float _phaseSince;
    private int _soakMinute;

    /// <summary>A car that has not moved 2 m in 10 s of game time is said where it is (a long run that stalls says why).</summary>
    private void NoteIfStuck(Vector3 at, float kmh)
    {
        float now = Time.GameTime;
        if (_stillSince < 0f || Vector3.DistanceSquared(at, _stillAt) > 4f)
        {
            _stillAt = at;
            _stillSince = now;
            return;
        }
        if (now - _stillSince < 10f || _stuckLogged >= 20) return;
        _stuckLogged++;
        _stillSince = now;
        var loaded = string.Join("+", new[] { "ZoneA", "ZoneB", "ZoneC" }.Where(z => Scenes.GetByName(z) is { IsLoaded: true }));
        var car = GameController.Instance.OrNull()?.CarController;
        bool parked = car?.Rigidbody is { IsKinematic: true };
        // What stands in its way: the colliders round it that are not its own.
        var near = car is null ? "" : string.Join(", ", Platform.Physics.PhysicsWorld.OverlapSphere(at, 4f)
            .Where(c => !c.Transform.IsChildOf(car.Transform)).Select(c => $"{c.SceneObject.Name} at ({c.Transform.Position.X:0.0}, {c.Transform.Position.Z:0.0})"));
        Log.Warn($"[Autodrive] the car has not moved for 10 s at ({at.X:0.0}, {at.Y:0.00}, {at.Z:0.0}), {kmh:0} km/h, keys {_keys}, lap {_driver.Laps}, zones loaded {loaded}{(parked ? ", body kinematic" : "")}, {car?.GroundedWheels} wheels on the ground, near: {near}");
    }

    /// <summary>The time of the frame that just ended, from the frame-time tooling.</summary>
    public void Frame(double ms) => _ms.Add(ms);

    /// <summary>Per streaming step: the longest frame among it and the 30 after, against the run's median.</summary>
    public string Report()
    {
        if (_ms.Count == 0) return "";
        var sorted = _ms.Order().ToList();
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"autodrive_median_ms {sorted[sorted.Count / 2]:0.00}");
        // The drive alone: from 5 s after the car set off (the start's own hitches are the launch's) to the last trip's end.
        int from = Math.Min(_driveFrom + DRIVE_SETTLE_FRAMES, _ms.Count), to = _driveTo > from ? _driveTo : _ms.Count;
        if (_driveFrom >= 0 && to > from)
        {
            var drive = _ms.GetRange(from, to - from).Order().ToList();
            double P(double q) => drive[Math.Min(drive.Count - 1, (int)(drive.Count * q))];
            sb.AppendLine($"autodrive_drive_frames {drive.Count}");
            sb.AppendLine($"autodrive_drive_median_ms {P(0.5):0.00}");
            sb.AppendLine($"autodrive_drive_p99_ms {P(0.99):0.00}");
            sb.AppendLine($"autodrive_drive_max_ms {drive[^1]:0.00}");
            sb.AppendLine($"autodrive_drive_frames_over_33ms {drive.Count(m => m > 33.0)}");
        }
        for (int i = 0; i < _memory.Count; i++)
            sb.AppendLine($"autodrive_trip {i + 1} resident_mb {_memory[i].rss} managed_mb {_memory[i].managed} scene_objects {_memory[i].objects}");
        foreach (var (frame, what) in _events)
        {
            if (frame >= _ms.Count) continue;
            double max = _ms.Skip(frame).Take(31).Max();
            sb.AppendLine($"autodrive_step {what} frame {frame} longest_ms_within_30 {max:0.00}");
        }
        return sb.ToString();
    }

    public void AfterFrame()
    {
        var gc = GameController.Instance.OrNull();
        var car = gc?.CarController;
        SoakMinute();
        CarKey = false;
        if (_phase != Phase.Drive && gc is not null)
        {
            Soak(gc);
            return;
        }
        if (gc is null || gc.GameState != GameState.Car || car is null)
        {
            _keys = default;
            return;
        }
        if (!_subscribed)
        {
            _subscribed = true;
            ZoneStreamManager.OnZoneLoaded += z =>
            {
                _loads++;
                _events.Add((_ms.Count, "loaded_" + z));
            };
            ZoneStreamManager.OnZoneActivated += z =>
            {
                _activations++;
                _events.Add((_ms.Count, "active_" + z));
            };
            _lapStart = Time.UnscaledTime;
            _driveFrom = _ms.Count;
        }
        foreach (var z in new[] { "ZoneA", "ZoneB", "ZoneC" })
        {
            bool p = Scenes.GetByName(z) is { IsLoaded: true };
            if (_present.Contains(z) && !p)
            {
                _unloads++;
                _events.Add((_ms.Count, "unloaded_" + z));
            }
            if (p) _present.Add(z);
            else _present.Remove(z);
        }
        // The autopilot does not steer round people: the streets are kept clear of pedestrians (a soak keeps them,
        // they are part of what it runs).
        if (++_frames % 30 == 0 && SoakMinutes is null)
        {
            foreach (var s in SceneObject.FindObjectsOfType<Roamtown.Game.Traffic.CreateAIAddress>())
            {
                if (!s.createUnits && s.Units.Count == 0) continue;
                s.SetActive(false);
                s.ReleaseAllInstances();
            }
        }
        _keys = _driver.Step(car.Transform.Position, car.Transform.Forward, car.SpeedKmh);
        NoteIfStuck(car.Transform.Position, car.SpeedKmh);
        if (_driver.Laps > _lapsLogged)
        {
            _lapsLogged = _driver.Laps;
            long rss = Process.GetCurrentProcess().WorkingSet64 / (1024 * 1024);
            // Live objects after a full collection: what the heap holds on to, garbage aside.
            long managed = GC.GetTotalMemory(true) / (1024 * 1024);
            long committed = GC.GetGCMemoryInfo().TotalCommittedBytes / (1024 * 1024);
            long rssCollected = Process.GetCurrentProcess().WorkingSet64 / (1024 * 1024);
            _memory.Add((rss, managed, CountObjects()));
            Log.Info($"[Autodrive] round trip {_lapsLogged} in {Time.UnscaledTime - _lapStart:0.0} s: {_loads} loads, {_activations} activations, {_unloads} unloads, resident {rss} MB ({rssCollected} MB collected), managed {managed} MB (committed {committed} MB), {_memory[^1].objects} scene objects, {Platform.Physics.PhysicsModule.Current?.WorldBodyCount} bodies, {Platform.Rendering.RenderModule.Current?.RendererCount} renderers");
            _lapStart = Time.UnscaledTime;
            _driveTo = _ms.Count;
            if (_lapsLogged >= roundTrips) Application.Quit();
            else if (SoakMinutes is not null) Begin(Phase.Stop);
        }
    }

    private void Begin(Phase phase)
    {
        _phase = phase;
        _phaseSince = Time.GameTime;
    }

    /// <summary>Between two round trips of a soak: stop, get out with the car key, walk, then sit in again.</summary>
    private void Soak(GameController gc)
    {
        float since = Time.GameTime - _phaseSince;
        var car = gc.CarController;
        switch (_phase)
        {
            case Phase.Stop:
                _keys = new DriveKeys(false, true, false, false);
                if (car is null || car.SpeedKmh < 0.5f || since > 10f) Begin(Phase.GetOut);
                break;
            case Phase.GetOut:
                _keys = default;
                if (gc.GameState == GameState.Fps)
                {
                    Begin(Phase.Walk);
                    break;
                }
                // A tap every second until he is out (the door takes its time; a blocked door refuses).
                CarKey = since % 1f < 0.1f;
                if (since > 20f)
                {
                    var why = car?.GetComponentInChildren<Roamtown.Game.Vehicles.ExitConstraints>(includeInactive: true)?.DebugWhyCantExit().Replace('\n', ';');
                    Log.Warn($"[Autodrive] could not get out of the car in 20 s at ({car?.Transform.Position.X:0.0}, {car?.Transform.Position.Z:0.0}): {why}; driving on");
                    Begin(Phase.Drive);
                }
                break;
            case Phase.Walk:
                // Forward, with a side step now and then so the walk does not stand against one wall.
                _keys = new DriveKeys(true, false, false, since % 10f > 8f);
                if (since < SoakWalkSeconds) break;
                _keys = default;
                if (Tooling.SeatIn(1, 1, movePlayer: true)) Begin(Phase.Drive);
                break;
        }
    }

    /// <summary>Each minute of game time of a soak: resident and managed memory in the log; quits at its end.</summary>
    private void SoakMinute()
    {
        if (SoakMinutes is not { } minutes || Time.UnscaledTime < (_soakMinute + 1) * 60f) return;
        _soakMinute++;
        long rss = Process.GetCurrentProcess().WorkingSet64 / (1024 * 1024);
        // The resident figure swings by tens of MB with the collector's cycle; after a full collection the samples compare.
        long managed = GC.GetTotalMemory(true) / (1024 * 1024);
        long collected = Process.GetCurrentProcess().WorkingSet64 / (1024 * 1024);
        Log.Info($"[Soak] minute {_soakMinute}: resident {rss} MB ({collected} MB collected), managed {managed} MB, {_driver.Laps} round trips, {_phase.ToString().ToLowerInvariant()}");
        if (_soakMinute >= minutes) Application.Quit();
    }
}

/// <summary>Real input with the autopilot's pedals and steering keys held.</summary>
public sealed class AutodriveInput(IInputSource inner, Autodrive pilot) : IInputSource
{
    public void Poll(InputState state)
    {
        inner.Poll(state);
        var k = pilot.Keys;
        if (k.Gas) state.Keys[(int)Key.W] = true;
        if (k.Brake) state.Keys[(int)Key.S] = true;
        if (k.Left) state.Keys[(int)Key.A] = true;
        if (k.Right) state.Keys[(int)Key.D] = true;
        if (pilot.CarKey) state.Keys[(int)Key.F] = true;
    }

    public void SetCursorLocked(bool locked) => inner.SetCursorLocked(locked);
}
