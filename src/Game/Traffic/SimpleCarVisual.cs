using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Traffic;

/// <summary>Rolls a lane car's wheels by its speed and steers the front ones by the lane's turn ahead.</summary>
public sealed class SimpleCarVisual : Behaviour
{
    public TrafficVehicle? agent;
    public List<Transform?> rollingWheels = new();
    public List<Transform?> steerWheels = new();
    public float wheelRadius = 0.28f;
    public float maxSteerDeg = 30f;
    public float steerSm;
    private PosedMesh? _posed;
    private bool _lookedForPosed;

    /// <summary>Steering slew rate (degrees per second).</summary>
    public const float SteerRate = 120f;

    protected override void Awake() => agent ??= GetComponentInParent<TrafficVehicle>(includeInactive: true);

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
        if (!agent.Alive()) return;
        float roll = dt * (agent.v / MathF.Max(wheelRadius, 0.01f)) * 57.29578f;
        foreach (var w in rollingWheels)
            if (w.Alive()) w.LocalRotation *= Quat.AngleAxis(roll, Vector3.UnitX);
        var lane = agent.lane;
        if (steerWheels.Count == 0 || !lane.Alive()) return;
        var h1 = Quat.Forward(lane.Sample(agent.s).Rotation);
        var h2 = Quat.Forward(lane.Sample(lane.ClampS(agent.s + MathF.Max(0.5f * agent.v, 2f))).Rotation);
        float target = Math.Clamp(Vec3.SignedAngle(h1, h2, Vector3.UnitY), -maxSteerDeg, maxSteerDeg);
        steerSm = MathUtil.MoveTowards(steerSm, target, dt * SteerRate);
        var yaw = Quat.AngleAxis(steerSm, Vector3.UnitY);
        foreach (var w in steerWheels)
            if (w.Alive()) w.LocalRotation = yaw;
    }
}
