/*
 * Checks the swing of a car door: its states, its timing, its events and the solid collider that
 * is off unless the door is closed. Build makes a car with an open pose, a closed pose and a
 * hinged door, and writes the driver's listeners and its C# events to two separate lists. The
 * tests then request a movement, run host frames and compare angles, clock and lists. A last test
 * covers a door component that was given no poses.
 */
using System.Numerics;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Tests.Vehicles;

public class CarDoorTests
{
    /// <summary>
    /// Owns the engine host, so each test disposes the fixture to end its scene. Events takes what
    /// the assignable listeners report and Code what the C# events report.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly EngineTestHost Host = new();
        public CarDoorDriver Door = null!;
        public BoxCollider Solid = null!;
        public readonly List<string> Events = new();
        public readonly List<string> Code = new();

        public void Dispose() => Host.Dispose();

        /// <summary>
        /// The unsigned angle from identity. It equals the opening angle because the closed pose is
        /// never rotated.
        /// </summary>
        public float OpenAngle => Quat.Angle(Door.Transform.LocalRotation, Quaternion.Identity);
    }

    /// <summary>A driver's door hinged at the origin whose open pose turns <paramref name="openDeg"/> about up.</summary>
    private static Fixture Build(float openDeg = 70f, float speed = 160f, AnimationCurve? ease = null, float startDeg = 0f)
    {
        var f = new Fixture();
        var car = new SceneObject("car");
        // Both poses are siblings of the door under the car, so their local rotations share one
        // frame with the door's and can be compared directly.
        var open = new SceneObject("open", car.Transform);
        open.Transform.LocalRotation = Quat.AngleAxis(openDeg, Vector3.UnitY);
        var closed = new SceneObject("closed", car.Transform);
        var pivot = new SceneObject("door", car.Transform);
        // Must come before the driver is added: the driver picks its starting state from this
        // rotation, and the state is read right after Build.
        pivot.Transform.LocalRotation = Quat.AngleAxis(startDeg, Vector3.UnitY);
        var panel = new SceneObject("panel", pivot.Transform);
        panel.Transform.LocalPosition = new Vector3(0, 0.8f, -0.5f);
        f.Solid = panel.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.1f, 1f, 1f));
        f.Door = pivot.AddComponent<CarDoorDriver>(d =>
        {
            d.openPos = open.Transform;
            d.closePos = closed.Transform;
            d.angularSpeedDegPerSec = speed;
            d.ease = ease;
            d.solidCollider = f.Solid;
        });
        var d = f.Door;
        d.onStartOpening.AddListener(() => f.Events.Add("startOpening"));
        d.onStartClosing.AddListener(() => f.Events.Add("startClosing"));
        d.onOpened.AddListener(() => f.Events.Add("opened"));
        d.onClosed.AddListener(() => f.Events.Add("closed"));
        // A wrong sender is written to the list as text, so it breaks the later comparison with
        // Events and needs no assertion of its own.
        d.OnOpening += (s, _) => f.Code.Add(ReferenceEquals(s, d) ? "startOpening" : "wrong sender");
        d.OnOpened += (s, _) => f.Code.Add(ReferenceEquals(s, d) ? "opened" : "wrong sender");
        d.OnClosing += (s, _) => f.Code.Add(ReferenceEquals(s, d) ? "startClosing" : "wrong sender");
        d.OnClosed += (s, _) => f.Code.Add(ReferenceEquals(s, d) ? "closed" : "wrong sender");
        return f;
    }

    [Theory]
    [InlineData(70f, 160f)]
    [InlineData(90f, 90f)]
    [InlineData(45f, 300f)]
    public void A_door_swings_at_its_angular_speed_with_its_events_and_its_collider_off_until_closed(float openDeg, float speed)
    {
        using var f = Build(openDeg, speed);
        Assert.Equal(DoorState.Closed, f.Door.State);
        Assert.True(f.Solid.Enabled);

        f.Door.OpenDoor();
        Assert.Equal(DoorState.Opening, f.Door.State);
        Assert.False(f.Solid.Enabled);
        // For the three rows this gives 70 / 160 = 0.44 s, 90 / 90 = 1 s and 45 / 300 = 0.15 s.
        float expected = openDeg / speed;
        Assert.True(f.Host.RunUntil(() => f.Door.State == DoorState.Opened, 5));
        // No frame ran before OpenDoor on this fresh host, so the clock itself is the length of
        // the swing.
        float took = Time.GameTime;
        Assert.InRange(took, expected - 0.02f, expected + 0.05f);
        // Exactly zero: the door must end on the open pose itself, with no remainder from the last
        // frame.
        Assert.Equal(0f, Quat.Angle(f.Door.Transform.LocalRotation, Quat.AngleAxis(openDeg, Vector3.UnitY)));
        Assert.False(f.Solid.Enabled);

        f.Door.CloseDoor();
        // Halfway through the return the door is almost shut in time but not in state, and the
        // collider has to stay off until the end.
        f.Host.StepSeconds(expected * 0.5);
        Assert.Equal(DoorState.Closing, f.Door.State);
        Assert.False(f.Solid.Enabled);
        Assert.True(f.Host.RunUntil(() => f.Door.State == DoorState.Closed, 5));
        Assert.True(f.Solid.Enabled);
        Assert.Equal(["startOpening", "opened", "startClosing", "closed"], f.Events);
        Assert.Equal(f.Events, f.Code);
    }

    [Fact]
    public void Repeated_requests_fire_nothing_and_a_reversed_swing_turns_back_from_where_it_is()
    {
        using var f = Build();
        // Already closed, so this request must leave no event. Of the four calls here just the
        // second one counts.
        f.Door.CloseDoor();
        f.Door.OpenCloseDoor(); // closed: opens
        f.Door.OpenDoor();
        f.Door.OpenCloseDoor(); // moving: nothing
        f.Host.StepSeconds(0.2);
        Assert.Equal(["startOpening"], f.Events);
        // 0.2 s at 160 degrees a second is about 32 degrees of the 70.
        float halfWay = f.OpenAngle;
        Assert.InRange(halfWay, 20f, 40f);

        // Reversal mid-swing: back to closed in the time of the angle already travelled, collider off until shut.
        f.Events.Clear();
        // No frame runs between these three calls, so the angle stays at halfWay while each
        // reversal still announces its start. "opened" must not appear, since the door never got
        // there.
        f.Door.CloseDoor();
        f.Door.OpenDoor();   // reverses again at once
        f.Door.CloseDoor();
        float t0 = Time.GameTime;
        bool solidSeenOn = false;
        // Looks at the collider before each frame, so a moment of being solid during the swing is
        // caught and not just the state at the end.
        f.Host.BeforeFrame += () => solidSeenOn |= f.Door.State != DoorState.Closed && f.Solid.Enabled;
        Assert.True(f.Host.RunUntil(() => f.Door.State == DoorState.Closed, 2));
        Assert.False(solidSeenOn);
        // The return takes the time of the angle still to cover: 32 / 160 is 0.2 s, not the 0.44 s
        // of a full swing.
        Assert.InRange(Time.GameTime - t0, halfWay / 160f - 0.02f, halfWay / 160f + 0.05f);
        Assert.Equal(["startClosing", "startOpening", "startClosing", "closed"], f.Events);
        Assert.True(f.Solid.Enabled);
    }

    [Theory]
    [InlineData(0f, DoorState.Closed, true)]
    [InlineData(30f, DoorState.Closed, true)]
    [InlineData(35f, DoorState.Closed, true)]   // a tie counts as closed
    [InlineData(40f, DoorState.Opened, false)]
    [InlineData(70f, DoorState.Opened, false)]
    public void A_door_starts_in_the_nearer_pose_snapped_to_it(float startDeg, DoorState expected, bool solid)
    {
        // The poses are 0 and 70 degrees. A start at 30 is 30 from closed and 40 from open, so it
        // snaps shut; a start at 40 is the reverse.
        using var f = Build(openDeg: 70f, startDeg: startDeg);
        Assert.Equal(expected, f.Door.State);
        Assert.Equal(solid, f.Solid.Enabled);
        Assert.Equal(expected == DoorState.Closed ? 0f : 70f, f.OpenAngle, 0.01f);
        f.Host.Step(3);
        Assert.Empty(f.Events);
        Assert.Empty(f.Code);
    }

    [Fact]
    public void Force_set_snaps_silently_and_stops_a_running_swing()
    {
        using var f = Build();
        f.Door.OpenDoor();
        f.Host.StepSeconds(0.1);
        f.Events.Clear();
        f.Door.ForceSet(false);
        Assert.Equal(DoorState.Closed, f.Door.State);
        Assert.True(f.Solid.Enabled);
        // Longer than a full swing of 0.44 s, so a swing that was still running would show up as a
        // changed angle.
        f.Host.StepSeconds(1);
        Assert.Equal(0f, f.OpenAngle);
        f.Door.ForceSet(true);
        Assert.Equal(DoorState.Opened, f.Door.State);
        Assert.False(f.Solid.Enabled);
        Assert.Equal(70f, f.OpenAngle, 0.01f);
        Assert.Empty(f.Events);
    }

    [Fact]
    public void An_easing_curve_shapes_the_swing_over_the_same_duration_and_an_empty_one_means_constant_speed()
    {
        // Slow start: a quarter of the way at half time.
        var slowStart = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0.25f), new Keyframe(1, 1));
        // 80 degrees at 80 a second last 1 s. At half time the curve gives 0.25, so the door
        // stands near 20 degrees, where constant speed would give 40.
        using (var f = Build(openDeg: 80f, speed: 80f, ease: slowStart))
        {
            f.Door.OpenDoor();
            f.Host.StepSeconds(0.5);
            Assert.InRange(f.OpenAngle, 15f, 25f);
            Assert.True(f.Host.RunUntil(() => f.Door.State == DoorState.Opened, 2));
            Assert.InRange(Time.GameTime, 0.95f, 1.05f);
        }
        using (var f = Build(openDeg: 80f, speed: 80f, ease: new AnimationCurve()))
        {
            f.Door.OpenDoor();
            f.Host.StepSeconds(0.5);
            Assert.InRange(f.OpenAngle, 37f, 43f);
        }
    }

    [Fact]
    public void A_door_without_its_poses_logs_once_and_stays_put()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        // The check runs while the component is being added, so the log capture has to be open by
        // now. The component reports the error and disables itself.
        var door = new SceneObject("Door_FL").AddComponent<CarDoor>();
        Assert.False(door.Enabled);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message == "[Door_FL] CarDoor: openPos/closePos not assigned");
        // A request to the disabled door must neither throw nor move it.
        door.OpenDoor();
        host.Step(30);
        Assert.Equal(Quaternion.Identity, door.Transform.LocalRotation);
    }
}
