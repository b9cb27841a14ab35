/*
 * UiButton.boundAction and Input.GetActionDown take an action as one of these strings, so a
 * changed value must still match what the key bindings are looked up by.
 */
namespace Roamtown.Platform.UI;

/// <summary>The names of the bindable actions, so callers do not spell them twice.</summary>
public static class InputActions
{
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";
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
    /// UiModule also switches toggled mouse look off when this action goes down.
    /// </summary>
    public const string Pause = "Pause";
    public const string LookToggle = "LookToggle";
    public const string Submit = "Submit";
}
