using System.Numerics;

namespace Roamtown.Platform.Physics;

/// <summary>
/// First-person walking physics on the object's <see cref="CharacterController"/>: accelerates towards the wanted
/// speed, falls under gravity, jumps, and sticks to the ground going down slopes and steps. Fed each frame with a
/// world direction, a held jump flag and a speed multiplier; moves the controller in Update.
/// </summary>
public sealed class CharacterMotor : Behaviour
{
    // A jump pressed this long before landing still happens on landing.
    private const float JumpBuffer = 0.2f;

    /// <summary>Top speed walking forward, m/s.</summary>
    public float maxForwardSpeed = 3f;

    /// <summary>Top speed walking sideways, m/s.</summary>
    public float maxSidewaysSpeed = 3f;

    /// <summary>Top speed walking backwards, m/s.</summary>
    public float maxBackwardsSpeed = 3f;

    /// <summary>Change of horizontal speed on the ground, m/s².</summary>
    public float maxGroundAcceleration = 30f;

    /// <summary>Change of horizontal speed in the air, m/s².</summary>
    public float maxAirAcceleration = 20f;

    public float gravity = 9.81f;

    public float maxFallSpeed = 20f;

    /// <summary>Height of a jump from flat ground, m.</summary>
    public float jumpHeight = 1f;

    /// <summary>When false the input is ignored: the character keeps falling and stops walking.</summary>
    public bool canControl = true;

    private CharacterController? _controller;
    private bool _warned;
    private Vector3 _velocity;
    private bool _jumpWasHeld;
    private float _jumpPressedAt = float.NegativeInfinity;

    /// <summary>Wanted walking direction in world space; y is ignored, length 0..1 scales the speed.</summary>
    public Vector3 InputMoveDirection { get; set; }

    /// <summary>Whether jump is held this frame; a jump starts when it goes down.</summary>
    public bool InputJump { get; set; }

    /// <summary>Scales the top speeds (running, carrying). Default 1.</summary>
    public float SpeedMultiplier { get; set; } = 1f;

    public Vector3 Velocity => _velocity;

    public bool IsGrounded { get; private set; }

    public bool IsJumping { get; private set; }

    /// <summary>Replaces the current velocity (knock-back, launch pads).</summary>
    public void SetVelocity(Vector3 velocity)
    {
        if (!Vec3.IsFinite(velocity)) return;
        _velocity = velocity;
        if (velocity.Y > 0f) IsGrounded = false;
    }

    protected override void Awake() => _controller = GetComponent<CharacterController>();

    protected override void Update()
    {
        if (!_controller.Alive()) _controller = GetComponent<CharacterController>();
        var cc = _controller;
        if (cc is null || !cc.IsActiveAndEnabled)
        {
            if (!_warned) Log.Error("[Physics] CharacterMotor on " + Name + " needs an enabled CharacterController");
            _warned = true;
            return;
        }
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;

        if (InputJump && !_jumpWasHeld) _jumpPressedAt = Time.GameTime;
        _jumpWasHeld = InputJump;

        var velocity = _velocity;
        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        float accel = (IsGrounded ? maxGroundAcceleration : maxAirAcceleration) * dt;
        horizontal = Vec3.MoveTowards(horizontal, canControl ? DesiredVelocity() : Vector3.Zero, accel);
        velocity = new Vector3(horizontal.X, velocity.Y, horizontal.Z);

        if (IsGrounded)
        {
            velocity.Y = 0f;
            if (canControl && Time.GameTime - _jumpPressedAt <= JumpBuffer)
            {
                velocity.Y = MathF.Sqrt(2f * MathF.Max(0f, jumpHeight) * MathF.Max(0f, gravity));
                _jumpPressedAt = float.NegativeInfinity;
                IsJumping = true;
                IsGrounded = false;
            }
        }
        else
        {
            velocity.Y = MathF.Max(velocity.Y - gravity * dt, -MathF.Abs(maxFallSpeed));
        }

        var before = cc.WorldCenter;
        var move = velocity * dt;
        // On the ground, reach down as far as a step (or the stride) so walking down slopes and stairs keeps contact.
        float pushDown = IsGrounded ? MathF.Max(cc.StepOffset, new Vector3(move.X, 0f, move.Z).Length()) : 0f;
        move.Y -= pushDown;
        var flags = cc.Move(move);
        bool wasGrounded = IsGrounded;
        IsGrounded = cc.IsGrounded;
        if (wasGrounded && !IsGrounded && pushDown > 0f)
        {
            // Walked off an edge: undo the reach and start falling from where the walk ended.
            cc.Move(new Vector3(0f, pushDown, 0f));
            IsGrounded = false;
        }

        var actual = (cc.WorldCenter - before) / dt;
        var oldFlat = new Vector3(velocity.X, 0f, velocity.Z);
        var newFlat = new Vector3(actual.X, 0f, actual.Z);
        // What walls let through becomes the velocity: sliding along one keeps its along-wall speed. Never faster
        // than intended (climbing steps moves further than the stride).
        var flat = Vec3.ClampMagnitude(newFlat, oldFlat.Length());
        velocity = new Vector3(flat.X, velocity.Y, flat.Z);
        if (IsGrounded)
        {
            velocity.Y = 0f;
            IsJumping = false;
        }
        else if (velocity.Y > 0f && (flags & CollisionFlags.Above) != 0)
        {
            velocity.Y = 0f;
        }
        _velocity = velocity;
    }

    /// <summary>The wanted horizontal velocity: the speed limits form an ellipse, forward or back against sideways.</summary>
    private Vector3 DesiredVelocity()
    {
        var dir = new Vector3(InputMoveDirection.X, 0f, InputMoveDirection.Z);
        float amount = MathF.Min(dir.Length(), 1f);
        if (amount < 1e-4f || !Vec3.IsFinite(dir)) return Vector3.Zero;
        dir = Vector3.Normalize(dir);
        var local = Transform.InverseTransformDirection(dir);
        var flat = Vec3.Normalize(new Vector3(local.X, 0f, local.Z));
        if (flat == Vector3.Zero) flat = Vector3.UnitZ;
        float along = flat.Z > 0f ? maxForwardSpeed : maxBackwardsSpeed;
        float side = maxSidewaysSpeed;
        float speed;
        if (along <= 0f || side <= 0f)
            speed = MathF.Abs(flat.Z) > MathF.Abs(flat.X) ? MathF.Max(0f, along) : MathF.Max(0f, side);
        else
            speed = 1f / MathF.Sqrt(flat.X * flat.X / (side * side) + flat.Z * flat.Z / (along * along));
        return dir * (speed * amount * MathF.Max(0f, SpeedMultiplier));
    }
}
