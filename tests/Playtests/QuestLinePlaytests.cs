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
    [Fact]
    public void The_mechanic_s_toolbox_then_after_a_night_his_wrench_finish_his_quest_and_reveal_the_farmer_s()
    {
        using var game = new GameSession(beforeStart: () => Prefs.SetInt("CurrentQuest", 2)).WithoutPedestrians();
        Assert.True(game.Ready);
        var gc = game.Controller;
        game.Host.Step(3);
        var toolbox = (QuestBring)game.Stage(2);
        Assert.True(toolbox.isEnabled);
        var tasks = gc.primaryTasks!;
        Assert.True(tasks.taskRows[1]!.TextShown && !tasks.taskRows[2]!.TextShown, "the mechanic's task is the one shown last");
        int money = MoneyService.Value;

        game.ToMechanic();
        game.TalkToMechanic();
        Assert.True(toolbox.inProgress && toolbox.questPropSlave!.ActiveInHierarchy, "the toolbox waits at home");
        game.Host.StepSeconds(5.5);
        game.WalkThrough([.. QuestMoves.MechanicToAvenue, .. PurchasePlaytests.Reverse(PurchasePlaytests.HomeToGrocery)]);
        game.WalkThrough(QuestMoves.FacingHomeCrate);
        game.Use(QuestMoves.CentreOf(toolbox.questPropSlave), "the toolbox");
        Assert.Equal("Toolbox", gc.hands!.PropInHands?.propData?.ItemId);
        game.WalkThrough([QuestMoves.FacingHomeCrate with { X = -222f }, .. PurchasePlaytests.HomeToGrocery, .. QuestMoves.AvenueToMechanic, .. QuestMoves.IntoWorkshop, QuestMoves.FacingBench]);
        game.Use(QuestMoves.CentreOf(toolbox.questPropMaster!), "the workshop bench");
        Assert.True(toolbox.IsCompleted && gc.hands.IsEmpty);
        Assert.True(toolbox.questPropMaster!.ActiveSelf, "the toolbox stands on the bench");
        Assert.Equal(3, gc.questManager!.CurQuestNum);
        Assert.False(tasks.taskRows[1]!.IsDone, "his quest has a second stage");

        game.WalkThrough([.. PurchasePlaytests.Reverse(QuestMoves.IntoWorkshop), .. PurchasePlaytests.Reverse(QuestMoves.AvenueToMechanic), .. PurchasePlaytests.Reverse(PurchasePlaytests.HomeToGrocery)]);
        gc = game.SleepTillMorning();
        var wrench = (QuestFind)game.Stage(3);
        Assert.True(wrench.isEnabled);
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
        Assert.True(gc.primaryTasks!.taskRows[1]!.IsDone, "the mechanic's task is checked");
        Assert.True(gc.primaryTasks.taskRows[2]!.TextShown, "the farmer's task is revealed");
        Assert.Equal(money, MoneyService.Value);
    }
}
