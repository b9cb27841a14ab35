using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.UI;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Game.Vehicles;

/// <summary>
/// The player's driving input: the car HUD's held buttons merged with the keyboard and gamepad actions, whichever
/// is pressed further. While the mode is Car or Racing it is the input source of the car in use; it lets go of
/// that car as soon as the mode changes, the car changes or the HUD goes away.
/// </summary>
public sealed class PlayerCarInput : Behaviour, ICarInputSource
{
    public UiButton? gasButton, brakeButton, leftButton, rightButton, handbrakeButton;

    private CarController? _driven;

    public float Gas => MathF.Max(Held(gasButton), Input.GetActionValue(GameActions.Gas));

    public float Brake => MathF.Max(Held(brakeButton), Input.GetActionValue(GameActions.Brake));

    public float Steer =>
        Math.Clamp(MathF.Max(Held(rightButton), Input.GetActionValue(GameActions.SteerRight)) - MathF.Max(Held(leftButton), Input.GetActionValue(GameActions.SteerLeft)), -1f, 1f);

    public bool Handbrake => Held(handbrakeButton) > 0f || Input.GetAction(GameActions.Handbrake);

    /// <summary>The car this input drives now, if any.</summary>
    public CarController? Driven => _driven.OrNull();

    protected override void Update()
    {
        var gc = GameController.Instance.OrNull();
        var car = gc is not null && gc.GameState is GameState.Car or GameState.Racing ? gc.CarController : null;
        if (!ReferenceEquals(car, Driven)) Release();
        if (car is null) return;
        _driven = car;
        if (!ReferenceEquals(car.InputSource, this)) car.InputSource = this;
    }

    protected override void OnDisable() => Release();

    private void Release()
    {
        var car = Driven;
        _driven = null;
        if (car is null || !ReferenceEquals(car.InputSource, this)) return;
        car.InputSource = null;
        // The car keeps its last pedal values until someone writes them: let go of them too.
        car.GasInput = 0f;
        car.BrakeInput = 0f;
        car.SteerInput = 0f;
        car.Handbrake = false;
    }

    // A button hidden while held never reports its release; IsPressed forgets such pointers.
    private static float Held(UiButton? b) => b.Alive() && b.IsActiveAndEnabled && b.IsPressed ? 1f : 0f;
}
