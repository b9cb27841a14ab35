using System.Numerics;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;

namespace Roamtown.Platform.Vehicles;

/// <summary>
/// A drivable car: one <see cref="Physics.Rigidbody"/> on this object carried by the <see cref="WheelCollider"/>s
/// among its children. Driving input is written to <see cref="GasInput"/>, <see cref="BrakeInput"/>,
/// <see cref="SteerInput"/> and <see cref="Handbrake"/>, or read from an <see cref="InputSource"/>; it counts only
/// while <see cref="CanControl"/> is on, and the engine must run for drive.
/// </summary>
public sealed partial class CarController : Behaviour
{
    /// <summary>Drive force from a standstill at full gas, summed over the driven wheels, N. Default 4000 (0–50 km/h in about 5 s at 1200 kg).</summary>
    public float motorForce = 4000f;

    /// <summary>Speed at which the drive force has faded to nothing. Default 160.</summary>
    public float maxSpeedKmh = 160f;

    /// <summary>Drive force in reverse at a full brake pedal, N. Default 2500.</summary>
    public float reverseForce = 2500f;

    /// <summary>Default 25.</summary>
    public float maxReverseSpeedKmh = 25f;

    /// <summary>Below this forward speed the brake pedal reverses instead of braking, km/h. Default 3.</summary>
    public float reverseBelowKmh = 3f;

    /// <summary>Brake force at a full pedal, summed over all wheels, N. Default 10000 (50 km/h to a stop in about 12 m).</summary>
    public float brakeForce = 10000f;

    /// <summary>Brake force of the handbrake, summed over its wheels, N. Default 6000.</summary>
    public float handbrakeForce = 6000f;

    /// <summary>Sideways grip left to handbrake wheels while it is pulled, 0..1. Default 0.5.</summary>
    public float handbrakeSideGrip = 0.5f;

    /// <summary>Share of the brake force that holds a car standing with no pedal pressed, or parked. Default 0.5.</summary>
    public float holdBrake = 0.5f;

    /// <summary>Slowing force of a running engine when the gas is released, N. Default 300.</summary>
    public float engineBraking = 300f;

    /// <summary>Steering lock at low speed, degrees. Default 35.</summary>
    public float maxSteerAngle = 35f;

    /// <summary>Steering lock at <see cref="highSpeedSteerKmh"/> and above, degrees. Default 10.</summary>
    public float highSpeedSteerAngle = 10f;

    /// <summary>Default 100.</summary>
    public float highSpeedSteerKmh = 100f;

    /// <summary>How fast the wheels turn towards the steering input, degrees per second. Default 180.</summary>
    public float steerSpeed = 180f;

    /// <summary>Anti-roll bar stiffness per axle, N per metre of compression difference. Default 8000.</summary>
    public float antiRoll = 8000f;

    /// <summary>Aerodynamic drag, N per (m/s)²: half of air density × drag coefficient × frontal area. Default 0.42.</summary>
    public float airDrag = 0.42f;

    /// <summary>Seconds a parked car must rest before its body is put to sleep. Default 1.</summary>
    public float parkedSleepDelay = 1f;

    /// <summary>Start with the engine running. Default false.</summary>
    public bool engineOnAtStart;

    /// <summary>Gears the engine sound climbs through. Default 5.</summary>
    public int gearCount = 5;

    /// <summary>Looping engine sound, started and stopped with the engine, pitched by the revs. Default none.</summary>
    public AudioSource? engineSound;

    /// <summary>Default 0.7.</summary>
    public float engineIdlePitch = 0.7f;

    /// <summary>Default 1.9.</summary>
    public float engineMaxPitch = 1.9f;

    /// <summary>Volume of the engine sound at full gas, 0..1. Default 1.</summary>
    public float engineVolume = 1f;

    /// <summary>Share of <see cref="engineVolume"/> at idle. Default 0.5.</summary>
    public float engineIdleVolume = 0.5f;

    private static readonly TaggedLog s_log = new("CarController");

    private Rigidbody? _rb;
    private readonly List<WheelCollider> _wheels = new();
    private bool _canControl = true;
    private bool _engineRunning;
    private float _gas;
    private float _brake;
    private float _steer;
    private bool _handbrake;
    private ICarInputSource? _inputSource;
    private bool _resetHookFailed;

    static CarController() => StaticState.Register(ResetStatics);

    /// <summary>The package's global auto-reset setting, read by reset hooks. Default true.</summary>
    public static bool GlobalAutoReset { get; set; } = true;

    /// <summary>
    /// Makes the reset hook of every car that starts without one (e.g. the game's auto-reset helper, given the
    /// car's object, body, colliders and wheels). Default none.
    /// </summary>
    public static Func<CarController, ICarResetHook?>? ResetHookFactory { get; set; }

    public Rigidbody? Rigidbody => _rb.OrNull();

    public IReadOnlyList<WheelCollider> Wheels => _wheels;

    /// <summary>Every physics collider of the car, children included (wheels are not colliders).</summary>
    public List<Collider> Colliders => SceneObject.GetComponentsInChildren<Collider>(includeInactive: true);

    /// <summary>The driving-input switch: when off, the car ignores its driver's input and its inputs read 0.</summary>
    public bool CanControl
    {
        get => _canControl;
        set
        {
            _canControl = value;
            if (!value) ClearInputs();
        }
    }

    public bool EngineRunning => _engineRunning;

    /// <summary>Raised with the new state when the engine starts or stops.</summary>
    public event Action<bool>? OnEngineRunningChanged;

    /// <summary>0..1; written only while <see cref="CanControl"/> is on.</summary>
    public float GasInput
    {
        get => _gas;
        set { if (_canControl) _gas = MathUtil.ClampFinite(value, 0f, 1f); }
    }

    /// <summary>0..1; brakes while rolling forward, reverses once stopped. Written only while <see cref="CanControl"/> is on.</summary>
    public float BrakeInput
    {
        get => _brake;
        set { if (_canControl) _brake = MathUtil.ClampFinite(value, 0f, 1f); }
    }

    /// <summary>-1 left .. 1 right; written only while <see cref="CanControl"/> is on.</summary>
    public float SteerInput
    {
        get => _steer;
        set { if (_canControl) _steer = MathUtil.ClampFinite(value, -1f, 1f); }
    }

    public bool Handbrake
    {
        get => _handbrake;
        set { if (_canControl) _handbrake = value; }
    }

    /// <summary>When set (and, for components, alive), the inputs are read from it every step and frame.</summary>
    public ICarInputSource? InputSource
    {
        get => _inputSource;
        set => _inputSource = value;
    }

    /// <summary>Called every frame while the controller is enabled, with <see cref="AllowStuckReset"/> and the pedals.</summary>
    public ICarResetHook? ResetHook { get; set; }

    /// <summary>Whether the reset hook may also free a car stuck on its belly. Default true.</summary>
    public bool AllowStuckReset { get; set; } = true;

    /// <summary>Body speed in km/h: the length of its velocity × 3.6; 0 while the body sleeps.</summary>
    public float SpeedKmh => Moving(out var rb) ? rb.Velocity.Length() * 3.6f : 0f;

    /// <summary>Signed speed along the car's forward, m/s.</summary>
    public float ForwardSpeed => Moving(out var rb) ? Vector3.Dot(rb.Velocity, Quat.Forward(rb.Rotation)) : 0f;

    /// <summary>Engine speed for sound and gauges, 0 (idle) .. 1 (red line); 0 with the engine off.</summary>
    public float EngineRpm01 { get; private set; }

    /// <summary>Wheels that touched the ground in the last evaluated step.</summary>
    public int GroundedWheels { get; private set; }

    /// <summary>Current steering angle of the steered wheels, degrees.</summary>
    public float CurrentSteerAngle { get; private set; }

    public void StartEngine()
    {
        if (_engineRunning) return;
        _engineRunning = true;
        _rb.OrNull()?.WakeUp();
        OnEngineRunningChanged?.Invoke(true);
    }

    public void KillEngine()
    {
        if (!_engineRunning) return;
        _engineRunning = false;
        EngineRpm01 = 0f;
        OnEngineRunningChanged?.Invoke(false);
    }

    /// <summary>Puts the car at a pose at rest: no velocity, wheels forget their contact and spin.</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        if (_rb.Alive())
        {
            _rb.Position = position;
            _rb.Rotation = rotation;
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = Vector3.Zero;
        }
        else Transform.SetPositionAndRotation(position, rotation);
        CurrentSteerAngle = 0f;
        _restTime = 0f;
        foreach (var w in _wheels) if (w.Alive()) w.ResetState();
    }

    /// <summary>Finds the wheels again and re-reads their mounts and the car's size, after content changed them.</summary>
    public void RefreshWheels()
    {
        foreach (var w in _wheels) if (w.Alive() && ReferenceEquals(w.Car, this)) w.Car = null;
        _wheels.Clear();
        _wheels.AddRange(SceneObject.GetComponentsInChildren<WheelCollider>(includeInactive: true));
        foreach (var w in _wheels) w.Car = this;
        _chassisReady = false;
    }

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        if (_rb is null) s_log.Error("no Rigidbody on " + Name + ": the car cannot drive");
        RefreshWheels();
        if (_wheels.Count == 0) s_log.Warn("no WheelCollider under " + Name);
        if (engineOnAtStart) StartEngine();
    }

    protected override void Start()
    {
        if (ResetHook is not null || ResetHookFactory is not { } make) return;
        try { ResetHook = make(this); }
        catch (Exception e) { s_log.Error("reset hook factory failed on " + Name + ": " + e.Message); }
    }

    protected override void OnDisable()
    {
        foreach (var w in _wheels)
        {
            if (!w.Alive()) continue;
            w.MotorTorque = 0f;
            w.BrakeTorque = 0f;
        }
        GroundedWheels = 0;
        // Update no longer runs to stop it; it starts again with the engine once the controller is back.
        engineSound.OrNull()?.Stop();
    }

    protected override void OnDestroy()
    {
        foreach (var w in _wheels) if (w.Alive() && ReferenceEquals(w.Car, this)) w.Car = null;
        engineSound.OrNull()?.Stop();
    }

    protected override void Update()
    {
        PollInput();
        UpdateEngineSound();
        if (ResetHook is not { } hook) return;
        try { hook.ResetCar(AllowStuckReset, _gas, _brake); }
        catch (Exception e)
        {
            if (_resetHookFailed) return;
            _resetHookFailed = true;
            s_log.Error("reset hook failed on " + Name + ": " + e.Message);
        }
    }

    protected override void FixedUpdate()
    {
        PollInput();
        Simulate(Time.FixedDeltaTime);
    }

    // A sleeping body keeps the velocity of its last step; it does not move.
    private bool Moving([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Rigidbody? rb)
    {
        rb = _rb.OrNull();
        return rb is not null && !rb.IsSleeping;
    }

    private void PollInput()
    {
        if (_inputSource is null) return;
        if (_inputSource is EngineObject obj && !obj.Alive())
        {
            _inputSource = null;
            ClearInputs();
            return;
        }
        if (!_canControl) return;
        _gas = MathUtil.ClampFinite(_inputSource.Gas, 0f, 1f);
        _brake = MathUtil.ClampFinite(_inputSource.Brake, 0f, 1f);
        _steer = MathUtil.ClampFinite(_inputSource.Steer, -1f, 1f);
        _handbrake = _inputSource.Handbrake;
    }

    private void ClearInputs()
    {
        _gas = _brake = _steer = 0f;
        _handbrake = false;
    }

    private void UpdateEngineSound()
    {
        var source = engineSound.OrNull();
        if (source is null) return;
        if (!_engineRunning)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        if (!source.IsPlaying)
        {
            source.clip ??= EngineClip;
            source.loop = true;
            source.Play();
        }
        source.pitch = MathUtil.Lerp(engineIdlePitch, engineMaxPitch, EngineRpm01);
        source.volume = engineVolume * MathUtil.Lerp(engineIdleVolume, 1f, _gas);
    }

    private static AudioClip EngineClip => s_engineClip ??= ClipSynth.EngineLoop();

    private static AudioClip? s_engineClip;

    private static void ResetStatics()
    {
        GlobalAutoReset = true;
        ResetHookFactory = null;
    }
}
