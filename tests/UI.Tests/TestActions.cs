/*
 * Gives the input and control tests a set of game actions to read, with keys, gamepad buttons and
 * axes bound to each name. Registration runs by itself when the test assembly is loaded, so tests
 * only use the constants.
 */
using System.Runtime.CompilerServices;

namespace Roamtown.Platform.UI.Tests;

/// <summary>Actions of a pretend game, registered the way a game registers its own before anything runs.</summary>
internal static class TestActions
{
    public const string Use = "Use";
    public const string Car = "Car";
    public const string Jump = "Jump";
    public const string Gas = "Gas";
    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";

    /// <summary>
    /// A module initializer runs before other code in its assembly. SteerLeft and SteerRight share
    /// one axis with opposite signs, so a stick at -0.6 drives only the left one.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => KeyBindings.Register(
        new KeyBinding(Use, Key.E, Button: GamepadButton.FaceLeft),
        new KeyBinding(Car, Key.F, Button: GamepadButton.FaceUp),
        new KeyBinding(Jump, Key.Space, Button: GamepadButton.FaceDown),
        new KeyBinding(Gas, Key.W, Key.Up, Axis: GamepadAxis.RightTrigger),
        new KeyBinding(SteerLeft, Key.A, Key.Left, Axis: GamepadAxis.LeftX, AxisSign: -1),
        new KeyBinding(SteerRight, Key.D, Key.Right, Axis: GamepadAxis.LeftX, AxisSign: 1));
}
