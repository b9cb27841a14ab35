using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Traffic;

/// <summary>
/// The walking body of every character: turns towards the velocity its driver gives it and feeds the locomotion
/// parameters of its animator. Pedestrians, patrols, seated characters and quest givers all drive it through
/// <see cref="Move"/>.
/// </summary>
public sealed class ThirdPersonCharacter : Behaviour
{
    public const string ForwardParam = "Forward";
    public const string TurnParam = "Turn";
    public const string OnGroundParam = "OnGround";
    private const float kDampTime = 0.1f;

    private static readonly int s_forward = Animator.StringToHash(ForwardParam);
    private static readonly int s_turn = Animator.StringToHash(TurnParam);
    private static readonly int s_onGround = Animator.StringToHash(OnGroundParam);

    public float movingTurnSpeed = 360f;
    public float stationaryTurnSpeed = 180f;
    public float maxDesiredSpeed = 1.5f;
    public float animSpeedMultiplier = 1f;
    public Rigidbody? rb;
    public Animator? anim;
    public Transform? tr;

    public float turnAmount;
    public float fwdAmount;

    /// <summary>The speed that counts as full walk; never below 0.01.</summary>
    public float MaxDesiredSpeed
    {
        get => maxDesiredSpeed;
        set => maxDesiredSpeed = MathF.Max(value, 0.01f);
    }

    /// <summary>Playback speed of the animator; never below 0.01.</summary>
    public float AnimSpeedMultiplier
    {
        get => animSpeedMultiplier;
        set => animSpeedMultiplier = MathF.Max(value, 0.01f);
    }

    protected override void Start()
    {
        FindParts();
        if (rb.Alive())
        {
            rb!.IsKinematic = true;
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
        }
        if (anim.Alive()) anim!.ApplyRootMotion = false;
    }

    /// <summary>Called once per frame by the driver; <paramref name="crouch"/> and <paramref name="jump"/> have no effect.</summary>
    public void Move(Vector3 desiredVelocity, bool crouch = false, bool jump = false)
    {
        _ = crouch;
        _ = jump;
        FindParts();
        if (!anim.Alive() || !tr.Alive()) return;
        if (!float.IsFinite(desiredVelocity.X) || !float.IsFinite(desiredVelocity.Y) || !float.IsFinite(desiredVelocity.Z)) desiredVelocity = Vector3.Zero;

        float speed = desiredVelocity.Length();
        var dir = speed > 0f ? desiredVelocity / MathF.Max(speed, 1e-4f) : tr!.Forward;
        var local = tr!.InverseTransformDirection(dir);
        turnAmount = MathF.Atan2(local.X, local.Z);
        fwdAmount = MathUtil.Clamp01(speed / MathF.Max(maxDesiredSpeed, 0.01f));

        float dt = Time.DeltaTime;
        float rate = stationaryTurnSpeed + (movingTurnSpeed - stationaryTurnSpeed) * fwdAmount;
        float degrees = turnAmount * rate * dt;
        if (degrees != 0f && float.IsFinite(degrees)) tr.Rotation = Quat.AngleAxis(degrees, Vector3.UnitY) * tr.Rotation;

        var a = anim!;
        a.SetFloat(s_forward, fwdAmount, kDampTime, dt);
        a.SetFloat(s_turn, turnAmount, kDampTime, dt);
        a.SetBool(s_onGround, true);
        a.Speed = animSpeedMultiplier;
    }

    private void FindParts()
    {
        if (!tr.Alive()) tr = Transform;
        if (!anim.Alive()) anim = GetComponent<Animator>();
        if (!rb.Alive()) rb = GetComponent<Rigidbody>();
    }
}
