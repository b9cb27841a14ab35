/*
 * Exercises three door kinds: a hinged leaf that turns, a sliding leaf that moves between two
 * anchors, and a lift leaf that moves on physics steps. Each test builds a leaf, asks it to open
 * or close, steps the host and compares state and pose with what the speed predicts. The kinds
 * treat a request during movement differently: the hinged door ignores a toggle but obeys a direct
 * close, while the lift leaf ignores both open and close until it arrives. Final poses are often
 * compared exactly, because a door is expected to snap onto its target.
 */
using System.Numerics;
using Roamtown.Game.Vehicles;
using Roamtown.Game.World;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.World;

public class DoorTests
{
    /// <summary>
    /// The angle is measured from the unturned pose and carries no direction, so opening to either
    /// side reads as positive.
    /// </summary>
    private static float Yaw(Transform t) => DoorBase.AngleBetween(t.LocalRotation, Quaternion.Identity);

    [Fact]
    public void A_hinged_door_opens_at_its_speed_ignores_toggles_while_moving_and_reverses_from_where_it_is()
    {
        using var host = new EngineTestHost();
        var door = new SceneObject("door").AddComponent<DoorBase>();
        host.Step();
        Assert.Equal(DoorState.Closed, door.State);

        door.OpenCloseDoor();
        Assert.Equal(DoorState.Opening, door.State);
        host.StepSeconds(0.25);
        float half = Yaw(door.Transform);
        // About 45 degrees in 0.25 s is 180 degrees per second, so a full 90 degree swing takes
        // about half a second.
        Assert.InRange(half, 40f, 50f);
        door.OpenCloseDoor();
        Assert.Equal(DoorState.Opening, door.State);

        // Reversed half way: it turns back from where it stands and ends closed.
        door.CloseDoor();
        Assert.Equal(DoorState.Closing, door.State);
        // No frame has been stepped since half was read, so CloseDoor itself must already have
        // turned the leaf a little.
        Assert.True(Yaw(door.Transform) < half);
        Assert.True(host.RunUntil(() => door.State == DoorState.Closed, 1));
        Assert.Equal(0f, Yaw(door.Transform));
        // A quarter second out and a quarter second back, with 0.1 s to spare. A door that closed
        // from the fully open pose would need half a second for the way back and fail here.
        Assert.True(Time.GameTime < 0.25f + 0.25f + 0.1f);

        door.OpenCloseDoor();
        Assert.True(host.RunUntil(() => door.State == DoorState.Opened, 1));
        Assert.Equal(0f, DoorBase.AngleBetween(door.Transform.LocalRotation, Quat.Euler(0, 90, 0)));
    }

    [Fact]
    public void A_hinged_door_with_poses_uses_them_and_settles_in_the_same_frame_when_already_there()
    {
        using var host = new EngineTestHost();
        var house = new SceneObject("house");
        var open = new SceneObject("open", house.Transform);
        open.Transform.LocalRotation = Quat.Euler(0, -110, 0);
        var closed = new SceneObject("closed", house.Transform);
        var leaf = new SceneObject("leaf", house.Transform);
        leaf.Transform.LocalRotation = Quat.Euler(0, -110.3f, 0);
        var door = leaf.AddComponent<DoorBase>(d =>
        {
            d.openPos = open.Transform;
            d.closePos = closed.Transform;
        });
        // Within 0.5 degrees of the open pose although its state says closed.
        Assert.Equal(DoorState.Closed, door.State);
        door.OpenDoor();
        // The host has not been stepped at all, so the state changed inside OpenDoor. The next
        // check shows the remaining 0.3 degrees were snapped away, not just tolerated.
        Assert.Equal(DoorState.Opened, door.State);
        Assert.Equal(0f, DoorBase.AngleBetween(leaf.Transform.LocalRotation, open.Transform.LocalRotation));
    }

    /// <summary>
    /// Builds a leaf between a closed anchor at local x 0 and an open one at local x 1. The frame
    /// stands at world x 8, so a door that mixed local and world positions would end in the wrong
    /// place. The anchors are assigned in the setup callback because the door checks them as it is
    /// added, and a null curve gives linear movement.
    /// </summary>
    private static (SlideDoor door, SceneObject leaf) Slide(EngineTestHost host, Vector3 start, AnimationCurve? ease = null)
    {
        var frame = new SceneObject("frame");
        frame.Transform.Position = new Vector3(8, 0, 0);
        var open = new SceneObject("open", frame.Transform);
        open.Transform.LocalPosition = new Vector3(1f, 0, 0);
        var closed = new SceneObject("closed", frame.Transform);
        var leaf = new SceneObject("leaf", frame.Transform);
        leaf.Transform.LocalPosition = start;
        var door = leaf.AddComponent<SlideDoor>(d =>
        {
            d.openPos = open.Transform;
            d.closePos = closed.Transform;
            d.easeCurve = ease;
        });
        return (door, leaf);
    }

    /// <summary>
    /// At 0.5 both anchors are equally far and the tie goes to closed. At 0.51 the open anchor is
    /// 0.49 away against 0.51 for the closed one, so the door starts opened.
    /// </summary>
    [Theory]
    [InlineData(0f, DoorState.Closed)]
    [InlineData(0.5f, DoorState.Closed)]
    [InlineData(0.51f, DoorState.Opened)]
    [InlineData(1f, DoorState.Opened)]
    public void A_slide_door_starts_in_the_state_of_the_nearer_anchor_and_midway_counts_as_closed(float x, DoorState expected)
    {
        using var host = new EngineTestHost();
        var (door, _) = Slide(host, new Vector3(x, 0, 0));
        Assert.Equal(expected, door.State);
    }

    [Fact]
    public void A_slide_door_moves_linearly_at_its_speed_and_an_eased_one_ends_exactly_at_its_target()
    {
        using var host = new EngineTestHost();
        var (linear, leaf) = Slide(host, Vector3.Zero);
        linear.OpenDoor();
        host.StepSeconds(0.4);
        // About 0.6 units in 0.4 s is 1.5 units per second, so the whole unit takes about 0.67 s.
        Assert.InRange(leaf.Transform.LocalPosition.X, 0.55f, 0.65f);
        Assert.True(host.RunUntil(() => linear.State == DoorState.Opened, 2));
        Assert.Equal(new Vector3(1f, 0, 0), leaf.Transform.LocalPosition);

        // The curve never gets past 0.8, yet the door ends on its anchor once its time is up.
        var (eased, leaf2) = Slide(host, Vector3.Zero, AnimationCurve.Linear(0, 0, 1, 0.8f));
        eased.OpenDoor();
        host.StepSeconds(0.5);
        Assert.Equal(DoorState.Opening, eased.State);
        Assert.True(host.RunUntil(() => eased.State == DoorState.Opened, 2));
        Assert.Equal(new Vector3(1f, 0, 0), leaf2.Transform.LocalPosition);
    }

    [Fact]
    public void A_slide_door_without_its_anchors_logs_an_error_and_disables_itself()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        // The capture must already be open here, because the error is logged while the component
        // is being added, before any frame runs.
        var door = new SceneObject("bad").AddComponent<SlideDoor>();
        Assert.Equal(1, log.Count(LogLevel.Error, "SlideDoor: openPos/closePos must be assigned"));
        Assert.False(door.Enabled);
        door.OpenDoor();
        host.Step(5);
        Assert.Equal(DoorState.Closed, door.State);
    }

    [Fact]
    public void A_lift_leaf_reads_closed_until_it_arrives_ignores_requests_while_moving_and_follows_moving_anchors()
    {
        using var host = new EngineTestHost();
        var cab = new SceneObject("cab");
        var open = new SceneObject("open", cab.Transform);
        open.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var closed = new SceneObject("closed", cab.Transform);
        // The leaf is not a child of the cab, so it can only follow by reading its anchors again
        // as it moves.
        var leaf = new SceneObject("leaf").AddComponent<LiftDoor>(d =>
        {
            d.openPosition = open.Transform;
            d.closePosition = closed.Transform;
            d.speed = 1f;
        });
        host.Step();
        leaf.OpenDoor();
        Assert.True(leaf.IsMoving);
        host.StepSeconds(0.2);
        Assert.Equal(LiftDoorState.Closed, leaf.State);
        // Neither call may take hold: a reversal would leave the leaf closed, and a restart at 0.2
        // s would finish near 0.7 s, outside the time band at the end. The single trip of 0.5
        // units at speed 1 takes about 0.5 s.
        leaf.OpenDoor();
        leaf.CloseDoor();
        // The cab rises while the leaf opens: the leaf rides along.
        cab.Transform.Position = new Vector3(0, 4, 0);
        Assert.True(host.RunUntil(() => !leaf.IsMoving, 1));
        Assert.Equal(LiftDoorState.Open, leaf.State);
        Assert.InRange(leaf.Transform.Position.Y, 3.99f, 4.01f);
        Assert.InRange(leaf.Transform.Position.X, 0.49f, 0.51f);
        Assert.InRange(Time.GameTime, 0.48f, 0.56f);
    }

    [Fact]
    public void A_lift_leaf_with_zero_speed_or_one_anchor_place_finishes_on_the_first_physics_step()
    {
        using var host = new EngineTestHost();
        var anchor = new SceneObject("both");
        var leaf = new SceneObject("leaf").AddComponent<LiftDoor>(d =>
        {
            // Both ends are the same object, so there is no distance to cover. The leaf must still
            // count as arrived and report Open instead of staying in motion.
            d.openPosition = anchor.Transform;
            d.closePosition = anchor.Transform;
        });
        host.Step();
        leaf.OpenDoor();
        host.Engine.Frame();
        host.Step(2);
        Assert.False(leaf.IsMoving);
        Assert.Equal(LiftDoorState.Open, leaf.State);
    }
}
