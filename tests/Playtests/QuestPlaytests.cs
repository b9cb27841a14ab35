/*
 * Plays the quest line, the tutorial and the loading of quest data as a player would, by walking
 * and using things in a running game, and checks the quest state, saved values and visible objects
 * after the steps. Tests start their own GameSession and take the routes and conversations from
 * QuestMoves, so an assertion about a place holds only once the walk before it has ended there.
 * Sleeping restarts the game and yields a new controller, after which quests and characters must
 * be looked up again. Old saves and broken tables are put in place through beforeStart, because
 * the game reads them while starting.
 */
using System.Numerics;
using Roamtown.Content.Props;
using Roamtown.Content.Quests;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Props;
using Roamtown.Game.Quests;
using Roamtown.Platform;
using Roamtown.Platform.Animation;

namespace Roamtown.Playtests;

/// <summary>
/// Plays the first two stages of the quest line in one run with a night between them, and the
/// tutorial up to its sixth point.
/// </summary>
public class QuestPlaytests
{
    /// <summary>
    /// Finds the object that carries a UI text by its exact name. Inactive texts are searched too,
    /// since callers also assert that a text is hidden; First throws when no such text exists, so a
    /// renamed text fails the test here.
    /// </summary>
    private static SceneObject Named(string name) => SceneObject.FindObjectsOfType<Roamtown.Platform.UI.UiText>(includeInactive: true).Select(t => t.SceneObject).First(o => o.Name == name);

    /// <summary>
    /// Runs stage 0 (bring the milk) and stage 1 (find the wheel) in order: the giver's talk
    /// enables the prop, picking it up moves the marker to the destination, and delivery completes
    /// the stage. CurQuestNum goes 0, 1, 2, and stage 1 is played only after the night.
    /// </summary>
    [Fact]
    public void Granny_s_first_quest_milk_then_after_a_night_the_spare_wheel_moves_the_line_to_the_mechanic()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var gc = game.Controller;
        var manager = gc.questManager!;
        Assert.Equal(0, manager.CurQuestNum);
        var milk = (QuestBring)game.Stage(0);
        Assert.True(milk.isEnabled);
        Assert.False(game.Stage(1).isEnabled);
        var marker = SceneObject.FindObjectOfType<QuestMarker>()!;
        var granny = milk.character!;
        // The marker is given two frames to pick its target before it is read.
        game.Host.Step(2);
        Assert.Same(granny, marker.Target);
        Assert.True(marker.visual!.ActiveSelf, "the marker floats over Granny");
        Assert.True(gc.primaryTasks!.taskRows[0]!.TextShown);
        Assert.False(gc.primaryTasks.taskRows[1]!.TextShown, "the next task waits for the first");

        // The gift comes first because the milk needs a balance that could pay for it. The balance
        // is then kept as the baseline: the later checks expect exactly this amount, so neither
        // quest may charge or reward money.
        game.TakeGift();
        int money = MoneyService.Value;
        Assert.True(money >= 25);

        // Granny asks for help: she talks, the tip shows, the milk waits on the grocery's orders table.
        game.ToGranny();
        // This animator belongs to the Granny of the first day and is used for both her talk and
        // her cheer, which happen before the restart.
        var animator = granny.GetComponentInChildren<Animator>()!;
        game.TalkToGranny();
        Assert.Contains("help", game.Shown(), StringComparison.OrdinalIgnoreCase);
        Assert.True(milk.inProgress);
        Assert.True(milk.tip!.ActiveInHierarchy, "the task's tip shows in the hint panel");
        Assert.True(milk.questPropSlave!.ActiveSelf && milk.questPropHelper!.ActiveSelf);
        Assert.True(game.Host.RunUntil(() => InState(animator, "Talk_Loop"), 2), "Granny talks");
        // The marker has left Granny for the milk, so its target follows the step the player must
        // do next.
        Assert.Same(milk.questPropSlave, marker.Target);
        game.Host.StepSeconds(5.5);

        // The milk: taken for free (a quest good's price only asks that the player could pay).
        game.GrannyToHomeDoor();
        game.WalkThrough(PurchasePlaytests.HomeToGrocery);
        var door = PurchasePlaytests.HomeToGrocery[^1];
        var table = QuestPlaces.GroceryOrders;
        game.WalkThrough(new Vector3(door.X, 0.25f, door.Z + 0.8f), new Vector3(table.X, 0.25f, table.Z - 0.95f));
        // CentreOf looks up the prop model by the last word of the object's name and adds its
        // bounds' centre to the position, so the player aims at the middle of the prop and not at
        // its base.
        game.Use(QuestMoves.CentreOf(milk.questPropSlave), "Granny's milk");
        Assert.Equal("GrannyMilk", gc.hands!.PropInHands?.propData?.ItemId);
        Assert.Equal(money, MoneyService.Value);
        Assert.False(milk.questPropSlave.ActiveSelf);
        Assert.True(milk.questPropMaster!.ActiveSelf && milk.questPropMaster.GetComponent<Roamtown.Game.Player.HelperHighlight>()!.IsHighlighted, "the table glows");
        // With the milk in hand the target changes again, from the prop to the place of delivery.
        Assert.Same(milk.questPropMaster, marker.Target);

        // To her table.
        game.WalkThrough([door, .. PurchasePlaytests.Reverse(PurchasePlaytests.HomeToGrocery)]);
        game.ToGranny();
        game.WalkThrough(QuestMoves.FacingTable);
        game.Use(QuestMoves.CentreOf(milk.questPropMaster), "Granny's table");
        Assert.True(gc.hands.IsEmpty);
        Assert.True(milk.IsCompleted);
        // Completion must reach the saved values at once, since the restart after the night
        // rebuilds the quests from them.
        Assert.Equal(1, Prefs.GetInt("QuestCompleted_0_0"));
        Assert.Equal(1, manager.CurQuestNum);
        Assert.False(milk.tip.ActiveInHierarchy);
        Assert.True(game.Host.RunUntil(() => InState(animator, "Cheer"), 2), "Granny cheers");
        Assert.Null(granny.GetComponentInChildren<Roamtown.Game.Player.InteractiveObject>()); // after her thanks Granny has nothing more today
        Assert.Null(marker.Target);
        Assert.Equal(money, MoneyService.Value);
        Assert.False(gc.primaryTasks.taskRows[0]!.IsDone, "Granny's quest has a second stage");

        // The line moves on after a night.
        game.GrannyToHomeDoor();
        // SleepTillMorning returns the controller of the restarted game. The old gc, milk and
        // granny belong to the session before the night, so the lines below fetch theirs anew.
        gc = game.SleepTillMorning();
        Assert.Equal(1, gc.questManager!.CurQuestNum);
        var wheel = (QuestFind)game.Stage(1);
        Assert.True(wheel.isEnabled);
        Assert.True(((QuestBring)game.Stage(0)).questPropMaster!.ActiveSelf, "the milk still stands on her table");
        granny = wheel.character!;
        game.BedToHomeDoor();
        game.ToGranny();
        game.TalkToGranny();
        var swap = wheel.replaceObjects!;
        // Talking swaps the car models: the replacement on bricks shows and the master on wheels
        // hides. Completing the stage must swap them back, which is checked at the end.
        Assert.True(swap.replaceObjects[0]!.ActiveSelf && !swap.masterObjects[0]!.ActiveSelf, "her car stands on bricks");
        Assert.True(wheel.questPropSlave!.ActiveSelf);

        // The car before the wheel: "find the wheels".
        var carOnBricks = swap.replaceObjects[0]!;
        // Using the car with empty hands must only give the hint. This guards against a stage that
        // completes on any use of the car without the wheel.
        game.WalkThrough(new Vector3(QuestPlaces.GrannyCar.X + 1.8f, 0.15f, QuestPlaces.GrannyCar.Z));
        game.Use(carOnBricks.Transform.Position + new Vector3(0f, 0.7f, 0f), "Granny's car");
        Assert.Contains("Find the wheels", game.Shown());
        Assert.False(wheel.IsCompleted);
        game.Host.StepSeconds(5.5);

        // Behind the cottage, on the crate.
        var house = QuestPlaces.GrannyHouse;
        // The way goes along the side of the house, 1.5 beyond its X1 edge, then 2.2 behind its Z1
        // edge. A straight line to the crate would run into the walls, so the corner points must
        // stay in this order, and the way back takes them in reverse.
        game.WalkThrough(new Vector3(house.X1 + 1.5f, 0.15f, 32.4f), new Vector3(house.X1 + 1.5f, 0.15f, house.Z1 + 2.2f), new Vector3(QuestPlaces.BackyardCrate.X + 0.9f, 0.15f, house.Z1 + 2.2f));
        game.Use(QuestMoves.CentreOf(wheel.questPropSlave), "the spare wheel");
        Assert.Equal("SpareWheel", gc.hands!.PropInHands?.propData?.ItemId);
        Assert.True(wheel.questPropMaster!.ActiveSelf);
        game.WalkThrough(new Vector3(house.X1 + 1.5f, 0.15f, house.Z1 + 2.2f), new Vector3(house.X1 + 1.5f, 0.15f, 32.4f), new Vector3(QuestPlaces.GrannyCar.X + 1.8f, 0.15f, QuestPlaces.GrannyCar.Z));
        game.Use(carOnBricks.Transform.Position + new Vector3(0f, 0.7f, 0f), "Granny's car");
        Assert.True(wheel.IsCompleted);
        Assert.True(gc.hands.IsEmpty);
        Assert.True(swap.masterObjects[0]!.ActiveSelf && !carOnBricks.ActiveSelf, "back on its wheels");
        // Two finished stages make one whole quest: the position is 2, while the task list checks
        // only its first row and reveals the second.
        Assert.Equal(2, gc.questManager.CurQuestNum);
        Assert.True(gc.primaryTasks!.taskRows[0]!.IsDone);
        Assert.True(gc.primaryTasks.taskRows[1]!.TextShown, "the mechanic's task is revealed");
        Assert.Equal(money, MoneyService.Value);
    }

    /// <summary>
    /// Does the tutorial's actions in their intended order and checks that CurPoint rises by one
    /// after each, from 0 to 5, with the object of the new point showing.
    /// </summary>
    [Fact]
    public void The_tutorial_moves_on_by_walking_taking_the_gift_and_the_key_getting_into_the_car_and_out()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var tutorial = game.Controller.tutorial!;
        // Reads the point from the tutorial's array by index; a missing entry fails the test at
        // its first use.
        SceneObject Point(int i) => tutorial.points[i]!;
        Assert.Equal(0, tutorial.CurPoint);
        Assert.True(Point(0).ActiveSelf, "a new player is shown how to walk");
        Assert.True(Named("Tutorial text 0").ActiveInHierarchy);
        Assert.All(Enumerable.Range(1, 7), i => Assert.False(Point(i).ActiveSelf));

        var from = game.Feet();
        // The two legs are about 1.6 and 2.0 long, roughly 3.6 in all, which leaves some margin
        // over the three metres that end the first point.
        game.WalkThrough(from + new Vector3(-1.5f, 0f, 0.4f), from + new Vector3(-3.5f, 0f, 0.6f));
        Assert.True(game.Host.RunUntil(() => tutorial.CurPoint == 1, 1), "three metres walked end the first point");
        Assert.False(Point(0).ActiveSelf);
        Assert.True(Point(1).ActiveSelf, "the arrow over the gift");
        Assert.False(Named("Tutorial text 0").ActiveInHierarchy);

        game.TakeGift();
        // The point may change some frames after the action, so the test waits for up to a second
        // instead of asserting at once.
        Assert.True(game.Host.RunUntil(() => tutorial.CurPoint == 2, 1));
        Assert.True(Point(2).ActiveSelf, "the arrow at the key hook");

        game.TakeKeyFromHook(1);
        Assert.True(game.Host.RunUntil(() => tutorial.CurPoint == 3, 1));
        Assert.True(Point(3).ActiveSelf, "the arrow over the hatchback");

        game.GetIn(game.Car(1));
        Assert.True(game.Host.RunUntil(() => tutorial.CurPoint == 4, 1));
        Assert.True(Point(4).ActiveSelf && Named("Tutorial text 4").ActiveInHierarchy, "the panel says how to get out, over the car's HUD");
        game.GetOut();
        Assert.True(game.Host.RunUntil(() => tutorial.CurPoint == 5, 1));
        Assert.True(Point(5).ActiveSelf, "the arrow at the food shop");
        // The saved array marks the current point only: index 5 holds 1, and the points already
        // passed are back at 0.
        Assert.Equal([0, 0, 0, 0, 0, 1, 0, 0, 0, 0], PrefsArrays.GetIntArray("tutorStr", 0, 10));
    }

    /// <summary>
    /// Accepts the next state as well as the current one, so an animation still blending in counts
    /// as started.
    /// </summary>
    private static bool InState(Animator a, string state) => a.GetCurrentStateInfo(0).Name == state || a.GetNextStateInfo(0).Name == state;
}

/// <summary>
/// Checks what carries over between runs: old quest flags turned into a position in the line, and a
/// stage cut short by a night.
/// </summary>
public class QuestSavesPlaytests
{
    // Old builds' quest flags → the position in the line, the stages shown done, and the cars the old quests gave.
    [Theory]
    [InlineData(new string[0], 0, new[] { 1 })]
    [InlineData(new[] { "Quest_0_Completed" }, 2, new[] { 1 })]
    [InlineData(new[] { "Quest_0_Completed", "Quest_1_Completed" }, 4, new[] { 1 })]
    [InlineData(new[] { "Quest_2_Completed" }, 7, new[] { 1, 3 })]
    [InlineData(new[] { "Quest_1_Completed", "Quest_3_Completed" }, 10, new[] { 1, 3, 4 })]
    public void An_old_store_s_quest_flags_start_the_line_between_whole_quests(string[] oldFlags, int position, int[] cars)
    {
        // The flags are written before the game starts, because the quest line takes its position
        // from the store at startup.
        using var game = new GameSession(beforeStart: () =>
        {
            foreach (var f in oldFlags) Prefs.SetInt(f, 1);
        });
        Assert.True(game.Ready);
        game.Host.Step(3);
        var manager = game.Controller.questManager!;
        // Gaps in the flags do not hold the line back: Quest_2_Completed alone is expected to give
        // position 7, though flags 0 and 1 are absent.
        Assert.Equal(position, manager.CurQuestNum);
        foreach (var q in manager.quests)
        {
            // Exactly the stage at the saved position may be enabled; earlier and later ones must
            // be off.
            Assert.Equal(q!.globalId == position, q.isEnabled);
        }
        // A whole quest behind: Granny's car stands on its wheels and her milk on her table.
        var wheel = (QuestFind)game.Stage(1);
        Assert.True(wheel.replaceObjects!.masterObjects[0]!.ActiveSelf);
        Assert.Equal(position > 0, ((QuestBring)game.Stage(0)).questPropMaster!.ActiveSelf);
        // Checks absence as well as presence: with cars 1 and 3 expected, owning car 4 fails the
        // test.
        foreach (int car in new[] { 1, 3, 4 }) Assert.Equal(cars.Contains(car), Roamtown.Game.Vehicles.OwnershipService.Has(car));
        // The task list is on the quest the player has reached: the whole quests behind are checked.
        var rows = game.Controller.primaryTasks!.taskRows;
        // Position counts stages while the rows count whole quests, so the stage's questNum
        // converts one to the other. For a questNum of 1 the expected row states are true, then
        // false for the rest.
        int quest = game.Stage(position).questNum;
        Assert.Equal(Enumerable.Range(0, rows.Length).Select(i => i < quest).ToArray(), rows.Select(r => r!.IsDone).ToArray());
        Assert.True(rows[quest]!.TextShown, "the current quest's task shows");
        // The farmer's thanks is not offered for a pickup the old store already owns.
        var key = SceneObject.FindObjectsOfType<Roamtown.Game.Vehicles.UnifiedKeyInteractable>(includeInactive: true).Single(k => k.itemId == "key_pickup");
        Assert.False(key.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Stops stage 0 after the milk is picked up but before delivery. The night must leave the
    /// saved keys and the money alone, while the progress inside the stage is dropped and Granny's
    /// talk starts it again.
    /// </summary>
    [Fact]
    public void A_restart_in_the_middle_of_a_stage_keeps_the_saved_keys_loses_the_carried_milk_and_asks_again()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var milk = (QuestBring)game.Stage(0);
        game.TakeGift();
        game.ToGranny();
        game.TalkToGranny();
        game.Host.StepSeconds(5.5);
        game.GrannyToHomeDoor();
        game.ToGroceryOrders();
        game.Use(QuestMoves.CentreOf(milk.questPropSlave!), "Granny's milk");
        Assert.Equal("GrannyMilk", game.Controller.hands!.PropInHands?.propData?.ItemId);
        int money = MoneyService.Value;
        // The snapshot is taken with the milk in hand, so it also shows that carrying it over the
        // night writes nothing to these keys.
        var before = SavedKeys();
        game.GroceryToHomeDoor();

        var gc = game.SleepTillMorning();
        Assert.Equal(before, SavedKeys());
        Assert.True(gc.hands!.IsEmpty, "a carried prop does not survive the night");
        Assert.Equal(money, MoneyService.Value);
        milk = (QuestBring)game.Stage(0);
        Assert.True(milk.isEnabled && !milk.inProgress && !milk.IsCompleted);
        Assert.False(milk.questPropSlave!.ActiveSelf, "the milk waits for Granny to ask again");
        game.BedToHomeDoor();
        game.ToGranny();
        game.TalkToGranny();
        Assert.True(milk.inProgress && milk.questPropSlave.ActiveSelf);
    }

    /// <summary>
    /// Joins the quest keys and their values into one comparable line. A missing key is written as
    /// "-", so it differs from a stored 0: "CurrentQuest=-" is not equal to "CurrentQuest=0".
    /// </summary>
    private static string SavedKeys() => string.Join(",", new[] { "CurrentQuest", "QuestCompleted_0_0", "QuestCompleted_0_1", "q_bbq_done", "q_bbq_attempt", "q_bbq_esc_carry" }
        .Select(k => k + "=" + (Prefs.HasKey(k) ? Prefs.GetInt(k).ToString() : "-")));
}

/// <summary>
/// Starts the game on a copy of the data folder with one table replaced by broken content, then
/// checks the log line and that the rest still plays.
/// </summary>
public class QuestDataPlaytests
{
    // A broken table: one clear line, that quest left out or stopped, the rest of the game plays.
    [Theory]
    [InlineData("quest_line", "{ \"stages\": [ oops", "[Assets] settings \"quest_line\" could not be read")]
    [InlineData("quest_line", "{ \"stages\": [ { \"globalId\": 0, \"kind\": \"Bring\", \"giver\": \"granny\", \"prop\": \"NoSuchThing\", \"propSpot\": \"grocery_orders\", \"place\": \"granny_table\" } ] }", "row 0 left out: no prop \"NoSuchThing\"")]
    [InlineData("chain_presets", "{ \"presets\": [ { \"questId\": \"bbq\", \"steps\": [ { \"type\": \"Juggle\", \"npcId\": \"bob\" } ] } ] }", "\"bbq\" step 0 has unknown type \"Juggle\"")]
    [InlineData("router_map", "{ \"routes\": [ { \"key\": \"Reset_bbq\", \"do\": [\"show:nobody_here\"] } ] }", "router_map: \"Reset_bbq\" has no target")]
    public void A_broken_quest_table_is_logged_and_the_game_plays_on(string table, string content, string logged)
    {
        // The unique name keeps runs from sharing a folder, and the real data files stay
        // untouched.
        string dir = Path.Combine(Path.GetTempPath(), "roamtown-questdata-" + Guid.NewGuid().ToString("N"));
        LogCapture? log = null;
        Directory.CreateDirectory(dir);
        try
        {
            // The session is declared inside the try, so it is disposed before the finally block
            // closes the log and deletes the folder the game reads from.
            using var game = new GameSession(beforeStart: () =>
            {
                // Capturing starts before the tables are loaded, or the message about the broken
                // one would be missed. The copy must also come before the overwrite, because
                // File.Copy throws when the target exists.
                log = Log.Capture();
                foreach (var f in Directory.GetFiles(Assets.DataRoot)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
                File.WriteAllText(Path.Combine(dir, table + ".json"), content);
                Assets.DataRoot = dir;
            });
            Assert.True(game.Ready, "the game starts");
            game.Host.StepSeconds(2);
            Assert.True(log!.Lines.Count(l => l.Message.Contains(logged)) >= 1, "logged: " + logged);
            // The rest plays: the player walks and the task list shows.
            var from = game.Feet();
            game.WalkThrough(from + new Vector3(-2f, 0f, 0.5f));
            Assert.True(game.Controller.primaryTasks!.taskRows.Length > 0);
            if (table == "chain_presets") Assert.DoesNotContain(SceneObject.FindObjectsOfType<ChainQuest>(includeInactive: true), q => q.QuestId == "bbq");
            // A broken quest_line is left out of this check because stage 0 comes from that very
            // table.
            if (table != "quest_line") Assert.True(game.Stage(0).isEnabled, "the main story is untouched");
        }
        finally
        {
            // The log is still null if the session failed before beforeStart ran.
            log?.Dispose();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
