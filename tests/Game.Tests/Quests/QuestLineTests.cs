/*
 * Checks that a quest line opens in the right states and that bring and find stages run from start
 * to completion. Line builds numbered Probe stages under a QuestManager, and stepping the host
 * lets them start, after which each Probe holds the name of the start state it was given. Position
 * and completion live in Prefs, so the tests write keys before reading the stages, or read keys
 * back after acting. The bring and find tests use a props fixture and call StartQuest, TakeProp
 * and PutProp in the order a player would, with some calls made too early on purpose.
 */
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Game.Quests;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Quests;

public class QuestLineTests
{
    /// <summary>A stage that records which of the three start states it was put in.</summary>
    private sealed class Probe : Quest
    {
        /// <summary>
        /// Stays empty until one of the three overrides runs. Each override calls the base first,
        /// so the real state change has happened before the name is recorded, and a later call
        /// replaces an earlier one.
        /// </summary>
        public string state = "";

        public override void SetQuestPrepare()
        {
            base.SetQuestPrepare();
            state = "prepared";
        }

        public override void SetQuestCompleted()
        {
            base.SetQuestCompleted();
            state = "completed";
        }

        public override void SetQuestWaiting()
        {
            base.SetQuestWaiting();
            state = "waiting";
        }
    }

    /// <summary>
    /// Builds count stages with two stages to a quest: stage 3 gets questNum 3 / 2 = 1 and stageNum
    /// 3 % 2 = 1. A testGlobalId of -1 leaves the saved position in charge, while 7 overrides a
    /// saved 2.
    /// </summary>
    private static (QuestManager manager, Probe[] stages) Line(int count, int testGlobalId = -1)
    {
        var stages = new Probe[count];
        for (int i = 0; i < count; i++)
        {
            // The loop variable is shared by all lambdas made in the loop, so each stage captures
            // its own copy and its numbers do not depend on when the callback runs.
            int n = i;
            stages[i] = new SceneObject("stage " + i).AddComponent<Probe>(q =>
            {
                q.globalId = n;
                q.questNum = n / 2;
                q.stageNum = n % 2;
            });
        }
        var manager = new SceneObject("manager").AddComponent<QuestManager>(m =>
        {
            m.quests = stages;
            m.testGlobalId = testGlobalId;
        });
        return (manager, stages);
    }

    [Theory]
    [InlineData(null, -1, 0)]
    [InlineData(4, -1, 4)]
    [InlineData(2, 7, 7)]
    [InlineData(11, -1, 11)]
    public void At_start_every_stage_below_the_position_is_done_the_position_prepared_and_the_rest_wait(int? saved, int testId, int position)
    {
        using var host = new EngineTestHost();
        // Saved before the line is built, so the value is there whenever the manager reads it. The
        // null case leaves the key absent, which must give position 0.
        if (saved is int s) Prefs.SetInt("CurrentQuest", s);
        var (manager, stages) = Line(11, testId);
        host.Step(2);
        Assert.Equal(position, manager.CurQuestNum);
        for (int i = 0; i < 11; i++)
        {
            // With position 4, stages 0 to 3 are completed, 4 is prepared and 5 to 10 wait. With
            // position 11 no index matches, so all eleven are completed and none is enabled.
            string expected = i < position ? "completed" : i == position ? "prepared" : "waiting";
            Assert.Equal(expected, stages[i].state);
            Assert.Equal(i == position, stages[i].isEnabled);
        }
        // The test setting never touches what is saved.
        Assert.Equal(saved, Prefs.HasKey("CurrentQuest") ? Prefs.GetInt("CurrentQuest") : null);
    }

    [Fact]
    public void Completing_a_stage_saves_the_next_position_but_the_scene_keeps_its_states_until_the_next_start()
    {
        using var host = new EngineTestHost();
        var (manager, stages) = Line(6);
        host.Step(2);
        // The saved position comes from the argument, not from where the line stands: the line is
        // at 0, stage 4 is completed and 5 is stored. Stage 0 keeps its state because states are
        // handed out at start.
        manager.QuestCompleted(4);
        Assert.Equal(5, Prefs.GetInt("CurrentQuest"));
        Assert.Equal("prepared", stages[0].state);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void A_stored_completion_of_one_or_more_reads_done(int stored, bool done)
    {
        using var host = new EngineTestHost();
        var (manager, stages) = Line(4);
        // The key is built from questNum and stageNum, so this is stage 3. It is written after the
        // stages exist, so a value read while they were being built would not pass.
        Prefs.SetInt("QuestCompleted_1_1", stored);
        Assert.Equal(done, stages[3].IsCompleted);
        Assert.Equal(done, manager.IsQuestCompleted(1, 1));
        // Four stages give quests 0 and 1 only, so quest 9 has nothing stored and must read as not
        // done.
        Assert.False(manager.IsQuestCompleted(9, 0));
        // Setting the property stores exactly 1, whatever was there before, including 5 or -1.
        stages[3].IsCompleted = true;
        Assert.Equal(1, Prefs.GetInt("QuestCompleted_1_1"));
    }

    /// <summary>
    /// Gives an empty string while no dialog is up, so one comparison with a text key proves both
    /// that the dialog is open and what it says.
    /// </summary>
    private static string Shown(Roamtown.Game.Tests.Props.PropsFixture f) => f.Dialogs.IsShown ? f.Dialogs.textDialog!.Text : "";

    [Fact]
    public void A_bring_stage_starts_once_when_current_asks_the_price_only_as_a_gate_and_its_put_completes_it()
    {
        using var f = new Roamtown.Game.Tests.Props.PropsFixture(money: 10);
        var data = new PropData("GrannyMilk", PropPlace.Hands, PropType.Props, 10, "", 25);
        var panel = new SceneObject("hint panel");
        var tip = new SceneObject("tip", panel.Transform);
        var prop = new SceneObject("milk");
        var take = prop.AddComponent<PropUnitTake>(t => t.propData = data);
        var place = new SceneObject("table");
        new SceneObject("put", place.Transform, active: false).AddComponent<PropUnitPut>(u => u.propData = data);
        // Held in a variable so that its removal can be checked after the prop has been put down.
        var use = place.AddComponent<InteractiveObject>();
        var bring = new SceneObject("bring").AddComponent<QuestBring>(q =>
        {
            q.tip = tip;
            q.questPropSlave = prop;
            q.questPropMaster = place;
        });
        int started = 0, put = 0;
        bring.onStarted.AddListener(() => started++);
        bring.onPutProp.AddListener(() => put++);
        f.Host.Step(2);
        Assert.False(panel.ActiveSelf || prop.ActiveSelf || place.ActiveSelf);

        // The stage is not enabled yet, so this call must not raise onStarted.
        bring.StartQuest();
        Assert.Equal(0, started);
        bring.isEnabled = true;
        // The first call while enabled asks for help. The second, after the dialog is hidden,
        // leaves one onStarted in total and does not ask again.
        bring.StartQuest();
        Assert.Equal("NEED_HELP", Shown(f));
        f.Dialogs.Hide();
        bring.StartQuest();
        Assert.Equal(1, started);
        Assert.False(f.Dialogs.IsShown, "asked for help only once");
        Assert.True(panel.ActiveSelf && tip.ActiveSelf && prop.ActiveSelf);

        // 10 of 25: not enough to pass the gate; with enough, taken and not charged.
        bring.TakeProp();
        Assert.Equal("NO_MONEY", Shown(f));
        Assert.True(f.Hands.IsEmpty);
        // 30 covers the price of 25, and it must still be 30 after the take, which shows that the
        // price is compared but not deducted.
        MoneyService.Set(30);
        bring.TakeProp();
        Assert.Same(take, f.Hands.PropInHands);
        Assert.Equal(30, MoneyService.Value);
        // Taking the prop hides it in the scene and brings up the place where it has to go.
        Assert.True(place.ActiveSelf && !prop.ActiveSelf);

        bring.PutProp();
        Assert.Equal(1, put);
        Assert.True(f.Hands.IsEmpty);
        Assert.True(bring.IsCompleted && !bring.inProgress);
        Assert.False(panel.ActiveSelf);
        f.Host.Step(1);
        Assert.False(use.Alive(), "the place is used once");
    }

    [Fact]
    public void A_find_place_used_before_the_find_says_find_the_wheels_and_the_find_swaps_the_world_back_when_done()
    {
        using var f = new Roamtown.Game.Tests.Props.PropsFixture();
        var data = new PropData("SpareWheel", PropPlace.Hands, PropType.Props, 15, "", 0);
        var prop = new SceneObject("wheel");
        prop.AddComponent<PropUnitTake>(t => t.propData = data);
        var place = new SceneObject("car corner");
        new SceneObject("put", place.Transform, active: false).AddComponent<PropUnitPut>(u => u.propData = data);
        var before = new SceneObject("on wheels");
        var during = new SceneObject("on bricks");
        // The objects in masterObjects show outside the stage and those in replaceObjects show
        // while it runs. Starting the stage swaps them and completing it swaps them back.
        var swap = new SceneObject("swap").AddComponent<ReplaceObjects>(r =>
        {
            r.masterObjects = [before];
            r.replaceObjects = [during];
        });
        var find = new SceneObject("find").AddComponent<QuestFind>(q =>
        {
            q.questPropSlave = prop;
            q.questPropMaster = place;
            q.replaceObjects = swap;
        });
        f.Host.Step(2);
        find.StartQuest();
        Assert.True(during.ActiveSelf && !before.ActiveSelf && prop.ActiveSelf);
        // Nothing has been taken yet, so the put answers with a hint and leaves the stage open.
        // The same call after TakeProp completes it.
        find.PutProp();
        Assert.Equal("FIND_WHEELS", Shown(f));
        Assert.False(find.IsCompleted);

        find.TakeProp();
        Assert.Equal("SpareWheel", f.Hands.PropInHands?.propData?.ItemId);
        Assert.True(place.ActiveSelf);
        find.PutProp();
        Assert.True(find.IsCompleted);
        Assert.True(f.Hands.IsEmpty);
        Assert.True(before.ActiveSelf && !during.ActiveSelf && !place.ActiveSelf);
    }
}
