/*
 * Plays whole game sessions through simulated keys, mouse moves and button presses, then checks
 * the state left in menus, settings, camera and world. Each test builds its own GameSession and
 * steps its host after an input, so the game has frames in which to react before the asserts. Esc,
 * Button and Menu are the shared way into the menus, and DragYaw measures how far the mouse turns
 * the view. Tests about remembered settings pass one preferences store to a session, and in two of
 * them to a second session started after the first is disposed. Much of what is checked is reached
 * through static members such as Prefs, KeyBindings and Device, so sessions run one after the
 * other, not side by side.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Content.Hud;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.UI;

namespace Roamtown.Playtests;

/// <summary>The pause menu, restart and the settings, through the keys and buttons a player uses.</summary>
public class ShellTests
{
    /// <summary>
    /// A probe for game time: its flag turns true only once a two-second wait has run out, so a
    /// flag that is still false shows that the clock stood still.
    /// </summary>
    private sealed class GameTimer : Behaviour
    {
        public bool done;

        public void Begin() => StartRoutine(Run());

        private IEnumerator Run()
        {
            yield return Wait.Seconds(2f);
            done = true;
        }
    }

    /// <summary>
    /// Taps Escape and runs two frames, so the menu has reacted by the time the caller looks at it.
    /// Each call goes back one level, or opens the pause menu when the game is running.
    /// </summary>
    private static void Esc(GameSession game)
    {
        game.InputSource.Tap(Key.Escape);
        game.Host.Step(2);
    }

    /// <summary>
    /// Finds a button by object name among those that can be pressed now, so a button on a closed
    /// panel does not match. With no match First throws, which fails the test at the press itself.
    /// </summary>
    private static UiButton Button(string name) =>
        SceneObject.FindObjectsOfType<UiButton>().First(b => b.Name == name && b.IsInteractableInHierarchy);

    /// <summary>
    /// Looked up afresh on each use, so after a restart it gives the menu of the newly loaded scene
    /// and not the old one.
    /// </summary>
    private static PauseMenu Menu => SceneObject.FindObjectOfType<PauseMenu>()!;

    [Fact]
    public void Esc_pauses_game_time_frees_the_mouse_and_resume_carries_on()
    {
        using var game = new GameSession();
        var car = DrivableCar.Find(1)!;
        var body = car.Rigidbody!;
        // The car must be a moving body before the pause; otherwise standing still while paused
        // would prove nothing.
        body.IsKinematic = false;
        body.Velocity = car.Transform.Forward * 6f;
        var timer = new SceneObject("timer").AddComponent<GameTimer>();
        timer.Begin();
        game.Host.StepSeconds(0.5);
        Assert.False(timer.done);

        var ui = UiModule.Current!;
        ui.MouseLookToggled = true;
        // One frame passes between asking for mouse look and checking the cursor, which gives the
        // lock time to be applied.
        game.Host.Step();
        Assert.True(Input.CursorLocked);
        Esc(game);
        Assert.True(Menu.IsPaused);
        Assert.True(Menu.pausePanel!.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(Input.CursorLocked, "the mouse is free while paused");
        var parked = car.Transform.Position;
        // Three seconds is longer than the whole two-second wait, so the timer would be done here
        // if paused time counted.
        game.Host.StepSeconds(3);
        Assert.Equal(parked, car.Transform.Position);
        Assert.False(timer.done, "a 2 s game-time routine does not finish while paused");

        Button("Resume").Press();
        game.Host.Step(2);
        Assert.False(Menu.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Input.CursorLocked, "captured again");
        game.Host.StepSeconds(0.3);
        // The car moves again without a new push, so its velocity outlived the pause.
        Assert.NotEqual(parked, car.Transform.Position);
        // Game time now adds up to about 0.5 + 0.3 + 1.5 = 2.3 s plus a few frames, just past the
        // timer's 2 s. The 3 s spent paused are not part of it.
        game.Host.StepSeconds(1.5);
        Assert.True(timer.done);
    }

    /// <summary>
    /// The way in is pause, settings, controls; three presses of Escape must undo it in reverse,
    /// one panel each, and only the last one resumes the game.
    /// </summary>
    [Fact]
    public void Esc_steps_back_one_level_from_the_controls_list_to_the_game()
    {
        using var game = new GameSession();
        Esc(game);
        Button("Settings").Press();
        game.Host.Step();
        Button("ControlsButton").Press();
        game.Host.Step();
        var m = Menu;
        Assert.True(m.controlsPanel!.ActiveSelf);
        Esc(game);
        Assert.True(m.settingsPanel!.ActiveSelf);
        Assert.False(m.controlsPanel.ActiveSelf);
        Esc(game);
        Assert.True(m.pausePanel!.ActiveSelf);
        Esc(game);
        Assert.False(m.IsPaused);
        Assert.Equal(GameState.Fps, game.Controller.GameState);
    }

    [Fact]
    public void Restart_from_the_paused_menu_goes_through_bootstrap_keeps_the_money_and_does_not_start_frozen()
    {
        using var game = new GameSession();
        MoneyService.Add(730);
        // Kept to tell the controllers apart: the restart is over only when a different live
        // instance has taken this one's place.
        var oldController = game.Controller;
        Esc(game);
        Button("Restart").Press();
        // Either sign will do, the bootstrap scene being loaded or the old controller being gone,
        // since the bootstrap scene may come and go between two checks.
        Assert.True(game.Host.RunUntil(() => Scenes.GetByName(BootstrapScene.SceneName) is not null || !oldController.Alive(), 10));
        // Checks the reference as well as the state, because the old controller could also report
        // Fps and end the wait too early.
        Assert.True(game.Host.RunUntil(() => GameController.Instance.Alive() && !ReferenceEquals(GameController.Instance, oldController)
            && GameController.Instance.GameState == GameState.Fps, 30));
        // The restart was chosen while time stood at 0, so the scale has to be back at 1 or the
        // new game would start frozen.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(730, MoneyService.Value);
        // The money is checked both in the running service and in the stored preferences.
        Assert.Equal(730, Prefs.GetInt("moneys"));
        Assert.False(Menu.IsPaused);
        // The helper object that carries out the reload must not be left behind in the new scene.
        Assert.Null(SceneObject.Find(SceneReloader.RunnerName));
    }

    /// <summary>Yaw turned by a 100-pixel mouse drag with the right button held, once the smoothing has settled.</summary>
    private static float DragYaw(GameSession game)
    {
        var look = game.Controller.PlayerFps!.GetComponent<FpsLook>()!;
        // Sway and bob are switched off so that the view is turned by the drag alone and two
        // measurements can be compared.
        look.enableIdleSway = false;
        look.enableHeadBob = false;
        game.InputSource.MouseMoveTo(new Vector2(640, 360));
        game.InputSource.MouseDown(MouseButton.Right);
        game.Host.Step(2);
        float before = look.yawTarget;
        // Ten moves of 10 pixels, one per frame, make up the 100-pixel drag.
        for (int i = 0; i < 10; i++)
        {
            game.InputSource.MouseMoveBy(new Vector2(10, 0));
            game.Host.Step();
        }
        game.InputSource.MouseUp(MouseButton.Right);
        game.Host.Step(30);
        return look.yawTarget - before;
    }

    /// <summary>
    /// Doubling the slider turns the view four times as far, so the turn grows with the square of
    /// the sensitivity: (1.4 / 0.7)² = 4.
    /// </summary>
    [Fact]
    public void The_sensitivity_slider_from_0_7_to_1_4_turns_the_same_drag_four_times_as_far_and_fov_and_volume_apply_at_once()
    {
        using var game = new GameSession();
        Esc(game);
        Button("Settings").Press();
        game.Host.Step();
        var options = Menu.GetComponent<Options>()!;
        Assert.Equal(0.7f, options.sens, 5);
        // Two presses, from settings to pause and from pause to the game, because the drag has to
        // be made in the running game.
        Esc(game);
        Esc(game);
        float at07 = DragYaw(game);
        // At 0.15° per pixel the 100 pixels give 15°, the middle of this range.
        Assert.InRange(at07, 10f, 20f); // a desktop mouse feel: about 0.15° per pixel

        Esc(game);
        Button("Settings").Press();
        game.Host.Step();
        options.sensSlider!.Value = 1.4f; // as the handle dragged there
        var screen = SceneObject.FindObjectOfType<SettingsScreen>()!;
        screen.fovSlider!.Value = 90f;
        screen.volumeSliders[0]!.Value = 0.25f;
        // Read with the settings screen still open and no frame stepped, which is what shows that
        // the slider acts at once.
        Assert.Equal(90f, game.Controller.mainCamera!.fieldOfView);
        Assert.Equal(0.25f, Engine.Current.GetOrAddModule<Roamtown.Platform.Audio.AudioModule>().Volume, 5);
        Assert.Equal(1.4f, Prefs.GetFloat("opt.sensitivity"), 5);
        Esc(game);
        Esc(game);
        float at14 = DragYaw(game);
        Assert.Equal(4f, at14 / at07, 2);
    }

    /// <summary>
    /// Each stored value is bad in its own way. Text where a number belongs gives 0.7, control type
    /// 5 becomes 2, a view angle of 500 becomes 100, a NaN volume gives 1, and an unknown key name
    /// leaves Use on E.
    /// </summary>
    [Fact]
    public void Garbage_and_out_of_range_stored_settings_load_as_clamps_and_defaults_with_one_line_each()
    {
        var store = new MemoryPrefsBackend();
        store.SetString("opt.sensitivity", "fast");
        store.SetInt("opt.control_type", 5);
        store.SetFloat("opt.fov", 500f);
        store.SetFloat("opt.volume_master", float.NaN);
        store.SetString("opt.key.Use", "NotAKey");
        // Capturing starts before the session is built, so warnings written while the settings
        // load are caught.
        using var log = Log.Capture();
        using var game = new GameSession(prefs: store);
        Assert.True(game.Ready);
        var options = Menu.GetComponent<Options>()!;
        Assert.Equal(0.7f, options.sens, 5);
        Assert.Equal(2, options.controlType);
        Assert.Equal(100f, game.Controller.mainCamera!.fieldOfView);
        Assert.Equal(1f, Engine.Current.GetOrAddModule<Roamtown.Platform.Audio.AudioModule>().Volume);
        Assert.Equal(Key.E, KeyBindings.Get(GameActions.Use)!.Key);
        foreach (var key in new[] { "opt.sensitivity", "opt.control_type", "opt.fov", "opt.volume_master", "opt.key.Use" })
        {
            // The space after the key keeps a longer key with the same beginning from being
            // counted too.
            int lines = log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("stored " + key + " ", StringComparison.Ordinal));
            Assert.True(lines >= 1, key + " reported");
        }
    }

    [Fact]
    public void A_rebound_use_key_uses_the_hand_button_shows_on_it_swaps_a_conflict_and_survives_a_restart()
    {
        var store = new MemoryPrefsBackend();
        using (var game = new GameSession(prefs: store))
        {
            Esc(game);
            Button("Settings").Press();
            game.Host.Step();
            Button("ControlsButton").Press();
            game.Host.Step();
            Button("Key " + GameActions.Use).Press();
            game.Host.Step();
            game.InputSource.Tap(Key.F); // F is the car's: they swap
            game.Host.Step(2);
            Assert.Equal(Key.F, KeyBindings.Get(GameActions.Use)!.Key);
            Assert.Equal(Key.E, KeyBindings.Get(GameActions.Car)!.Key);
            Assert.Contains("swapped", SceneObject.FindObjectOfType<ControlsScreen>()!.message!.Text);
            // The second rebind goes to a key that causes no swap here, so Car keeps the E it
            // received in the first one.
            Button("Key " + GameActions.Use).Press();
            game.Host.Step();
            game.InputSource.Tap(Key.G);
            game.Host.Step(2);
            Assert.Equal(Key.G, KeyBindings.Get(GameActions.Use)!.Key);
            // Three presses lead from the controls list through settings and pause back to the
            // game.
            Esc(game);
            Esc(game);
            Esc(game);
            Assert.False(Menu.IsPaused);

            var hand = game.Controller.rayCaster!.handButton!.GetComponent<UiButton>()!;
            Assert.Equal("G", hand.KeyLabel);
            var bell = ZoneAUsables.DoorbellPosition;
            var feet = new Vector3(bell.X, CityPlan.KerbHeight, bell.Z - 0.8f);
            // Stands there first with a level view only to learn where the eye is; the pitch
            // towards the bell can be worked out only from that point.
            game.StandAt(feet, 0f);
            var (eye, _) = game.Eye();
            var d = bell - eye;
            // The pitch is the angle of the line from eye to target, with its sign turned round: a
            // target 1 below and 1 away gives atan2(-1, 1) = -45°, so the view is pitched by +45,
            // which is downwards.
            game.StandAt(feet, 0f, -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI);
            Assert.True(hand.SceneObject.ActiveSelf);
            // The old key is tried first, while no dialog is open, so the dialog seen afterwards
            // can only come from G.
            game.InputSource.Tap(Key.E);
            game.Host.Step(2);
            Assert.False(game.Controller.dialogs!.IsShown, "E is no longer use");
            game.InputSource.Tap(Key.G);
            game.Host.Step(2);
            Assert.True(game.Controller.dialogs.IsShown, "G rings the bell through the hand button");
        }
        // A new start with the same store: fresh static state, the stored keys come back.
        using var again = new GameSession(prefs: store);
        Assert.Equal(Key.G, KeyBindings.Get(GameActions.Use)!.Key);
        Assert.Equal(Key.E, KeyBindings.Get(GameActions.Car)!.Key);
        Assert.Equal("G", again.Controller.rayCaster!.handButton!.GetComponent<UiButton>()!.KeyLabel);
    }

    [Fact]
    public void The_photo_frame_offers_the_look_button_floats_before_the_eye_and_goes_back_on_esc()
    {
        using var game = new GameSession();
        var gc = game.Controller;
        var frame = SceneObject.Find("Photo frame")!;
        // Taken before the look begins, to be compared once the frame has been put back.
        var pose = (frame.Transform.Position, frame.Transform.Rotation);
        var feet = new Vector3(Examinables.PhotoFrame.X, CityPlan.KerbHeight + 0.1f, Examinables.PhotoFrame.Z - 1.2f);
        game.StandAt(feet, 0f);
        var (eye, _) = game.Eye();
        var d = Examinables.PhotoFrame - eye;
        game.StandAt(feet, 0f, -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI);
        Assert.True(gc.rayCaster!.startLookButton!.ActiveSelf, "the start-look button shows for the frame");
        Assert.False(gc.rayCaster.handButton!.ActiveSelf);

        game.InputSource.Tap(Key.E);
        game.Host.Step(2);
        Assert.Equal(GameState.Examination, gc.GameState);
        Assert.Equal(GameLayers.Examination, frame.Layer);
        Assert.True(gc.cameraExam!.Enabled);
        var (eye2, forward) = game.Eye();
        // The eye is read again after the look has started, and the frame must hang at the examine
        // distance straight ahead of it, to within 0.02.
        Assert.InRange(Vector3.Distance(eye2 + forward * GameShell.ExamineDistance, frame.Transform.Position), 0f, 0.02f);
        Assert.True(gc.rayCaster.exitLookButton!.ActiveInHierarchy);

        Esc(game);
        Assert.Equal(GameState.Fps, gc.GameState);
        Assert.False(SceneObject.FindObjectOfType<PauseMenu>()!.IsPaused, "Esc ends the examination, it does not pause");
        Assert.Equal(pose.Position, frame.Transform.Position);
        Assert.Equal(pose.Rotation, frame.Transform.Rotation);
        Assert.Equal(Layers.Default, frame.Layer);
    }

    /// <summary>
    /// The offsets place the player beside the target and the yaw faces it: from 1.2 back along Z
    /// the view is 0°, from 1.2 back along X it is 90°.
    /// </summary>
    [Theory]
    [InlineData("Photo frame", 0f, -1.2f, 0f)]
    [InlineData("Newspaper", 0f, -1.1f, 0f)]
    [InlineData("Parts catalogue", -1.2f, 0f, 90f)]
    public void Each_examinable_can_be_reached_and_looked_at(string name, float dx, float dz, float yaw)
    {
        using var game = new GameSession();
        var target = SceneObject.Find(name)!.Transform.Position;
        var feet = new Vector3(target.X + dx, CityPlan.KerbHeight + 0.1f, target.Z + dz);
        game.StandAt(feet, yaw);
        var (eye, _) = game.Eye();
        var d = target - eye;
        game.StandAt(feet, yaw, -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI);
        Assert.InRange(Vector3.Distance(game.Controller.PlayerFps!.Transform.Position, feet), 0f, 0.2f); // standing there, not pushed off
        Assert.True(game.Controller.rayCaster!.startLookButton!.ActiveSelf, name + " offers the look button");
        game.InputSource.Tap(Key.E);
        game.Host.Step(2);
        Assert.Equal(GameState.Examination, game.Controller.GameState);
    }

    [Fact]
    public void Choosing_a_language_switches_every_label_at_once_and_the_privacy_link_opens_its_page()
    {
        var device = new FakeDevice { SystemLanguage = SystemLanguage.English };
        // The fake device has to be in place before the session starts, as the first captions
        // already depend on the system language.
        Device.Use(device);
        try
        {
            using var game = new GameSession();
            Esc(game);
            // Goes through Button, so it can read only captions of buttons that can be pressed
            // now; the panel in question must be open.
            static string Caption(string button) => Button(button).SceneObject.GetComponentInChildren<UiText>()!.Text;
            Assert.Equal("Resume", Caption("Resume"));
            Button("Privacy").Press();
            Assert.Equal([PauseMenuUi.PrivacyUrl], device.OpenedUrls);

            Button("Settings").Press();
            game.Host.Step();
            var screen = SceneObject.FindObjectOfType<SettingsScreen>()!;
            screen.languageDropdown!.Value = (int)LanguageSetting.Russian;
            game.Host.Step();
            Assert.Equal("Русский", screen.languageDropdown.CaptionText);
            Assert.Equal("Назад", Caption("Back"));
            Assert.Equal(2, Prefs.GetInt(GameSettings.LanguageKey));
            // The sign stands in the world, not in the menu. It is found by its English source
            // text, which still reads Home while Russian is shown.
            var sign = SceneObject.FindObjectsOfType<Translate>().First(t => t.en == "Home").GetComponent<Roamtown.Platform.Rendering.TextMesh3D>()!;
            Assert.Equal("Дом", sign.Text);
            Esc(game);
            Assert.Equal("Продолжить", Caption("Resume"));

            // Escape has closed the settings by now, so the screen is inactive and a plain search
            // would miss it.
            screen = SceneObject.FindObjectOfType<SettingsScreen>(includeInactive: true)!;
            screen.languageDropdown!.Value = (int)LanguageSetting.System; // back to the machine's: English
            Assert.Equal("Resume", Caption("Resume"));
            Assert.Equal("Home", sign.Text);
        }
        finally { Device.Use(null); }
    }

    [Fact]
    public void Turning_the_on_screen_controls_off_hides_stick_and_jump_but_the_keys_still_walk_and_it_is_remembered()
    {
        var store = new MemoryPrefsBackend();
        using (var game = new GameSession(prefs: store))
        {
            Esc(game);
            Button("Settings").Press();
            game.Host.Step();
            SceneObject.FindObjectOfType<SettingsScreen>()!.onScreenToggle!.IsOn = false;
            Esc(game);
            Esc(game);
            var stick = game.Controller.canvasFps!.GetComponentInChildren<TouchStick>(includeInactive: true)!;
            Assert.False(stick.drawDefault); // the HUD shows again with the new setting
            var jump = SceneObject.FindObjectsOfType<UiButton>().First(b => b.Name == "JumpButton");
            // The button is hidden by transparency: the effective alpha counts the groups above
            // it, and 0 means nothing of it is drawn.
            Assert.Equal(0f, CanvasGroup.Effective(jump.SceneObject).alpha);
            var rig = game.Controller.PlayerFps!;
            var from = rig.Transform.Position;
            // W is held down for a full second of game time, long enough to cover more than the
            // one unit asked for below.
            game.InputSource.KeyDown(Key.W);
            game.Host.StepSeconds(1);
            game.InputSource.KeyUp(Key.W);
            Assert.True(Vector3.Distance(from, rig.Transform.Position) > 1f, "W still walks through the hidden stick");
        }
        // The first session is disposed by now, so the hidden stick can only come from the shared
        // store.
        using var again = new GameSession(prefs: store);
        Assert.False(again.Controller.canvasFps!.GetComponentInChildren<TouchStick>(includeInactive: true)!.drawDefault);
    }
}
