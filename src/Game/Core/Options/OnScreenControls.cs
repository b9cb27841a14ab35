using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Core;

/// <summary>
/// Shows or hides the touch controls a keyboard player does not need (the move stick, the jump button). Hidden
/// controls keep working: the stick still carries the keyboard's walking, the button still answers its key.
/// </summary>
public sealed class OnScreenControls : Behaviour
{
    public TouchStick? stick;
    public CanvasGroup?[] groups = [];

    protected override void OnEnable()
    {
        GameSettings.OnScreenControlsChanged += Apply;
        Apply(GameSettings.OnScreenControls);
    }

    protected override void OnDisable() => GameSettings.OnScreenControlsChanged -= Apply;

    public void Apply(bool shown)
    {
        if (stick.Alive()) stick.drawDefault = shown;
        foreach (var g in groups)
        {
            if (g is null || g.IsDestroyed) continue;
            g.Alpha = shown ? 1f : 0f;
            // Invisible controls must not catch clicks meant for the world or other buttons.
            g.BlocksRaycasts = shown;
        }
    }
}
