/*
 * Carries touch input to the character motor in three stages. FPSInputControllerV2 sends look
 * input to FpsLook and stores stick and speed in FpsMoveBridge; the bridge makes the stick
 * relative to the camera's heading and hands a local move to FPSControllerV2, which filters it and
 * writes a world direction, jump and speed to CharacterMotor. Each stage runs in its own Update
 * and uses the values last handed to it. The bridge also reports movement, ground contact and run
 * amount to FpsLook.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.UI;
using Roamtown.Game.Core;

namespace Roamtown.Game.Player;

/// <summary>Reads the two touch controls every frame: the left stick moves, the right pad looks.</summary>
public sealed class FPSInputControllerV2 : Behaviour
{
    public TouchStick? leftController;
    public TouchPad? rightController;
    public TouchPad[] rightControllers = [];
    public float speedLook = 1f;
    public float speedMove = 1.5f;

    /// <summary>Multiplies <see cref="speedMove"/> while the run action is held (Shift, a gamepad button). Default 1.6.</summary>
    public float runFactor = 1.6f;
    public FpsLook? look;
    public FpsMoveBridge? mover;

    protected override void Awake()
    {
        if (!look.Alive()) look = GetComponent<FpsLook>();
        if (!mover.Alive()) mover = GetComponent<FpsMoveBridge>();
    }

    /// <summary>Selects the look control of a control type; the others are switched off.</summary>
    public void SetFPSInput(int idx)
    {
        if (rightControllers is null || rightControllers.Length == 0) return;
        rightController = rightControllers[Math.Clamp(idx, 0, rightControllers.Length - 1)];
        for (int i = 0; i < rightControllers.Length; i++)
        {
            var pad = rightControllers[i];
            if (pad.Alive()) pad.SceneObject.SetActive(i == idx);
        }
    }

    public void SetSpeedLook(float v) => speedLook = v;

    protected override void Update()
    {
        // If one of the four is missing, nothing is sent and the mover keeps the values it last
        // received.
        if (!look.Alive() || !mover.Alive() || !leftController.Alive() || !rightController.Alive()) return;
        look.Aim(rightController.LookVector * speedLook);
        float run = Input.GetAction(GameActions.Run) ? MathF.Max(runFactor, 0f) : 1f;
        // Speed 1.5 with a run factor of 1.6 gives 2.4; negative settings count as 0, so a boost
        // cannot reverse the move.
        mover.boostSpeed = MathF.Max(speedMove, 0f) * run;
        var stick = leftController.MovementVector;
        mover.moveInput = new Vector3(MathUtil.Clamp(stick.X, -1f, 1f), 0f, MathUtil.Clamp(stick.Y, -1f, 1f));
    }
}

/// <summary>Turns the stick into a move relative to where the camera looks, and feeds the look's head bob.</summary>
public sealed class FpsMoveBridge : Behaviour
{
    public FPSControllerV2? motor;
    public CharacterController? characterController;
    public FpsLook? look;
    public bool useCameraYawForMovement = true;
    public bool alignBodyToMovement;
    public float alignTurnSpeed = 10f;
    public float boostWalk = 1f;
    public float boostRun = 1.6f;
    public Vector3 moveInput;
    public float boostSpeed = 1f;
    public bool jumpHeld;

    public Vector3 CurrentMoveInput => moveInput;

    public float CurrentBoost => boostSpeed;

    public bool IsJumpHeld => jumpHeld;

    protected override void Awake()
    {
        if (!motor.Alive()) motor = GetComponent<FPSControllerV2>();
        if (!characterController.Alive())
            characterController = GetComponent<CharacterController>() ?? GetComponentInChildren<CharacterController>(true) ?? GetComponentInParent<CharacterController>(true);
        if (!look.Alive()) look = GetComponent<FpsLook>();
    }

    public void SetMove(Vector3 v) => moveInput = new Vector3(MathUtil.Clamp(v.X, -1f, 1f), 0f, MathUtil.Clamp(v.Z, -1f, 1f));

    public void SetBoost(float v) => boostSpeed = MathF.Max(v, 0f);

    public void Jump(bool pressed) => jumpHeld = pressed;

    protected override void Update()
    {
        if (!motor.Alive()) return;
        // Strength is kept apart from direction and capped at 1, so a full diagonal of (1, 1),
        // length 1.41, counts no more than straight ahead.
        float mag = MathF.Min(1f, new Vector2(moveInput.X, moveInput.Z).Length());
        Vector3 localDir;
        // Only needed while the look turns the pivot alone; with RotateBodyYaw the stick's axes
        // are taken as the object's own.
        if (useCameraYawForMovement && look.Alive() && look.camPivot.Alive() && !look.RotateBodyYaw)
        {
            var pivot = look.camPivot;
            var f = Vec3.WithY0(pivot.Forward);
            // Looking straight up or down leaves almost no horizontal part to normalise, so the
            // object's own axis steps in.
            if (f.LengthSquared() < 1e-6f) f = Transform.Forward;
            var r = Vec3.WithY0(pivot.Right);
            if (r.LengthSquared() < 1e-6f) r = Transform.Right;
            f = Vec3.Normalize(f);
            r = Vec3.Normalize(r);
            var d = f * moveInput.Z + r * moveInput.X;
            d = d.LengthSquared() > 1e-6f && d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
            // FPSControllerV2 expects a local direction and turns it to world space itself. The
            // strength is put back on the next line: stick (0.3, 0.4) gives a move of length 0.5.
            d = Transform.InverseTransformDirection(d);
            localDir = new Vector3(mag * d.X, 0f, mag * d.Z);
        }
        else
        {
            localDir = new Vector3(moveInput.X, 0f, moveInput.Z);
        }

        motor.Move(localDir);
        motor.boostMult = MathF.Max(boostSpeed, 0f);
        motor.jumpHeld = jumpHeld;

        if (alignBodyToMovement && look.Alive() && !look.RotateBodyYaw)
        {
            var world = Vec3.WithY0(Transform.TransformDirection(localDir));
            // Tiny moves give no usable heading and are skipped. At 0.02 s per frame and turn
            // speed 10 the body covers a fifth of the remaining turn.
            if (world.LengthSquared() > 1e-4f)
            {
                var target = Quat.LookRotation(world, Vector3.UnitY);
                Transform.Rotation = Quat.Slerp(Transform.Rotation, target, Time.DeltaTime * alignTurnSpeed);
            }
        }

        if (look.Alive())
        {
            look.moveAmount01 = mag;
            // Without a CharacterController the character counts as grounded, so head bob still
            // works.
            look.isGrounded = !characterController.Alive() || characterController.IsGrounded;
            // Places the boost between walk and run: with 1 and 1.6, a boost of 1.3 gives 0.5.
            // Equal limits would divide by zero, so they give 0.
            look.runFactor01 = boostWalk == boostRun ? 0f : MathUtil.Clamp01((boostSpeed - boostWalk) / (boostRun - boostWalk));
        }
    }

    /// <summary>
    /// Values already handed on would stay in force in the motor and the look, so they are cleared
    /// there as well.
    /// </summary>
    protected override void OnDisable()
    {
        moveInput = Vector3.Zero;
        boostSpeed = 0f;
        jumpHeld = false;
        if (motor.Alive())
        {
            motor.Move(Vector3.Zero);
            motor.boostMult = 0f;
            motor.jumpHeld = false;
        }
        if (look.Alive())
        {
            look.moveAmount01 = 0f;
            look.runFactor01 = 0f;
            look.isGrounded = true;
        }
    }
}

/// <summary>The motor adapter: dead zone, diagonal normalisation and smoothing, then the world move for the motor.</summary>
public sealed class FPSControllerV2 : Behaviour
{
    public float deadzone = 0.08f;
    public bool normalizeDiagonal = true;
    public float inputSmoothTime;
    public CharacterMotor? motor;
    public Vector3 desiredLocalMove;
    public Vector3 smoothedLocalMove;
    public float boostMult = 1f;
    public bool jumpHeld;

    protected override void Awake()
    {
        if (!motor.Alive()) motor = GetComponent<CharacterMotor>();
    }

    public void Move(Vector3 localDir)
    {
        var v = new Vector3(localDir.X, 0f, localDir.Z);
        // The dead zone tests the length of the whole vector and does not rescale: at 0.08, a
        // length of 0.07 becomes 0 and 0.09 passes unchanged.
        if (v.LengthSquared() < deadzone * deadzone) v = Vector3.Zero;
        if (normalizeDiagonal && v.LengthSquared() > 1f) v = Vec3.Normalize(v);
        desiredLocalMove = v;
    }

    public void Boost(float mult) => boostMult = MathF.Max(mult, 0f);

    public void Jump(bool held) => jumpHeld = held;

    protected override void Update()
    {
        if (!motor.Alive()) return;
        if (inputSmoothTime > 0f)
        {
            // The exponential form eases alike at different frame rates; 0.02 s against a smooth
            // time of 0.1 closes about 18% of the gap.
            float k = MathUtil.Clamp01(1f - MathF.Exp(-Time.DeltaTime / inputSmoothTime));
            smoothedLocalMove += (desiredLocalMove - smoothedLocalMove) * k;
        }
        else
        {
            smoothedLocalMove = desiredLocalMove;
        }
        // Smoothing happens in local space, so an eased move turns with the body at once. Height
        // is dropped below to keep the move level.
        var w = Transform.TransformDirection(smoothedLocalMove);
        motor.InputMoveDirection = new Vector3(w.X, 0f, w.Z);
        motor.InputJump = jumpHeld;
        motor.SpeedMultiplier = boostMult;
    }

    /// <summary>
    /// Returns the motor to neutral: no movement, no jump, and a multiplier of 1, unlike the
    /// bridge's 0.
    /// </summary>
    protected override void OnDisable()
    {
        desiredLocalMove = smoothedLocalMove = Vector3.Zero;
        boostMult = 1f;
        jumpHeld = false;
        if (!motor.Alive()) return;
        motor.InputMoveDirection = Vector3.Zero;
        motor.InputJump = false;
        motor.SpeedMultiplier = 1f;
    }
}
