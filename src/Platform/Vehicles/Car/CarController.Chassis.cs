/*
 * Turns the stored pedals, steering and engine state into one linear and one angular impulse on
 * the body per fixed step. Simulate measures the chassis again whenever RefreshWheels has cleared
 * the ready flag, takes a snapshot of the body, then goes over the wheels twice. The first pass
 * senses contact and counts wheels; the second shares out torque by those counts and solves the
 * tyres. Anti-roll and the pedal logic of CarDrivetrain run in between. A parked car that has
 * rested long enough is put to sleep, and later steps return early.
 */
using System.Numerics;
using Roamtown.Platform.Physics;

namespace Roamtown.Platform.Vehicles;

/// <summary>The physics step of the car: wheels, anti-roll bars, pedals and drag as impulses on the body.</summary>
public sealed partial class CarController
{
    private readonly List<(WheelCollider Left, WheelCollider Right)> _axles = new();
    private bool _chassisReady;
    /// <summary>
    /// Size in the car's frame, m; these values stay in use only when neither colliders nor wheels
    /// give a size.
    /// </summary>
    private Vector3 _boxSize = new(1.8f, 1.2f, 4.2f);
    private float _restTime;

    private void Simulate(float dt)
    {
        var rb = _rb;
        // Written as a negation so that a NaN step is refused along with zero and negative ones.
        if (!rb.Alive() || rb.IsKinematic || !(dt > 0f)) return;
        if (!_chassisReady) PrepareChassis(rb);

        bool parked = !_engineRunning && _gas == 0f && _brake == 0f && _steer == 0f && !_handbrake;
        // A sleeping parked car stays put without its wheels: evaluating them would wake it every step.
        if (parked && rb.IsSleeping) return;

        var s = Read(rb, dt);
        var car = Transform;
        int grounded = 0, active = 0, motors = 0, handbrakes = 0;
        foreach (var w in _wheels)
        {
            if (!Usable(w)) continue;
            active++;
            if (w.motor) motors++;
            if (w.handbrake) handbrakes++;
            var mount = s.Position + Vector3.Transform(w.LocalMount(car), s.Rotation);
            if (w.Sense(s, mount, rb)) grounded++;
        }
        s.Grounded = grounded;
        GroundedWheels = grounded;

        // Any wheel off the ground, or any input, sets the rest timer back to zero, so only
        // unbroken rest counts.
        bool resting = parked && grounded == active && AtRest(s);
        _restTime = resting ? _restTime + dt : 0f;

        // Needs the contacts sensed above and has to change the loads before Solve runs below.
        ApplyAntiRoll();

        float forwardSpeed = Vector3.Dot(s.Velocity, s.Forward);
        float targetSteer = _steer * CarDrivetrain.MaxSteerAngle(this, forwardSpeed * 3.6f);
        CurrentSteerAngle = MathUtil.MoveTowards(CurrentSteerAngle, targetSteer, MathF.Max(0f, steerSpeed) * dt);
        UpdateRpm(forwardSpeed, dt);

        var demand = CarDrivetrain.Demand(this, _gas, _brake, forwardSpeed, _engineRunning);
        // In newtons for the whole car: with the defaults, holding alone gives 10000 × 0.5 = 5000
        // N, or 1250 N on each of four wheels.
        float brake = MathF.Max(0f, brakeForce) * (demand.Brake + (demand.Hold ? holdBrake : 0f));
        // With no wheel marked as motor, all usable wheels share the drive.
        bool allDrive = motors == 0;
        int driven = allDrive ? active : motors;

        var linear = Vector3.Zero;
        var angular = Vector3.Zero;
        foreach (var w in _wheels)
        {
            if (!Usable(w)) continue;
            bool locked = _handbrake && w.handbrake;
            w.MotorTorque = (allDrive || w.motor) && driven > 0 ? demand.DriveForce / driven * w.Radius : 0f;
            // Neither division can meet zero: reaching this line means active is at least 1, and a
            // locked wheel was itself counted in handbrakes.
            w.BrakeTorque = (brake / active + (locked ? MathF.Max(0f, handbrakeForce) / handbrakes : 0f)) * w.Radius;
            if (w.steer) w.SteerAngle = CurrentSteerAngle;
            if (w.IsGrounded) w.Solve(s, locked ? MathUtil.Clamp01(handbrakeSideGrip) : 1f, ref linear, ref angular);
            else w.Freewheel(dt);
        }

        // Drag grows with the square of speed: at 20 m/s and 0.42 it is 168 N, times dt as an
        // impulse.
        linear -= s.Velocity * (MathF.Max(0f, airDrag) * s.Velocity.Length() * dt);
        if (linear != Vector3.Zero && Vec3.IsFinite(linear)) rb.AddForce(linear, ForceMode.Impulse);
        if (angular != Vector3.Zero && Vec3.IsFinite(angular)) rb.AddTorque(angular, ForceMode.Impulse);
        // Sleep only after this step's support went in: the body is still integrated once before it rests.
        if (resting && _restTime >= parkedSleepDelay) rb.Sleep();
    }

    private static bool Usable(WheelCollider w) => w.Alive() && w.IsActiveAndEnabled;

    private CarStep Read(Rigidbody rb, float dt)
    {
        var rotation = rb.Rotation;
        float mass = rb.Mass;
        // Inverse inertia of a solid box, 12 / (m(b² + c²)) per axis, from the two sides across
        // that axis.
        var b = _boxSize;
        return new CarStep
        {
            Position = rb.Position,
            Rotation = rotation,
            Up = Quat.Up(rotation),
            Forward = Quat.Forward(rotation),
            Velocity = rb.Velocity,
            AngularVelocity = rb.AngularVelocity,
            CenterOfMass = rb.WorldCenterOfMass,
            InverseMass = 1f / mass,
            InverseInertiaLocal = new Vector3(
                12f / (mass * (b.Y * b.Y + b.Z * b.Z)),
                12f / (mass * (b.X * b.X + b.Z * b.Z)),
                12f / (mass * (b.X * b.X + b.Y * b.Y))),
            Dt = dt,
        };
    }

    private static bool AtRest(in CarStep s) =>
        s.Velocity.LengthSquared() < RestSpeed * RestSpeed && s.AngularVelocity.LengthSquared() < RestSpeed * RestSpeed;

    private const float RestSpeed = 0.05f;

    // Anti-roll bar: the more compressed side of an axle is pushed up, the other side down by as much.
    private void ApplyAntiRoll()
    {
        if (!(antiRoll > 0f)) return;
        foreach (var (left, right) in _axles)
        {
            if (!Usable(left) || !Usable(right)) continue;
            // Example: 0.10 m left and 0.06 m right at 8000 N/m give 320 N, added left and taken
            // off right. The clamps below keep a load from going negative, and an airborne wheel
            // gets no share.
            float f = (left.CompressionMetres - right.CompressionMetres) * antiRoll;
            if (left.IsGrounded) left.Load = MathF.Max(0f, left.Load + f);
            if (right.IsGrounded) right.Load = MathF.Max(0f, right.Load - f);
        }
    }

    private void UpdateRpm(float forwardSpeed, float dt)
    {
        float target = _engineRunning ? CarDrivetrain.Rpm01(forwardSpeed, maxSpeedKmh / 3.6f, gearCount, _gas) : 0f;
        EngineRpm01 += (target - EngineRpm01) * MathUtil.ExpSmoothing(dt, 0.15f);
    }

    /// <summary>
    /// Reads the car's size (for the inertia estimate the tyres use) and pairs the wheels of each axle. The size
    /// is the box of the body's own colliders, else the footprint of the wheels.
    /// </summary>
    private void PrepareChassis(Rigidbody rb)
    {
        _chassisReady = true;
        var car = Transform;
        bool any = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in Colliders)
        {
            // Triggers and colliders carried by another body say nothing about this body's size.
            if (c.IsTrigger || !ReferenceEquals(c.AttachedRigidbody, rb)) continue;
            var b = c.Bounds;
            if (b.Size == Vector3.Zero) continue;
            for (int i = 0; i < 8; i++)
            {
                // The bits of i pick the corner: i = 5 takes max X, min Y, max Z. All eight are
                // needed, since under rotation any of them can become an extreme in the car's
                // frame.
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var local = car.InverseTransformPoint(corner);
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
            any = true;
        }
        if (!any)
        {
            foreach (var w in _wheels)
            {
                if (!w.Alive()) continue;
                var m = w.LocalMount(car);
                min = Vector3.Min(min, m - new Vector3(w.Radius));
                max = Vector3.Max(max, m + new Vector3(w.Radius));
                any = true;
            }
        }
        // The 0.5 m floor keeps the inertia divisors above zero for flat or tiny shapes.
        if (any) _boxSize = Vector3.Max(max - min, new Vector3(0.5f));

        _axles.Clear();
        var open = new List<WheelCollider>();
        foreach (var w in _wheels) if (w.Alive()) open.Add(w);
        // Each pass takes the first open wheel and those within the tolerance of its Z; that wheel
        // matches itself, so the list shrinks. A wheel alone on its axle gets no bar.
        while (open.Count > 1)
        {
            float z = open[0].LocalMount(car).Z;
            var axle = open.FindAll(w => MathF.Abs(w.LocalMount(car).Z - z) < AxleTolerance);
            open.RemoveAll(w => MathF.Abs(w.LocalMount(car).Z - z) < AxleTolerance);
            if (axle.Count < 2) continue;
            axle.Sort((a, b) => a.LocalMount(car).X.CompareTo(b.LocalMount(car).X));
            // Sorted by X, the outermost two form the pair; wheels between them are left out of
            // the anti-roll.
            _axles.Add((axle[0], axle[^1]));
        }
    }

    private const float AxleTolerance = 0.25f;
}
