/*
 * Exercises the manager's queue, flush, retry and stored state through AchievementsFixture.
 * Requests made while signed out wait in PendingUnlocks and PendingIncrements; a sign-in leads to
 * a flush that sends them, and the service's answers move ids into the unlocked cache. Both the
 * unlock queue and the cache live in Prefs, which is why several tests plant or read those strings
 * directly. Nothing is answered until the host is stepped, so each test acts first, then runs
 * frames, then checks.
 */
using Roamtown.Game.Achievements;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Achievements;

public class AchievementsManagerTests
{
    [Fact]
    public void Signed_out_requests_queue_once_merge_steps_and_flush_after_sign_in()
    {
        using var f = new AchievementsFixture(online: false);
        f.Host.Step(2);
        Assert.False(AchievementsManager.IsAuthenticated);

        for (int i = 0; i < 3; i++) AchievementsManager.Unlock("flush");
        // The steps add up to one entry: 2 + 3 = 5. The zero increment and the empty id leave no
        // trace in either queue.
        AchievementsManager.Increment("dev_steps", 2);
        AchievementsManager.Increment("dev_steps", 3);
        AchievementsManager.Increment("dev_steps", 0);
        AchievementsManager.Unlock("");

        Assert.Equal(["flush"], f.Manager.PendingUnlocks);
        Assert.Equal(5, f.Manager.PendingIncrements["dev_steps"]);
        // Only the unlocks are stored.
        Assert.Equal("{\"unlocks\":[\"flush\"]}", Prefs.GetString(AchievementsManager.PendingKey));

        f.Services.Offline = false;
        f.Manager.SignIn();
        Assert.True(f.Host.RunUntil(() => f.Flushes.Count > 0, 5));

        Assert.True(f.Flushes[0].ok);
        // The two increments reach the service as a single report of 5 steps.
        Assert.Equal([("dev_steps", 5, true)], f.Increments);
        Assert.Equal(["flush"], f.Unlocked);
        Assert.True(f.Account("flush").Completed);
        Assert.Equal(5, f.Account("dev_steps").CurrentSteps);
        Assert.Empty(f.Manager.PendingUnlocks);
        Assert.Empty(f.Manager.PendingIncrements);
        Assert.Equal("flush", Prefs.GetString(AchievementsManager.CacheKey));

        // Cached: nothing is sent again, signed in or not.
        AchievementsManager.Unlock("flush");
        f.Host.Step(3);
        Assert.Single(f.Unlocked);
        // Signed out, an unknown id would be queued, so the empty queue shows that the cache is
        // consulted before the sign-in state.
        f.Services.SignOut();
        AchievementsManager.Unlock("flush");
        Assert.Empty(f.Manager.PendingUnlocks);
    }

    [Fact]
    public void Flush_requests_inside_the_interval_collapse_into_one_delayed_flush()
    {
        using var f = new AchievementsFixture(online: true);
        // The first flush follows from the sign-in at start and opens the interval against which
        // the later requests are measured.
        Assert.True(f.Host.RunUntil(() => f.Flushes.Count == 1, 5));
        double first = f.Flushes[0].time;

        f.Host.StepSeconds(2);
        f.Manager.RequestFlush();
        f.Host.StepSeconds(1);
        f.Manager.RequestFlush();
        Assert.True(f.Host.RunUntil(() => f.Flushes.Count == 2, 10));
        // Eight more seconds would reveal a third flush if the second request had been kept
        // separately.
        f.Host.StepSeconds(8);

        Assert.Equal(2, f.Flushes.Count);
        // The requests come about 2 s and 3 s after the first flush, yet one flush answers both,
        // about 5 s after the first. The range allows for the length of a frame.
        Assert.InRange(f.Flushes[1].time - first, 4.9, 5.2);
    }

    [Fact]
    public void Losing_the_sign_in_mid_flush_stops_both_passes()
    {
        using var f = new AchievementsFixture(online: false);
        f.Host.Step(2);
        AchievementsManager.Increment("dev_steps", 1);
        AchievementsManager.Unlock("flush");
        AchievementsManager.Unlock("melody");
        f.Services.Offline = false;
        f.Manager.SignIn();
        // The first increment answers, then the account goes away.
        f.Manager.OnIncremented += (_, _, _) => f.Services.SignOut();
        // Increments are sent before unlocks, so signing out on the first increment's answer
        // leaves both unlocks unsent and in their order. The increment itself was answered and is
        // not queued again.
        Assert.True(f.Host.RunUntil(() => f.Flushes.Count > 0, 5));

        Assert.False(f.Flushes[0].ok);
        Assert.Empty(f.Unlocked);
        Assert.Equal(["flush", "melody"], f.Manager.PendingUnlocks);
        Assert.Empty(f.Manager.PendingIncrements);
    }

    [Fact]
    public void A_queued_unlock_the_service_already_holds_is_dropped_without_being_sent()
    {
        using var f = new AchievementsFixture(online: false, beforeManager: () => Prefs.SetString(AchievementsManager.PendingKey, "{\"unlocks\":[\"melody\",\"burp\"]}"));
        f.Services.Offline = false;
        bool sent = false;
        // This hook serves as a spy: it notes whether "melody" is reported and returns false, so
        // no report is made to fail.
        f.Services.FailReports = id =>
        {
            sent |= id == "melody";
            return false;
        };
        // The account gets "melody" straight from the service, behind the manager's back, so the
        // manager still has it queued.
        f.Services.Authenticate(_ => { });
        f.Services.ReportProgress("melody", 100, _ => { });
        // The report just made has set the flag, so it is cleared before the manager's own sending
        // is watched.
        sent = false;
        f.Services.SignOut();

        f.Manager.SignIn();
        Assert.True(f.Host.RunUntil(() => f.Flushes.Count > 0, 5));

        Assert.False(sent);
        Assert.Equal(["burp"], f.Unlocked);
        Assert.Contains("melody", f.Manager.UnlockedIds);
        Assert.Empty(f.Manager.PendingUnlocks);
    }

    [Fact]
    public void A_failed_unlock_is_queued_again_and_reported()
    {
        using var f = new AchievementsFixture(online: true);
        // The start's own flush is waited for, so the failure set up next can affect the new
        // unlock alone.
        Assert.True(f.Host.RunUntil(() => f.Flushes.Count == 1, 5));
        f.Services.FailReports = id => id == "burp";
        AchievementsManager.Unlock("burp");
        f.Host.Step(3);

        Assert.Equal(["burp"], f.Manager.PendingUnlocks);
        Assert.Equal(["[Achievements] Unlock failed: burp"], f.Errors);
        // The failed id is back in the stored queue as well as in memory, so it is not lost if the
        // game stops now.
        Assert.Contains("burp", Prefs.GetString(AchievementsManager.PendingKey));
    }

    [Fact]
    public void A_failed_sign_in_is_retried_with_doubling_waits_up_to_the_cap()
    {
        using var log = Log.Capture();
        using var f = new AchievementsFixture(online: false);
        var retries = new List<double>();
        f.Manager.OnAuthResult += _ => retries.Add(f.Now);
        // Long frames keep the simulated ten minutes cheap: 620 s take 2480 steps.
        f.Host.FrameSeconds = 0.25f;
        f.Host.StepSeconds(620);

        // The first answer is the start's own sign-in; then 10, 30, 70, 150, 310, 610 s after the loop started.
        var gaps = retries.Skip(1).Select(t => Math.Round(t - retries[0])).ToArray();
        // The waits are 10, 20, 40, 80 and 160 s; the next would be 320 but is capped at 300.
        // Added up, they give the times listed here.
        Assert.Equal(new double[] { 10, 30, 70, 150, 310, 610 }, gaps);
        Assert.Equal(6, log.Count(LogLevel.Info, "[GameServices] Retry sign-in..."));

        f.Services.Offline = false;
        AchievementsManager.Unlock("flush");
        // With the cap reached, the next retry is due 300 s after the one at 610, so stepping from
        // 620 to 920 is enough to include it.
        f.Host.StepSeconds(300);
        Assert.True(AchievementsManager.IsAuthenticated);
        Assert.Equal(["flush"], f.Unlocked);
        Assert.False(f.Manager.RetryRunning);
    }

    [Theory]
    [InlineData("garbage{{", new string[0])]
    [InlineData("[1,2,3]", new string[0])]
    [InlineData("{\"unlocks\":\"flush\"}", new string[0])]
    [InlineData("{\"unlocks\":[\"flush\",42,null,{\"a\":1},\"melody\",\"flush\"]}", new[] { "flush", "melody" })]
    public void A_damaged_stored_queue_keeps_what_is_valid_and_says_so(string stored, string[] kept)
    {
        using var log = Log.Capture();
        using var f = new AchievementsFixture(online: false, beforeManager: () => Prefs.SetString(AchievementsManager.PendingKey, stored));
        // No frame is stepped first, so the stored queue must have been read while the manager was
        // being created. In the mixed case the number, the null, the object and the repeated
        // "flush" are dropped, and the order of the rest is kept.
        Assert.Equal(kept, f.Manager.PendingUnlocks);
        Assert.Equal(1, log.Count(LogLevel.Warning, "[Achievements] stored queue ACHIEVEMENTS_PENDING_V1 is damaged"));
        // Rewritten in the sound form.
        Assert.Equal(kept, PendingQueue.Parse(Prefs.GetString(AchievementsManager.PendingKey), out var problem).unlocks);
        // No reported problem means that the rewritten text parses as sound, so the next start
        // would not warn again.
        Assert.Null(problem);
    }

    [Fact]
    public void A_damaged_cache_keeps_the_ids_and_drops_the_rest()
    {
        using var log = Log.Capture();
        using var f = new AchievementsFixture(online: false,
            beforeManager: () => Prefs.SetString(AchievementsManager.CacheKey, "flush||\u0001\u0002 bad id|melody|{\"x\":1}"));
        // Sorted before comparing, so the test does not depend on the order in which the manager
        // returns the ids.
        Assert.Equal(new[] { "flush", "melody" }, f.Manager.UnlockedIds.OrderBy(x => x));
        Assert.Equal(1, log.Count(LogLevel.Warning, "stored cache ACHIEVEMENTS_UNLOCKED_CACHE_V1"));
        Assert.Equal("flush|melody", Prefs.GetString(AchievementsManager.CacheKey));
    }

    [Fact]
    public void An_unlock_asked_again_before_its_answer_is_sent_once()
    {
        using var f = new AchievementsFixture(online: true);
        // Signed in and past the first flush, the unlock goes straight to the service, which
        // leaves a gap between sending and the answer.
        Assert.True(f.Host.RunUntil(() => f.Flushes.Count == 1, 5));
        int fired = 0;
        var trigger = new SceneObject("Club").AddComponent<AchievementAfterSound>(t =>
        {
            t.achievementId = "melody";
            t.onUnlocked.AddPersistent(() => fired++);
        });
        f.Host.Step();
        // Two colliders of one car enter the trigger in the same step.
        trigger.Unlock();
        trigger.Unlock();
        f.Host.Step(3);
        // Both calls come before any frame has run, so the second finds the first still
        // unanswered. One answer must then lead to one unlock and one event.
        Assert.Equal(["melody"], f.Unlocked);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_second_manager_destroys_itself()
    {
        using var f = new AchievementsFixture();
        var second = new SceneObject("Bootstrap 2").AddComponent<AchievementsManager>();
        // After one step the newcomer is gone, while Instance still points at the first manager.
        f.Host.Step();
        Assert.False(second.Alive());
        Assert.Same(f.Manager, AchievementsManager.Instance);
    }
}
