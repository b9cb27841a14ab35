/*
 * Runs the ads manager as a whole on simulated networks and checks its choice of ad stack, the
 * interstitial cooldown, reward payment, the low-memory stop, default settings and store links.
 * AdsFixture installs a fake device, settings, a hardware profile and a network configuration in
 * static holders, and only then creates the manager, which depends on them. Stepping the host also
 * advances the network scheduler, so ad delays pass in step with frames. Many outcomes are read
 * from captured log lines, so the wording of those lines is part of what is tested.
 */
using Roamtown.Game.Ads;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Ads;

/// <summary>The manager on the simulated networks, with the game's own settings and device table.</summary>
public sealed class AdsFixture : IDisposable
{
    /// <summary>
    /// Each hook edits its object before that object is installed, so the manager sees the changed
    /// values from the start. A profile name missing from the table throws ArgumentException.
    /// </summary>
    public AdsFixture(string profile = "flagship", Action<AdsSettings>? settings = null, Action<AdNetworkConfig>? networks = null,
        Action<SimulatedHardwareProfile>? device = null)
    {
        Host = new EngineTestHost();
        Device.Use(FakeDevice);
        var s = Assets.LoadSettings<AdsSettings>(AdsSettings.AssetName) ?? throw new InvalidOperationException("no AdsSettings");
        // The hook changes a copy, so the loaded object keeps the values from its file.
        s = Copy(s);
        settings?.Invoke(s);
        AdsSettings.Use(s);
        var table = Assets.LoadSettings<HardwareProfileTable>("device_profiles") ?? throw new InvalidOperationException("no profiles");
        var sim = new SimulatedHardwareProfile(table.Find(profile) ?? throw new ArgumentException(profile));
        device?.Invoke(sim);
        HardwareProfile.Use(sim);
        // Equal bounds take the spread out of the load time: every load is set to a delay of 1,
        // and tests can count on when an ad becomes ready.
        var config = new AdNetworkConfig { loadDelayMin = 1, loadDelayMax = 1, initDelay = 0.3f };
        networks?.Invoke(config);
        AdNetworks.Configure(config, Scheduler);
        // Ties the scheduler to the frames: without this, simulated initialisation and loads would
        // never come due.
        Host.BeforeFrame += () => Scheduler.Advance(Host.FrameSeconds);
        // Capture has to start before the manager is created, because the variant line is logged
        // only once and a test counts it.
        Log = Platform.Log.Capture();
        Host.LoadScene("Bootstrap", _ =>
        {
            Manager = AdsManager.CreateManager();
            return null;
        });
        Host.Step();
    }

    /// <summary>
    /// Copies by a JSON round trip, so only what the shared options serialise is carried over.
    /// </summary>
    private static AdsSettings Copy(AdsSettings s) =>
        System.Text.Json.JsonSerializer.Deserialize<AdsSettings>(System.Text.Json.JsonSerializer.Serialize(s, SettingsJson.Options), SettingsJson.Options)!;

    public EngineTestHost Host { get; }

    /// <summary>
    /// Set by its initialiser, which runs before the constructor body, so Device.Use can already
    /// take it there.
    /// </summary>
    public FakeDevice FakeDevice { get; } = new();

    public ManualAdScheduler Scheduler { get; } = new();

    public AdsManager Manager { get; private set; } = null!;

    public LogCapture Log { get; }

    /// <summary>
    /// The host goes first, while the device and profile it ran on are still installed. The static
    /// holders are then cleared so that the next test does not inherit this one's device, profile
    /// or network configuration.
    /// </summary>
    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        Device.Use(null);
        HardwareProfile.Use(null);
        AdNetworks.Configure(new AdNetworkConfig());
    }
}

public class AdsManagerTests
{
    /// <summary>
    /// The last two rows show that a forced mode outranks the device rules: "budget" is Lite by its
    /// RAM, yet ForceHeavy makes it Heavy, and the reason becomes "forced".
    /// </summary>
    [Theory]
    [InlineData("flagship", "Auto", AdsManager.AdsVariant.Heavy, "auto")]
    [InlineData("budget", "Auto", AdsManager.AdsVariant.Lite, "RAM<3500MB")]
    [InlineData("go_phone", "Auto", AdsManager.AdsVariant.Lite, "Go-heuristic")]
    [InlineData("old32", "Auto", AdsManager.AdsVariant.Lite, "32 bit OS")]
    [InlineData("lowram_flag", "Auto", AdsManager.AdsVariant.Lite, "low-RAM flag")]
    [InlineData("blocklisted", "Auto", AdsManager.AdsVariant.Lite, "blocklist (model contains 'LOWEND-J250F')")]
    [InlineData("flagship", "ForceLite", AdsManager.AdsVariant.Lite, "forced")]
    [InlineData("budget", "ForceHeavy", AdsManager.AdsVariant.Heavy, "forced")]
    public void Each_device_profile_gets_its_stack_and_reason(string profile, string force, AdsManager.AdsVariant variant, string reason)
    {
        using var f = new AdsFixture(profile, s => s.forceMode = Enum.Parse<AdsForceMode>(force));
        Assert.Equal(variant, f.Manager.CurrentVariant);
        Assert.Equal(reason, f.Manager.CurrentVariantReason);
        Assert.Equal(1, f.Log.Count(LogLevel.Info, "[Ads] Variant = " + variant + " (" + reason + ")\nDevice: "));
    }

    [Theory]
    [InlineData("exact", "Phone 5", "model exact 'Phone 5'")]
    [InlineData("brand", "OldBrand Mobile", "brand 'OldBrand Mobile'")]
    [InlineData("soc", "MT-CHIP6580A", "SoC 'MT-CHIP6580A'")]
    public void The_other_blocklists_match_ignoring_case(string which, string value, string reason)
    {
        using var f = new AdsFixture("flagship", device: d =>
        {
            // "Phone 5" is not all upper case, so the device gets "phone 5" and the match has to
            // ignore case. The expected reason below carries that spelling.
            if (which == "exact") d.Data.model = value.ToUpperInvariant() == value ? value : "phone 5";
            if (which == "brand") d.Data.manufacturer = value;
            if (which == "soc") d.Data.socModel = value;
        });
        Assert.Equal(AdsManager.AdsVariant.Lite, f.Manager.CurrentVariant);
        Assert.Equal(which == "exact" ? "blocklist (model exact 'phone 5')" : "blocklist (" + reason + ")", f.Manager.CurrentVariantReason);
    }

    [Fact]
    public void A_flagship_without_the_mediation_sdk_falls_back_to_lite()
    {
        using var f = new AdsFixture("flagship", networks: n => n.heavyPresent = false);
        Assert.Equal(AdsManager.AdsVariant.Lite, f.Manager.CurrentVariant);
        Assert.Contains("mediation SDK unavailable", f.Manager.CurrentVariantReason);
        Assert.Equal(1, f.Log.Count(LogLevel.Warning, "[Ads] Mediation SDK unavailable"));
        // Enough for initialisation and a load on the lite stack, so the fallback is shown to
        // serve ads and not just to be named.
        f.Host.StepSeconds(4);
        Assert.True(f.Manager.HasAdsReward());
    }

    [Fact]
    public void A_broken_system_bridge_counts_every_fact_as_negative()
    {
        // With working calls this profile is Lite for its 32 bit OS. When the facts cannot be
        // read, none of them counts against the device, so it ends up Heavy with empty build
        // strings.
        using var f = new AdsFixture("old32", device: d => d.FailingCalls.UnionWith(["build", "abis", "lowram", "feature", "props"]));
        Assert.Equal(AdsManager.AdsVariant.Heavy, f.Manager.CurrentVariant);
        Assert.Equal(new DeviceProfile.BuildInfo("", "", "", "", "", ""), DeviceProfile.GetBuildInfo());
    }

    [Fact]
    public void Interstitials_wait_30_real_seconds_from_start_and_after_each_shown_one_even_while_paused()
    {
        using var f = new AdsFixture("flagship");
        // Only 10 of the 30 seconds have passed, so the request is refused and leaves one cooldown
        // line.
        f.Host.StepSeconds(10);
        f.Manager.ShowAds();
        Assert.Equal(1, f.Log.Count(LogLevel.Info, "[AdsManager] cooldown "));

        // Game time stopped: the cooldown runs on.
        Time.TimeScale = 0;
        // 10 + 21 = 31 seconds since the start, the last 21 with game time stopped; a cooldown on
        // game time would still stand at 10.
        f.Host.StepSeconds(21);
        f.Manager.ShowInterstitial();
        Assert.True(f.Host.RunUntil(() => f.Log.Count(LogLevel.Info, "[AdsManager] result == ShownAndClosed") == 1, 2));
        // Closing the ad restarted the cooldown. The range allows for the frame or so between the
        // close and this check.
        Assert.InRange(f.Manager.InterstitialCooldown, 29.5f, 30f);

        f.Host.StepSeconds(3);
        f.Manager.ShowInterstitial();
        Assert.Equal(2, f.Log.Count(LogLevel.Info, "[AdsManager] cooldown "));
        // 3 + 28 = 31 seconds since the last ad closed. The refusal at 3 seconds did not start the
        // wait over.
        f.Host.StepSeconds(28);
        f.Manager.ShowInterstitial();
        Assert.True(f.Host.RunUntil(() => f.Log.Count(LogLevel.Info, "[AdsManager] result == ShownAndClosed") == 2, 4));
    }

    [Fact]
    public void Interstitials_turned_off_in_the_settings_are_not_shown_but_rewarded_ones_are()
    {
        using var f = new AdsFixture("flagship");
        AdsOptions.InterstitialsEnabled = false;
        // Past the cooldown, so the missing result can only be due to the switch.
        f.Host.StepSeconds(31);
        f.Manager.ShowInterstitial();
        f.Host.StepSeconds(1);
        Assert.Equal(0, f.Log.Count(LogLevel.Info, "[AdsManager] result == "));
        int paid = 0;
        f.Manager.ShowAdsReward(() => paid++);
        Assert.True(f.Host.RunUntil(() => paid == 1, 2));
    }

    /// <summary>
    /// On a flagship, Auto picks the heavy stack and ForceLite the lite one, so each outcome is
    /// tried on both.
    /// </summary>
    [Theory]
    [InlineData("Auto", "earned", 1)]
    [InlineData("Auto", "closedEarly", 0)]
    [InlineData("ForceLite", "earned", 1)]
    [InlineData("ForceLite", "closedEarly", 0)]
    public void A_rewarded_ad_pays_only_when_earned_on_either_stack(string force, string outcome, int expected)
    {
        using var f = new AdsFixture("flagship", s => s.forceMode = Enum.Parse<AdsForceMode>(force), n => n.rewardOutcome = outcome);
        Assert.True(f.Host.RunUntil(() => f.Manager.HasAdsReward(), 5));
        int paid = 0;
        bool offMain = false;
        f.Manager.ShowAdsReward(() =>
        {
            paid++;
            // Gathers over all calls, so one callback off the main thread fails the test even if a
            // later one is on it.
            offMain |= !MainThread.IsMainThread;
        });
        // Time for the ad to end; checking sooner would let the unpaid cases pass for the wrong
        // reason.
        f.Host.StepSeconds(3);
        Assert.Equal(expected, paid);
        Assert.False(offMain);
        // Reloaded for the next offer.
        Assert.True(f.Host.RunUntil(() => f.Manager.HasAdsReward(), 5));
    }

    [Fact]
    public void After_a_low_memory_warning_no_ad_of_any_kind_is_shown()
    {
        using var f = new AdsFixture("flagship");
        // An ad is ready before the warning, so the false answer after it comes from the warning
        // and not from a load still under way.
        Assert.True(f.Host.RunUntil(() => f.Manager.HasAdsReward(), 5));
        f.FakeDevice.RaiseLowMemory();
        Assert.Equal(1, f.Log.Count(LogLevel.Info, "[LowMemory] Warning received"));
        Assert.False(f.Manager.HasAdsReward());
        int paid = 0;
        f.Manager.ShowAdsReward(() => paid++);
        // Beyond the 30 seconds, so the refusal below is not the cooldown's doing; the last
        // assertion confirms that no cooldown line was written.
        f.Host.StepSeconds(31);
        f.Manager.ShowInterstitial();
        f.Host.StepSeconds(3);
        Assert.Equal(0, paid);
        Assert.Equal(0, f.Log.Count(LogLevel.Info, "[AdsManager] result == "));
        Assert.Equal(0, f.Log.Count(LogLevel.Info, "[AdsManager] cooldown "));
    }

    [Fact]
    public void Settings_that_do_not_parse_give_the_defaults_with_a_clear_line()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        string dir = Path.Combine(host.DataDir, "data");
        Directory.CreateDirectory(dir);
        // Wrong in two ways: the delay is a word instead of a number, and the object is never
        // closed.
        File.WriteAllText(Path.Combine(dir, "AdsSettings.json"), "{ \"delayBetweenAds\": \"soon\", ");
        string before = Assets.DataRoot;
        // The data root is static, so it is put back in the finally block even when an assertion
        // fails; later tests would otherwise read this folder.
        Assets.DataRoot = dir;
        try
        {
            // Drops settings installed by an earlier test, so that the next line has to go to the
            // file.
            AdsSettings.Use(null);
            var s = AdsManager.Settings;
            Assert.Equal(30f, s.delayBetweenAds);
            Assert.Equal(3500, s.heavyRamThresholdMb);
            Assert.Equal(1, log.Count(LogLevel.Error, "[Assets] settings \"AdsSettings\" could not be read"));
            Assert.Equal(1, log.Count(LogLevel.Warning, "[AdsManager] settings \"AdsSettings\" unavailable: using defaults"));
        }
        finally
        {
            Assets.DataRoot = before;
        }
    }

    [Fact]
    public void Labels_and_store_links_follow_the_chosen_market()
    {
        using var f = new AdsFixture("budget");
        Assert.Equal("Lite (LITE-SIM) — RAM<3500MB", f.Manager.GetVariantLabel(true));
        Assert.Equal("Lite (LITE-SIM)", f.Manager.GetVariantLabel(false));
        var links = StoreLinks.Load()!;
        var urls = new SceneObject("Urls").AddComponent<Urls>(u => u.storeLinks = links);
        urls.OpenMoreGames();
        urls.OpenRateGame();
        // The manager opens the same publisher link as the Urls component, hence the equal first
        // and third entries.
        f.Manager.ShowMoreGames();
        Assert.Equal(
            ["https://example.org/roamtown/publisher/googleplay", "https://example.org/roamtown/game/googleplay", "https://example.org/roamtown/publisher/googleplay"],
            f.FakeDevice.OpenedUrls);
        // The component holds this same object, so it sees the emptied list at once and logs a
        // warning instead of opening a link.
        links.links.Clear();
        urls.OpenMoreGames();
        Assert.Equal(1, f.Log.Count(LogLevel.Warning, "[UrlRouter] Publisher link is empty for market: GooglePlay"));
    }
}
