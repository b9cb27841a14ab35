/*
 * Turns a lane car's speed and the lane's direction into wheel rotations, once per frame after the
 * updates. Start stores each wheel's rest rotation by list index, and Animate rebuilds every pose
 * from that rest plus two running angles, steer and roll, so the rest must be captured first. A
 * frame skipped while the body is not being posed leaves both angles where they were.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Traffic;

/// <summary>
/// Rolls and steers a lane car's wheels about configurable axes, on top of each wheel's rest rotation; steering
/// comes from the lane's curvature ahead or from the body's heading against the lane, smoothed, with a dead zone.
/// </summary>
public sealed class SimpleWheelAnimator : Behaviour
{
    public enum SteerSource
    {
        PathCurvature = 0,
        CarForwardDelta = 1,
    }

    public TrafficVehicle? vehicle;
    public List<Transform?> frontSteerPivots = new();
    public List<Transform?> rollingWheels = new();
    public List<Transform?> frontWheelMeshes = new();
    public SteerSource steerFrom = SteerSource.PathCurvature;
    public float maxSteerDeg = 35f;
    public float steerLerp = 7f;
    public float deadZoneDeg = 0.5f;
    public float curvatureAhead = 3f;
    public float curvatureToSteer = 1f;
    public float lookAhead = 4f;
    public Transform? forwardRef;
    public float wheelRadius = 0.33f;
    public bool invertRoll;
    public Vector3 steerAxisLocal = new(0, 1, 0);
    public Vector3 rollAxisLocal = new(1, 0, 0);
    public bool useTestSteer;
    public float testSteerDeg = 20f;

    private readonly List<Quaternion> _pivotBaseRot = new();
    private readonly List<Quaternion> _wheelBaseRot = new();
    private readonly List<Quaternion> _frontMeshBaseRot = new();
    private float _rollAngle;
    private float _steerCur;
    private PosedMesh? _posed;
    private bool _lookedForPosed;

    public float SteerAngle => _steerCur;

    public float RollAngle => _rollAngle;

    protected override void Start()
    {
        vehicle ??= GetComponentInParent<TrafficVehicle>(includeInactive: true);
        Rest(frontSteerPivots, _pivotBaseRot);
        Rest(rollingWheels, _wheelBaseRot);
        Rest(frontWheelMeshes, _frontMeshBaseRot);
    }

    private static void Rest(List<Transform?> from, List<Quaternion> into)
    {
        into.Clear();
        // A missing wheel still adds an entry, which keeps each rest rotation at the index of its
        // wheel.
        foreach (var t in from) into.Add(t.Alive() ? t.LocalRotation : Quaternion.Identity);
    }

    // After the frame's updates: wheels that turn between physics queries would make each query look for moved bodies again.
    protected override void LateUpdate()
    {
        // Wheels of a body that is not being posed (far off or out of view) would only make it pose again.
        if (!_lookedForPosed)
        {
            _lookedForPosed = true;
            _posed = SceneObject.GetComponent<PosedMesh>();
        }
        if (_posed is { IsPosing: false }) return;
        Animate(Time.DeltaTime);
    }

    public void Animate(float dt)
    {
        if (!vehicle.Alive() || !vehicle.lane.Alive()) return;
        var lane = vehicle.lane;
        float target;
        // The test angle skips the clamp to maxSteerDeg but still passes through the dead zone and
        // the smoothing.
        if (useTestSteer) target = testSteerDeg;
        else
        {
            if (steerFrom == SteerSource.CarForwardDelta)
            {
                var laneDir = lane.Direction(vehicle.s, MathF.Max(lookAhead, 0.5f));
                // Height is dropped so that the car's pitch on a slope does not count as steering.
                var body = Vec3.Normalize((forwardRef.Alive() ? forwardRef : vehicle.Transform).Forward.WithY0());
                target = Vec3.SignedAngle(body, laneDir, Vector3.UnitY);
            }
            else
            {
                var d1 = lane.Direction(vehicle.s, 1f);
                var d2 = lane.Direction(vehicle.s + MathF.Max(curvatureAhead, 0.5f), 1f);
                // Compares the lane's heading here with its heading curvatureAhead farther on: a
                // 10 degree bend between them gives 10 degrees of steer at a factor of 1.
                target = Vec3.SignedAngle(d1, d2, Vector3.UnitY) * curvatureToSteer;
            }
            target = Math.Clamp(target, -maxSteerDeg, maxSteerDeg);
        }
        float wanted = MathF.Abs(target) < deadZoneDeg ? 0f : target;
        // Closes a share of the gap that depends on elapsed time, not on frame count: at steerLerp
        // 7 and dt 0.02 that is 1 - e^-0.14, about 13 percent.
        _steerCur += (wanted - _steerCur) * Math.Clamp(1f - MathF.Exp(-steerLerp * dt), 0f, 1f);
        var steer = Quat.AngleAxis(_steerCur, steerAxisLocal);
        bool anyPivot = false;
        for (int i = 0; i < frontSteerPivots.Count; i++)
        {
            var p = frontSteerPivots[i];
            if (!p.Alive()) continue;
            anyPivot = true;
            p.LocalRotation = steer * Base(_pivotBaseRot, i);
        }
        // Guards the division below; the pivots have already been steered by now, but no wheel
        // rolls.
        if (wheelRadius <= 0.001f) return;
        // Speed over radius is radians per second, turned into degrees: 3.3 over 0.33 gives 10
        // rad/s, about 11.5 degrees in 0.02 s.
        float spin = dt * (vehicle.v / wheelRadius) * 57.29578f;
        _rollAngle += invertRoll ? -spin : spin;
        var roll = Quat.AngleAxis(_rollAngle, rollAxisLocal);
        for (int i = 0; i < rollingWheels.Count; i++)
        {
            var w = rollingWheels[i];
            if (w.Alive()) w.LocalRotation = roll * Base(_wheelBaseRot, i);
        }
        // Front meshes are posed here only when no pivot is alive; otherwise the pivots carry the
        // steering.
        if (anyPivot || frontWheelMeshes.Count == 0) return;
        for (int i = 0; i < frontWheelMeshes.Count; i++)
        {
            var m = frontWheelMeshes[i];
            // The rightmost rotation applies first, so the wheel rolls about its axle and the
            // steer then swings that axle.
            if (m.Alive()) m.LocalRotation = steer * roll * Base(_frontMeshBaseRot, i);
        }
    }

    private static Quaternion Base(List<Quaternion> rest, int i) => i < rest.Count ? rest[i] : Quaternion.Identity;
}
