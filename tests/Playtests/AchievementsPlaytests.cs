/*
 * Plays the achievements through a full GameSession, with simulated keys, mouse and physics in
 * place of direct calls to the unlock code. A test waits for the sign-in, collects later unlocks
 * in a list, uses a thing or moves a car, and steps the host until the unlock appears or a time
 * limit passes. Sound is measured by swapping in a RecordingAudioBackend and comparing loudness
 * over stretches of DSP time. The offline test runs two sessions on the same files to cover a
 * restart. The shared moves are extension methods at the end.
 */
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.Services;
using Roamtown.Game.Achievements;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Playtests;

public class AchievementsPlaytests
{
    /// <summary>Stands in front of a thing at home, looking at it, and presses E.</summary>
    private static void UseAt(GameSession game, Vector3 thing, Vector3 standOffset, float lookHeight)
    {
        // The height comes from the kerb, not from the thing, so a thing fixed higher up does not
        // lift the player off the floor.
        var feet = new Vector3(thing.X + standOffset.X, CityPlan.KerbHeight + 0.1f, thing.Z + standOffset.Z);
        var target = thing + new Vector3(0, lookHeight, 0);
        // With x before z, yaw 0 faces +Z and 90 faces +X. Standing on the +Z side of a thing, as
        // for the toilet, gives 180.
        float yaw = MathF.Atan2(target.X - feet.X, target.Z - feet.Z) * 180f / MathF.PI;
        // Placed twice: the eye position is known once the player stands there, and the pitch is
        // worked out from it.
        game.StandAt(feet, yaw);
        var (eye, _) = game.Eye();
        float flat = new Vector2(target.X - eye.X, target.Z - eye.Z).Length();
        // The sign is turned so that looking down is positive: a target 1 below the eye and 1 away
        // gives atan2(-1, 1) = -45 and so a pitch of 45.
        game.StandAt(feet, yaw, -MathF.Atan2(target.Y - eye.Y, flat) * 180f / MathF.PI);
        // Checked before the key press, so a bad aim fails here and not later as a missing unlock.
        Assert.True(game.Controller.rayCaster!.handButton!.ActiveSelf, "the hand button offers to use it");
        // Held for two steps so that the press is noticed, then released for two so that the next
        // call counts as a new press.
        game.InputSource.KeyDown(Key.E);
        game.Host.Step(2);
        game.InputSource.KeyUp(Key.E);
        game.Host.Step(2);
    }

    /// <summary>
    /// Puts the player straight in front of the toilet without walking, for tests where the way
    /// there does not matter.
    /// </summary>
    private static void FlushToilet(GameSession game) => UseAt(game, AchievementSpots.ToiletPosition, new Vector3(0, 0, 1.1f), 0.5f);

    [Fact]
    public void Flushing_the_home_toilet_unlocks_flush_once_with_its_badge_and_sound()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var unlocked = game.SignedInUnlocks();
        var manager = AchievementsManager.Instance!;
        var toilet = SceneObject.Find("Toilet")!;
        var flushSound = toilet.GetComponent<Roamtown.Game.World.SoundFXExact>()!;
        var hud = game.Controller.achieves!;

        // From the front door through the hall and the bath room's doorway.
        var toiletAt = AchievementSpots.ToiletPosition;
        game.WithoutPedestrians().WalkThrough([.. PurchasePlaytests.IntoHome, new Vector3(-224.5f, 0.25f, 33.6f), new Vector3(-220.5f, 0.25f, 33.6f),
            new Vector3(toiletAt.X, 0.25f, toiletAt.Z + 1.1f)]);
        // Installed after the walk, so footsteps and other earlier sounds are not in the
        // recording, and stepped once before the press.
        var rec = new RecordingAudioBackend();
        AudioModule.Current!.UseBackend(rec);
        game.Host.Step();
        game.Use(toiletAt + new Vector3(0, 0.5f, 0), "the toilet");
        double flushed = AudioSettings.DspTime;
        // The press starts the sound and earns nothing yet; the unlock follows when the wait is
        // over.
        Assert.True(flushSound.IsWaiting);
        Assert.Empty(unlocked);
        Assert.True(game.Host.RunUntil(() => unlocked.Count > 0, 4));
        Assert.Equal(["flush"], unlocked);
        // Heard, not only started: the flush runs from the press until the unlock.
        double earned = AudioSettings.DspTime;
        // Two windows are measured: 0.1 to 1 second after the press, and 0.8 to 0.3 seconds before
        // the unlock. The second has a lower limit, 0.002 against 0.01, so the flush may fade but
        // not stop early.
        Assert.True(rec.Rms(flushed + 0.1, flushed + 1) > 0.01f && rec.Rms(earned - 0.8, earned - 0.3) > 0.002f, "the flush is heard until it is earned");
        // The unlock's chime on the toilet, then the badge big in the middle with the HUD's sound.
        Assert.Contains(toilet.GetComponents<AudioSource>(), a => a.IsPlaying && a.clip == Roamtown.Content.World.SoundClips.Get("achievement_chime"));
        Assert.True(game.Host.RunUntil(() => hud.bigFrame!.SceneObject.ActiveSelf, 1));
        Assert.Equal("badge_toilet", hud.bigFrame!.Sprite?.Name);
        Assert.True(hud.audioSource!.IsPlaying);
        game.Host.StepSeconds(2.2);
        Assert.False(hud.bigFrame.SceneObject.ActiveSelf);
        // The small frames are indexed from zero and the enum value is one higher, hence the
        // subtraction.
        Assert.Equal("badge_toilet", hud.smallFrames[(int)AchieveType.Toilet - 1].Sprite?.Name);
        Assert.Equal(1, Prefs.GetInt(AchievementAfterSound.FlagPrefix + "flush"));

        // Again: it flushes, and nothing more is earned or announced.
        FlushToilet(game);
        // Long enough for a second unlock to show itself if one were given; the list must still
        // hold a single entry.
        game.Host.StepSeconds(3.5);
        Assert.Single(unlocked);
        Assert.False(hud.bigFrame.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Frying_cutlets_on_the_home_stove_earns_cutlets_and_the_cook_badge_once_the_sizzle_is_over()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var unlocked = game.SignedInUnlocks();
        var stove = SceneObject.Find("Stove")!;
        var sizzle = stove.GetComponent<Roamtown.Game.World.SoundFXExact>()!;
        var hud = game.Controller.achieves!;

        var at = AchievementSpots.StovePosition;
        game.WalkToStove();
        game.Use(at + new Vector3(0, 0.9f, 0), "the stove");
        // As with the toilet, the unlock hangs on the end of the sound and not on the key press.
        Assert.True(sizzle.IsWaiting);
        Assert.Empty(unlocked);
        Assert.True(game.Host.RunUntil(() => unlocked.Count > 0, 4));
        Assert.Equal(["cutlets"], unlocked);
        Assert.True(game.Host.RunUntil(() => hud.bigFrame!.SceneObject.ActiveSelf, 1));
        Assert.Equal("badge_cook", hud.bigFrame!.Sprite?.Name);
    }

    [Fact]
    public void The_stove_switched_off_before_the_cutlets_are_done_falls_quiet_and_earns_nothing()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var unlocked = game.SignedInUnlocks();
        var stove = SceneObject.Find("Stove")!;
        var power = stove.GetComponent<Roamtown.Game.World.SwitchableElectronics>()!;
        var at = AchievementSpots.StovePosition;
        game.WalkToStove();
        // Recording starts beside the stove, before it is switched on, so both measured stretches
        // are covered.
        var rec = new RecordingAudioBackend();
        AudioModule.Current!.UseBackend(rec);
        game.Host.Step();

        game.Use(at + new Vector3(0, 0.9f, 0), "the stove");
        Assert.True(power.IsOn);
        double on = AudioSettings.DspTime;
        game.Host.StepSeconds(0.5);
        // The same action switches the stove off again, half a second in and before the cutlets
        // are earned.
        game.Use(at + new Vector3(0, 0.9f, 0), "the stove");
        Assert.False(power.IsOn);
        double off = AudioSettings.DspTime;
        // Waits well past the switch-off, so an unlock that was merely delayed would still be
        // caught.
        game.Host.StepSeconds(3);
        Assert.True(rec.Rms(on + 0.1, off) > 0.01f, "it sizzled while on");
        // The first 0.1 second is left out to let the sound die away; after that the level must be
        // under a tenth of the limit for sizzling.
        Assert.True(rec.Rms(off + 0.1, AudioSettings.DspTime) < 0.001f, "switched off, the pan is quiet");
        Assert.Empty(unlocked);
        Assert.False(game.Controller.achieves!.bigFrame!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Clicks as a player would, through the pointer: the button must be visible, and the mouse is
    /// moved a step before it is pressed so that the hover is settled.
    /// </summary>
    private static void Click(GameSession game, UiButton button)
    {
        Assert.True(button.SceneObject.ActiveInHierarchy, button.Name + " is shown");
        game.InputSource.MousePresent = true;
        game.InputSource.MouseMoveTo(button.Rect.ScreenRect.Center);
        game.Host.Step();
        game.InputSource.MouseDown();
        game.Host.Step(2);
        game.InputSource.MouseUp();
        game.Host.Step(2);
    }

    /// <summary>
    /// Inactive buttons are searched too, so a hidden one is reported by the check in Click. Single
    /// fails if the name is missing or used twice.
    /// </summary>
    private static UiButton DevButton(string name) =>
        AchievementsScreen.Instance!.SceneObject.GetComponentsInChildren<UiButton>(includeInactive: true).Single(b => b.Name == name);

    [Fact]
    public void Offline_the_unlock_is_queued_and_saved_and_after_a_restart_a_sign_in_sends_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "roamtown-ach-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string account = Path.Combine(dir, LocalGameServices.DefaultFileName);
            // The object is thrown away; setting Offline writes the switch to the account file,
            // where the services of both sessions find it.
            new LocalGameServices(account) { Offline = true };
            void Services() => GameServices.Use(new LocalGameServices(account));

            // The first session must end before the second begins, because a store file takes one
            // opener at a time. Both use the same prefs.db and account file, which are all that
            // carries over.
            using (var game = new GameSession(prefs: new SqlitePrefsBackend(Path.Combine(dir, "prefs.db")), beforeStart: Services))
            {
                Assert.True(game.Ready);
                game.Host.StepSeconds(1);
                Assert.False(AchievementsManager.IsAuthenticated);
                FlushToilet(game);
                game.Host.StepSeconds(3);
                // The unlock must be in the queue in memory and also in Prefs, since the restart
                // below has just the saved copy to go on.
                Assert.Equal(["flush"], AchievementsManager.Instance!.PendingUnlocks);
                Assert.Contains("flush", Prefs.GetString(AchievementsManager.PendingKey));
                // The badge is local: it shows even offline.
                Assert.True(game.Controller.achieves!.HasBadge(AchieveType.Toilet));
            }

            using (var game = new GameSession(prefs: new SqlitePrefsBackend(Path.Combine(dir, "prefs.db")), beforeStart: Services))
            {
                Assert.True(game.Ready);
                var manager = AchievementsManager.Instance!;
                // The queue is filled from Prefs at start and waits, as the account is still
                // offline.
                Assert.Equal(["flush"], manager.PendingUnlocks);
                int chimes = 0;
                var toilet = SceneObject.Find("Toilet")!;
                // Counts the toilet's own unlock event, which has to fire once when the queued
                // unlock finally goes through.
                toilet.GetComponent<AchievementAfterSound>()!.onUnlocked.AddListener(() => chimes++);

                // The pause menu's Achievements button opens the screen; its developer buttons go online and sign in.
                AchievementsManager.ShowUI();
                Assert.True(game.Host.RunUntil(() => AchievementsScreen.Instance!.IsOpen, 1));
                // The button is a toggle: the account is offline already, so the click brings it
                // online.
                Click(game, DevButton("Go offline"));
                Assert.False(((LocalGameServices)manager.Services).Offline);
                Click(game, DevButton("Sign in"));
                // Going online does not empty the queue by itself; the sign-in does, and the wait
                // gives its answers time to arrive.
                Assert.True(game.Host.RunUntil(() => manager.PendingUnlocks.Count == 0, 5));
                Assert.Equal(1, chimes);
                Assert.Contains("flush", manager.UnlockedIds);
            }
            // A fresh reader of the account file shows that the unlock was stored by the service
            // and not merely dropped from the queue.
            var reread = new LocalGameServices(account);
            Assert.True(reread.Snapshot().Single(a => a.Id == "flush").Completed);
        }
        finally
        {
            // Pooled connections may still hold prefs.db open, so they are closed before the
            // folder is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }
}

/// <summary>
/// Checks the trigger area at the club with a walker first and then a car, so that the walker's
/// silence is proved before anything is unlocked.
/// </summary>
public class ClubCarParkPlaytests
{
    [Fact]
    public void A_car_rolling_into_the_club_car_park_earns_nightclub_car_and_a_walker_does_not()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var unlocked = game.SignedInUnlocks();
        var lot = AchievementSpots.ClubCarPark;
        // The lot is described in plan, so the Y of its centre is the world's Z.
        var inside = new Vector3(lot.Center.X, CityPlan.KerbHeight + 0.05f, lot.Center.Y);

        // On foot: the trigger is for cars.
        game.StandAt(inside + new Vector3(0, 0, lot.Depth / 2f - 2f), 0f);
        game.Host.StepSeconds(1);
        Assert.Empty(unlocked);
        // Takes the player out of the lot, leaving the car as the one thing that can set off the
        // trigger.
        game.StandAt(CityPlan.PlayerStart, 0f);

        var car = Roamtown.Content.Vehicles.DrivableCar.Find(Roamtown.Content.Vehicles.CityCars.HatchbackId)!;
        var body = car.GetComponent<Roamtown.Platform.Physics.Rigidbody>()!;
        // Physics must move the body for this test. It is released 1 above the inside height and 3
        // in from the edge of the lot, and drops into the area.
        body.IsKinematic = false;
        body.Position = inside + new Vector3(0, 1f, lot.Depth / 2f - 3f);
        Assert.True(game.Host.RunUntil(() => unlocked.Count > 0, 3));
        Assert.Equal(["nightclub_car"], unlocked);
    }
}

/// <summary>Moves the achievement playtests share.</summary>
public static class AchievementMoves
{
    /// <summary>Waits for the sign-in and returns the list every later unlock is added to.</summary>
    public static List<string> SignedInUnlocks(this GameSession game)
    {
        // RunUntil returns false when the time is up, so a sign-in that never comes fails here
        // after 5 seconds.
        Assert.True(game.Host.RunUntil(() => AchievementsManager.IsAuthenticated, 5));
        var unlocked = new List<string>();
        // Subscribed after the sign-in, so earlier unlocks are not listed. The caller holds the
        // same list that the event fills, so its contents change as the host steps.
        AchievementsManager.Instance!.OnUnlocked += unlocked.Add;
        return unlocked;
    }

    /// <summary>Through the hall into the kitchen, then up to the stove at the counter's west end; passers-by kept off.</summary>
    public static void WalkToStove(this GameSession game)
    {
        var at = AchievementSpots.StovePosition;
        // The last two points line up with the stove from the hall side and then stop 1.0 in front
        // of it, 0.3 to one side, within reach for the use that follows.
        game.WithoutPedestrians().WalkThrough([.. PurchasePlaytests.IntoHome, .. PurchasePlaytests.HallToKitchen,
            new Vector3(at.X + 0.3f, 0.25f, 33.6f), new Vector3(at.X + 0.3f, 0.25f, at.Z + 1.0f)]);
    }
}
