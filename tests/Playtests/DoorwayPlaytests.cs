/*
 * Walks a player through doors that open in different ways: by themselves, by a button, or by
 * hand. Each test starts its own session, stands him outside, and checks both the door's state and
 * where his feet end up, since a door may report open and still block him. WalkThrough opens
 * closed hand doors on its way, so tests that need a door to stay shut hold W directly instead.
 * Door movement takes time, so most state checks wait with RunUntil.
 */
using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Content.World;
using Roamtown.Game.Player;
using Roamtown.Game.Vehicles;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Playtests;

/// <summary>Walking through the city's doors as a player: shop fronts, the workshop, Bob's house and yard, the barn.</summary>
public class DoorwayPlaytests
{
    /// <summary>
    /// Height for targets indoors: the kerb's height plus 0.1 m, so that he is aimed just above the
    /// floor.
    /// </summary>
    private const float Floor = CityPlan.KerbHeight + 0.1f;

    [Theory]
    [InlineData(ShopFronts.GroceryDoor)]
    [InlineData(ShopFronts.ApplianceDoor)]
    public void A_shop_door_slides_open_as_he_walks_up_shuts_once_he_is_inside_and_opens_again_on_the_way_out(string name)
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var door = AutomaticDoor.Find(name);
        Assert.NotNull(door);
        var at = door.Transform.Position;
        game.StandAt(at + new Vector3(0, 0.05f, -6f), 0f);
        game.Host.StepSeconds(0.5);
        // At 6 m he is still too far away to open it, so the opening that follows is due to his
        // walking up.
        Assert.False(door.IsOpen);
        Assert.All(door.leaves, l => Assert.Equal(DoorState.Closed, l.State));

        // The first point is just past the doorway and the second far enough in for the door to
        // let go of him and shut.
        game.WalkThrough(at + new Vector3(0, 0.1f, 1.5f), new Vector3(at.X, Floor, at.Z + 6f));
        Assert.True(game.Host.RunUntil(() => door.leaves.All(l => l.State == DoorState.Closed), 3), "the door shuts behind him");
        // Shut, the leaves fill the doorway.
        Assert.True(PhysicsWorld.Raycast(at + new Vector3(0, 1.2f, 2f), -Vector3.UnitZ, out var hit, 4f, LayerMask.All, QueryTriggerInteraction.Ignore));
        Assert.Contains(name, hit.Collider.SceneObject.Name);

        game.WalkThrough(at + new Vector3(0, 0.1f, -4f));
        // The door counts who is holding it open; the count has to fall back to zero or it would
        // stay open.
        Assert.Equal(0, door.Holders);
        Assert.True(game.Host.RunUntil(() => !door.IsOpen, 3), "and again once he is out");
    }

    [Fact]
    public void The_workshop_roller_door_shut_from_its_inside_button_keeps_him_in_and_reopened_lets_him_out()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var w = ZoneAScene.Workshop;
        var opening = w.PointOn(Face.South, ShopFronts.RollerAlong, CityPlan.KerbHeight);
        var roller = SceneObject.Find("Workshop roller door panel")!.GetComponent<SlideDoor>()!;
        Assert.Equal(DoorState.Opened, roller.State);
        game.StandAt(opening + new Vector3(0, 0.05f, -5f), 0f);
        // Goes in through the open roller, then aside to the button, clear of the doorway.
        game.WalkThrough(opening + new Vector3(0, 0.1f, 3f), opening + new Vector3(2.9f, 0.1f, 1.0f));

        var inside = SceneObject.Find("Workshop roller door button inside")!;
        game.Use(inside.Transform.Position, "the roller door's button");
        Assert.True(game.Host.RunUntil(() => roller.State == DoorState.Closed, 6), "the roller comes down");
        // Placed 1.5 m inside and facing out, he pushes at the shut roller for 2 s. His feet must
        // stay on the +Z side of the opening.
        game.StandAt(opening + new Vector3(0, 0.1f, 1.5f), 180f);
        game.InputSource.KeyDown(Key.W);
        game.Host.StepSeconds(2);
        game.InputSource.KeyUp(Key.W);
        Assert.True(game.Feet().Z > opening.Z, $"the shut roller keeps him in (at {game.Feet()})");

        // Put back beside the button, because the push left him at the roller.
        game.StandAt(opening + new Vector3(2.9f, 0.1f, 1.0f), 180f);
        game.Use(inside.Transform.Position, "the roller door's button");
        Assert.True(game.Host.RunUntil(() => roller.State == DoorState.Opened, 6), "the roller goes up");
        game.WalkThrough(opening + new Vector3(0, 0.1f, -3f));
    }

    [Fact]
    public void The_workshop_office_door_opens_with_the_hand_button_into_the_office()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var door = SceneObject.Find("Workshop office door")!.GetComponent<DoorBase>()!;
        var at = ZoneAScene.Workshop.PointOn(Face.South, ShopFronts.OfficeDoorAlong, CityPlan.KerbHeight);
        game.StandAt(at + new Vector3(0, 0.05f, -3f), 0f);
        // No Use call is needed: the walker presses E at the shut office door, and the state check
        // below proves it.
        game.WalkThrough(new Vector3(at.X, Floor, at.Z + 2.5f));
        Assert.Equal(DoorState.Opened, door.State);
        Assert.True(ShopFronts.WorkshopOffice.Contains(game.Feet().X, game.Feet().Z));
    }

    [Fact]
    public void Bobs_front_door_lets_him_into_his_lit_rooms_and_the_back_door_out_to_the_grill_and_the_shed()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var house = SceneObject.FindObjectsOfType<HouseInteriorExteriorController>().Single(h => h.SceneObject.Name == "Bob's house");
        var rooms = house.interiorRoot!;
        var front = NeighbourHouse.FrontDoor;
        game.StandAt(front + new Vector3(0, 0.05f, -4f), 0f);
        game.Host.StepSeconds(0.5);
        // The rooms are switched off while he is outside, and the house's state has to switch them
        // on as he enters.
        Assert.False(rooms.ActiveSelf);

        // The walker opens closed doors with E as he meets them.
        game.WalkThrough(front + new Vector3(0, 0.1f, 2.5f));
        Assert.Equal(HouseInteriorExteriorController.State.Interior, house.GetState());
        Assert.True(rooms.ActiveSelf);
        Assert.NotNull(SceneObject.Find(NeighbourHouse.TvName));
        Assert.NotNull(SceneObject.Find(NeighbourHouse.TableName));

        var back = NeighbourHouse.BackDoor;
        // One point inside the back door, one outside it, then a spot beside the grill, so he
        // leaves by the back and not by the way he came.
        game.WalkThrough(back + new Vector3(0, 0.1f, -1.5f), back + new Vector3(0, 0.1f, 2f), NeighbourHouse.Grill + new Vector3(1.2f, 0.05f, 0));
        Assert.Equal(HouseInteriorExteriorController.State.Exterior, house.GetState());
        Assert.False(rooms.ActiveSelf);
        Assert.NotNull(SceneObject.Find(NeighbourHouse.GrillName));

        var shed = SceneObject.Find("Bob's shed door")!.GetComponent<DoorBase>()!;
        game.WalkThrough(NeighbourHouse.ShedDoor + new Vector3(0, 0.1f, -1f));
        // Opened explicitly through the door's own interactive part, which sits on the door or a
        // child of it.
        game.Use(shed.GetComponentInChildren<InteractiveObject>()!.Transform.Position, "the shed door");
        Assert.True(game.Host.RunUntil(() => shed.State == DoorState.Opened, 2));
        game.WalkThrough(NeighbourHouse.ShedDoor + new Vector3(0, 0.1f, 1.2f));
        Assert.Equal(DoorState.Opened, shed.State);
        Assert.True(NeighbourHouse.Shed.Contains(game.Feet().X, game.Feet().Z));
    }

    [Fact]
    public void Both_barn_leaves_swing_open_together_from_either_and_he_walks_into_the_barn()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        game.GoToZone("ZoneC");
        var door = FarmFittings.BarnDoor(ZoneCScene.Farm);
        // The order of the two leaves is not known and does not matter: one opens the pair and the
        // other closes it, which tests both.
        var leaves = SceneObject.FindObjectsOfType<DoorBase>().Where(d => d.SceneObject.Name.StartsWith("Barn door")).ToArray();
        Assert.Equal(2, leaves.Length);
        game.StandAt(door + new Vector3(0.5f, 0.1f, -4f), 0f);
        game.InputSource.KeyDown(Key.W);
        game.Host.StepSeconds(2);
        game.InputSource.KeyUp(Key.W);
        // After 2 s of walking from 4 m away he must still be 0.2 m short of the door line.
        Assert.True(game.Feet().Z < door.Z - 0.2f, "the shut barn stops him");

        game.Use(leaves[1].GetComponentInChildren<InteractiveObject>()!.Transform.Position, "the barn door");
        Assert.True(game.Host.RunUntil(() => leaves.All(l => l.State == DoorState.Opened), 3), "both leaves open");
        game.WalkThrough(door + new Vector3(0, 0.1f, 4f));
        Assert.True(FarmFittings.Barn(ZoneCScene.Farm).Contains(game.Feet().X, game.Feet().Z));

        // He is put back outside to close the doors, as he was left standing in the barn.
        game.StandAt(door + new Vector3(-1f, 0.1f, -1.5f), 0f);
        game.Use(leaves[0].GetComponentInChildren<InteractiveObject>()!.Transform.Position, "the barn door");
        Assert.True(game.Host.RunUntil(() => leaves.All(l => l.State == DoorState.Closed), 3), "both leaves close");
    }
}
