namespace Roamtown.Platform;

/// <summary>
/// What triggers an action: up to two keys, a gamepad button, and a gamepad axis read in one direction
/// (<see cref="AxisSign"/> +1 or -1) for analog actions such as gas or steering.
/// </summary>
public sealed record KeyBinding(
    string Action,
    Key Key,
    Key AltKey = Key.None,
    GamepadButton Button = GamepadButton.None,
    GamepadAxis Axis = GamepadAxis.None,
    int AxisSign = 1)
{
    /// <summary>The label shown on a button that carries this action: its first key, else its gamepad button.</summary>
    public string Label => Key != Key.None ? KeyInfo.Label(Key) : AltKey != Key.None ? KeyInfo.Label(AltKey) : GamepadInfo.Label(Button);
}
