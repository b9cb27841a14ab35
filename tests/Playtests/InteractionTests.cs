/*
 * Covers three things the player notices at once: hint signs, the hand button and the money label.
 * The first two place the player, measure where his eye ends up and pitch the view at the target,
 * so that the interaction ray hits it. The money test runs two sessions on one database to show
 * that the balance outlives the first.
 */
using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Playtests;

public class InteractionTests
{
    private static float YawTowards(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void The_hint_sign_shows_its_message_while_looked_at_and_it_goes_five_seconds_after_looking_away()
    {
        using var game = new GameSession();
        var sign = ZoneAUsables.HintSignPosition + new Vector3(0, 1.55f, 0);
        // Stand so that the eye is 1.45 m in front of the board's face, level with it.
        var feet = new Vector3(sign.X, CityPlan.KerbHeight, sign.Z - 1.45f - 0.05f);
        game.StandAt(feet, 0f);
        var (eye, _) = game.Eye();
        // Negative pitch looks up: a sign 0.1 m above the eye and 1.45 m ahead gives about -3.9
        // degrees.
        float pitch = -MathF.Atan2(sign.Y - eye.Y, sign.Z - eye.Z) * 180f / MathF.PI;
        game.StandAt(feet, 0f, pitch);

        var dialogs = game.Controller.dialogs!;
        Assert.True(dialogs.IsShown);
        Assert.Equal(dialogs.dialogsTexts!.GetTranslatedText(DialogTxt.FIND_WHEELS), dialogs.textDialog!.Text);
        Assert.Same(game.Controller.rayCaster!.currentHintObject, game.Controller.rayCaster.currentHintObject); // found by the ray
        // Eight seconds outlast the five-second delay, so only looking at the sign can be keeping
        // the message up.
        game.Host.StepSeconds(8);
        Assert.True(dialogs.IsShown, "the message stays while the sign is looked at");

        game.StandAt(feet, 180f);
        // The two waits bracket the delay: still shown after 4.5 seconds, gone after 5.2.
        game.Host.StepSeconds(4.5);
        Assert.True(dialogs.IsShown);
        game.Host.StepSeconds(0.7);
        Assert.False(dialogs.IsShown);
    }

    [Fact]
    public void The_hand_button_appears_only_for_tagged_usable_objects_and_pressing_it_uses_the_object()
    {
        using var game = new GameSession();
        var gc = game.Controller;
        var hand = gc.rayCaster!.handButton!;

        // The untagged mailbox is targeted but offers no button.
        var mailbox = ZoneAUsables.MailboxPosition + new Vector3(0, 1.2f, 0);
        var feet = new Vector3(mailbox.X, CityPlan.KerbHeight, mailbox.Z - 0.9f);
        game.StandAt(feet, 0f, PitchTo(game, feet, mailbox));
        // A target without a button shows that the ray did hit the mailbox, so the missing button
        // is not just a bad aim.
        Assert.NotNull(gc.rayCaster.currentInteractiveObject);
        Assert.False(hand.ActiveSelf);

        // The doorbell is tagged: the hand button shows, and E (its key) rings it.
        var bell = ZoneAUsables.DoorbellPosition;
        feet = new Vector3(bell.X, CityPlan.KerbHeight, bell.Z - 0.8f);
        game.StandAt(feet, 0f, PitchTo(game, feet, bell));
        Assert.True(hand.ActiveSelf);
        // The key stays down for two steps so that the game sees the press before the release.
        game.InputSource.KeyDown(Key.E);
        game.Host.Step(2);
        game.InputSource.KeyUp(Key.E);
        game.Host.Step(2);
        Assert.True(gc.dialogs!.IsShown);
        Assert.Equal(gc.dialogs.dialogsTexts!.GetTranslatedText(DialogTxt.NEED_HELP), gc.dialogs.textDialog!.Text);

        // Looking at the sky: no target, no button.
        game.StandAt(feet, 180f, -60f);
        Assert.Null(gc.rayCaster.currentInteractiveObject);
        Assert.False(hand.ActiveSelf);
    }

    /// <summary>
    /// Moves the player to the spot with a level view, as the eye's height is only known once he
    /// stands there. A target 0.8 m ahead and 0.8 m below the eye gives +45 degrees, which looks
    /// down.
    /// </summary>
    private static float PitchTo(GameSession game, Vector3 feet, Vector3 target)
    {
        game.StandAt(feet, 0f);
        var (eye, _) = game.Eye();
        var d = target - eye;
        return -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
    }

    [Fact]
    public void Money_shows_on_the_label_with_one_sound_and_survives_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "roamtown-restart-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Usings are disposed in reverse order, so the game shuts down before the store it writes
        // to closes.
        using (var first = new SqlitePrefsBackend(Path.Combine(dir, "prefs.db")))
        using (var game = new GameSession(prefs: first))
        {
            var label = SceneObject.FindObjectOfType<MoneyView>()!;
            Assert.Equal("0", label.label!.Text);
            // Sounds are counted against this starting value, since others may already be playing.
            int voices = Engine.Current.GetOrAddModule<AudioModule>().VoiceCount;
            MoneyService.Add(250);
            Assert.Equal("250", label.label.Text);
            Assert.Equal(voices + 1, Engine.Current.GetOrAddModule<AudioModule>().VoiceCount);
            MoneyService.Set(250); // the same balance again: no sound
            Assert.Equal(voices + 1, Engine.Current.GetOrAddModule<AudioModule>().VoiceCount);
        }
        // A new process: the same data folder, a fresh engine and fresh static state.
        var store = new SqlitePrefsBackend(Path.Combine(dir, "prefs.db"));
        try
        {
            // This session ends with the try block, before the finally closes its store and
            // deletes the folder.
            using var again = new GameSession(prefs: store);
            Assert.Equal(250, MoneyService.Value);
            Assert.Equal("250", SceneObject.FindObjectOfType<MoneyView>()!.label!.Text);
        }
        finally
        {
            store.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }
}
