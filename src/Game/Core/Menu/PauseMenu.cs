using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Core;

/// <summary>
/// The pause menu: Esc (Start on a gamepad, the pause button on touch) stops game time and shows the menu; Esc in a
/// sub-screen goes back one level. Resume, settings, achievements, the way home, restart and quit.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public SceneObject? pausePanel;
    public SceneObject? settingsPanel;
    public SceneObject? controlsPanel;
    public SceneObject? hudRoot;
    public Utils? utils;
    public TranslateObject? teleportHome;
    public ControlsScreen? controls;
    /// <summary>Shown while a race is set up or running; asks before leaving it.</summary>
    public SceneObject? quitRaceButton;
    public SceneObject? quitRaceConfirm;
    public SceneObject? homeButton;
    public string bootstrapScene = "Bootstrap";

    private bool _lookWasToggled;

    public bool IsPaused { get; private set; }

    protected override void Update()
    {
        if (!Input.GetActionDown(InputActions.Pause)) return;
        // Esc while waiting for a new key is that key's cancel, not a step back.
        if (controls.Alive() && controls.IsCapturing) return;
        Back();
    }

    // The Esc that pauses also switches mouse look off in the input phase: remember it from the frame before.
    protected override void LateUpdate()
    {
        if (!IsPaused && UiModule.Current is { } ui) _lookWasToggled = ui.MouseLookToggled;
    }

    /// <summary>One level back: controls → settings → menu → game; outside the menu it pauses, or ends an examination.</summary>
    public void Back()
    {
        if (Shown(quitRaceConfirm))
        {
            CancelQuitRace();
            return;
        }
        if (Achievements.AchievementsScreen.Instance.OrNull() is { IsOpen: true } achievements)
        {
            achievements.Close();
            return;
        }
        if (Shown(controlsPanel))
        {
            SetShown(controlsPanel, false);
            SetShown(settingsPanel, true);
        }
        else if (Shown(settingsPanel))
        {
            SetShown(settingsPanel, false);
            SetShown(pausePanel, true);
        }
        else if (IsPaused) Resume();
        else
        {
            var gc = GameController.Instance.OrNull();
            if (gc is null) return;
            if (gc.GameState == GameState.Examination)
            {
                if (gc.examinateManager.Alive()) gc.examinateManager.StopExaminate();
            }
            else if (gc.GameState is GameState.Fps or GameState.Car or GameState.Racing or GameState.Hungry) Pause();
        }
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        SetTimeScale(0f);
        AudioListener.Pause = true;
        if (UiModule.Current is { } ui) ui.MouseLookToggled = false;
        // The HUD goes away with its look pads: the cursor is free while the menu shows.
        SetShown(hudRoot, false);
        SetShown(pausePanel, true);
        bool racing = Racing.RacingManager.Instance.OrNull() is { IsRacing: true };
        SetShown(quitRaceButton, racing);
        SetShown(homeButton, !racing);
    }

    /// <summary>"Quit race": asks first.</summary>
    public void AskQuitRace()
    {
        if (Racing.RacingManager.Instance.OrNull() is not { IsRacing: true }) return;
        SetShown(pausePanel, false);
        SetShown(quitRaceConfirm, true);
    }

    /// <summary>Leaves the race (no prize) and goes back to driving.</summary>
    public void ConfirmQuitRace()
    {
        SetShown(quitRaceConfirm, false);
        Resume();
        Racing.RacingManager.Instance.OrNull()?.QuitRace();
    }

    public void CancelQuitRace()
    {
        SetShown(quitRaceConfirm, false);
        SetShown(pausePanel, true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        SetShown(quitRaceConfirm, false);
        SetShown(controlsPanel, false);
        SetShown(settingsPanel, false);
        SetShown(pausePanel, false);
        SetShown(hudRoot, true);
        if (UiModule.Current is { } ui) ui.MouseLookToggled = _lookWasToggled;
        AudioListener.Pause = false;
        SetTimeScale(1f);
    }

    public void OpenSettings()
    {
        SetShown(pausePanel, false);
        SetShown(settingsPanel, true);
    }

    public void OpenControls()
    {
        SetShown(settingsPanel, false);
        SetShown(controlsPanel, true);
    }

    public void ShowAchievements()
    {
        if (utils.Alive()) utils.ShowAchievements();
    }

    /// <summary>"Stuck?": puts the player at the home door and goes on playing.</summary>
    public void TeleportHome()
    {
        if (teleportHome.Alive()) teleportHome.Translate();
        Resume();
    }

    // The time scale survives scene loads: a restart or quit from the paused menu must not start frozen.
    public void Restart()
    {
        SetTimeScale(1f);
        AudioListener.Pause = false;
        IsPaused = false;
        SceneReloader.Restart(bootstrapScene);
    }

    public void Quit()
    {
        SetTimeScale(1f);
        Prefs.Save();
        Application.Quit();
    }

    private void SetTimeScale(float scale)
    {
        if (utils.Alive()) utils.SetTimeScale(scale);
        else Time.TimeScale = scale;
    }

    private static bool Shown(SceneObject? o) => o.Alive() && o.ActiveSelf;

    private static void SetShown(SceneObject? o, bool on)
    {
        if (o.Alive()) o.SetActive(on);
    }
}
