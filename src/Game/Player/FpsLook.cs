/*
 * Turns look input into a camera pose. Aim only moves yawTarget and pitchTarget; LateUpdate eases
 * yaw and pitch towards them, builds position and rotation afresh from the base pose read in
 * Awake, adds sway and head bob, and writes the pivot once. Because nothing is added to the
 * pivot's previous pose, the offsets cannot build up over frames. The movement code supplies
 * moveAmount01, isGrounded and runFactor01, which fade the sway and drive the bob.
 */
using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Game.Player;

/// <summary>
/// First-person look: smoothed yaw and pitch from per-frame look deltas, with idle sway and head bob on the camera
/// pivot, written after every other update of the frame.
/// </summary>
public sealed class FpsLook : Behaviour
{
    private const float TwoPi = MathF.PI * 2f;
    private const float FourPi = MathF.PI * 4f;
    private const float HalfPi = MathF.PI / 2f;

    public Transform? body;
    public Transform? camPivot;
    public bool rotateBodyYaw;
    public float sensX = 0.15f;
    public float sensY = 0.15f;
    public bool invertY;
    public Vector2 pitchLimit = new(-80f, 80f);
    public float smoothTime = 0.06f;

    public bool enableIdleSway = true;
    public float masterAmplitude = 1f;
    public Vector3 rotAmplitude = new(0.2f, 0.15f, 0.35f);
    public Vector3 posAmplitude = new(0f, 0.004f, 0f);
    public float rotFrequency = 0.25f;
    public float noiseFrequency = 1.5f;
    public float lookAttenuation = 0.6f;
    public float lookAttenuationThreshold = 2f;
    public bool idleOnly;
    public float moveAttenuation = 1f;
    public int noiseSeed = 1337;
    public bool useScaledTime = true;

    public bool enableHeadBob = true;
    public float bobFreqWalk = 1.8f;
    public float bobFreqRun = 2.6f;
    public float bobAmpY = 0.02f;
    public float bobAmpX = 0.005f;
    public float bobRollDeg = 0.6f;
    public float bobMoveThreshold = 0.1f;
    public float bobBlendTime = 0.12f;
    public float bobLookAttenuation = 0.35f;

    /// <summary>Invoked once per footstep.</summary>
    public readonly SceneEvent onStep = new();

    /// <summary>
    /// The targets take input at once and the plain values follow. yawRef is the heading at which
    /// the pivot's own yaw offset is zero.
    /// </summary>
    public float yaw, yawTarget, pitch, pitchTarget, yawRef;
    public Quaternion camBaseLocalRot = Quaternion.Identity;
    public Vector3 camBaseLocalPos;
    public Vector2 lastAimDelta;
    public float lookSpeed;
    public float moveAmount01;
    public bool isGrounded = true;
    public float runFactor01;
    public float sx1, sx2, sx3;
    public float bobPhase;
    public float bobBlend;
    /// <summary>
    /// A quarter cycle, where the sideways swing peaks; later thresholds lie half a cycle apart,
    /// which makes two steps per cycle.
    /// </summary>
    public float nextStepAt = HalfPi;

    public bool RotateBodyYaw => rotateBodyYaw;

    protected override void Awake()
    {
        if (!body.Alive()) body = Transform;
        if (!camPivot.Alive()) camPivot = SceneObject.FindWithTag(Tags.MainCamera)?.Transform;
        if (camPivot.Alive())
        {
            camBaseLocalRot = camPivot.LocalRotation;
            camBaseLocalPos = camPivot.LocalPosition;
        }
        yawRef = yaw = yawTarget = body.EulerAngles.Y;
        pitch = pitchTarget = 0f;
        var rng = new SeededRandom(noiseSeed);
        // Each axis samples the noise along its own row, so the three do not sway in step.
        sx1 = 1f + 10f * rng.Value;
        sx2 = 11f + 10f * rng.Value;
        sx3 = 21f + 10f * rng.Value;
    }

    public void Aim(Vector2 delta)
    {
        lastAimDelta = delta;
        yawTarget += delta.X * sensX;
        pitchTarget += sensY * (invertY ? delta.Y : -delta.Y);
        // Clamping the target itself discards input past the limit, so a reversed drag acts at
        // once. pitchLimit holds the minimum in X and the maximum in Y.
        pitchTarget = MathUtil.Clamp(pitchTarget, pitchLimit.X, pitchLimit.Y);
    }

    public void SetSensitivity(float sx, float sy)
    {
        sensX = sx;
        sensY = sy;
    }

    public void SetInvertY(bool invert) => invertY = invert;

    public void SetMoveAmount01(float v) => moveAmount01 = MathUtil.Clamp01(v);

    public void SetGrounded(bool grounded) => isGrounded = grounded;

    public void SetRunFactor(float v) => runFactor01 = MathUtil.Clamp01(v);

    /// <summary>Looks level along a world yaw at once, with no smoothing, sway or bob carried over.</summary>
    public void HardResetWithYaw(float worldYawDeg)
    {
        if (body.Alive()) body.Rotation = Quat.AngleAxis(worldYawDeg, Vector3.UnitY);
        if (camPivot.Alive())
        {
            camPivot.LocalRotation = Quaternion.Identity;
            camPivot.LocalPosition = Vector3.Zero;
        }
        // Values and targets are set together, leaving nothing to ease, and yawRef moves with them
        // so that the pivot's yaw offset restarts at zero.
        yawRef = yaw = yawTarget = worldYawDeg;
        pitch = pitchTarget = 0f;
        lastAimDelta = Vector2.Zero;
        lookSpeed = 0f;
        bobBlend = 0f;
        bobPhase = 0f;
        nextStepAt = HalfPi;
    }

    protected override void LateUpdate()
    {
        float dt = useScaledTime ? Time.DeltaTime : Time.UnscaledDeltaTime;
        float t = useScaledTime ? Time.GameTime : Time.UnscaledTime;

        // The factor is held to 0..1, so a long frame can reach the target but not overshoot it.
        float k = MathUtil.Clamp01(MathUtil.ExpSmoothing(dt, smoothTime));
        yaw += k * MathUtil.DeltaAngle(yaw, yawTarget);
        pitch += k * (pitchTarget - pitch);

        if (rotateBodyYaw && body.Alive()) body.Rotation = Quat.AngleAxis(yaw, Vector3.UnitY);
        if (!camPivot.Alive()) return;

        var pos = camBaseLocalPos;
        var rot = camBaseLocalRot;
        // Yaw goes on the left, about the parent's up axis, and pitch on the right, about the
        // turned camera's own X axis; swapping them would tilt the horizon. With rotateBodyYaw the
        // body carries the yaw, so it is left out here.
        if (!rotateBodyYaw) rot = Quat.AngleAxis(MathUtil.DeltaAngle(yawRef, yaw), Vector3.UnitY) * rot;
        rot *= Quat.AngleAxis(pitch, Vector3.UnitX);

        if (enableIdleSway)
        {
            AdvanceLookSpeed(dt);
            // A lookSpeed of 1 against the threshold of 2 gives 1 - 0.6 * 0.5 = 0.7; from 2
            // upwards the factor stays at 0.4. The floor of 0.001 prevents a division by zero.
            float lookDamp = 1f - lookAttenuation * MathUtil.Clamp01(lookSpeed / MathF.Max(lookAttenuationThreshold, 0.001f));
            float move = idleOnly ? moveAmount01 : moveAttenuation * moveAmount01;
            float a = lookDamp * masterAmplitude * MathUtil.Clamp01(1f - move);
            float theta = t * rotFrequency * TwoPi;
            float s0 = MathF.Sin(theta), s1 = MathF.Sin(theta + 1.3f), s2 = MathF.Sin(theta + 2.6f);
            float tn = t * noiseFrequency;
            // Noise in 0..1 is stretched to -1..1 so that it swings to both sides like the sines.
            float na = 2f * MathUtil.PerlinNoise(sx1, tn) - 1f;
            float nb = 2f * MathUtil.PerlinNoise(sx2, tn) - 1f;
            float nc = 2f * MathUtil.PerlinNoise(sx3, tn) - 1f;
            float ex = a * rotAmplitude.X * (s0 + 0.35f * na);
            float ey = a * rotAmplitude.Y * (0.6f * s1 + 0.35f * nb);
            float ez = a * rotAmplitude.Z * (0.35f * 1.3f * nc - s2);
            rot *= Quat.Euler(ex, ey, ez);
            pos.X += a * posAmplitude.X * (0.2f * s1 + 0.35f * 0.3f * nb);
            pos.Y += a * posAmplitude.Y * (0.35f * nc + s0);
            pos.Z += a * posAmplitude.Z * (0.2f * s2 + 0.35f * 0.3f * na);
        }

        if (enableHeadBob)
        {
            float target = isGrounded && moveAmount01 > bobMoveThreshold ? 1f : 0f;
            bobBlend += (target - bobBlend) * MathUtil.Clamp01(MathUtil.ExpSmoothing(dt, bobBlendTime));
            AdvanceLookSpeed(dt);
            float freq = bobFreqWalk + (bobFreqRun - bobFreqWalk) * MathUtil.Clamp01(runFactor01);
            // Stride runs from 0.7 to 1.1 with movement, so full input at walking frequency gives
            // 1.8 * 1.1 = 1.98 cycles per second.
            float stride = moveAmount01 < 0f ? 0.7f : 0.7f + 0.4f * MathF.Min(moveAmount01, 1f);
            bobPhase += dt * freq * stride * TwoPi;
            if (onStep.HasListeners && bobBlend > 0.5f && bobPhase >= nextStepAt)
            {
                do
                {
                    onStep.Invoke();
                    nextStepAt += MathF.PI;
                }
                while (bobPhase >= nextStepAt);
            }
            float bobDamp = 1f - bobLookAttenuation * MathUtil.Clamp01(lookSpeed / MathF.Max(lookAttenuationThreshold, 0.001f));
            if (bobPhase > FourPi)
            {
                // Four pi is a whole number of periods of the sines and cosine below, so the pose
                // does not jump; nextStepAt drops by the same amount to keep its distance from the
                // phase.
                bobPhase -= FourPi;
                nextStepAt -= FourPi;
            }
            float b = bobDamp * bobBlend;
            float phi = bobPhase;
            pos.X += b * bobAmpX * MathF.Sin(phi);
            pos.Y += b * bobAmpY * -MathF.Cos(2f * phi);
            pos.Z += b * bobAmpY * 0.35f * 0.25f * MathF.Sin(2f * phi);
            rot *= Quat.AngleAxis(-b * bobRollDeg * MathF.Sin(phi), Vector3.UnitZ);
        }

        camPivot.SetLocalPositionAndRotation(pos, rot);
        // Cleared after use, so a frame without Aim counts as no look movement and lookSpeed
        // decays.
        lastAimDelta = Vector2.Zero;
    }

    /// <summary>
    /// Follows the length of the last delta with a time constant of 0.1 s: at 0.02 s per frame it
    /// closes about 18% of the gap. Each enabled effect calls this before reading the speed.
    /// </summary>
    private void AdvanceLookSpeed(float dt) =>
        lookSpeed += MathUtil.Clamp01(1f - MathF.Exp(-dt / 0.1f)) * (lastAimDelta.Length() - lookSpeed);
}
