/*
 * Drives whole game sessions frame by frame to check how ads behave across a restart, a pause,
 * player input and money rewards, and which ad variant a device profile selects. The ad tests
 * configure the networks with a ManualAdScheduler before the game starts, and a BeforeFrame hook
 * advances it by each frame's length, so loading and showing progress only as the host is stepped.
 * RunUntil waits for a state up to a limit, and simulated mouse and key input works the screens.
 * Game state is reached through static members such as Time, MoneyService and AdOverlay.Instance,
 * so the sessions must not overlap; the assembly turns test parallelization off.
 */
using System.Numerics;
using Roamtown.Game.Ads;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Playtests;

public class AdsPlaytests
{
    /// <summary>The game on the simulated networks, their threads stepped with the game's real time.</summary>
    private static GameSession Game(out ManualAdScheduler scheduler, out LogCapture log)
    {
        // A lambda cannot capture an out parameter, so the closures below hold this local instead.
        var s = new ManualAdScheduler();
        scheduler = s;
        // Capture begins before the session is built, so the counts made later include lines
        // logged during start-up.
        log = Log.Capture();
        // These delays set the waits used in the tests: a load takes at most 1.5 and a showing 5,
        // so limits of 5 for loading and 6 or 7 for CanClose leave some room.
        var game = new GameSession(beforeStart: () =>
            AdNetworks.Configure(new AdNetworkConfig { loadDelayMin = 1, loadDelayMax = 1.5f, showSeconds = 5 }, s));
        // FrameSeconds is read on each frame, so a test that changes it changes the ad clock too.
        // Time.TimeScale plays no part here, which lets ads go on while the game is paused.
        game.Host.BeforeFrame += () => s.Advance(game.Host.FrameSeconds);
        Assert.True(game.Ready);
        return game;
    }

    /// <summary>
    /// Presses a button as a pointer would. The frame between moving and pressing lets the
    /// interface see the pointer in its new place, and the frames after the release let the click
    /// take effect before the caller asserts.
    /// </summary>
    private static void Click(GameSession game, UiButton button)
    {
        Assert.True(button.SceneObject.ActiveInHierarchy, button.Name + " is shown (" + button.SceneObject.ActiveSelf + ")");
        game.InputSource.MousePresent = true;
        game.InputSource.MouseMoveTo(button.Rect.ScreenRect.Center);
        game.Host.Step();
        game.InputSource.MouseDown();
        game.Host.Step(2);
        game.InputSource.MouseUp();
        game.Host.Step(2);
    }

    /// <summary>
    /// Looked up again on each use, so the checks follow whichever overlay is current during and
    /// after a restart.
    /// </summary>
    private static AdOverlay Overlay => AdOverlay.Instance!;

    [Fact]
    public void The_sleep_interstitial_stays_on_top_through_the_restart_until_it_is_closed()
    {
        using var game = Game(out var scheduler, out var log);
        using var logged = log;
        game.Host.FrameSeconds = 0.05f;
        // Lets the interstitial cooldown run out: the cooldown test is still refused after 10
        // seconds but served after 31. Frames of 0.05 need about 620 steps for this, against 1860
        // at a sixtieth; the finer step returns before the walk.
        game.Host.StepSeconds(31);
        game.Host.FrameSeconds = 1f / 60f;
        var firstController = game.Controller;

        // To bed: the fade ends in an interstitial and the restart at once.
        game.WithoutPedestrians().WalkThrough([.. PurchasePlaytests.IntoHome, .. PurchasePlaytests.HallToKitchen, new Vector3(-244f, 0.25f, 34.5f),
            new Vector3(-244f, 0.25f, 39.5f), Roamtown.Content.Props.HomeProps.BedCenter + new Vector3(1.35f, 0, 0f)]);
        game.Use(Roamtown.Content.Props.HomeProps.BedCenter + new Vector3(0.6f, 0.78f, 0), "the bed");
        Assert.True(game.Host.RunUntil(() => Overlay.Showing, 5));
        Assert.True(SceneReloader.IsRestarting);
        int frames = 0;
        // The assertions sit inside the predicate so that a single bad frame during the restart
        // fails the test, not just a bad end state. The wait ends only when a live controller
        // other than the first one is in place.
        Assert.True(game.Host.RunUntil(() =>
        {
            frames++;
            Assert.True(Overlay.Showing && Overlay.root!.ActiveInHierarchy, "the ad is on screen in every frame of the restart");
            Assert.Equal(0f, Time.TimeScale);
            return !SceneReloader.IsRestarting && GameController.Instance.Alive() && !ReferenceEquals(GameController.Instance, firstController);
        }, 30));
        // Guards against an empty proof: a restart that finished within three checks would have
        // tested almost nothing.
        Assert.True(frames > 3);
        int sort = Overlay.GetComponent<Canvas>()!.sortOrder;
        // Searched after the restart, so canvases of the reloaded scene are included. An equal
        // sort order fails as well, since only a strictly lower one counts as under the ad.
        foreach (var c in SceneObject.FindObjectsOfType<Canvas>())
        {
            if (!ReferenceEquals(c, Overlay.GetComponent<Canvas>())) Assert.True(c.sortOrder < sort, c.Name + " is under the ad");
        }

        Assert.True(game.Host.RunUntil(() => Overlay.CanClose, 6));
        Click(game, Overlay.closeButton!);
        Assert.False(Overlay.Showing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(game.Host.RunUntil(() => log.Count(LogLevel.Info, "[AdsManager] result == ShownAndClosed") == 1, 2));
        Assert.True(game.Host.RunUntil(() => GameController.Instance!.GameState == GameState.Fps, 30));
    }

    [Fact]
    public void A_rewarded_ad_for_money_pays_only_when_watched_to_the_end()
    {
        var analytics = new FakeAnalytics();
        using var game = Game(out var scheduler, out var log);
        using var logged = log;
        // Put in place after start-up, so the single event expected at the end is counted from the
        // play below only.
        Analytics.Use(analytics);
        var ads = AdsManager.Instance!;
        Assert.True(game.Host.RunUntil(ads.HasAdsReward, 5));
        int before = MoneyService.Value;
        var dialogs = game.Controller.dialogs!;
        // The dialog exposes the label, and the clickable button sits on the label's parent.
        var yes = dialogs.textBtn1!.Transform.Parent!.SceneObject.GetComponent<UiButton>()!;

        // Closed early: nothing.
        dialogs.ShowRewardedAds(500);
        game.Host.Step(2);
        Click(game, yes);
        Assert.True(game.Host.RunUntil(() => Overlay.Showing, 2));
        Assert.Equal(AdKind.Rewarded, Overlay.Kind);
        // Two of the five seconds pass before the skip. The two seconds after it give a wrongly
        // granted reward time to show up.
        game.Host.StepSeconds(2);
        Click(game, Overlay.skipButton!);
        game.Host.StepSeconds(2);
        Assert.Equal(before, MoneyService.Value);

        // Watched to the end: paid once.
        Assert.True(game.Host.RunUntil(ads.HasAdsReward, 5));
        dialogs.ShowRewardedAds(500);
        game.Host.Step(2);
        Click(game, yes);
        Assert.True(game.Host.RunUntil(() => Overlay.CanClose, 7));
        // Reaching the end is not enough, as payment follows the close. With 200 at the start, the
        // balance is still 200 here and 700 after the click.
        Assert.Equal(before, MoneyService.Value);
        Click(game, Overlay.closeButton!);
        Assert.True(game.Host.RunUntil(() => MoneyService.Value == before + 500, 2));
        // Another second would expose a second payment, which the wait above would miss by
        // stopping at the first match.
        game.Host.StepSeconds(1);
        Assert.Equal(before + 500, MoneyService.Value);
        Assert.Single(analytics.Events, e => e.Name == "Add Reward Money");
    }

    [Fact]
    public void The_interstitial_cooldown_runs_on_real_time_while_the_game_is_paused()
    {
        using var game = Game(out var scheduler, out var log);
        using var logged = log;
        game.Host.FrameSeconds = 0.05f;
        var ads = AdsManager.Instance!;
        // Paused, as the pause menu does it.
        Time.TimeScale = 0f;
        game.Host.StepSeconds(10);
        ads.ShowAds();
        Assert.Equal(1, log.Count(LogLevel.Info, "[AdsManager] cooldown "));
        Assert.False(Overlay.Showing);

        // With the earlier 10 this makes 31 seconds since the pause, all at time scale zero, so a
        // cooldown on scaled time would still refuse.
        game.Host.StepSeconds(21);
        ads.ShowAds();
        Assert.True(game.Host.RunUntil(() => Overlay.CanClose, 7));
        Click(game, Overlay.closeButton!);
        // Closing the ad gives back the scale that was set before it, here the pause's 0, and does
        // not force 1.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(game.Host.RunUntil(() => log.Count(LogLevel.Info, "[AdsManager] result == ShownAndClosed") == 1, 2));
        ads.ShowAds();
        // The count covers the whole session: one refusal after 10 seconds and one now, straight
        // after a shown ad.
        Assert.Equal(2, log.Count(LogLevel.Info, "[AdsManager] cooldown "));
        game.Host.StepSeconds(31);
        ads.ShowAds();
        Assert.True(game.Host.RunUntil(() => Overlay.Showing, 4));
    }
}

public class AdsInputPlaytests
{
    [Fact]
    public void Under_the_ad_the_players_keys_do_not_reach_the_game_and_esc_skips_it()
    {
        var s = new ManualAdScheduler();
        using var game = new GameSession(beforeStart: () => AdNetworks.Configure(new AdNetworkConfig { loadDelayMin = 1, loadDelayMax = 1 }, s));
        game.Host.BeforeFrame += () => s.Advance(game.Host.FrameSeconds);
        Assert.True(game.Ready);
        Assert.True(game.Host.RunUntil(() => AdsManager.Instance!.HasAdsReward(), 5));
        var pause = SceneObject.FindObjectsOfType<Roamtown.Game.Core.PauseMenu>().Single();
        int before = MoneyService.Value;

        // The money screen's free-money button, by pointer.
        var screen = MoneyScreen.Instance!;
        screen.Open();
        game.Host.Step();
        var free = screen.SceneObject.GetComponentsInChildren<UiButton>().Single(b => b.Name == "FreeMoney");
        game.InputSource.MousePresent = true;
        game.InputSource.MouseMoveTo(free.Rect.ScreenRect.Center);
        game.Host.Step();
        game.InputSource.MouseDown();
        game.Host.Step(2);
        game.InputSource.MouseUp();
        Assert.True(game.Host.RunUntil(() => AdOverlay.Instance!.Showing, 2));

        // Compared for exact equality later, so any movement from the held W key shows. The key is
        // released before the ad goes, or it would move the player afterwards.
        var feet = game.Controller.PlayerFps!.Transform.Position;
        game.InputSource.KeyDown(Key.W);
        game.Host.StepSeconds(1);
        game.InputSource.KeyUp(Key.W);
        game.InputSource.Tap(Key.E);
        game.Host.Step(2);
        Assert.Equal(feet, game.Controller.PlayerFps.Transform.Position);
        Assert.False(pause.IsPaused);
        Assert.True(AdOverlay.Instance!.Showing);

        // One Escape must do one job: it skips the ad without also opening the pause menu, and the
        // skipped ad pays nothing.
        game.InputSource.Tap(Key.Escape);
        game.Host.Step(2);
        Assert.False(AdOverlay.Instance.Showing);
        Assert.False(pause.IsPaused);
        game.Host.StepSeconds(1);
        Assert.Equal(before, MoneyService.Value);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Esc_closes_the_achievements_screen_before_it_leaves_the_pause_menu()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var pause = SceneObject.FindObjectsOfType<Roamtown.Game.Core.PauseMenu>().Single();
        game.InputSource.Tap(Key.Escape);
        game.Host.Step(2);
        Assert.True(pause.IsPaused);
        pause.ShowAchievements();
        Assert.True(game.Host.RunUntil(() => Roamtown.Game.Achievements.AchievementsScreen.Instance!.IsOpen, 1));
        // Each press peels off one layer: the first leaves the menu paused underneath, the second
        // resumes the game.
        game.InputSource.Tap(Key.Escape);
        game.Host.Step(2);
        Assert.False(Roamtown.Game.Achievements.AchievementsScreen.Instance!.IsOpen);
        Assert.True(pause.IsPaused);
        game.InputSource.Tap(Key.Escape);
        game.Host.Step(2);
        Assert.False(pause.IsPaused);
    }
}

public class DeviceProfilePlaytests
{
    [Fact]
    public void The_device_profile_chosen_in_the_developer_strip_decides_the_stack_at_the_next_start()
    {
        // Written before the start, because the profile and the ad variant that follows from it
        // are checked as start-up results.
        using var game = new GameSession(beforeStart: () => Prefs.SetString(Roamtown.Content.Services.ServicesBootstrap.DeviceProfileKey, "budget"));
        Assert.True(game.Ready);
        // Asking for the next profile does not switch the running one, which is still "budget"
        // below.
        Assert.Equal("flagship", Roamtown.Content.Services.ServicesBootstrap.NextDeviceProfile("desktop"));
        Assert.Equal("desktop", Roamtown.Content.Services.ServicesBootstrap.NextDeviceProfile("blocklisted"));
        var ads = AdsManager.Instance!;
        Assert.Equal(AdsManager.AdsVariant.Lite, ads.CurrentVariant);
        Assert.Equal("RAM<3500MB", ads.CurrentVariantReason);
        Assert.Equal("budget", HardwareProfile.Current.Name);
    }
}
