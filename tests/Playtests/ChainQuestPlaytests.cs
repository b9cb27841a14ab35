/*
 * Plays the neighbour's barbecue quest in a running game session and checks its steps, the money
 * held for it and what is saved. One test walks the whole chain as a player would, from the talk
 * through coal, grill and shopping to the reward. The other jumps to the shopping step by calling
 * the quest directly, then sleeps with the sausages undelivered to see the refund. Both follow
 * stepIndex, which moves on only when the matching action is done in its turn, and both read Prefs
 * to see what outlasts the attempt.
 */
using System.Numerics;
using Roamtown.Content.Quests;
using Roamtown.Content.World;
using Roamtown.Game.Achievements;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Quests;
using Roamtown.Platform;

namespace Roamtown.Playtests;

public class ChainQuestPlaytests
{
    /// <summary>
    /// Searches everything with a mesh or a collider, inactive objects included, because quest
    /// props are switched off until their step. Renderers come first, the first match wins, and a
    /// name that is not found throws.
    /// </summary>
    private static SceneObject Target(string name) => SceneObject.FindObjectsOfType<Roamtown.Platform.Rendering.MeshRenderer>(includeInactive: true).Select(r => r.SceneObject).Concat(SceneObject.FindObjectsOfType<Roamtown.Platform.Physics.Collider>(includeInactive: true).Select(c => c.SceneObject)).First(o => o.Name == name);

    /// <summary>
    /// Throws unless exactly one quest has this id; inactive ones count too.
    /// </summary>
    private static ChainQuest Quest(string id) => SceneObject.FindObjectsOfType<ChainQuest>(includeInactive: true).Single(q => q.QuestId == id);

    /// <summary>
    /// The step index runs 0 before the talk, 1 after it, 2 with the coal in hand and 3 once the
    /// grill burns; delivery then completes the quest.
    /// </summary>
    [Fact]
    public void Bob_s_barbecue_talk_coal_from_the_shed_light_the_grill_buy_and_bring_sausages_cutlets_earned()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        // Sign-in comes first, so that the handler is in place on a service that is ready before
        // anything can be earned.
        Assert.True(game.Host.RunUntil(() => AchievementsManager.IsAuthenticated, 5));
        var unlocked = new List<string>();
        AchievementsManager.Instance!.OnUnlocked += unlocked.Add;
        var gc = game.Controller;
        var bbq = Quest("bbq");
        Assert.True(bbq.Enabled, "the first quest of the sequence is live");
        Assert.False(Quest("assembly").Enabled);
        game.TakeGift();
        // Read after the gift has been taken, so later differences come from the quest alone.
        int money = MoneyService.Value;

        // The shed's coal before Bob asks: "someone needs help", and it stays.
        game.ToBobsYard();
        var sack = Target("coal_sack");
        var shedDoor = NeighbourHouse.ShedDoor;
        game.WalkThrough(new Vector3(shedDoor.X, 0.15f, shedDoor.Z - 1.0f));
        game.Use(shedDoor + new Vector3(0f, 1.1f, 0f), "the shed's door");
        // Gives the door time to swing open before walking through it.
        game.Host.StepSeconds(1.5);
        game.WalkThrough(new Vector3(shedDoor.X, 0.15f, shedDoor.Z + 0.5f));
        game.Use(sack.Transform.Position + new Vector3(0f, 0.22f, 0f), "the coal");
        Assert.Contains("help", game.Shown(), StringComparison.OrdinalIgnoreCase);
        // A refusal must change nothing: the sack stays, the hands stay empty and the step does
        // not move.
        Assert.True(sack.ActiveSelf);
        Assert.True(gc.hands!.IsEmpty);
        Assert.Equal(0, bbq.stepIndex);
        game.Host.StepSeconds(5.5);

        // Bob asks; now the coal comes.
        game.WalkThrough(new Vector3(shedDoor.X, 0.15f, shedDoor.Z - 1.2f));
        game.TalkToBob();
        Assert.Equal(1, bbq.stepIndex);
        // Goes in by way of the spot before the door; the door was opened earlier and is not used
        // again.
        game.WalkThrough(new Vector3(shedDoor.X, 0.15f, shedDoor.Z - 1.2f), new Vector3(shedDoor.X, 0.15f, shedDoor.Z + 0.5f));
        game.Use(sack.Transform.Position + new Vector3(0f, 0.22f, 0f), "the coal");
        Assert.Equal("coal_bag", gc.hands.PropInHands?.propData?.ItemId);
        Assert.False(sack.ActiveSelf);
        Assert.Equal(2, bbq.stepIndex);
        var place = Target("grill_place");
        Assert.True(place.ActiveSelf);

        // The grill lights.
        game.WalkThrough(new Vector3(shedDoor.X, 0.15f, shedDoor.Z - 1.2f), new Vector3(NeighbourHouse.Grill.X - 1.0f, 0.15f, NeighbourHouse.Grill.Z));
        game.Use(NeighbourHouse.Grill + new Vector3(0f, 0.85f, 0f), "the grill");
        Assert.True(gc.hands.IsEmpty);
        var fire = Target("grill_fire");
        // Asks for the whole hierarchy, since a fire that is on under a parent that is off would
        // not be seen.
        Assert.True(fire.ActiveInHierarchy, "the grill burns");
        Assert.True(fire.GetComponent<Roamtown.Platform.Audio.AudioSource>()!.IsPlaying, "and crackles");
        Assert.Equal(3, bbq.stepIndex);
        Assert.True(Target("sausages_shop").ActiveSelf);

        // The sausages: bought for 300, held in escrow, brought to Bob.
        game.YardToHomeDoor();
        game.ToGroceryOrders();
        var shop = Target("sausages_shop");
        game.Use(QuestMoves.CentreOf(shop), "the sausages");
        game.Answer(0);
        Assert.Equal(money - 300, MoneyService.Value);
        // The price has left the wallet but is noted under the attempt, which is what lets an
        // undelivered purchase be paid back.
        Assert.Equal(300, Prefs.GetInt("q_bbq_esc_carry"));
        Assert.Equal("sausage_pack", gc.hands.PropInHands?.propData?.ItemId);
        game.GroceryToHomeDoor();
        game.ToBobsYard();
        game.TalkToBob();
        Assert.True(gc.hands.IsEmpty);
        Assert.True(bbq.IsHardCompleted());
        Assert.Equal(1, Prefs.GetInt("q_bbq_done"));
        // With the attempt and its held sum gone, no later night can refund sausages that were
        // delivered.
        Assert.False(Prefs.HasKey("q_bbq_attempt") || Prefs.HasKey("q_bbq_esc_carry"));
        Assert.True(Target("grill sausages").ActiveSelf);
        Assert.True(gc.secondaryTasks!.taskRows[3]!.IsDone, "Help Bob with the barbecue is checked");
        Assert.True(game.Host.RunUntil(() => unlocked.Contains("cutlets"), 3));
        // Completion neither returns the 300 nor pays money; the reward is the achievement.
        Assert.Equal(money - 300, MoneyService.Value);
    }

    [Fact]
    public void Sausages_bought_and_not_delivered_are_refunded_once_after_a_night_and_the_quest_starts_again()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var gc = game.Controller;
        var bbq = Quest("bbq");
        // Bob asked, the coal is on the grill: the sausages are what is left.
        bbq.PlayerTalksTo("bob");
        // The calls must come in the order of the steps, talk, coal, grill, or the index would not
        // reach 3.
        bbq.TryPickup("coal_bag");
        bbq.TryPlace("coal_bag");
        Assert.Equal(3, bbq.stepIndex);
        // A round sum makes the later amounts exact: 1000 less 300 is 700, and the refund brings
        // it back to 1000.
        MoneyService.Set(1000);
        game.ToGroceryOrders();
        game.Use(QuestMoves.CentreOf(Target("sausages_shop")), "the sausages");
        game.Answer(0);
        Assert.Equal(700, MoneyService.Value);
        // Taken after the purchase and before the night, so the comparison at the end covers what
        // sleeping alone does.
        var before = Keys();
        game.GroceryToHomeDoor();

        // The night hands back a controller to carry on with, and the quest is looked up again
        // below for the same reason: references from the evening are not relied on.
        gc = game.SleepTillMorning();
        Assert.True(gc.hands!.IsEmpty, "what was carried is gone with the night");
        Assert.Equal(1000, MoneyService.Value);
        // The held sum is cleared along with the refund, so it cannot be paid out a second time.
        Assert.False(Prefs.HasKey("q_bbq_attempt") || Prefs.HasKey("q_bbq_esc_carry"));
        bbq = Quest("bbq");
        Assert.Equal(-1, bbq.stepIndex);
        Assert.True(Target("coal_sack").ActiveSelf, "the quest starts from the beginning");
        Assert.False(Target("grill_fire").ActiveSelf);
        // What the line saves is as it was; the chain's attempt was refunded and cleared, nothing more given.
        Assert.Equal(before.line, Keys().line);
        Assert.Equal(1000, MoneyService.Value);
    }

    /// <summary>
    /// A missing key reads as 0, the same as a stored 0.
    /// </summary>
    private static (int line, int gid0) Keys() => (Prefs.GetInt("CurrentQuest", 0), Prefs.GetInt("QuestCompleted_0_0", 0));
}
