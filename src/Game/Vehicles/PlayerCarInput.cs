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

    /// <summary>Seconds for key steering to reach full lock from straight ahead. Default 0.3.</summary>
    public float keySteerRampIn = 0.3f;

    /// <summary>Seconds for key steering to come back from full lock to straight ahead. Default 0.15.</summary>
    public float keySteerReturn = 0.15f;

    /// <summary>Key steering at this speed (km/h) is reduced to <see cref="keySteerAtSpeed"/> of full; linearly in between. Default 80.</summary>
    public float keySteerSpeedKmh = 80f;

    /// <summary>Share of full key steering left at <see cref="keySteerSpeedKmh"/> and above. Default 0.45.</summary>
    public float keySteerAtSpeed = 0.45f;

    private float _keySteer;

    // Keys steer through a ramp (the analogue stick and the touch buttons go straight through): a key is all or
    // nothing, and at speed a full lock from one frame to the next throws the car into the kerb.
    public float Steer => Math.Clamp(AnalogueSteer() + _keySteer, -1f, 1f);

    private static float KeysHeld(string action)
    {
        var b = KeyBindings.Get(action);
        return b is not null && (Input.GetKey(b.Key) || Input.GetKey(b.AltKey)) ? 1f : 0f;
    }

    private float AnalogueSteer()
    {
        float right = KeysHeld(GameActions.SteerRight) > 0f ? 0f : Input.GetActionValue(GameActions.SteerRight);
        float left = KeysHeld(GameActions.SteerLeft) > 0f ? 0f : Input.GetActionValue(GameActions.SteerLeft);
        return MathF.Max(Touched(rightButton), right) - MathF.Max(Touched(leftButton), left);
    }

    private void RampKeySteer(float speedKmh, float dt)
    {
        float target = KeysHeld(GameActions.SteerRight) - KeysHeld(GameActions.SteerLeft);
        float atSpeed = keySteerSpeedKmh > 0f ? MathUtil.Clamp01(MathF.Abs(speedKmh) / keySteerSpeedKmh) : 0f;
        target *= MathUtil.LerpUnclamped(1f, MathUtil.Clamp01(keySteerAtSpeed), atSpeed);
        // Moving away from the centre ramps in; towards it (or across it) re-centres faster.
        bool outwards = target != 0f && MathF.Sign(target) == MathF.Sign(_keySteer) && MathF.Abs(target) > MathF.Abs(_keySteer)
            || _keySteer == 0f;
        float time = outwards ? keySteerRampIn : keySteerReturn;
        _keySteer = MathUtil.MoveTowards(_keySteer, target, time > 0f ? dt / time : 1f);
    }

    public bool Handbrake => Held(handbrakeButton) > 0f || Input.GetAction(GameActions.Handbrake);

    /// <summary>The car this input drives now, if any.</summary>
    public CarController? Driven => _driven.OrNull();

    /// <summary>In a scene without a game controller (a dev scene): the car this input drives. Default none.</summary>
    public CarController? carWithoutController;

    protected override void Update()
    {
        var gc = GameController.Instance.OrNull();
        var car = gc is null ? carWithoutController.OrNull()
            : gc.GameState is GameState.Car or GameState.Racing ? gc.CarController : null;
        if (!ReferenceEquals(car, Driven)) Release();
        if (car is null) return;
        _driven = car;
        RampKeySteer(car.SpeedKmh, Time.DeltaTime);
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
        _keySteer = 0f;
    }

    // A button hidden while held never reports its release; IsPressed forgets such pointers.
    private static float Held(UiButton? b) => b.Alive() && b.IsActiveAndEnabled && b.IsPressed ? 1f : 0f;

    // The steering buttons carry the steering keys: their key presses are ramped with the keys, not passed through.
    private static float Touched(UiButton? b) => b.Alive() && b.IsActiveAndEnabled && b.IsPointerPressed ? 1f : 0f;
}
