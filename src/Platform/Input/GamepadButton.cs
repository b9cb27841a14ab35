namespace Roamtown.Platform;

/// <summary>Gamepad buttons by position, so the names hold for every controller layout.</summary>
public enum GamepadButton
{
    None = 0,
    FaceDown, FaceRight, FaceLeft, FaceUp,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder,
    Back, Start,
    LeftStick, RightStick,
}

/// <summary>
/// Gamepad axes. Sticks run -1..1 with +Y pushed away from the player (up), triggers 0..1 at rest 0; sources
/// convert to this.
/// </summary>
public enum GamepadAxis
{
    None = 0,
    LeftX, LeftY, RightX, RightY,
    LeftTrigger, RightTrigger,
}

public static class GamepadInfo
{
    public const int ButtonCount = (int)GamepadButton.RightStick + 1;
    public const int AxisCount = (int)GamepadAxis.RightTrigger + 1;

    public static string Label(GamepadButton button) => button switch
    {
        GamepadButton.None => "",
        GamepadButton.FaceDown => "(A)",
        GamepadButton.FaceRight => "(B)",
        GamepadButton.FaceLeft => "(X)",
        GamepadButton.FaceUp => "(Y)",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftStick => "LS",
        GamepadButton.RightStick => "RS",
        _ => button.ToString(),
    };
}
