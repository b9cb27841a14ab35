/*
 * Plays quest stages 2 to 10 in order, then checks starting from a chosen stage and two doors of
 * the quest places. A stage is fetched by its global id and follows one pattern: talking to its
 * giver puts it in progress, using questPropSlave puts the good in the player's hands, and using
 * questPropMaster delivers it, completes the stage and moves CurQuestNum on by one. The two
 * longest tests pass one MemoryPrefsBackend through several sessions, so each later session must
 * pick up the progress the earlier one saved. Stage and scene objects belong to their session and
 * are fetched again after a restart or a night.
 */
using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.Quests;
using Roamtown.Game.Needs;
using Roamtown.Game.Quests;
using Roamtown.Platform;

namespace Roamtown.Playtests;

/// <summary>The quest line after Granny's first quest, stage by stage as a player plays it.</summary>
public class QuestLinePlaytests
{
    /// <summary>
    /// Plays stages 2 and 3 with a night between them. Both belong to the mechanic's single task
    /// row, so the row may be checked off only after the second.
    /// </summary>
    [Fact]
    public void The_mechanic_s_toolbox_then_after_a_night_his_wrench_finish_his_quest_and_reveal_the_farmer_s()
    {
        // Seeding CurrentQuest makes the session start at stage 2, with Granny's earlier stage
        // counted as done.
        using var game = new GameSession(beforeStart: () => Prefs.SetInt("CurrentQuest", 2)).WithoutPedestrians();
        Assert.True(game.Ready);
        var gc = game.Controller;
        game.Host.Step(3);
        // The cast is a check as well: stage 2 has to be a bring quest, and a different kind would
        // throw here.
        var toolbox = (QuestBring)game.Stage(2);
        Assert.True(toolbox.isEnabled);
        var tasks = gc.primaryTasks!;
        // Task rows are revealed in order, so row 1 showing while row 2 is hidden means the
        // mechanic's task is the newest.
        Assert.True(tasks.taskRows[1]!.TextShown && !tasks.taskRows[2]!.TextShown, "the mechanic's task is the one shown last");
        // Kept for the last line of the test, which shows that neither stage, nor the night
        // between them, paid or cost anything.
        int money = MoneyService.Value;

        game.ToMechanic();
        game.TalkToMechanic();
        Assert.True(toolbox.inProgress && toolbox.questPropSlave!.ActiveInHierarchy, "the toolbox waits at home");
        game.Host.StepSeconds(5.5);
        // Routes are lists of points joined end to end. Reversing the home-to-grocery route lets
        // the same points serve for the walk home.
        game.WalkThrough([.. QuestMoves.MechanicToAvenue, .. PurchasePlaytests.Reverse(PurchasePlaytests.HomeToGrocery)]);
        game.WalkThrough(QuestMoves.FacingHomeCrate);
        game.Use(QuestMoves.CentreOf(toolbox.questPropSlave), "the toolbox");
        Assert.Equal("Toolbox", gc.hands!.PropInHands?.propData?.ItemId);
        // The first point keeps the crate position's Y and Z and changes only X, so the player
        // sidesteps before joining the route out.
        game.WalkThrough([QuestMoves.FacingHomeCrate with { X = -222f }, .. PurchasePlaytests.HomeToGrocery, .. QuestMoves.AvenueToMechanic, .. QuestMoves.IntoWorkshop, QuestMoves.FacingBench]);
        game.Use(QuestMoves.CentreOf(toolbox.questPropMaster!), "the workshop bench");
        Assert.True(toolbox.IsCompleted && gc.hands.IsEmpty);
        // The slave prop is the one picked up and the master prop is the one at the destination,
        // so a finished delivery is seen on the master.
        Assert.True(toolbox.questPropMaster!.ActiveSelf, "the toolbox stands on the bench");
        // The stage number moves to 3 although the task row stays open: stages 2 and 3 share
        // taskRows[1].
        Assert.Equal(3, gc.questManager!.CurQuestNum);
        Assert.False(tasks.taskRows[1]!.IsDone, "his quest has a second stage");

        game.WalkThrough([.. PurchasePlaytests.Reverse(QuestMoves.IntoWorkshop), .. PurchasePlaytests.Reverse(QuestMoves.AvenueToMechanic), .. PurchasePlaytests.Reverse(PurchasePlaytests.HomeToGrocery)]);
        // Sleeping returns the controller to use from here on. The toolbox stage and the task rows
        // are likewise reached through the session again, because the earlier locals date from
        // before the night.
        gc = game.SleepTillMorning();
        var wrench = (QuestFind)game.Stage(3);
        Assert.True(wrench.isEnabled);
        // Asks the newly fetched stage 2, so this shows a completed stage puts its delivered prop
        // back after a night.
        Assert.True(((QuestBring)game.Stage(2)).questPropMaster!.ActiveSelf, "the toolbox is still on his bench");
        game.BedToHomeDoor();
        game.ToMechanic();
        game.TalkToMechanic();
        Assert.True(wrench.inProgress && wrench.questPropSlave!.ActiveInHierarchy, "the wrench lies in the alley");
        game.Host.StepSeconds(5.5);
        game.WalkThrough(QuestMoves.MechanicToAlley);
        game.Use(QuestMoves.CentreOf(wrench.questPropSlave), "the wrench");
        Assert.Equal("Wrench", gc.hands!.PropInHands?.propData?.ItemId);
        game.WalkThrough([.. PurchasePlaytests.Reverse(QuestMoves.MechanicToAlley), .. QuestMoves.IntoWorkshop, QuestMoves.FacingToolWall]);
        game.Use(QuestMoves.CentreOf(wrench.questPropMaster!), "the tool wall");
        Assert.True(wrench.IsCompleted && gc.hands.IsEmpty);
        Assert.Equal(4, gc.questManager!.CurQuestNum);
        // Finishing stage 3 closes the row that stage 2 left open and reveals the next one in the
        // same move.
        Assert.True(gc.primaryTasks!.taskRows[1]!.IsDone, "the mechanic's task is checked");
        Assert.True(gc.primaryTasks.taskRows[2]!.TextShown, "the farmer's task is revealed");
        Assert.Equal(money, MoneyService.Value);
    }

    /// <summary>
    /// Plays the farmer's stages 4, 5 and 6 in a session each, and a fourth session checks what was
    /// saved. Only the first session seeds a stage; the others depend on the shared store.
    /// </summary>
    [Fact]
    public void The_farmer_s_seed_carried_from_town_his_scarecrow_s_hat_and_the_depot_s_fuel_earn_the_pickup_s_key()
    {
        var store = new MemoryPrefsBackend();
        // Declared outside the sessions because the amount set in the first is compared again at
        // the end of the third.
        int money;
        using (var game = new GameSession(prefs: store, beforeStart: () => Prefs.SetInt("CurrentQuest", 4)).WithoutPedestrians())
        {
            Assert.True(game.Ready);
            // A known balance of 150 makes any reward or charge during the three stages visible.
            MoneyService.Set(150);
            money = MoneyService.Value;
            var seed = (QuestBring)game.Stage(4);
            game.GoToZone("ZoneC");
            game.TalkToFarmer();
            Assert.True(seed.inProgress && seed.questPropSlave!.ActiveInHierarchy, "the seed waits at the food shop");
            // Asked, he goes back to work: out to the rows by the scarecrow.
            var farmer = (CharacterQuestAI)seed.character!.GetComponent<CharacterQuestAI>()!;
            var rows = QuestWorld.Walks["farmer"];
            // Steps the game until he is within 0.8 of the first row or the limit of 30 runs out.
            // Both points have Y set to 0, so uneven ground does not count as distance.
            Assert.True(game.Host.RunUntil(() => Vec3.Distance(Vec3.WithY0(farmer.Transform.Position), Vec3.WithY0(rows[0])) < 0.8f, 30), $"the farmer walks to the field (at {farmer.Transform.Position})");
            game.GoToZone("ZoneA");
            game.WalkThrough(new Vector3(-168f, 0.15f, -80.5f), PurchasePlaytests.HomeToGrocery[^1]);
            var table = QuestPlaces.GroceryOrders;
            // Stops 0.95 short of the order table along Z, facing the seed sack from the shop's
            // side.
            game.WalkThrough(new Vector3(-168f, 0.25f, -71.2f), new Vector3(table.X, 0.25f, table.Z - 0.95f));
            game.Use(QuestMoves.CentreOf(seed.questPropSlave), "the seed sack");
            Assert.Equal("SeedSack", game.Controller.hands!.PropInHands?.propData?.ItemId);
            // On foot the whole way, east along the avenue: a carried quest good does not ride in a car.
            game.WalkThrough([PurchasePlaytests.HomeToGrocery[^1], new Vector3(-168f, 0.15f, -80.5f), .. QuestMoves.PastTheRaceOffice, new Vector3(200f, 0.15f, -80.5f), .. QuestMoves.OverTheBridge, new Vector3(560f, 0.15f, -80.5f), QuestMoves.FacingBarnCrate with { Z = 40f }, QuestMoves.FacingBarnCrate]);
            game.Use(QuestMoves.CentreOf(seed.questPropMaster!), "the barn's crate");
            Assert.True(seed.IsCompleted && game.Controller.hands.IsEmpty);
            // Delivery sends him on to the second point of his walk. The wait is given 40 here,
            // against 30 for the first leg.
            Assert.True(game.Host.RunUntil(() => Vec3.Distance(Vec3.WithY0(farmer.Transform.Position), Vec3.WithY0(rows[1])) < 0.8f, 40), $"thanked, he walks on to the far rows (at {farmer.Transform.Position})");
            Assert.Equal(5, game.Controller.questManager!.CurQuestNum);
            Assert.Equal(money, MoneyService.Value);
        }
        // The next time the game is opened: the scarecrow's hat.
        using (var game = new GameSession(prefs: store).WithoutPedestrians())
        {
            Assert.True(game.Ready);
            // Stage 5 is a find quest, and it has to be enabled from the stored stage alone, since
            // this session seeds nothing.
            var hat = (QuestFind)game.Stage(5);
            Assert.True(hat.isEnabled);
            game.GoToZone("ZoneC");
            // The swap pairs two lists by index: masterObjects[0] is the scarecrow with his hat
            // and replaceObjects[0] the bare one. Talking to the farmer switches to the second and
            // returning the hat switches back.
            var swap = hat.replaceObjects!;
            Assert.True(swap.masterObjects[0]!.ActiveInHierarchy, "the scarecrow wears his hat until the farmer says it is lost");
            game.TalkToFarmer();
            Assert.True(swap.replaceObjects[0]!.ActiveInHierarchy && !swap.masterObjects[0]!.ActiveSelf, "a bare scarecrow");
            game.Host.StepSeconds(5.5);
            // Goes first to Z 45 on the post's own X, so the last leg is a straight approach along
            // Z.
            game.WalkThrough(QuestMoves.FacingFieldPost with { Z = 45f }, QuestMoves.FacingFieldPost);
            game.Use(QuestMoves.CentreOf(hat.questPropSlave!), "the scarecrow's hat");
            Assert.Equal("ScarecrowHat", game.Controller.hands!.PropInHands?.propData?.ItemId);
            game.WalkThrough(QuestMoves.FacingScarecrow);
            game.Use(QuestMoves.CentreOf(hat.questPropMaster!), "the scarecrow");
            Assert.True(hat.IsCompleted && game.Controller.hands.IsEmpty);
            Assert.True(swap.masterObjects[0]!.ActiveSelf && !swap.replaceObjects[0]!.ActiveSelf, "his hat back on");
            Assert.Equal(6, game.Controller.questManager!.CurQuestNum);
        }
        // And again: fuel for his tractor, from the depot's boxes to the drum by the barn; his thanks is the pickup.
        using (var game = new GameSession(prefs: store).WithoutPedestrians())
        {
            Assert.True(game.Ready);
            var fuel = (QuestBring)game.Stage(6);
            // The key is switched off until the fuel is delivered, so the search has to include
            // inactive objects.
            var key = SceneObject.FindObjectsOfType<Roamtown.Game.Vehicles.UnifiedKeyInteractable>(includeInactive: true).Single(k => k.itemId == "key_pickup");
            game.GoToZone("ZoneC");
            // Checked before the talk, so the key's later appearance can be put down to this stage
            // and not to loading.
            Assert.False(key.SceneObject.ActiveSelf, "no thanks before the fuel");
            game.TalkToFarmer();
            Assert.True(fuel.inProgress);
            game.Host.StepSeconds(5.5);
            game.GoToZone("ZoneB");
            game.WalkThrough(QuestMoves.IntoDepotHall);
            game.Use(QuestMoves.CentreOf(fuel.questPropSlave!), "the fuel can");
            Assert.Equal("FuelCan", game.Controller.hands!.PropInHands?.propData?.ItemId);
            // Retraces the depot hall, crosses the bridge on foot with the can in hand, and comes
            // up to the drum from Z 40 on its own X.
            game.WalkThrough([.. PurchasePlaytests.Reverse(QuestMoves.IntoDepotHall), new Vector3(250f, 0.15f, -80.5f), .. QuestMoves.OverTheBridge, new Vector3(560f, 0.15f, -80.5f), QuestMoves.FacingDrum with { Z = 40f }, QuestMoves.FacingDrum]);
            game.Use(QuestMoves.CentreOf(fuel.questPropMaster!), "the fuel drum");
            Assert.True(fuel.IsCompleted);
            Assert.Equal(7, game.Controller.questManager!.CurQuestNum);
            Assert.True(game.Controller.primaryTasks!.taskRows[2]!.IsDone && game.Controller.primaryTasks.taskRows[3]!.TextShown, "on to the race organiser");
            // Completing stage 6 puts the key out within the same session; no restart or night is
            // needed.
            Assert.True(key.SceneObject.ActiveInHierarchy, "the pickup's key lies on the post by the barn");
            game.WalkThrough(QuestMoves.FacingKeyPost);
            game.Use(key.Transform.Position + new Vector3(0f, 0.05f, 0f), "the pickup's key");
            // Ownership is recorded under the car's number, and 3 is the pickup's. The last
            // session asks for the same number.
            Assert.True(Roamtown.Game.Vehicles.OwnershipService.Has(3), "the pickup is the player's");
            Assert.False(key.SceneObject.ActiveSelf);
            // Still the 150 set in the first session, so the farmer's only pay for three stages is
            // the key.
            Assert.Equal(money, MoneyService.Value);
        }
        // Plays nothing and only loads the store, so both results below must come from what was
        // saved.
        using (var game = new GameSession(prefs: store))
        {
            Assert.True(game.Ready);
            // Lets the scene settle before looking, so a key wrongly offered a few steps after
            // loading would be caught too.
            game.Host.Step(3);
            var key = SceneObject.FindObjectsOfType<Roamtown.Game.Vehicles.UnifiedKeyInteractable>(includeInactive: true).Single(k => k.itemId == "key_pickup");
            Assert.False(key.SceneObject.ActiveSelf, "his thanks is given once");
            Assert.True(Roamtown.Game.Vehicles.OwnershipService.Has(3));
        }
    }

    /// <summary>
    /// Plays stages 7 to 10 in a session each over one store, and then opens the game once more to
    /// see the line at rest. The organiser's row covers 7, 8 and 9; Granny's flowers are a row of
    /// their own.
    /// </summary>
    [Fact]
    public void The_race_organiser_s_helmet_his_trophy_from_the_depot_roof_the_postman_s_parcel_and_Granny_s_flowers_finish_the_line()
    {
        var store = new MemoryPrefsBackend();
        using (var game = new GameSession(prefs: store, beforeStart: () => Prefs.SetInt("CurrentQuest", 7)).WithoutPedestrians())
        {
            Assert.True(game.Ready);
            // This balance is checked after the helmet and again after the flowers, so no stage in
            // between may pay out.
            MoneyService.Set(320);
            var helmet = (QuestBring)game.Stage(7);
            game.GoToZone("ZoneB");
            game.WalkThrough(QuestMoves.ToOrganiser);
            game.TalkToOrganiser();
            Assert.True(helmet.inProgress && helmet.questPropSlave!.ActiveInHierarchy, "the helmet waits at the electronics shop");
            game.Host.StepSeconds(5.5);
            game.GoToZone("ZoneA");
            game.WalkThrough(QuestMoves.IntoApplianceShop);
            game.Use(QuestMoves.CentreOf(helmet.questPropSlave), "the helmet");
            Assert.Equal("Helmet", game.Controller.hands!.PropInHands?.propData?.ItemId);
            // The range [..2] takes the first two points of the eastward route, enough to reach
            // the office. Three deliveries are made along its front, told apart by X: the counter
            // at -0.5, the trophy shelf at +0.7 and the mailbox at +2.2 from the office's centre.
            game.WalkThrough([.. PurchasePlaytests.Reverse(QuestMoves.IntoApplianceShop), .. QuestMoves.PastTheRaceOffice[..2], QuestMoves.FacingOffice(QuestPlaces.RaceOffice.X - 0.5f)]);
            game.Use(QuestMoves.CentreOf(helmet.questPropMaster!), "the race office's counter");
            Assert.True(helmet.IsCompleted && game.Controller.hands.IsEmpty);
            Assert.Equal(8, game.Controller.questManager!.CurQuestNum);
            Assert.Equal(320, MoneyService.Value);
        }
        using (var game = new GameSession(prefs: store).WithoutPedestrians())
        {
            Assert.True(game.Ready);
            var trophy = (QuestFind)game.Stage(8);
            game.GoToZone("ZoneB");
            game.WalkThrough(QuestMoves.ToOrganiser);
            game.TalkToOrganiser();
            Assert.True(trophy.inProgress && trophy.questPropSlave!.ActiveInHierarchy, "the trophy lies on the depot's roof");
            game.Host.StepSeconds(5.5);
            game.RideUpToTheDepotRoof();
            game.WalkThrough(QuestMoves.FacingRoofCrate);
            game.Use(QuestMoves.CentreOf(trophy.questPropSlave), "the trophy");
            Assert.Equal("Trophy", game.Controller.hands!.PropInHands?.propData?.ItemId);
            // The walk that follows starts at street level, so the ride down has to come before
            // it.
            game.RideDownFromTheDepotRoof();
            // Comes out by the depot's street door and bears back towards the office, Z going from
            // -98.5 to -88 to -84, before turning to the shelf.
            game.WalkThrough([new(QuestMoves.DepotStreetDoor.X, 0.15f, -98.5f), new(QuestMoves.DepotStreetDoor.X - 5f, 0.05f, -88f), new(115f, 0.05f, -84f), QuestMoves.FacingOffice(QuestPlaces.RaceOffice.X + 0.7f)]);
            game.Use(QuestMoves.CentreOf(trophy.questPropMaster!), "the trophy shelf");
            Assert.True(trophy.IsCompleted);
            Assert.Equal(9, game.Controller.questManager!.CurQuestNum);
        }
        using (var game = new GameSession(prefs: store).WithoutPedestrians())
        {
            Assert.True(game.Ready);
            var parcel = (QuestBring)game.Stage(9);
            game.GoToZone("ZoneB");
            var drop = parcel.questPropSlave!;
            // The parcel's height before the postman is spoken to. The fall and the resting place
            // are both measured from this number, so it must be read before the talk.
            float held = drop.Transform.Position.Y;
            game.WalkThrough(QuestMoves.ToPostman);
            game.Use(QuestPlaces.PostmanStand + new Vector3(0f, 1.1f, 0f), "the postman");
            // A drop of 0.2 is enough to show he has let go; the parcel may still be falling when
            // the wait ends.
            Assert.True(game.Host.RunUntil(() => drop.Transform.Position.Y < held - 0.2f, 4), "he lets the parcel fall");
            game.Host.StepSeconds(5.5);
            // Once at rest the parcel must be at least 0.2 below his hands yet 0.6 or more above
            // the kerb. One that fell through to the pavement would be too low and fail.
            Assert.InRange(drop.Transform.Position.Y, QuestPlaces.Kerb + 0.6f, held - 0.2f);
            // Uses the position where the parcel came to rest, since the place it was held is now
            // empty.
            game.Use(drop.Transform.Position + new Vector3(0f, 0.1f, 0f), "the parcel on the shelf");
            Assert.Equal("Parcel", game.Controller.hands!.PropInHands?.propData?.ItemId);
            game.WalkThrough(QuestMoves.PastTheRaceOffice[1], QuestMoves.FacingOffice(QuestPlaces.RaceOffice.X + 2.2f));
            game.Use(QuestMoves.CentreOf(parcel.questPropMaster!), "the race office's mailbox");
            Assert.True(parcel.IsCompleted);
            Assert.Equal(10, game.Controller.questManager!.CurQuestNum);
            var rows = game.Controller.primaryTasks!.taskRows;
            // Stage 9 is the organiser's last, so his row closes here and not after the helmet or
            // the trophy.
            Assert.True(rows[3]!.IsDone && rows[4]!.TextShown, "the organiser's task is checked and Granny's flowers are next");
        }
        using (var game = new GameSession(prefs: store).WithoutPedestrians())
        {
            Assert.True(game.Ready);
            var flowers = (QuestBring)game.Stage(10);
            game.ToGranny();
            game.TalkToGranny();
            Assert.True(flowers.inProgress);
            game.Host.StepSeconds(5.5);
            game.GrannyToHomeDoor();
            game.ToGroceryOrders();
            game.Use(QuestMoves.CentreOf(flowers.questPropSlave!), "the flowers");
            Assert.Equal("Flowers", game.Controller.hands!.PropInHands?.propData?.ItemId);
            game.GroceryToHomeDoor();
            game.ToGranny();
            // Takes the usual place at Granny's table but lines X up with the vase and shifts Z by
            // 0.35, so the vase and not something beside it is used.
            game.WalkThrough(QuestMoves.FacingTable with { X = flowers.questPropMaster!.Transform.Position.X, Z = QuestMoves.FacingTable.Z + 0.35f });
            game.Use(QuestMoves.CentreOf(flowers.questPropMaster), "Granny's vase");
            Assert.True(flowers.IsCompleted);
            // One past the last stage: 11 is how a finished line is stored, and the next session
            // starts from it.
            Assert.Equal(11, game.Controller.questManager!.CurQuestNum);
            // Includes rows 0 to 2, whose stages were not played in this test. Starting at stage 7
            // is enough for them to count as done.
            Assert.All(game.Controller.primaryTasks!.taskRows, r => Assert.True(r!.IsDone));
            Assert.Equal(320, MoneyService.Value);
        }
        using (var game = new GameSession(prefs: store))
        {
            Assert.True(game.Ready);
            game.Host.Step(3);
            var manager = game.Controller.questManager!;
            // With the stored number past the last stage there is no current quest, so no stage
            // may be enabled and the marker has nothing to point at.
            Assert.Null(manager.Current);
            Assert.All(manager.quests, q => Assert.False(q!.isEnabled));
            Assert.All(new[] { 7, 8, 9, 10 }, gid => Assert.True(game.Stage(gid).IsCompleted, "stage " + gid + " stays done"));
            Assert.Null(SceneObject.FindObjectOfType<QuestMarker>()!.Target);
        }
    }

    /// <summary>
    /// StartStage sets where the line begins without writing CurrentQuest, so the earlier stages
    /// must look finished although nothing stored says so.
    /// </summary>
    [Fact]
    public void A_chosen_start_stage_plays_the_line_from_there_and_leaves_the_stored_stage_alone()
    {
        using var game = new GameSession(beforeStart: () => QuestWorld.StartStage = 3).WithoutPedestrians();
        Assert.True(game.Ready);
        game.Host.Step(3);
        var manager = game.Controller.questManager!;
        Assert.Equal(3, manager.CurQuestNum);
        // Comparing the two truth values checks both directions at once: stage 3 has to be enabled
        // and every other stage has to be disabled.
        Assert.All(manager.quests, q => Assert.Equal(q!.globalId == 3, q.isEnabled));
        // Stages 1 and 2 were not played here, so their finished look, car and toolbox alike, must
        // be set up from the start stage.
        Assert.True(((QuestFind)game.Stage(1)).replaceObjects!.masterObjects[0]!.ActiveSelf, "Granny's car is on its wheels");
        Assert.True(((QuestBring)game.Stage(2)).questPropMaster!.ActiveSelf, "the toolbox is on the mechanic's bench");
        var rows = game.Controller.primaryTasks!.taskRows;
        // Stage 3 falls in the mechanic's row, so row 0 is done, row 1 is shown but still open,
        // and row 2 is hidden.
        Assert.True(rows[0]!.IsDone && rows[1]!.TextShown && !rows[1]!.IsDone && !rows[2]!.TextShown);
        var wrench = (QuestFind)game.Stage(3);
        // The marker follows the giver of the current stage, here the character of stage 3.
        Assert.Same(wrench.character, SceneObject.FindObjectOfType<QuestMarker>()!.Target);
        Assert.False(Prefs.HasKey("CurrentQuest"), "the store keeps its own stage");

        game.ToMechanic();
        game.TalkToMechanic();
        Assert.True(wrench.inProgress && wrench.questPropSlave!.ActiveInHierarchy, "the chosen stage plays");
    }

    [Fact]
    public void The_race_office_s_side_door_opens_from_the_pavement_and_Granny_s_cellar_hatch_stays_shut()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        // Doors are told apart by their object names. Single fails the test at once if a name is
        // missing or used twice.
        var hatch = SceneObject.FindObjectsOfType<Roamtown.Game.World.DoorBase>(includeInactive: true).Single(d => d.Name == "cellar hatch");
        var door = SceneObject.FindObjectsOfType<Roamtown.Game.World.DoorBase>(includeInactive: true).Single(d => d.Name == "race office door");
        // Finds the part of the door that can be used and reads its position at each call. The
        // leaf moves as the door opens, so the second use of the office door needs a new position.
        static Vector3 LeafOf(Roamtown.Game.World.DoorBase d) => d.GetComponentInChildren<Roamtown.Game.Player.InteractiveObject>()!.Transform.Position;

        // From the street up the gap between Granny's cottage and the home: locked, it does not move.
        game.WalkThrough(PurchasePlaytests.IntoHome[0], QuestMoves.LotFront, QuestMoves.FacingHatch);
        game.Use(LeafOf(hatch), "the cellar hatch");
        // Gives the hatch a full second in which it could start to move; checking at once could
        // pass before any motion began.
        game.Host.StepSeconds(1);
        Assert.Equal(Roamtown.Game.Vehicles.DoorState.Closed, hatch.State);

        // On ZoneB's avenue, round the organiser to the booth's side.
        game.GoToZone("ZoneB");
        game.WalkThrough([.. QuestMoves.ToOrganiser, .. QuestMoves.ToOfficeDoor]);
        game.Use(LeafOf(door), "the race office's door");
        // The door has to reach Opened before it is used again, so that the second use closes a
        // fully open door.
        Assert.True(game.Host.RunUntil(() => door.State == Roamtown.Game.Vehicles.DoorState.Opened, 3), "the office's door opens");
        game.Use(LeafOf(door), "the race office's door");
        Assert.True(game.Host.RunUntil(() => door.State == Roamtown.Game.Vehicles.DoorState.Closed, 3), "and shuts again");
    }
}
