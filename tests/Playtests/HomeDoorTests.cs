/*
 * Walks up to the home's front door, through it and back out. The door must block while closed and
 * let him pass once opened, and the house controller must swap its two roots, so that at each
 * check one of interior and exterior is active and the other is not. The stages build on each
 * other: the door opened in the middle is the one he leaves by.
 */
using System.Numerics;
using Roamtown.Content.World;
using Roamtown.Game.Player;
using Roamtown.Game.Vehicles;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Playtests;

public class HomeDoorTests
{
    [Fact]
    public void The_closed_front_door_stops_the_player_opened_with_E_it_lets_him_in_the_rooms_show_and_the_shell_hides_and_back_out()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var house = SceneObject.FindObjectsOfType<HouseInteriorExteriorController>().Single(h => h.SceneObject.Name == "Home");
        var interior = house.interiorRoot!;
        var exterior = house.exteriorRoot!;
        var door = house.GetComponentInChildren<DoorBase>()!;
        var rig = game.Controller.PlayerFps!.Transform;
        var at = HomeFlat.DoorPoint;
        game.Host.StepSeconds(0.5);
        Assert.Equal(HouseInteriorExteriorController.State.Exterior, house.GetState());
        Assert.True(exterior.ActiveSelf);
        Assert.False(interior.ActiveSelf);

        // Straight at the closed door: it stops him on the porch.
        game.StandAt(at + new Vector3(0, 0.05f, -2.5f), 0f);
        // W is held directly because he is meant to be stopped short, with no destination to
        // reach.
        game.InputSource.KeyDown(Key.W);
        game.Host.StepSeconds(2);
        game.InputSource.KeyUp(Key.W);
        // With the door at Z 20 he starts at 17.5 and must end between 19 and 19.8: he did walk,
        // yet did not get through.
        Assert.InRange(rig.Position.Z, at.Z - 1f, at.Z - 0.2f);
        Assert.Equal(DoorState.Closed, door.State);

        // The hand button opens it; then he walks in.
        game.LookAt(door.GetComponentInChildren<InteractiveObject>()!.Transform.Position);
        Assert.True(game.Controller.rayCaster!.handButton!.ActiveSelf, "the hand button offers the door");
        game.Press(Key.E);
        // The door takes time to swing, so walking starts only once it reports Opened.
        Assert.True(game.Host.RunUntil(() => door.State == DoorState.Opened, 2));
        game.WalkThrough(at + new Vector3(0, 0.1f, 1.2f), at + new Vector3(0, 0.1f, 3.2f));
        Assert.Equal(HouseInteriorExteriorController.State.Interior, house.GetState());
        Assert.True(interior.ActiveSelf);
        Assert.False(exterior.ActiveSelf);

        // And out again onto the porch: the shell is back, the rooms are gone.
        game.Host.StepSeconds(0.5);
        game.WalkThrough(at + new Vector3(0, 0.1f, 0.8f), at + new Vector3(0, 0.1f, -2f));
        Assert.Equal(HouseInteriorExteriorController.State.Exterior, house.GetState());
        Assert.True(exterior.ActiveSelf);
        Assert.False(interior.ActiveSelf);
    }
}
