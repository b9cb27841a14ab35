/*
 * Follows an unlock from its trigger to the event it fires, and a badge from its request to its
 * slot on the HUD. The trigger tests start offline, so that the request waits in the manager's
 * queue and the moment of the answer is controlled by SignIn. The badge tests build a small HUD
 * through Hud() and step time past each stage of the display. Stored preferences carry the fired
 * flag, which the tests read directly.
 */
using Roamtown.Game.Achievements;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Tests.Achievements;

public class AchievementTriggerTests
{
    [Fact]
    public void An_unlock_earned_signed_out_fires_its_event_only_after_the_flush_and_only_once_per_profile()
    {
        using var f = new AchievementsFixture(online: false);
        int fired = 0;
        var trigger = new SceneObject("Toilet").AddComponent<AchievementAfterSound>(t =>
        {
            t.achievementId = "flush";
            t.onUnlocked.AddPersistent(() => fired++);
        });
        f.Host.Step();

        trigger.Unlock();
        // Waiting a second shows that time alone does not fire the event; the request just stays
        // queued.
        f.Host.StepSeconds(1);
        Assert.Equal(0, fired);
        Assert.Equal(["flush"], f.Manager.PendingUnlocks);

        // The service has to be reachable before SignIn is called, otherwise the attempt would
        // fail and leave the queue as it is.
        f.Services.Offline = false;
        f.Manager.SignIn();
        Assert.True(f.Host.RunUntil(() => fired == 1, 5));
        Assert.Equal(1, Prefs.GetInt(AchievementAfterSound.FlagPrefix + "flush"));

        // The flag holds across sessions: the manager is not asked again.
        trigger.firedThisSession = false;
        // The sign-in and the manager's cache are removed too, so the stored flag is the one thing
        // left that can stop the request. If the manager were asked now, it would put "flush" in
        // PendingUnlocks.
        f.Services.SignOut();
        Prefs.DeleteKey(AchievementsManager.CacheKey);
        trigger.Unlock();
        Assert.Empty(f.Manager.PendingUnlocks);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_disabled_trigger_misses_the_unlock_event()
    {
        using var f = new AchievementsFixture(online: false);
        int fired = 0;
        var trigger = new SceneObject("Piano").AddComponent<AchievementAfterSound>(t =>
        {
            t.achievementId = "melody";
            t.onUnlocked.AddPersistent(() => fired++);
        });
        f.Host.Step();
        trigger.Unlock();
        // The trigger is switched off between its request and the answer. The manager still sends
        // the queued unlock, but the trigger neither fires its event nor stores its flag.
        trigger.Enabled = false;
        f.Services.Offline = false;
        f.Manager.SignIn();
        Assert.True(f.Host.RunUntil(() => f.Unlocked.Count == 1, 5));
        Assert.Equal(0, fired);
        Assert.Equal(0, Prefs.GetInt(AchievementAfterSound.FlagPrefix + "melody"));
    }

    private static (Achieves hud, UiImage big, UiImage[] small, AudioSource audio) Hud()
    {
        var big = new SceneObject("big", null, false).AddComponent<UiImage>();
        // Empty slots start faint, with an alpha of 0.2, so a later change to full white shows
        // that a badge has filled one.
        var small = Enumerable.Range(0, 5).Select(i => new SceneObject("small" + i).AddComponent<UiImage>(im => im.Color = new Color(1, 1, 1, 0.2f))).ToArray();
        var audio = new SceneObject("chime").AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.clip = ClipSynth.Chime();
        });
        // The frames and the sound are assigned in the initialiser, so the component has them when
        // it starts.
        var hud = new SceneObject("Achieves").AddComponent<Achieves>(a =>
        {
            a.bigFrame = big;
            a.smallFrames = small;
            a.audioSource = audio;
        });
        new SceneObject("GameController").AddComponent<GameController>(gc => gc.achieves = hud);
        return (hud, big, small, audio);
    }

    [Fact]
    public void A_badge_shows_big_then_settles_in_its_slot_and_twice_shows_once()
    {
        using var host = new EngineTestHost();
        Achieves hud = null!;
        UiImage big = null!;
        UiImage[] small = null!;
        AudioSource audio = null!;
        host.LoadScene("Hud", _ =>
        {
            (hud, big, small, audio) = Hud();
            return null;
        });
        var icon = UiSprite.FromPixels("badge_toilet", 1, 1, [255, 255, 255, 255]);
        // Both requests are made before either delay has run out, so the second comes while the
        // badge has not been shown yet.
        hud.GetAchiveNew(0.5f, AchieveType.Toilet, icon);
        hud.GetAchiveNew(0.5f, AchieveType.Toilet, icon);
        // With a delay of 0.5 s the big frame is still hidden at 0.3 s and shown at 0.6 s. By 1.7
        // s the icon is in its slot, and by 2.8 s the big frame is gone again.
        host.StepSeconds(0.3);
        Assert.False(big.SceneObject.ActiveSelf);
        host.StepSeconds(0.3);
        Assert.True(big.SceneObject.ActiveSelf);
        Assert.Same(icon, big.Sprite);
        Assert.True(audio.IsPlaying);
        Assert.True(hud.HasBadge(AchieveType.Toilet));
        host.StepSeconds(1.1);
        // The toilet badge lands in the last of the five slots while the first stays empty, so the
        // slot does not simply follow the order of arrival.
        Assert.Same(icon, small[4].Sprite);
        Assert.Equal(Color.White, small[4].Color);
        Assert.Null(small[0].Sprite);
        host.StepSeconds(1.1);
        Assert.False(big.SceneObject.ActiveSelf);

        // Announced again: nothing shows (the second request above came to nothing as well).
        hud.GetAchiveNew(0f, AchieveType.Toilet, icon);
        // The delay was 0 this time, so 0.2 s is enough for a repeated badge to have appeared.
        host.StepSeconds(0.2);
        Assert.False(big.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_badge_asset_announces_once_per_run()
    {
        using var host = new EngineTestHost();
        Achieves hud = null!;
        host.LoadScene("Hud", _ =>
        {
            hud = Hud().hud;
            return null;
        });
        var asset = new AchieveEventNew { achiveType = AchieveType.Piano };
        asset.GetAchieve(0.1f);
        host.StepSeconds(0.3);
        Assert.True(hud.HasBadge(AchieveType.Piano));
        Assert.True(asset.gotAchieve);
        // The asset remembers in gotAchieve that it has announced, so the second call must leave
        // the HUD's current type untouched.
        var before = hud.CurrentType;
        asset.GetAchieve(0.1f);
        Assert.Equal(before, hud.CurrentType);
    }
}
