/*
 * Drives ChainQuest, its event router, the sequence manager and the preset parser through their
 * public calls. The Quest and Router helpers build each object inactive, fill its fields and then
 * activate it, so the start code sees complete data. World events such as TryPickup or
 * PlayerTalksTo begin a quest and move stepIndex on, while the router's listeners write each
 * raised key into a list whose order the tests compare. Progress lives in Prefs under q_ plus the
 * quest id, with the endings _attempt, _esc_carry and _done, so a second quest object with the
 * same id stands for the next start of the game.
 */
using System.Text.Json.Nodes;
using Roamtown.Game.Quests;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Quests;

public class ChainQuestTests
{
    /// <summary>
    /// Fields left out stay empty, and an empty field matches no event, so a test names just the
    /// ones its step should react to.
    /// </summary>
    private static ChainPreset.Step S(StepType t, string npc = "", string item = "", string gate = "", string complete = "", string place = "", string acquire = "") =>
        new() { type = t, npcId = npc, itemId = item, gateId = gate, onCompleteEvent = complete, onPlaceEvent = place, onAcquireEvent = acquire };

    /// <summary>A router that records every event it is asked for, in order.</summary>
    private static (QuestEventRouter router, List<string> heard) Router(params string[] keys)
    {
        var heard = new List<string>();
        var o = new SceneObject("router", null, active: false);
        var r = o.AddComponent<QuestEventRouter>();
        foreach (var k in keys)
        {
            var e = new Roamtown.Platform.SceneEvent();
            string key = k;
            e.AddListener(() => heard.Add(key));
            r.map.Add(new QuestEventRouter.Entry { key = k, evt = e });
        }
        o.SetActive(true);
        return (r, heard);
    }

    /// <summary>
    /// A managed quest waits for ManagedStartApplyReset, while an unmanaged one settles its own
    /// start state during the frames that follow. A test must therefore add its refund listener
    /// before it calls that method or steps the host.
    /// </summary>
    private static ChainQuest Quest(string id, QuestEventRouter? router, bool managed, bool refund, params ChainPreset.Step[] steps)
    {
        var o = new SceneObject("quest " + id, null, active: false);
        var q = o.AddComponent<ChainQuest>(c =>
        {
            c.preset = new ChainPreset { questId = id, refundIfNotCompleted = refund, steps = steps };
            c.router = router;
            c.manageStartStateExternally = managed;
        });
        o.SetActive(true);
        return q;
    }

    /// <summary>
    /// The three keys ending in _bbq are built by the quest from its id; the others are named in
    /// the steps.
    /// </summary>
    private static readonly string[] CoalEvents = ["got_coal", "lit", "grill_done", "QuestCompleted_bbq", "Reset_bbq", "Final_bbq"];

    [Fact]
    public void Pickup_then_place_raises_place_then_complete_writes_done_and_clears_the_attempt()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var (router, heard) = Router(CoalEvents);
        var q = Quest("bbq", router, managed: true, refund: true, S(StepType.Pickup, item: "coal_bag", complete: "got_coal"), S(StepType.Place, item: "coal_bag", place: "lit", complete: "grill_done"));
        q.TryPickup("coal_bag");
        // One pickup does two things: it begins the quest, taking stepIndex from -1 to 0, and
        // completes step 0, which makes it 1.
        Assert.Equal(1, q.stepIndex);
        Assert.Equal(1, Prefs.GetInt("q_bbq_attempt"));
        q.TryPlace("grill", "coal_bag");
        // The order is part of the contract: a step's place event comes before its complete event,
        // and the quest's own completion comes after the last step's.
        Assert.Equal(["got_coal", "lit", "grill_done", "QuestCompleted_bbq"], heard);
        Assert.True(q.IsCompleted() && q.IsHardCompleted());
        Assert.Equal(1, Prefs.GetInt("q_bbq_done"));
        Assert.False(Prefs.HasKey("q_bbq_attempt") || Prefs.HasKey("q_bbq_esc_carry"));
        Assert.Equal(1, log.Count(LogLevel.Info, "[QUEST SAVE TEST] bbq: stepIndex=2/2, saved=1"));
        // Finished: nothing more is heard.
        q.TryPlace("coal_bag");
        q.OnShopPurchase("coal_bag", 1, 50);
        Assert.Equal(4, heard.Count);
    }

    // Each step type against each world event: only its own event with its own field completes it.
    public static TheoryData<StepType, string, bool> Events => new()
    {
        { StepType.TalkTo, "talk:bob", true }, { StepType.TalkTo, "talk:Bob", false }, { StepType.TalkTo, "deliver:bob:x", false },
        { StepType.Deliver, "deliver:anyone:x", true }, { StepType.Deliver, "pickup:x", false }, { StepType.Deliver, "deliver:bob:y", false },
        { StepType.Pickup, "pickup:x", true }, { StepType.Pickup, "place:x", false }, { StepType.Pickup, "pickup:X", false },
        { StepType.Place, "place:x", true }, { StepType.Place, "pickup:x", false },
        { StepType.Gate, "gate:g", true }, { StepType.Gate, "trigger:g", false },
        { StepType.Trigger, "trigger:g", true }, { StepType.Trigger, "gate:g", false }, { StepType.Trigger, "trigger:h", false },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void A_step_completes_only_on_the_event_of_its_type_and_matching_field(StepType type, string evt, bool completes)
    {
        using var host = new EngineTestHost();
        // The first step has all three fields filled whatever its type, so a step that compared
        // the wrong field or listened to the wrong event would be caught. The second step keeps
        // the quest unfinished; finishing would delete the attempt key checked at the end.
        var q = Quest("t", null, managed: true, refund: false, S(type, npc: "bob", item: "x", gate: "g"), S(StepType.TalkTo, npc: "never"));
        // A deliver event has three parts, the receiver and then the item. The receiver is not
        // compared, so "deliver:anyone:x" completes a step meant for bob, while "deliver:bob:y"
        // does not.
        var p = evt.Split(':');
        switch (p[0])
        {
            case "talk": q.PlayerTalksTo(p[1]); break;
            case "deliver": q.TryDeliver(p[1], p[2]); break;
            case "pickup": q.TryPickup(p[1]); break;
            case "place": q.TryPlace(p[1]); break;
            case "gate": q.PlayerAttemptsGate(p[1]); break;
            case "trigger": q.OnEnterTrigger(p[1]); break;
        }
        // Any event begins the quest; only the matching one moves it on.
        Assert.Equal(completes ? 1 : 0, q.stepIndex);
        Assert.Equal(1, Prefs.GetInt("q_t_attempt"));
    }

    [Fact]
    public void An_empty_field_never_matches_and_a_quest_without_steps_ignores_everything()
    {
        using var host = new EngineTestHost();
        var q = Quest("e", null, managed: true, refund: false, S(StepType.Pickup, item: ""));
        q.TryPickup("");
        // Index 0 means the quest has begun but its step is still open. A quest without steps does
        // not even begin, so it stays at -1 and writes no attempt.
        Assert.Equal(0, q.stepIndex);
        var none = Quest("none", null, managed: true, refund: false);
        none.TryPickup("x");
        Assert.Equal(-1, none.stepIndex);
        Assert.False(Prefs.HasKey("q_none_attempt"));
    }

    [Fact]
    public void Purchases_count_only_once_begun_announce_the_step_s_acquire_and_are_refunded_once_at_the_next_managed_start()
    {
        using var host = new EngineTestHost();
        var refunds = new List<int>();
        var (router, heard) = Router("bought", "Reset_bbq");
        var steps = new[] { S(StepType.TalkTo, npc: "bob"), S(StepType.Deliver, npc: "bob", item: "sausage_pack", acquire: "bought") };
        var q = Quest("bbq", router, managed: true, refund: true, steps);
        // Unlike the pickup and talk events, a purchase does not begin a quest, so neither the
        // event nor the 300 is recorded here.
        q.OnShopPurchase("sausage_pack", 1, 300);
        Assert.Equal(-1, q.stepIndex);
        Assert.Empty(heard);
        Assert.False(Prefs.HasKey("q_bbq_esc_carry"), "a purchase before the quest began is not counted");
        q.PlayerTalksTo("bob");
        q.OnShopPurchase("sausage_pack", 1, 300);
        Assert.Equal(["bought"], heard);
        // Buying the item raises the acquire event and adds 300 to the carried sum, but the step
        // is a delivery, so it stays open at index 1.
        Assert.Equal(1, q.stepIndex);
        Assert.Equal(300, Prefs.GetInt("q_bbq_esc_carry"));

        // The next start: the quest comes back not begun and the money once.
        var again = Quest("bbq", router, managed: true, refund: true, steps);
        again.onRefundMoney.AddListener(refunds.Add);
        again.ManagedStartApplyReset(true, router);
        Assert.Equal([300], refunds);
        Assert.False(Prefs.HasKey("q_bbq_attempt") || Prefs.HasKey("q_bbq_esc_carry"));
        Assert.Equal(-1, again.stepIndex);
        Assert.Equal("Reset_bbq", heard[^1]);
        // The first call removed the carry key along with paying it out, so a repeated start finds
        // nothing to return and the list still holds a single 300.
        again.ManagedStartApplyReset(true, router);
        Assert.Equal([300], refunds);
    }

    /// <summary>
    /// A refund needs both the preset's refundIfNotCompleted and the caller's permission. Each row
    /// withholds one of them, and the stored 120 must survive.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void No_refund_without_the_rule_or_the_permission_and_the_attempt_stays(bool presetRefunds, bool allow)
    {
        using var host = new EngineTestHost();
        Prefs.SetInt("q_r_attempt", 1);
        Prefs.SetInt("q_r_esc_carry", 120);
        var refunds = new List<int>();
        var q = Quest("r", null, managed: true, refund: presetRefunds, S(StepType.TalkTo, npc: "a"));
        q.onRefundMoney.AddListener(refunds.Add);
        q.ManagedStartApplyReset(allow);
        Assert.Empty(refunds);
        Assert.Equal(120, Prefs.GetInt("q_r_esc_carry"));
    }

    [Fact]
    public void A_quest_that_starts_itself_raises_reset_or_final_and_never_refunds()
    {
        using var host = new EngineTestHost();
        var (router, heard) = Router("Reset_s", "Final_s");
        Prefs.SetInt("q_s_attempt", 1);
        Prefs.SetInt("q_s_esc_carry", 80);
        var refunds = new List<int>();
        var q = Quest("s", router, managed: false, refund: true, S(StepType.TalkTo, npc: "a"));
        // The listener is in place before the frames in which the quest starts itself, so a refund
        // paid there would be heard. The preset allows refunds, which leaves the unmanaged start
        // as the reason that none comes.
        q.onRefundMoney.AddListener(refunds.Add);
        host.Step(2);
        Assert.Equal(["Reset_s"], heard);
        Assert.Empty(refunds);
        // With the done key set, a new quest object with the same id raises Final_s instead of
        // Reset_s, even though the attempt key was set to 1 earlier.
        Prefs.SetInt("q_s_done", 1);
        Quest("s", router, managed: false, refund: true, S(StepType.TalkTo, npc: "a"));
        host.Step(2);
        Assert.Equal(["Reset_s", "Final_s"], heard);
    }

    [Fact]
    public void The_router_matches_keys_whatever_their_case_the_last_entry_wins_and_an_unknown_key_is_warned()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var heard = new List<string>();
        var o = new SceneObject("router", null, active: false);
        var r = o.AddComponent<QuestEventRouter>();
        // The first two keys differ only in case and so share one slot, which the later entry
        // takes. The entry with the empty key has a working event, so its silence below shows that
        // an empty key is ignored.
        foreach (var (key, tag) in new[] { ("Final_bbq", "first"), ("FINAL_BBQ", "second"), ("", "empty") })
        {
            var e = new Roamtown.Platform.SceneEvent();
            e.AddListener(() => heard.Add(tag));
            r.map.Add(new QuestEventRouter.Entry { key = key, evt = e });
        }
        r.map.Add(new QuestEventRouter.Entry { key = "no_event", evt = null });
        o.SetActive(true);
        r.InvokeByKey("final_Bbq");
        r.InvokeByKey("");
        r.InvokeByKey("no_event");
        Assert.Equal(["second"], heard);
        Assert.Equal(1, log.Count(LogLevel.Warning, "QuestEventRouter: no event for 'no_event'"));
    }

    /// <summary>
    /// The first unfinished quest decides everything after it. In the last row c is done, but it
    /// comes after the unfinished b, so it is hidden and Final_c is not raised.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, false, false }, new[] { "Final_a", "Reset_b", "hide_c" })]
    [InlineData(new[] { false, false, false }, new[] { "Reset_a", "hide_b", "hide_c" })]
    [InlineData(new[] { true, true, true }, new[] { "Final_a", "Final_b", "Final_c" })]
    [InlineData(new[] { true, false, true }, new[] { "Final_a", "Reset_b", "hide_c" })]
    public void A_sequence_shows_done_quests_finished_starts_the_first_unfinished_and_hides_the_rest(bool[] done, string[] expected)
    {
        using var host = new EngineTestHost();
        string[] ids = ["a", "b", "c"];
        for (int i = 0; i < 3; i++) if (done[i]) Prefs.SetInt("q_" + ids[i] + "_done", 1);
        var (router, heard) = Router(["Reset_a", "Reset_b", "Reset_c", "Final_a", "Final_b", "Final_c", "hide_a", "hide_b", "hide_c"]);
        // The quests are created unmanaged, and the sequence has to take them over before they
        // start themselves. Otherwise they would raise their own Reset or Final events and the
        // exact list below would not match.
        var quests = ids.Select(id => Quest(id, router, managed: false, refund: true, S(StepType.TalkTo, npc: "x"))).ToArray();
        var o = new SceneObject("sequence", null, active: false);
        var seq = o.AddComponent<QuestSequenceManager>(s =>
        {
            s.router = router;
            s.order = [.. ids.Select((id, i) => new QuestSequenceManager.Slot { quest = quests[i], hideEvent = "hide_" + id })];
        });
        o.SetActive(true);
        host.Step(2);
        Assert.Equal(expected, heard);
        Assert.All(quests, q => Assert.True(q.manageStartStateExternally));
        // IndexOf gives -1 when every quest is done, which is also what the manager reports. In
        // that case the loop below expects no quest to be enabled.
        int active = Array.IndexOf(done, false);
        Assert.Equal(active, seq.ActiveAtSceneStart);
        for (int i = 0; i < 3; i++) Assert.Equal(i == active, quests[i].Enabled);

        // Finishing the live quest shows the next only at the next start.
        if (active >= 0)
        {
            // One talk is enough to begin and complete the single step, so the second reaches a
            // finished quest and must leave it completed.
            quests[active].PlayerTalksTo("x");
            quests[active].PlayerTalksTo("x");
            Assert.True(quests[active].IsHardCompleted());
            Assert.Equal(active, seq.ActiveAtSceneStart);
        }
    }

    [Fact]
    public void A_preset_with_an_unknown_step_type_is_left_out_with_one_error_and_the_others_load()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        // Of the six entries two survive, the first "good" and "refunds". The "numeric" entry is
        // there because .NET's enum parsing accepts number text such as "2", which the table must
        // refuse. An empty step list is no reason for rejection.
        var json = JsonNode.Parse("""
            { "presets": [
              { "questId": "good", "refundIfNotCompleted": false, "steps": [ { "type": "TalkTo", "npcId": "bob" }, { "type": "Trigger", "gateId": "g" } ] },
              { "questId": "bad", "steps": [ { "type": "Dance", "npcId": "bob" } ] },
              { "questId": "numeric", "steps": [ { "type": "2", "itemId": "x" } ] },
              { "steps": [] },
              { "questId": "good", "steps": [] },
              { "questId": "refunds", "steps": [] }
            ] }
            """);
        var presets = ChainPresetTable.Parse(json);
        Assert.Equal(["good", "refunds"], presets.Select(p => p.questId));
        Assert.False(presets[0].refundIfNotCompleted);
        // This entry does not mention refundIfNotCompleted, so a missing value reads as true.
        Assert.True(presets[1].refundIfNotCompleted);
        Assert.Equal([StepType.TalkTo, StepType.Trigger], presets[0].steps.Select(s => s.type));
        Assert.Equal(1, log.Count(LogLevel.Error, "\"bad\" step 0 has unknown type \"Dance\""));
        Assert.Equal(1, log.Count(LogLevel.Error, "\"numeric\" step 0 has unknown type \"2\""));
        Assert.Equal(1, log.Count(LogLevel.Error, "no questId"));
        Assert.Equal(1, log.Count(LogLevel.Error, "quest id \"good\" is used twice"));
    }
}
