/*
 * Drives the simulated ad SDKs with a ManualAdScheduler, so delays pass when a test advances them
 * and not in real time. A test requests a load or an initialisation, advances the scheduler past
 * the delay and compares the callbacks it recorded. Showing an ad also goes through the static
 * AdNetworks.Presenter, and there the host is stepped before the scheduler releases the reports.
 */
using Roamtown.Platform;

namespace Roamtown.Platform.Tests.Services;

public class SimulatedAdNetworkTests
{
    [Fact]
    public void Forced_failures_come_first_then_loads_fill_and_every_answer_is_off_the_main_thread()
    {
        using var host = new EngineTestHost();
        var scheduler = new ManualAdScheduler();
        var sdk = new SimulatedMediationSdk(new AdNetworkConfig { forcedLoadFailures = 2, loadDelayMin = 1, loadDelayMax = 2 }, scheduler);
        var events = new List<(string what, bool main)>();
        // The thread is noted inside the handler, because after the event has returned there is no
        // telling where it ran.
        sdk.OnInterstitialLoadFailed += (_, e) => events.Add(("failed", MainThread.IsMainThread));
        sdk.OnInterstitialLoaded += _ => events.Add(("loaded", MainThread.IsMainThread));
        for (int i = 0; i < 3; i++)
        {
            sdk.LoadInterstitial("int");
            // Single also proves that one load leaves exactly one pending delay. Advancing by 2,
            // the configured maximum, gets past whichever delay was picked.
            Assert.InRange(scheduler.PendingDelays().Single(), 1, 2);
            scheduler.Advance(2);
        }
        // With forcedLoadFailures = 2, loads one and two fail and the third fills.
        Assert.Equal([("failed", false), ("failed", false), ("loaded", false)], events);
        Assert.True(sdk.IsInterstitialReady("int"));
        // Another unit has its own count of forced failures.
        sdk.LoadInterstitial("other");
        scheduler.Advance(2);
        // The failures of "int" are used up by now, so a shared count would have let this load
        // fill.
        Assert.Equal("failed", events[^1].what);
    }

    /// <summary>
    /// Presenter that answers inside Present with a preset outcome and keeps the requests, so a
    /// test can see what was asked for.
    /// </summary>
    private sealed class Display(AdOutcome outcome) : IAdPresenter
    {
        public List<AdRequest> Shown { get; } = new();

        public void Present(AdRequest request, Action<AdOutcome> onDone)
        {
            Shown.Add(request);
            onDone(outcome);
            onDone(AdOutcome.Failed); // a second report is ignored
        }
    }

    [Theory]
    [InlineData(AdOutcome.Completed, "reward,hidden")]
    [InlineData(AdOutcome.Skipped, "hidden")]
    [InlineData(AdOutcome.Failed, "display failed")]
    public void A_shown_rewarded_ad_reports_as_the_player_left_it(AdOutcome outcome, string expected)
    {
        using var host = new EngineTestHost();
        var scheduler = new ManualAdScheduler();
        var display = new Display(outcome);
        AdNetworks.Presenter = display;
        // A zero delay still needs Advance(0) before the answer comes; the load does not complete
        // inside the call.
        var sdk = new SimulatedMediationSdk(new AdNetworkConfig { loadDelayMin = 0, loadDelayMax = 0 }, scheduler);
        var events = new List<string>();
        sdk.OnRewardReceived += _ => events.Add("reward");
        sdk.OnRewardedHidden += _ => events.Add("hidden");
        sdk.OnRewardedDisplayFailed += (_, _) => events.Add("display failed");
        sdk.LoadRewarded("rew");
        scheduler.Advance(0);
        sdk.ShowRewarded("rew");
        // Showing uses the loaded ad up at once, before the outcome is known.
        Assert.False(sdk.IsRewardedReady("rew"));
        // The step comes first so that work the show queued for the host has run before the
        // scheduler is advanced for the reports.
        host.Step();
        scheduler.Advance(0);
        Assert.Equal(AdKind.Rewarded, display.Shown.Single().Kind);
        // Joining the events checks order and number together: the reward must precede the hide,
        // and the presenter's second report must not add "display failed".
        Assert.Equal(expected, string.Join(",", events));
    }

    [Fact]
    public void The_lite_network_fails_its_first_initialisations_as_configured()
    {
        using var host = new EngineTestHost();
        var scheduler = new ManualAdScheduler();
        var net = new SimulatedLiteAdNetwork(new AdNetworkConfig { forcedInitFailures = 2 }, scheduler);
        var listener = new InitListener();
        for (int i = 0; i < 3; i++)
        {
            // A failed initialisation may be tried again on the same object. With
            // forcedInitFailures = 2 the third call completes.
            net.Initialize("g", true, listener);
            scheduler.Advance(1);
        }
        Assert.Equal(["failed", "failed", "complete"], listener.Events);
        Assert.True(net.IsInitialized);
        Assert.True(net.TestMode);
    }

    [Fact]
    public void Without_the_mediation_sdk_initialising_throws()
    {
        var sdk = new SimulatedMediationSdk(new AdNetworkConfig { heavyPresent = false }, new ManualAdScheduler());
        Assert.False(sdk.IsPresent);
        // A missing SDK shows as an exception from the call itself, not as a failure event, so
        // callers should look at IsPresent first.
        Assert.Throws<InvalidOperationException>(sdk.Initialize);
    }

    private sealed class InitListener : ILiteInitListener
    {
        public List<string> Events { get; } = new();

        public void OnInitializationComplete() => Events.Add("complete");

        public void OnInitializationFailed(string error, string message) => Events.Add("failed");
    }
}
