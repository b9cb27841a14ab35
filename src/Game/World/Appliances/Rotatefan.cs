/*
 * Turns an object about an axis at a speed that climbs to onSpeed while switched on and falls to
 * zero while switched off. TurnOn, TurnOff and SetOnSpeed only change the goal; Update moves the
 * speed towards it and rotates. Out of view the speed is held too, so a fan switched off unseen
 * slows down only once it is seen again.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.World;

/// <summary>A fan or a windmill: spins up and down about its axis, and does nothing while nobody sees it.</summary>
public class Rotatefan : Behaviour
{
    public float onSpeed = 1000f;
    public float accel = 800f;
    public float decel = 600f;
    public Vector3 axis = new(0f, 0f, 1f);
    public Space space = Space.Self;
    public bool startOn = true;
    public bool respectVisibility = true;
    public Renderer? cullByRenderer;
    public bool useUnscaledTime;

    private bool _on;

    public float CurrentSpeed { get; private set; }

    protected override void Awake()
    {
        _on = startOn;
        axis = Normalised(axis);
        cullByRenderer ??= GetComponent<Renderer>();
    }

    /// <summary>
    /// A vector shorter than 0.001 has no usable direction, and normalising zero would give NaN, so
    /// Z is taken.
    /// </summary>
    private static Vector3 Normalised(Vector3 v) => v.LengthSquared() < 0.000001f ? Vector3.UnitZ : Vector3.Normalize(v);

    public void TurnOn() => _on = true;

    public void TurnOff() => _on = false;

    public void SetOnSpeed(float degPerSec) => onSpeed = MathF.Max(degPerSec, 0f);

    public void SetAxis(Vector3 newAxis) => axis = Normalised(newAxis);

    protected override void Update()
    {
        if (respectVisibility && cullByRenderer is not null && !cullByRenderer.IsVisible) return;
        float dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;
        // With the defaults, full speed takes 1000 / 800 = 1.25 s and stopping 1000 / 600, about
        // 1.7 s.
        CurrentSpeed = MathUtil.MoveTowards(CurrentSpeed, _on ? onSpeed : 0f, (_on ? accel : decel) * dt);
        if (CurrentSpeed > 0f) Transform.Rotate(axis, dt * CurrentSpeed, space);
    }
}
