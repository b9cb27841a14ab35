/*
 * Drives the heavy and the lite ad adapter against fake networks and checks their retry waits,
 * their answers to a show request and when they pay a reward. A test builds an engine host first
 * and the adapter on top of it, then gives a network answer from a worker thread and steps frames
 * so that the adapter can react on the main thread. A wait is the difference between two readings
 * of the real-time clock: one after the failure has been stepped in, one when the next call
 * appears in the fake's record.
 */
using Roamtown.Game.Ads;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Ads;

public class AdapterRetryTests
{
    private static readonly AdsSettings Settings = new() { interstitialID = "int", rewardedID = "rew", liteGameId = "g" };

    /// <summary>
    /// Steps frames until the counter reaches the target and returns the clock at that moment. The
    /// reading is only as fine as a frame, which is why callers round the difference. The limit of
    /// 400 has to stay above the longest wait tested, 180 seconds.
    /// </summary>
    private static double RunUntilCall(EngineTestHost host, Func<int> count, int target)
    {
        Assert.True(host.RunUntil(() => count() >= target, 400), "no call " + target);
        return Time.RealtimeSinceStartupAsDouble;
    }

    [Fact]
    public void Heavy_failed_loads_wait_2_4_8_16_and_a_success_resets_the_wait()
    {
        using var host = new EngineTestHost();
        var sdk = new FakeMediationSdk();
        // Assigned inside the scene callback, which has run by the time LoadScene returns.
        HeavyAdsAdapter ads = null!;
        host.LoadScene("Ads", _ =>
        {
            ads = new HeavyAdsAdapter(Settings, sdk);
            ads.Initialize();
            return null;
        });
        int Loads() => sdk.TimesOf("loadInt").Count();
        sdk.RaiseInitialized();
        RunUntilCall(host, Loads, 1);

        var waits = new List<double>();
        // Load 1 came from the initialisation, so failure i is answered by load i + 2: the first
        // failure (i = 0) waits for load 2 and should take 2 seconds.
        for (int i = 0; i < 4; i++)
        {
            sdk.RaiseInterstitialLoadFailed("int");
            // The failure was raised on a worker thread; this frame lets the adapter take it in
            // before the clock is read.
            host.Step();
            double failedAt = Time.RealtimeSinceStartupAsDouble;
            waits.Add(Math.Round(RunUntilCall(host, Loads, i + 2) - failedAt));
        }
        Assert.Equal(new double[] { 2, 4, 8, 16 }, waits);

        sdk.RaiseInterstitialLoaded("int");
        host.Step();
        Assert.True(ads.IsInterstitialReady());
        var results = new List<(AdShowResult r, bool main)>();
        // The result is stored with the thread it came on, because the hidden event below is
        // raised on a worker thread while the callback must run on the main one.
        ads.ShowInterstitial(r => results.Add((r, MainThread.IsMainThread)));
        sdk.RaiseInterstitialHidden("int");
        host.Step();
        Assert.Equal([(AdShowResult.ShownAndClosed, true)], results);
        // The loop ended at load 5, so load 6 is the one that follows the closed ad. Failing that
        // one must wait 2 seconds again; a counter that was not reset would go on from 16.
        RunUntilCall(host, Loads, 6);
        sdk.RaiseInterstitialLoadFailed("int");
        host.Step();
        double at = Time.RealtimeSinceStartupAsDouble;
        Assert.Equal(2, Math.Round(RunUntilCall(host, Loads, 7) - at));
    }

    [Fact]
    public void Heavy_not_ready_answers_at_once_and_loads_a_second_later()
    {
        using var host = new EngineTestHost();
        var sdk = new FakeMediationSdk();
        HeavyAdsAdapter ads = null!;
        host.LoadScene("Ads", _ =>
        {
            ads = new HeavyAdsAdapter(Settings, sdk);
            ads.Initialize();
            return null;
        });
        var results = new List<AdShowResult>();
        ads.ShowInterstitial(results.Add);
        // Checked before any frame is stepped, so the answer has to come from inside the
        // ShowInterstitial call itself.
        Assert.Equal([AdShowResult.InterstitialNotReady], results);
        // Just over the one-second delay. The SDK never reports itself initialised here, so the
        // single load comes from the refused request and not from start-up.
        host.StepSeconds(1.05);
        Assert.Single(sdk.TimesOf("loadInt"));
    }

    [Fact]
    public void Heavy_rewards_only_an_earned_ad_on_the_main_thread()
    {
        using var host = new EngineTestHost();
        var sdk = new FakeMediationSdk();
        HeavyAdsAdapter ads = null!;
        host.LoadScene("Ads", _ =>
        {
            ads = new HeavyAdsAdapter(Settings, sdk);
            ads.Initialize();
            return null;
        });
        var rewards = new List<bool>();
        sdk.RaiseRewardedLoaded("rew");
        ads.ShowRewarded(() => rewards.Add(MainThread.IsMainThread));
        // Closed with no reward event before it. The two frames that follow give a wrongly posted
        // reward time to arrive, so the empty list means something.
        sdk.RaiseRewardedHidden("rew");
        host.Step(2);
        Assert.Empty(rewards);

        // Showing took the unit out of the fake's ready set, so it has to be loaded again before
        // the second show.
        sdk.RaiseRewardedLoaded("rew");
        ads.ShowRewarded(() => rewards.Add(MainThread.IsMainThread));
        sdk.RaiseReward("rew");
        sdk.RaiseRewardedHidden("rew");
        host.Step(2);
        Assert.Equal([true], rewards);
    }

    /// <summary>
    /// Builds a started lite adapter on its own host. The host is handed over undisposed, so the
    /// caller must dispose it.
    /// </summary>
    private static (EngineTestHost host, FakeLiteNetwork net, LiteAdsAdapter ads) Lite(bool initialized = true)
    {
        var host = new EngineTestHost();
        var net = new FakeLiteNetwork { IsInitialized = initialized };
        var ads = new LiteAdsAdapter(new AdsSettings { liteGameId = "g" }, net);
        ads.Initialize();
        host.Step();
        return (host, net, ads);
    }

    [Fact]
    public void Lite_placements_back_off_8_16_32_each_on_its_own_counter()
    {
        var (host, net, ads) = Lite();
        using var _ = host;
        const string rew = "Rewarded_Android", inter = "Interstitial_Android";
        int Loads(string p) => net.TimesOf("load", p).Count();
        // Both first loads must have gone out before a failure is raised: the fake has no load
        // listener until Load is called.
        RunUntilCall(host, () => Loads(rew), 1);
        RunUntilCall(host, () => Loads(inter), 1);

        // An interstitial failure in between does not advance the rewarded counter.
        Worker.Run(() => net.LoadListener!.OnAdFailedToLoad(inter, "NO_FILL", "x"));
        var waits = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            Worker.Run(() => net.LoadListener!.OnAdFailedToLoad(rew, "NO_FILL", "x"));
            host.Step();
            double at = Time.RealtimeSinceStartupAsDouble;
            waits.Add(Math.Round(RunUntilCall(host, () => Loads(rew), i + 2) - at));
        }
        Assert.Equal(new double[] { 8, 16, 32 }, waits);
        // The first load plus one retry for its one failure. The rewarded waits add up to 56
        // seconds, which leaves that retry ample time to show.
        Assert.Equal(2, Loads(inter));
    }

    [Fact]
    public void Lite_initialisation_that_keeps_failing_retries_12_24_48_96_180_180()
    {
        var (host, net, _) = Lite(initialized: false);
        using var __ = host;
        int Inits() => net.TimesOf("init").Count();
        Assert.Equal(1, Inits());
        var waits = new List<double>();
        for (int i = 0; i < 6; i++)
        {
            Worker.Run(() => net.InitListener!.OnInitializationFailed("INTERNAL_ERROR", "down"));
            host.Step();
            double at = Time.RealtimeSinceStartupAsDouble;
            waits.Add(Math.Round(RunUntilCall(host, Inits, i + 2) - at));
        }
        // Doubling from 12 would give 192 at the fifth failure, so 180 is the ceiling, and the
        // sixth failure shows that the wait stays there.
        Assert.Equal(new double[] { 12, 24, 48, 96, 180, 180 }, waits);
    }

    [Theory]
    [InlineData(LiteShowCompletion.Completed, 1)]
    [InlineData(LiteShowCompletion.Skipped, 0)]
    public void Lite_rewarded_pays_only_when_completed_and_the_next_request_needs_a_new_load(LiteShowCompletion state, int paid)
    {
        var (host, net, ads) = Lite();
        using var _ = host;
        const string rew = "Rewarded_Android";
        // Lets the first loads go out, which also hands the fake the listener used on the next
        // line.
        host.StepSeconds(1.1);
        Worker.Run(() => net.LoadListener!.OnAdLoaded(rew));
        host.Step();
        Assert.True(ads.IsRewardedReady());

        int rewards = 0;
        ads.ShowRewarded(() => rewards++);
        // Readiness is gone as soon as the show is requested, before the network reports how it
        // ended.
        Assert.False(ads.IsRewardedReady());
        Worker.Run(() => net.ShowListener!.OnShowComplete(rew, state));
        host.Step(2);
        Assert.Equal(paid, rewards);

        // Not loaded again yet: a second request pays nothing, and the reload comes a second after the show.
        int loadsBefore = net.TimesOf("load", rew).Count();
        // Adds 10 rather than 1, so a wrong payment here could not be mistaken for the first one.
        ads.ShowRewarded(() => rewards += 10);
        host.StepSeconds(1.1);
        Assert.True(net.TimesOf("load", rew).Count() > loadsBefore);
        Assert.Equal(paid, rewards);
    }

    [Fact]
    public void Lite_interstitial_reports_not_ready_at_once_and_shown_or_failed_later()
    {
        var (host, net, ads) = Lite();
        using var _ = host;
        const string inter = "Interstitial_Android";
        var results = new List<AdShowResult>();
        ads.ShowInterstitial(results.Add);
        Assert.Equal([AdShowResult.InterstitialNotReady], results);

        host.StepSeconds(1.1);
        Worker.Run(() => net.LoadListener!.OnAdLoaded(inter));
        host.Step();
        ads.ShowInterstitial(results.Add);
        // The show listener exists only once Show has been called, so this must follow the second
        // request.
        Worker.Run(() => net.ShowListener!.OnShowFailure(inter, "NOT_READY", "broken"));
        host.Step();
        Assert.Equal(AdShowResult.FailedOrAborted, results[^1]);
    }
}
