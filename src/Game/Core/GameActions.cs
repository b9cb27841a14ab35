/*
 * Names the actions a player can rebind and holds their default bindings in one table.
 * GameVocabulary.Register calls Register once at start to hand the table to KeyBindings, and
 * ControlsScreen later looks bindings up by action name.
 */
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Core;

/// <summary>
/// The game's bindable actions and their default keys. Walking, the look toggle and pause are the engine's own
/// (<see cref="InputActions"/>).
/// </summary>
public static class GameActions
{
    public const string Run = "Run";
    public const string Jump = "Jump";
    public const string Use = "Use";
    public const string Car = "Car";
    public const string CameraView = "CameraView";
    public const string Gas = "Gas";
    public const string Brake = "Brake";
    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";
    public const string Handbrake = "Handbrake";

    /// <summary>
    /// Two actions may share an input: Space is both Jump and Handbrake. The steering pair shares
    /// LeftX and is told apart by AxisSign, -1 for SteerLeft and 1 for SteerRight, so both rows
    /// must change together if the axis does.
    /// </summary>
    private static readonly KeyBinding[] s_defaultKeys =
    [
        new(Run, Key.Shift, Button: GamepadButton.LeftStick),
        new(Jump, Key.Space, Button: GamepadButton.FaceDown),
        new(Use, Key.E, Button: GamepadButton.FaceLeft),
        new(Car, Key.F, Button: GamepadButton.FaceUp),
        new(CameraView, Key.C, Button: GamepadButton.RightStick),
        new(Gas, Key.W, Key.Up, Axis: GamepadAxis.RightTrigger),
        new(Brake, Key.S, Key.Down, Axis: GamepadAxis.LeftTrigger),
        new(SteerLeft, Key.A, Key.Left, Axis: GamepadAxis.LeftX, AxisSign: -1),
        new(SteerRight, Key.D, Key.Right, Axis: GamepadAxis.LeftX, AxisSign: 1),
        new(Handbrake, Key.Space, Button: GamepadButton.FaceRight),
    ];

    public static IReadOnlyList<KeyBinding> DefaultKeys => s_defaultKeys;

    internal static void Register() => KeyBindings.Register(s_defaultKeys);
}
