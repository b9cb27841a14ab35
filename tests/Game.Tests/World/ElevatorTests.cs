/*
 * Tests the lift controller together with its moving cab, door leaves, doorway sensor and beep.
 * Build wires a three-floor lift into a Rig, and each test then sends calls or cab requests and
 * steps time through the Rig. A normal trip runs from a request through closing the landing
 * leaves, closing the cab leaves, moving and opening at the new floor. Tests that count beeps must
 * step through the Rig and not its Host, because the Rig samples the beep source after each frame.
 * Door and travel times follow from the distances and speeds set up here.
 */
using System.Numerics;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;
using S = Roamtown.Game.World.ElevatorController.State;
using Roamtown.Game.Core;

namespace Roamtown.Game.Tests.World;

public class ElevatorTests
{
    /// <summary>Three floors 4 m apart, a cab with two leaves, two leaves per landing, a doorway sensor in the cab.</summary>
    internal sealed class Rig : IDisposable
    {
        public readonly EngineTestHost Host = new();
        public ElevatorController Lift = null!;
        public MovingPlatform Cab = null!;
        public LiftDoor[] CabLeaves = null!;
        public LiftDoor[][] Landing = null!;
        public DoorSensor Sensor = null!;
        public readonly List<string> Moves = new();
        public int Beeps;
        /// <summary>
        /// Holds the beep source's state from the previous frame, so that a sound lasting many
        /// frames is counted once, on the frame it starts.
        /// </summary>
        private bool _wasBeeping;

        public void Dispose() => Host.Dispose();

        public void Step(double seconds)
        {
            // Rounds up to whole frames and runs at least one. The small subtraction stops
            // floating-point noise from adding a frame: at 1/60 s, 0.3 s could come out as
            // 18.0000000001 and would otherwise become 19.
            int frames = Math.Max(1, (int)Math.Ceiling(seconds / Host.FrameSeconds - 1e-9));
            for (int i = 0; i < frames; i++)
            {
                Host.Step();
                // Two beeps are told apart only if a frame between them finds the source silent.
                // The clip lasts 0.3 s, so the pause before the next one is long enough for that.
                bool b = Lift.blockedBeepSource!.IsPlaying;
                if (b && !_wasBeeping) Beeps++;
                _wasBeeping = b;
            }
        }

        /// <summary>
        /// The condition is tested before stepping, so one that already holds returns true without
        /// moving time on. Steps go through Step, which keeps the beep count right while waiting.
        /// </summary>
        public bool Until(Func<bool> c, double timeout)
        {
            double t = 0;
            while (!c())
            {
                if (t >= timeout) return false;
                Step(Host.FrameSeconds);
                t += Host.FrameSeconds;
            }
            return true;
        }
    }

    /// <summary>
    /// The side is -1 for left and 1 for right and mirrors both anchors. A leaf travels from 0.45
    /// to 1.2, which is 0.75 m and takes about 0.75 s at speed 1; the waits in the tests below
    /// build on that figure.
    /// </summary>
    private static LiftDoor Leaf(string name, Transform anchors, float side)
    {
        var open = new SceneObject(name + " open", anchors);
        open.Transform.LocalPosition = new Vector3(side * 1.2f, 0, 0);
        var closed = new SceneObject(name + " closed", anchors);
        closed.Transform.LocalPosition = new Vector3(side * 0.45f, 0, 0);
        // A leaf hangs in its frame (the cab for the cab's leaves), so it rides along when it is still.
        return new SceneObject(name, anchors).AddComponent<LiftDoor>(d =>
        {
            d.openPosition = open.Transform;
            d.closePosition = closed.Transform;
            d.speed = 1f;
        });
    }

    /// <summary>
    /// Assembles the path, cab, leaves, landings and sensor first and the controller last, since it
    /// refers to all of them. One frame is run before returning, so tests start from a lift
    /// standing idle at floor 0. Without the platform, only the controller's references to the cab
    /// and path are missing; the objects themselves still exist.
    /// </summary>
    internal static Rig Build(bool withPlatform = true)
    {
        var r = new Rig();
        var path = new SceneObject("path").AddComponent<WaypointPath>();
        path.waypoints = Enumerable.Range(0, 3).Select(i =>
        {
            var w = new SceneObject("floor " + i);
            w.Transform.Position = new Vector3(0, 4f * i, 0);
            return (Transform?)w.Transform;
        }).ToArray();
        var cab = new SceneObject("cab");
        cab.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        r.Cab = cab.AddComponent<MovingPlatform>(p => p.waypointPath = path);
        r.CabLeaves = [Leaf("cab L", cab.Transform, -1), Leaf("cab R", cab.Transform, 1)];
        r.Landing = Enumerable.Range(0, 3).Select(i =>
        {
            var frame = new SceneObject("landing " + i);
            frame.Transform.Position = new Vector3(0, 4f * i, -1.2f);
            return new[] { Leaf("L" + i, frame.Transform, -1), Leaf("R" + i, frame.Transform, 1) };
        }).ToArray();
        var sensorObj = new SceneObject("sensor", cab.Transform);
        // The box covers x from -0.6 to 0.6, y from 0 to 2 and z from -1.1 to -0.7 in the cab,
        // just inside the landing leaves at z -1.2. The sensor test places its objects by these
        // numbers.
        sensorObj.Transform.LocalPosition = new Vector3(0, 1, -0.9f);
        sensorObj.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(1.2f, 2f, 0.4f);
            b.IsTrigger = true;
        });
        r.Sensor = sensorObj.AddComponent<DoorSensor>();
        // The object stays inactive while the controller is configured and is switched on
        // afterwards, so the controller starts with its references already in place.
        var ctrl = new SceneObject("lift", null, active: false);
        r.Lift = ctrl.AddComponent<ElevatorController>(e =>
        {
            e.platform = withPlatform ? r.Cab : null;
            e.waypointPath = withPlatform ? path : null;
            e.insideDoors = new FloorDoorSet { leftDoor = r.CabLeaves[0], rightDoor = r.CabLeaves[1] };
            e.outsideDoors = r.Landing.Select(l => new FloorDoorSet { leftDoor = l[0], rightDoor = l[1] }).ToArray();
            e.doorSensor = r.Sensor;
            e.doorBlockLayers = LayerMask.Of(GameLayers.Player);
            e.blockedBeepClip = ClipSynth.Beep(1000f, 0.3f);
            e.doorOpenClip = ClipSynth.Click();
            e.doorCloseClip = ClipSynth.Click();
        });
        ctrl.SetActive(true);
        r.Cab.OnStartMove += (_, _) => r.Moves.Add("start");
        r.Cab.OnStopMove += (_, _) => r.Moves.Add("stop");
        r.Host.Step();
        return r;
    }

    /// <summary>
    /// The state of a leaf changes only on arrival, so a leaf on its way to closing still reads
    /// Open. Checking IsMoving as well rules that out.
    /// </summary>
    private static bool Open(LiftDoor d) => d.State == LiftDoorState.Open && !d.IsMoving;

    private static bool Closed(LiftDoor d) => d.State == LiftDoorState.Closed && !d.IsMoving;

    [Fact]
    public void A_call_for_the_floor_the_cab_stands_at_opens_there_and_closes_after_five_seconds_without_queueing()
    {
        using var r = Build();
        Assert.Equal(S.Idle, r.Lift.CurrentState);
        r.Lift.CallFromFloor(0);
        Assert.Empty(r.Lift.Queue);
        Assert.Equal(S.DoorsOpening, r.Lift.CurrentState);
        // The landing leaf leads and the cab leaf follows a moment later. The state turns to Open
        // once the cab leaves have started, not once they are fully open, which is why the leaves
        // are checked only after a further 1.2 s.
        Assert.True(r.Landing[0][0].IsMoving);
        Assert.False(r.CabLeaves[0].IsMoving);
        r.Step(0.3);
        Assert.Equal(S.Open, r.Lift.CurrentState);
        Assert.True(r.CabLeaves[0].IsMoving);
        r.Step(1.2);
        Assert.True(Open(r.CabLeaves[0]) && Open(r.Landing[0][1]));
        Assert.False(Open(r.Landing[1][0]));

        // A second press restarts the countdown.
        r.Step(3);
        r.Lift.CallFromFloor(0);
        // The second press comes at about 4.5 s. Without a restart the doors would close soon
        // after 5 s, yet at 8.5 s they are still open, and 5.2 s after the press they are closing.
        r.Step(4);
        Assert.Equal(S.Open, r.Lift.CurrentState);
        r.Step(1.2);
        Assert.Equal(S.DoorsClosing, r.Lift.CurrentState);
        Assert.True(r.Until(() => r.Lift.CurrentState == S.Idle, 1));
        // Waited for separately because the controller may report Idle before the leaves have
        // finished their travel.
        Assert.True(r.Until(() => Closed(r.CabLeaves[0]) && Closed(r.Landing[0][0]), 2));
        Assert.Empty(r.Moves);
    }

    [Fact]
    public void A_floor_pressed_with_the_doors_open_closes_landing_then_cab_leaves_then_travels_and_opens_on_arrival()
    {
        using var r = Build();
        r.Lift.CallFromFloor(0);
        r.Step(2);
        Assert.Equal(S.Open, r.Lift.CurrentState);

        r.Lift.RequestFromCab(2);
        // A request for another floor cuts the five-second wait short: closing starts inside the
        // call itself.
        Assert.Equal(S.DoorsClosing, r.Lift.CurrentState);
        Assert.True(r.Landing[0][0].IsMoving);
        Assert.False(r.CabLeaves[0].IsMoving);
        r.Step(0.27);
        Assert.True(r.CabLeaves[0].IsMoving);
        // The cab must not set off while the cab leaves are only starting to close.
        Assert.True(r.Cab.IsWaiting);
        Assert.Empty(r.Moves);
        r.Step(0.5);
        Assert.Equal(S.Moving, r.Lift.CurrentState);
        Assert.Single(r.Moves);

        // A repeated press while travelling is queued once.
        r.Lift.RequestFromCab(1);
        r.Lift.RequestFromCab(1);
        // The floor being travelled to stays at the head of the queue until arrival. Floor 1 is
        // added behind it, and although the cab passes that floor on the way up it goes on to 2
        // first, so requests are served in the order pressed.
        Assert.Equal([2, 1], r.Lift.Queue);
        r.Step(4);
        // Around 4 m after some four seconds of travel means the cab moves at about 1 m per
        // second, so the 8 m trip needs about four more seconds.
        Assert.InRange(r.Cab.Transform.Position.Y, 3.5f, 4.6f);
        // The cab leaves ride with the cab.
        Assert.InRange(r.CabLeaves[0].Transform.Position.Y, r.Cab.Transform.Position.Y - 0.05f, r.Cab.Transform.Position.Y + 0.05f);
        Assert.True(r.Until(() => r.Lift.CurrentState == S.Open, 5));
        Assert.Equal(2, r.Lift.CurrentFloor);
        Assert.Equal([1], r.Lift.Queue);
        Assert.True(r.Until(() => Open(r.Landing[2][0]) && Open(r.CabLeaves[1]), 2));
        Assert.False(Open(r.Landing[0][0]));

        // The floor still queued is served once the doors have closed after their five seconds.
        Assert.True(r.Until(() => r.Lift.CurrentFloor == 1 && r.Lift.CurrentState == S.Open, 15));
        Assert.Empty(r.Lift.Queue);
        Assert.InRange(r.Cab.Transform.Position.Y, 3.99f, 4.01f);
    }

    [Fact]
    public void Something_in_the_doorway_holds_the_doors_beeps_after_a_second_every_interval_and_they_close_after_it_clears()
    {
        using var r = Build();
        r.Lift.CallFromFloor(0);
        r.Step(1);
        r.Lift.SetDoorBlocked(true);
        // The countdown pauses: well past five seconds the doors are still open.
        r.Step(0.95);
        Assert.Equal(0, r.Beeps);
        r.Step(0.1);
        Assert.Equal(1, r.Beeps);
        r.Step(3.3);
        // The doorway has now been blocked for 4.35 s. One beep at 1 s and four more since then
        // put the interval between about 0.67 and 0.84 s; at 0.8 s, for example, they fall at 1,
        // 1.8, 2.6, 3.4 and 4.2.
        Assert.Equal(5, r.Beeps);
        r.Step(2);
        Assert.Equal(S.Open, r.Lift.CurrentState);
        Assert.True(Open(r.CabLeaves[0]));

        r.Lift.SetDoorBlocked(false);
        int beeps = r.Beeps;
        // Still open 0.55 s after clearing here and closing after 0.65 s below, so the delay lies
        // between the two. Blocking again must restart it from zero, or the second wait would end
        // too early to tell.
        r.Step(0.55);
        Assert.Equal(S.Open, r.Lift.CurrentState);
        // Blocked again within the delay: nothing closes.
        r.Lift.SetDoorBlocked(true);
        r.Step(1);
        Assert.Equal(S.Open, r.Lift.CurrentState);
        r.Lift.SetDoorBlocked(false);
        r.Step(0.65);
        Assert.Equal(S.DoorsClosing, r.Lift.CurrentState);
        Assert.True(r.Until(() => r.Lift.CurrentState == S.Idle, 1));
        Assert.True(r.Beeps >= beeps);
    }

    [Fact]
    public void A_blocker_arriving_before_the_cab_leaves_close_returns_to_open_while_the_landing_leaves_finish_closing()
    {
        using var r = Build();
        r.Lift.CallFromFloor(0);
        r.Step(2);
        r.Lift.RequestFromCab(1);
        // At 0.1 s only the landing leaves have started, which is the one stage where a blocker
        // can still call off the closing without the cab leaves having moved.
        r.Step(0.1);
        Assert.Equal(S.DoorsClosing, r.Lift.CurrentState);
        r.Lift.SetDoorBlocked(true);
        Assert.Equal(S.Open, r.Lift.CurrentState);
        r.Step(1.5);
        // The landing leaves are not reopened, so the state reads Open while the landing is shut.
        // The request for floor 1 stays queued meanwhile.
        Assert.True(Closed(r.Landing[0][0]));
        Assert.True(Open(r.CabLeaves[0]));
        Assert.Empty(r.Moves);

        // Once clear, the pending trip goes ahead.
        r.Lift.SetDoorBlocked(false);
        Assert.True(r.Until(() => r.Lift.CurrentState == S.Moving, 2));
        Assert.True(r.Until(() => r.Lift.CurrentFloor == 1 && r.Lift.CurrentState == S.Open, 6));
    }

    [Fact]
    public void The_sensor_counts_colliders_on_its_layers_so_two_colliders_of_one_object_are_two_blockers()
    {
        using var r = Build();
        r.Lift.CallFromFloor(0);
        r.Step(1.5);
        var person = new SceneObject("person") { Layer = GameLayers.Player };
        person.Transform.Position = new Vector3(0, 1, -0.9f);
        person.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        var a = new SceneObject("a", person.Transform) { Layer = GameLayers.Player }.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.3f, 0.3f, 0.3f));
        var b2 = new SceneObject("b", person.Transform) { Layer = GameLayers.Player }.AddComponent<SphereCollider>(s => s.Radius = 0.2f);
        // The cat stands inside the sensor box too, but on a layer that doorBlockLayers does not
        // include, so the count must stay at 2 and not 3.
        var stranger = new SceneObject("cat");
        stranger.Transform.Position = new Vector3(0.3f, 1, -0.9f);
        stranger.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        stranger.AddComponent<SphereCollider>(s => s.Radius = 0.1f);
        r.Step(0.1);
        Assert.Equal(2, r.Sensor.BlockersInside);
        Assert.True(r.Lift.DoorBlocked);

        // The collider is switched off in place instead of moving out, and the sensor must still
        // drop it from the count. The door stays blocked until the last one is gone.
        a.Enabled = false;
        r.Step(0.1);
        Assert.Equal(1, r.Sensor.BlockersInside);
        Assert.True(r.Lift.DoorBlocked);
        b2.Enabled = false;
        r.Step(0.1);
        Assert.Equal(0, r.Sensor.BlockersInside);
        Assert.False(r.Lift.DoorBlocked);
    }

    [Fact]
    public void Without_a_platform_a_trip_request_logs_the_error_and_enters_error_and_a_later_request_tries_again()
    {
        using var log = Log.Capture();
        using var r = Build(withPlatform: false);
        // Floor 2 needs a trip, and the trip is what requires the platform. The second error after
        // the next call shows that the Error state still accepts requests.
        r.Lift.CallFromFloor(2);
        Assert.Equal(S.Error, r.Lift.CurrentState);
        Assert.Equal(1, log.Count(LogLevel.Error, "[Elevator] ERROR: Platform or waypointPath not assigned"));
        r.Lift.CallFromFloor(1);
        Assert.Equal(2, log.Count(LogLevel.Error, "[Elevator] ERROR: Platform or waypointPath not assigned"));
    }

    [Fact]
    public void Verbose_logs_name_each_state_change()
    {
        using var log = Log.Capture();
        using var r = Build();
        // Turned on after Build, so the counts below cover only what the call causes. The 0.5 s is
        // enough for the cab leaves to start and the state to reach Open.
        r.Lift.verboseLogs = true;
        r.Lift.CallFromFloor(0);
        r.Step(0.5);
        Assert.Equal(1, log.Count(LogLevel.Info, "[Elevator] Idle -> DoorsOpening"));
        Assert.Equal(1, log.Count(LogLevel.Info, "[Elevator] DoorsOpening -> Open"));
        Assert.Equal(1, log.Count(LogLevel.Info, "[Elevator] Call: already at floor 0, open doors"));
    }
}
