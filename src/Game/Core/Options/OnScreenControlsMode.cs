namespace Roamtown.Game.Core;

/// <summary>When the touch controls are on screen; the numbers are what "opt.onscreen_controls" stores.</summary>
public enum OnScreenControlsMode
{
    Never = 0,
    Always = 1,
    /// <summary>Shown while touch or the mouse drives them; hidden from the first keyboard or gamepad input on.</summary>
    Auto = 2,
}
