using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Content.Props;
using Roamtown.Content.World;
using Roamtown.Content.Quests;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Quests;
using Roamtown.Platform;

namespace Roamtown.Playtests;

/// <summary>How a player gets about the quests: to Granny's porch, the grocery's orders table, the backyard, to bed and up again.</summary>
public static class QuestMoves
{
    public static readonly Vector3 LotFront = new(QuestPlaces.GrannyHouse.X1 + 1.5f, 0.15f, 28f);

    public static Vector3 FacingGranny => new(QuestPlaces.GrannyStand.X, 0.27f, QuestPlaces.GrannyStand.Z - 0.95f);

    public static Vector3 FacingTable => new(QuestPlaces.GrannyTable.X, 0.27f, QuestPlaces.GrannyTable.Z - 1.0f);

    public static Vector3 GrannyUse => QuestPlaces.GrannyStand + new Vector3(0f, 1.1f, 0f);

    /// <summary>From the home's doorstep along the lot's front to the porch before Granny.</summary>
    public static void ToGranny(this GameSession game) =>
        game.WalkThrough(PurchasePlaytests.IntoHome[0], LotFront, new Vector3(FacingGranny.X, 0.15f, 32.4f), FacingGranny);

    public static void GrannyToHomeDoor(this GameSession game) =>
        game.WalkThrough(new Vector3(FacingGranny.X, 0.15f, 32.4f), LotFront, PurchasePlaytests.IntoHome[0]);

    public static void TakeGift(this GameSession game)
    {
        var gift = SceneObject.FindObjectOfType<DailyGift>()!;
        game.WalkThrough(new Vector3(HomeProps.GiftSpot.X, 0.15f, HomeProps.GiftSpot.Z - 0.9f));
        game.Use(gift.gift!.Transform.Position + PropModels.Bounds("Gift").center, "the gift");
    }

    public static void TalkToGranny(this GameSession game) => game.Use(GrannyUse, "Granny");

    public static Vector3 CentreOf(SceneObject o) => o.Transform.Position + PropModels.Bounds(o.Name.Split(' ').Last()).center;

    /// <summary>From outside home to bed, sleep, and wait until walking again after the restart.</summary>
    public static GameController SleepTillMorning(this GameSession game)
    {
        var gc = game.Controller;
        game.WalkThrough([.. PurchasePlaytests.IntoHome, .. PurchasePlaytests.HallToKitchen, new Vector3(-244f, 0.25f, 34.5f), new Vector3(-244f, 0.25f, 39.5f), HomeProps.BedCenter + new Vector3(1.35f, 0, 0f)]);
        game.Use(HomeProps.BedCenter + new Vector3(0.6f, 0.78f, 0), "the bed");
        Assert.Equal(GameState.Sleep, gc.GameState);
        Assert.True(game.Host.RunUntil(() => GameController.Instance.Alive() && !ReferenceEquals(GameController.Instance, gc), 30), "the game restarts");
        gc = GameController.Instance!;
        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.Wakeup, 30), "the next start wakes the player");
        // The night's advertisement, if one came, is closed as a player closes it.
        var ad = Roamtown.Game.Ads.AdOverlay.Instance;
        if (ad is not null && ad.Showing)
        {
            Assert.True(game.Host.RunUntil(() => ad.CanClose, 8));
            var close = ad.closeButton!;
            game.InputSource.MousePresent = true;
            game.InputSource.MouseMoveTo(close.Rect.ScreenRect.Center);
            game.Host.Step();
            game.InputSource.MouseDown();
            game.Host.Step(2);
            game.InputSource.MouseUp();
            game.Host.Step(2);
        }
        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.Fps, 10), "a new morning: " + gc.GameState);
        game.Host.Step(5);
        return gc;
    }

    public static void BedToHomeDoor(this GameSession game) =>
        game.WalkThrough([new Vector3(-244f, 0.25f, 39.5f), new Vector3(-244f, 0.25f, 34.5f), .. PurchasePlaytests.Reverse(PurchasePlaytests.HallToKitchen), .. PurchasePlaytests.Reverse(PurchasePlaytests.IntoHome)]);

    public static Quest Stage(this GameSession game, int globalId) => game.Controller.questManager!.quests.Single(q => q!.globalId == globalId)!;

    public static Vector3 YardWay => new(CityPlan.HomeBuilding.X1 + 1f, 0.15f, 28f);

    /// <summary>From the home's doorstep along the front, up the gap by Bob's house and into his yard from the west.</summary>
    public static void ToBobsYard(this GameSession game) =>
        game.WalkThrough(PurchasePlaytests.IntoHome[0], YardWay, YardWay with { Z = 48.5f }, new Vector3(NeighbourHouse.Grill.X - 1.2f, 0.15f, 48.5f));

    public static void YardToHomeDoor(this GameSession game) =>
        game.WalkThrough(new Vector3(NeighbourHouse.Grill.X - 1.2f, 0.15f, 48.5f), YardWay with { Z = 48.5f }, YardWay, PurchasePlaytests.IntoHome[0]);

    public static void TalkToBob(this GameSession game)
    {
        game.WalkThrough(new Vector3(ChainWorld.BobStand.X, 0.15f, ChainWorld.BobStand.Z + 1.2f));
        game.Use(ChainWorld.BobStand + new Vector3(0f, 1.1f, 0f), "Bob");
    }

    /// <summary>From the home's doorstep to the grocery's orders table and back out of its door.</summary>
    public static void ToGroceryOrders(this GameSession game)
    {
        game.WalkThrough(PurchasePlaytests.HomeToGrocery);
        var door = PurchasePlaytests.HomeToGrocery[^1];
        var table = QuestPlaces.GroceryOrders;
        game.WalkThrough(new Vector3(door.X, 0.25f, door.Z + 0.8f), new Vector3(table.X, 0.25f, table.Z - 0.95f));
    }

    public static void GroceryToHomeDoor(this GameSession game) =>
        game.WalkThrough([PurchasePlaytests.HomeToGrocery[^1], .. PurchasePlaytests.Reverse(PurchasePlaytests.HomeToGrocery)]);

    // The workshop: the mechanic stands on the avenue's side of it, east of the roller door.
    private static float Roller => ZoneAScene.Workshop.X0 + Roamtown.Content.World.ShopFronts.RollerAlong;

    public static Vector3 FacingMechanic => new(ChainWorld.MechanicStand.X, 0.15f, ChainWorld.MechanicStand.Z - 1.2f);

    /// <summary>From the grocery's door east along the avenue's sidewalk to before the mechanic.</summary>
    public static Vector3[] AvenueToMechanic => [new(-168f, 0.15f, -80.5f), new(FacingMechanic.X, 0.15f, -80.5f), FacingMechanic];

    public static Vector3[] MechanicToAvenue => [FacingMechanic, new(FacingMechanic.X, 0.15f, -80.5f), new(-168f, 0.15f, -80.5f), new(-190f, 0f, -80f)];

    public static Vector3[] IntoWorkshop => [new(Roller, 0.15f, -79f), new(Roller, 0.25f, -73.5f)];

    public static Vector3 FacingBench => new(QuestPlaces.WorkshopBench.X - 1.3f, 0.25f, QuestPlaces.WorkshopBench.Z);

    public static Vector3 FacingToolWall => new(QuestPlaces.ToolWall.X, 0.25f, QuestPlaces.ToolWall.Z + 1.1f);

    public static Vector3 FacingHomeCrate => new(QuestPlaces.HomeCrate.X, 0.15f, QuestPlaces.HomeCrate.Z - 1.0f);

    /// <summary>From before the mechanic west round the workshop and into the alley behind it, to the crate there.</summary>
    public static Vector3[] MechanicToAlley =>
    [
        FacingMechanic, new(FacingMechanic.X, 0.15f, -80.5f), new(-105f, 0.15f, -80.5f), new(-115f, 0.15f, -80.5f), new(-115f, 0.15f, -52.5f),
        new(QuestPlaces.AlleyCrate.X, 0.15f, -52.5f),
    ];

    public static void ToMechanic(this GameSession game) => game.WalkThrough([.. PurchasePlaytests.HomeToGrocery, .. AvenueToMechanic]);

    public static void TalkToMechanic(this GameSession game) => game.Use(ChainWorld.MechanicStand + new Vector3(0f, 1.1f, 0f), "the mechanic");

    // The farm: the farmer by the barn, the crate at its door, the field's post, the scarecrow, the drum and the key post.
    public static Vector3 FacingFarmer => QuestWorld.People["farmer"].Stand.Bottom + new Vector3(0f, 0.05f, -1.2f);

    public static Vector3 FacingBarnCrate => new(QuestPlaces.BarnCrate.X, 0.05f, QuestPlaces.BarnCrate.Z - 1.1f);

    public static Vector3 FacingFieldPost => new(QuestPlaces.FieldPost.X, 0.05f, QuestPlaces.FieldPost.Z + 1.1f);

    public static Vector3 FacingScarecrow => new(QuestPlaces.Scarecrow.X, 0.05f, QuestPlaces.Scarecrow.Z - 1.1f);

    public static Vector3 FacingDrum => new(QuestPlaces.TractorDrum.X, 0.05f, QuestPlaces.TractorDrum.Z - 1.1f);

    public static Vector3 FacingKeyPost => new(QuestPlaces.PickupKeyPost.X, 0.05f, QuestPlaces.PickupKeyPost.Z - 1.0f);

    /// <summary>From the avenue in the country up across the field to before the farmer.</summary>
    public static void TalkToFarmer(this GameSession game)
    {
        game.WalkThrough(FacingFarmer with { Z = 40f }, FacingFarmer);
        game.Use(QuestWorld.People["farmer"].Stand.Bottom + new Vector3(0f, 1.1f, 0f), "the farmer");
    }

    /// <summary>From the avenue's south sidewalk in at the depot's gate and back through the hall to its box stack.</summary>
    public static Vector3[] IntoDepotHall =>
    [
        new(Roamtown.Content.Props.DeliveryJobPlaces.Gate.X, 0.15f, -98.5f), Roamtown.Content.Props.DeliveryJobPlaces.Gate,
        new(Roamtown.Content.Props.DeliveryJobPlaces.Gate.X, 0.25f, QuestPlaces.DepotBoxTop.Z + 1.2f), new(QuestPlaces.DepotBoxTop.X + 0.75f, 0.25f, QuestPlaces.DepotBoxTop.Z + 0.75f),
    ];

    /// <summary>The river's bridge is narrower than the avenue's sidewalks: along its deck inside the rail, then past the bus shelter beyond.</summary>
    public static Vector3[] OverTheBridge => [new(CityPlan.GateBC - 4f, 0.15f, -80.5f), new(CityPlan.GateBC - 1f, 0.15f, -82.3f), new(CityPlan.GateBC + 21f, 0.35f, -82.3f), new(CityPlan.GateBC + 45f, 0.1f, -82.3f)];

    /// <summary>The race office's booth, its organiser and the postman's shelf fill ZoneB's north sidewalk: round them by the kerb.</summary>
    public static Vector3[] PastTheRaceOffice => [new(55f, 0.15f, -80.5f), new(58f, 0.05f, -84f), new(112f, 0.05f, -84f), new(115f, 0.15f, -80.5f)];

    // ZoneB: the organiser by his booth on the avenue's north sidewalk, the postman west of him, the depot across the avenue.
    public static Vector3[] ToOrganiser => [new(115f, 0.15f, -80.5f), new(112f, 0.05f, -84f), new(ChainWorld.OrganiserStand.X, 0.05f, -84f)];

    public static void TalkToOrganiser(this GameSession game)
    {
        game.WalkThrough(new Vector3(ChainWorld.OrganiserStand.X, 0.15f, ChainWorld.OrganiserStand.Z - 1.2f));
        game.Use(ChainWorld.OrganiserStand + new Vector3(0f, 1.1f, 0f), "the race organiser");
    }

    public static Vector3[] ToPostman => [new(115f, 0.15f, -80.5f), new(112f, 0.05f, -84f), new(QuestPlaces.PostmanStand.X - 0.4f, 0.05f, -84f), new(QuestPlaces.PostmanStand.X - 0.4f, 0.15f, QuestPlaces.PostmanStand.Z - 1.1f)];

    /// <summary>Before the booth's counter at <paramref name="x"/>, on the kerb side.</summary>
    public static Vector3 FacingOffice(float x) => new(x, 0.15f, QuestPlaces.RaceOffice.Z - 1.6f);

    /// <summary>From the ZoneA avenue in at the electronics shop's door to its orders table.</summary>
    public static Vector3[] IntoApplianceShop =>
    [
        new(ZoneAScene.ApplianceShop.Center.X, 0.15f, -80.5f), new(ZoneAScene.ApplianceShop.Center.X, 0.25f, -72f), new(QuestPlaces.ApplianceOrders.X, 0.25f, QuestPlaces.ApplianceOrders.Z - 0.95f),
    ];

    public static Vector3 DepotStreetDoor => new(QuestPlaces.DepotOffice.X0 + QuestPlaces.DepotOffice.Width / 2f + 2f, 0.15f, QuestPlaces.DepotOffice.Z1);

    public static Vector3 FacingRoofCrate => new(QuestPlaces.RoofCrate.X, QuestPlaces.RoofCrate.Y + 0.05f, QuestPlaces.RoofCrate.Z + 1.1f);

    private static Roamtown.Game.World.ElevatorController Lift => SceneObject.FindObjectsOfType<Roamtown.Game.World.ElevatorController>().Single();

    private static void PressButton(GameSession game, bool cab, int floor)
    {
        var b = SceneObject.FindObjectsOfType<Roamtown.Game.World.ElevatorButton>().Single(x => x.isCabButton == cab && x.floor == floor);
        game.Use(b.Transform.Position, "the lift's button");
    }

    /// <summary>From the avenue in at the depot office's street door, call the lift, ride to the roof and step out.</summary>
    public static void RideUpToTheDepotRoof(this GameSession game)
    {
        var lift = Lift;
        var stop0 = lift.waypointPath!.GetWaypoint(0)!.Position;
        var door = DepotStreetDoor;
        game.WalkThrough(new Vector3(door.X - 5f, 0.05f, -88f), new Vector3(door.X, 0.15f, -98.5f), door with { Z = door.Z - 2f }, new Vector3(stop0.X + 0.9f, 0.2f, stop0.Z - 2.0f));
        PressButton(game, false, 0);
        Assert.True(game.Host.RunUntil(() => lift.CurrentState == Roamtown.Game.World.ElevatorController.State.Open && !lift.insideDoors.leftDoor!.IsMoving, 20), "the lift came down and opened");
        game.WalkThrough(stop0 + new Vector3(0, 0.15f, -0.5f), stop0 + new Vector3(0.2f, 0.15f, -0.1f));
        PressButton(game, true, 2);
        Assert.True(game.Host.RunUntil(() => lift.CurrentFloor == 2 && lift.CurrentState == Roamtown.Game.World.ElevatorController.State.Open && !lift.insideDoors.leftDoor!.IsMoving, 20), "the cab reached the roof");
        var stop2 = lift.waypointPath.GetWaypoint(2)!.Position;
        game.WalkThrough(stop2 + new Vector3(0, 0.15f, -1.6f));
    }

    public static void RideDownFromTheDepotRoof(this GameSession game)
    {
        var lift = Lift;
        var stop0 = lift.waypointPath!.GetWaypoint(0)!.Position;
        var stop2 = lift.waypointPath.GetWaypoint(2)!.Position;
        game.WalkThrough(new Vector3(stop2.X + 0.9f, stop2.Y + 0.2f, stop2.Z - 2.0f));
        if (lift.CurrentFloor != 2 || lift.CurrentState != Roamtown.Game.World.ElevatorController.State.Open)
        {
            PressButton(game, false, 2);
            Assert.True(game.Host.RunUntil(() => lift.CurrentFloor == 2 && lift.CurrentState == Roamtown.Game.World.ElevatorController.State.Open && !lift.insideDoors.leftDoor!.IsMoving, 20), "the lift came up and opened");
        }
        game.WalkThrough(stop2 + new Vector3(0.2f, 0.15f, -0.1f));
        PressButton(game, true, 0);
        Assert.True(game.Host.RunUntil(() => lift.CurrentFloor == 0 && lift.CurrentState == Roamtown.Game.World.ElevatorController.State.Open && !lift.insideDoors.leftDoor!.IsMoving, 20), "the cab came back down");
        var door = DepotStreetDoor;
        game.WalkThrough(stop0 + new Vector3(0, 0.15f, -1.6f), new Vector3(stop0.X + 0.9f, 0.2f, stop0.Z - 2.0f), door with { Z = door.Z - 2f }, door with { Z = door.Z + 1.5f });
    }

    public static Vector3 FacingHatch => new(QuestEntrances.CellarHatch.X, 0.15f, QuestEntrances.CellarHatch.Z - 1.1f);

    /// <summary>From the kerb before the organiser round his west side to the booth's side door.</summary>
    public static Vector3[] ToOfficeDoor =>
    [
        new(ChainWorld.OrganiserStand.X - 1.5f, 0.05f, -84f), new(ChainWorld.OrganiserStand.X - 1.5f, 0.15f, -79.6f), new(QuestEntrances.OfficeDoorway.X - 1.3f, 0.15f, QuestEntrances.OfficeDoorway.Z),
    ];
}
