using System.Numerics;
using Roamtown.Content.Racing;
using Roamtown.Content.World;
using Roamtown.Game.Core;
using Roamtown.Game.Racing;
using Roamtown.Platform;

namespace Roamtown.Desktop;

/// <summary>
/// Tooling (--race): puts the seated car before a race spot and drives into it on the player's keys; with "go" it
/// agrees and drives the race's laps to the finish, as a playtest does.
/// </summary>
public sealed class RaceTooling(RaceCourse course, bool go, string? shot = null)
{
    private enum Step { Wait, Approach, Welcome, Countdown, Race, Done }

    private Step _step;
    private RouteDriver? _driver;
    private readonly StuckRecovery _recovery = new();
    private float _settle;

    private int _placements;
    private int _shotFrame = -1;

    /// <summary>The frame the requested moment of the race is on screen (a screenshot is taken then).</summary>
    public bool ShotDue => _shotFrame >= 0 && Time.FrameCount >= _shotFrame;

    private void Moment(string name, int after)
    {
        if (shot == name && _shotFrame < 0) _shotFrame = Time.FrameCount + after;
    }

    public DriveKeys Keys { get; private set; }

    /// <summary>Where the tooling has got to, for a log line when a screenshot's moment never came.</summary>
    public string Progress => "at step " + _step + (RacingManager.Instance.OrNull() is { } m ? ", race state " + m.RaceState : ", no racing manager")
        + (GameController.Instance.OrNull() is { } gc ? ", game state " + gc.GameState + (gc.CarController is { } c ? ", car at " + c.Transform.Position : ", no car") : "");

    private void Place(Platform.Vehicles.CarController car)
    {
        var a = course.Approach;
        var pose = a.Position + new Vector3(0f, 0.4f, 0f);
        var heading = Quat.AngleAxis(a.HeadingDeg, Vector3.UnitY);
        // A car held still while its zone streams in follows its transform: both are moved.
        car.PlaceAt(pose, heading);
        car.Transform.SetPositionAndRotation(pose, heading);
        _placements++;
        _settle = Time.UnscaledTime + 3f;
    }

    public void AfterFrame()
    {
        Keys = default;
        var gc = GameController.Instance.OrNull();
        var car = gc?.CarController;
        var m = RacingManager.Instance.OrNull();
        if (gc is null || car is null || m is null) return;
        switch (_step)
        {
            case Step.Wait:
                if (gc.GameState != GameState.Car) return;
                Place(car);
                _step = Step.Approach;
                break;
            case Step.Approach:
                // Waits on the road while the zone under it streams in, then rolls into the trigger.
                // Owned cars are put back at their places once their zone is in: placed again after that.
                if (Vector3.Distance(car.Transform.Position, course.Approach.Position) > 45f && _placements < 5)
                {
                    Place(car);
                    return;
                }
                if (Time.UnscaledTime < _settle || car.Rigidbody is { IsKinematic: true }) return;
                if (m.RaceState == RaceState.Welcome)
                {
                    _step = Step.Welcome;
                    Moment("welcome", 20);
                    Log.Info("[Tooling] race " + course.RaceId + ": welcome panel at frame " + Time.FrameCount);
                    return;
                }
                Keys = new DriveKeys(car.SpeedKmh < 18f, false, false, false);
                break;
            case Step.Welcome:
                Keys = new DriveKeys(false, car.SpeedKmh > 0.5f, false, false);
                if (!go || car.SpeedKmh > 0.5f) return;
                m.RaceGui?.btnAgreeToRace?.Press();
                Log.Info("[Tooling] race " + course.RaceId + ": countdown at frame " + Time.FrameCount);
                _step = Step.Countdown;
                Moment("countdown", 25);
                break;
            case Step.Countdown:
                if (m.RaceState != RaceState.Process) return;
                var laps = m.CurrentRacing?.RaceInfo?.totalLaps ?? 1;
                _driver = new RouteDriver(RaceCourses.DriveLegs(course, laps, 45f));
                Log.Info("[Tooling] race " + course.RaceId + ": started at frame " + Time.FrameCount);
                _step = Step.Race;
                Moment("racing", 300);
                break;
            case Step.Race:
                if (m.RaceState is RaceState.Finish or RaceState.Fail)
                {
                    Log.Info("[Tooling] race " + course.RaceId + " ended: " + m.RaceState + ", place " + m.PlayerRacer?.Progress?.FinalPosition + " at frame " + Time.FrameCount);
                    _step = Step.Done;
                    Moment("finish", 30);
                    return;
                }
                Keys = _driver!.Step(car.Transform.Position, car.Transform.Forward, car.SpeedKmh);
                Keys = _recovery.Step(Keys, _driver.Angle, car.Transform.Position, car.SpeedKmh, Time.GameTime);
                break;
            case Step.Done:
                Keys = new DriveKeys(false, car.SpeedKmh > 0.5f, false, false);
                break;
        }
    }
}

/// <summary>Real input with the race tooling's pedals and steering keys held.</summary>
public sealed class RaceToolingInput(IInputSource inner, RaceTooling pilot) : IInputSource
{
    public void Poll(InputState state)
    {
        inner.Poll(state);
        var k = pilot.Keys;
        if (k.Gas) state.Keys[(int)Key.W] = true;
        if (k.Brake) state.Keys[(int)Key.S] = true;
        if (k.Left) state.Keys[(int)Key.A] = true;
        if (k.Right) state.Keys[(int)Key.D] = true;
    }

    public void SetCursorLocked(bool locked) => inner.SetCursorLocked(locked);
}
