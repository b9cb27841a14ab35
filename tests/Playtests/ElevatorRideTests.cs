/*
 * Rides the depot elevator from the street to the roof and back in one continuous session. The
 * player calls the cab, walks in, picks a floor, blocks the doorway, then returns and walks out.
 * Each stage starts from the state the one before left behind, so their order matters. Buttons are
 * pressed by looking at them and pressing E, and progress is read from the lift's floor, state and
 * doors.
 */
using System.Numerics;
using Roamtown.Game.Player;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Playtests;

public class ElevatorRideTests
{
    private static void Use(GameSession game, SceneObject target)
    {
        game.LookAt(target.Transform.Position);
        // Without this check a bad aim would only show up later, as a lift that does not respond.
        Assert.True(game.Controller.rayCaster!.handButton!.ActiveSelf, "the hand button should offer " + target.Name);
        game.Press(Key.E);
    }

    [Fact]
    public void The_depot_elevator_carries_the_player_from_the_street_to_the_roof_holds_its_doors_for_him_and_brings_him_back()
    {
        using var game = new GameSession();
        game.GoToZone("ZoneB");
        var lift = SceneObject.FindObjectsOfType<ElevatorController>().Single();
        var cab = lift.platform!;
        var buttons = SceneObject.FindObjectsOfType<ElevatorButton>();
        // Landing and cab buttons can share a floor number, so both fields are matched; Single
        // fails if none or several fit.
        var call0 = buttons.Single(b => !b.isCabButton && b.floor == 0);
        var toRoof = buttons.Single(b => b.isCabButton && b.floor == 2);
        var toStreet = buttons.Single(b => b.isCabButton && b.floor == 0);
        var rig = game.Controller.PlayerFps!.Transform;
        // Positions are offsets from a stop: Z -2.0 is out on the landing, -0.95 in the doorway
        // and -0.1 inside the cab.
        var stop0 = lift.waypointPath!.GetWaypoint(0)!.Position;
        var stop2 = lift.waypointPath.GetWaypoint(2)!.Position;

        // On the street floor in front of the landing doors: call, walk in.
        game.StandAt(stop0 + new Vector3(0.9f, 0.05f, -2.0f), 0f);
        Use(game, call0.SceneObject);
        Assert.True(game.Host.RunUntil(() => lift.CurrentState == ElevatorController.State.Open && !lift.insideDoors.leftDoor!.IsMoving, 4));
        game.WalkThrough(stop0 + new Vector3(0, 0.15f, -0.5f), stop0 + new Vector3(0.2f, 0.15f, -0.1f));
        Assert.True(rig.IsChildOf(cab.Transform), "the cab carries the player");

        // Up to the roof.
        Use(game, toRoof.SceneObject);
        // Waiting for departure first tells a cab that never left from one that never arrived.
        Assert.True(game.Host.RunUntil(() => lift.CurrentState == ElevatorController.State.Moving, 3), "the cab did not leave");
        Assert.True(game.Host.RunUntil(() => lift.CurrentFloor == 2 && lift.CurrentState == ElevatorController.State.Open, 14), "the cab did not reach the roof");
        Assert.InRange(rig.Position.Y, stop2.Y - 0.1f, stop2.Y + 0.4f);

        // Standing in the doorway holds the doors open well past their five seconds, beeping.
        game.WalkThrough(stop2 + new Vector3(0, 0.15f, -0.95f));
        game.Host.StepSeconds(7);
        Assert.True(lift.DoorBlocked);
        Assert.Equal(ElevatorController.State.Open, lift.CurrentState);
        Assert.True(lift.IsBeeping);
        Assert.True(lift.insideDoors.leftDoor!.State == LiftDoorState.Open);

        // Back in and down.
        game.WalkThrough(stop2 + new Vector3(0.2f, 0.15f, -0.1f));
        Assert.False(lift.DoorBlocked);
        Use(game, toStreet.SceneObject);
        Assert.True(game.Host.RunUntil(() => lift.CurrentFloor == 0 && lift.CurrentState == ElevatorController.State.Open, 16), "the cab did not come back down");
        // The Open state does not by itself show that the door leaf has stopped, so that is
        // awaited before walking out.
        Assert.True(game.Host.RunUntil(() => !lift.insideDoors.leftDoor!.IsMoving, 2));
        game.WalkThrough(stop0 + new Vector3(0, 0.15f, -1.0f), stop0 + new Vector3(0, 0.15f, -2.6f));
        Assert.False(rig.IsChildOf(cab.Transform));
        // Leaving the cab must also put the player back in the main scene, not just detach him.
        Assert.Equal("Game", rig.SceneObject.Scene.Name);
        Assert.InRange(rig.Position.Y, stop0.Y - 0.1f, stop0.Y + 0.4f);
    }
}
