using System.Numerics;
using Roamtown.Content.Hud;
using Roamtown.Game.Achievements;
using Roamtown.Game.Ads;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Services;

/// <summary>
/// The persistent services of the "Bootstrap" scene: the main-thread host for ad callbacks, the achievements
/// manager, the ads manager (through <see cref="AdsShower"/>), the ad overlay and the achievements screen. The
/// platform stand-ins are configured from the data tables once per process.
/// </summary>
public static class ServicesBootstrap
{
    public const string AdNetworksTable = "fake_ads", DeviceProfilesTable = "device_profiles";

    /// <summary>Preference holding the simulated phone to use ("" or "desktop" for this machine's facts).</summary>
    public const string DeviceProfileKey = "dev.device_profile";

    private static bool s_configured;

    static ServicesBootstrap() => StaticState.Register(() => s_configured = false);

    public static void Configure()
    {
        if (s_configured) return;
        s_configured = true;
        // A test may have installed its own networks first.
        if (!AdNetworks.Configured)
        {
            var config = Assets.LoadSettings<AdNetworkConfig>(AdNetworksTable);
            if (config is null) Log.Warn("[Ads] stand-in networks: fake_ads unavailable, using defaults");
            AdNetworks.Configure(config ?? new AdNetworkConfig());
        }
        var catalog = AchievementCatalog.Load();
        if (GameServices.Current is LocalGameServices local) local.Define(catalog.Definitions());
        UseDeviceProfile(Prefs.GetString(DeviceProfileKey));
        BadgeHud.DefineBadges();
    }

    /// <summary>Simulates a phone of the device table by name; unknown names keep the current facts (logged).</summary>
    public static bool UseDeviceProfile(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name == "desktop") return false;
        var table = Assets.LoadSettings<HardwareProfileTable>(DeviceProfilesTable);
        var data = table?.Find(name);
        if (data is null)
        {
            Log.Warn("[Ads] no simulated device profile \"" + name + "\"");
            return false;
        }
        HardwareProfile.Use(new SimulatedHardwareProfile(data));
        Log.Info("[Ads] simulating device profile \"" + data.name + "\"");
        return true;
    }

    /// <summary>The profile after <paramref name="current"/> in the table, "desktop" first (the developer strip's cycle).</summary>
    public static string NextDeviceProfile(string? current)
    {
        var names = new List<string> { "desktop" };
        var table = Assets.LoadSettings<HardwareProfileTable>(DeviceProfilesTable);
        if (table?.profiles is { } list) names.AddRange(list.Where(p => p is not null && p.name.Length > 0).Select(p => p.name));
        int i = names.FindIndex(n => string.Equals(n, string.IsNullOrEmpty(current) ? "desktop" : current, StringComparison.OrdinalIgnoreCase));
        return names[(i + 1) % names.Count];
    }

    /// <summary>Builds what is missing; on a restart the survivors are kept and nothing is made twice.</summary>
    public static void Build()
    {
        Configure();
        AdsDelayHost.Ensure();
        if (!AchievementsManager.Instance.Alive()) new SceneObject("AchievementsManager").AddComponent<AchievementsManager>();
        new SceneObject("AdsShower").AddComponent<AdsShower>();
        if (!AdOverlay.Instance.Alive()) AdOverlayLayer.Build();
        if (!AchievementsScreen.Instance.Alive()) AchievementsLayer.Build(AchievementCatalog.Load());
    }

    /// <summary>The money screen on the walking HUD: the free-money button and a close button.</summary>
    public static MoneyScreen BuildMoneyScreen(Transform canvasFps)
    {
        var root = UiKit.Panel(canvasFps, "MoneyScreen");
        root.AddComponent<UiImage>(i =>
        {
            i.Color = new Color(0, 0, 0, 0.5f);
            i.shape = UiShape.Rectangle;
            i.raycastTarget = true;
        });
        var panel = UiKit.Image(root.Transform, "Panel", UiKit.Center, UiKit.Center, Vector2.Zero, new Vector2(900, 460), UiKit.PanelColor);
        var pt = panel.Transform;
        UiKit.Text(pt, "Title", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(820, 80), new UiKit.Words("Need money?", "Нужны деньги?"), 54f);
        UiKit.Text(pt, "Text", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(820, 120),
            new UiKit.Words("Watch an ad and get 300.", "Посмотрите рекламу и получите 300."), 38f);
        MoneyScreen? screen = null;
        var click = root.AddComponent<AudioSource>(a =>
        {
            a.clip = World.SoundClips.Get("ui_click");
            a.playOnAwake = false;
        });
        UiKit.Button(pt, "FreeMoney", UiKit.BottomCenter, new Vector2(0.5f, 1), new Vector2(-170, -40), new Vector2(360, 110),
            new UiKit.Words("Free money +300", "Бесплатно +300"), () => screen?.OnFreeMoney(), color: new Color(0.2f, 0.6f, 0.3f, 0.95f));
        UiKit.Button(pt, "Close", UiKit.BottomCenter, new Vector2(0.5f, 1), new Vector2(200, -40), new Vector2(260, 110),
            new UiKit.Words("Close", "Закрыть"), () => screen?.Close());
        screen = root.AddComponent<MoneyScreen>(m =>
        {
            m.root = root;
            m.clickSound = click;
            m.rewardAmount = 300;
        });
        return screen;
    }
}
