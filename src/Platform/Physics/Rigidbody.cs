/*
 * Connects a scene component to a Jitter2 body: settings are kept in private fields and copied
 * into the body while one exists. Enabling registers the component with the physics module;
 * Configure takes over a body, and Release saves its velocities and lets go of it. Around a
 * simulation step, PreStep turns pending forces and kinematic targets into velocities, and
 * PostStep puts kinematic bodies on their targets. Body.Position is the centre of mass, while the
 * transform and the public Position are at the pivot, so code that sets a pose has to convert with
 * BodyOf and PivotOf.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Roamtown.Platform.Physics;

/// <summary>
/// A simulated body. Colliders on its object and on children without a body of their own form its shape.
/// Settings made before the body enters the world are kept and applied when it does.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _collisionDetection;
    /// <summary>
    /// Holds the velocity while there is no body: Configure hands it to a dynamic body and Release
    /// reads it back. With a body, the getter ignores this field.
    /// </summary>
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsModule? Module;
    internal RigidBody? Body;
    internal readonly List<Collider> AttachedColliders = new();
    internal int RegistryIndex = -1;
    internal int SyncedVersion;
    /// <summary>
    /// Sum of Force and Acceleration calls since the last PreStep, already in units of force;
    /// PreStep spends it and Release drops it.
    /// </summary>
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    /// <summary>
    /// Has to stay set through both PreStep and PostStep, which each read it; clearing it between
    /// the two would lose the landing on the target. ClearKinematicMove and Release reset it.
    /// </summary>
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasRotationTarget;
    internal Quaternion RotationTarget;
    internal Vector3 PreviousPosition;
    /// <summary>
    /// Offset from pivot to centre of mass before rotation. BodyOf and PivotOf both use it, so
    /// changing it under a live body without moving that body shifts the reported pivot.
    /// </summary>
    internal Vector3 LocalCenterOfMass;
    internal Vector3 VelocityBeforeStep;
    internal bool CenterOfMassAuto = true;
    internal bool MassDirty;
    internal Quaternion PreviousRotation = Quaternion.Identity;

    /// <summary>Default 1; values at or below zero are refused.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            // Written as a negated comparison so that NaN, which fails value > 0, is refused too;
            // infinity is caught by IsFinite.
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warn("[Physics] mass must be positive on " + Name + "; kept " + _mass);
                return;
            }
            _mass = value;
            UpdateMass();
        }
    }

    /// <summary>Moved only by its transform and <see cref="MovePosition"/>; pushes dynamic bodies. Default false.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            // UpdateMass does nothing while kinematic, so a mass set in that time reaches the body
            // here, on the way back to dynamic.
            UpdateMass();
            Body.SetActivationState(true);
        }
    }

    /// <summary>Default true.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is not null) Body.AffectedByGravity = value; }
    }

    /// <summary>Linear drag per second (default 0).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Angular drag per second (default 0.05).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (Body is not null) Body.AllowedMotion = ToMotionAxes(value); }
    }

    /// <summary>Default none.</summary>
    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Default discrete.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetection;
        set { _collisionDetection = value; if (Body is not null) Body.EnableCcd = value == CollisionDetectionMode.Continuous; }
    }

    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToV();
        set
        {
            _velocity = value;
            if (Body is null || _isKinematic) return;
            Body.Velocity = value.ToJ();
            Body.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToV();
        set
        {
            _angularVelocity = value;
            if (Body is null || _isKinematic) return;
            Body.AngularVelocity = value.ToJ();
            Body.SetActivationState(true);
        }
    }

    /// <summary>Where the object's pivot is in the simulation (the transform may show an interpolated pose).</summary>
    public Vector3 Position
    {
        get => Body is null ? Transform.Position : PivotOf(Body.Position.ToV(), Body.Orientation.ToQ());
        set
        {
            Transform.Position = value;
            if (Body is null) return;
            Body.Position = BodyOf(value, Body.Orientation.ToQ());
            PreviousPosition = value;
            Module?.MarkSynced(this);
        }
    }

    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : Body.Orientation.ToQ();
        set
        {
            value = Quaternion.Normalize(value);
            Transform.Rotation = value;
            if (Body is null) return;
            // Read before the orientation changes, because Position is worked out from it. With
            // the centre of mass at (1, 0, 0), a 90 degree turn about Z moves the body from pivot
            // + (1, 0, 0) to pivot + (0, 1, 0) while the pivot stays put.
            var pivot = Position;
            Body.Orientation = value.ToJ();
            Body.Position = BodyOf(pivot, value);
            PreviousRotation = value;
            Module?.MarkSynced(this);
        }
    }

    /// <summary>
    /// The centre of mass in the body's own frame, from the pivot. Computed from the colliders (as solids of equal
    /// density) until set; a car sets it low.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => LocalCenterOfMass;
        set
        {
            if (!Vec3.IsFinite(value)) return;
            CenterOfMassAuto = false;
            Module?.SetCenterOfMass(this, value);
            if (Module is null) LocalCenterOfMass = value;
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        CenterOfMassAuto = true;
        Module?.MarkMassDirty(this);
    }

    public Vector3 WorldCenterOfMass => Body is null ? Transform.TransformPoint(LocalCenterOfMass) : Body.Position.ToV();

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>
    /// Force and Acceleration wait for PreStep and are scaled by its dt; Impulse and VelocityChange
    /// alter Velocity at once. With mass 2, dt 0.02 and input 10, the speed gained is 0.1 for
    /// Force, 0.2 for Acceleration, 5 for Impulse and 10 for VelocityChange. Kinematic bodies and
    /// non-finite input are ignored.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !Vec3.IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        WakeUp();
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !Vec3.IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += torque * _mass; break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        WakeUp();
    }

    /// <summary>A force at a world point: the force, plus the torque it makes about the body's origin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        // The arm runs from the centre of mass: a force of (0, 10, 0) applied 2 units along X from
        // it gives a torque of (0, 0, 20), and a force through the centre gives none.
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Kinematic: moves there during the next step, pushing what is in the way. Dynamic: teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic || Body is null)
        {
            Position = position;
            return;
        }
        // Only the target is stored here; the body stays where it is until the step, and a later
        // call before then replaces this one.
        HasMoveTarget = true;
        MoveTarget = position;
    }

    /// <summary>Kinematic: turns there during the next step. Dynamic: sets the rotation at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic || Body is null)
        {
            Rotation = rotation;
            return;
        }
        HasRotationTarget = true;
        RotationTarget = Quaternion.Normalize(rotation);
    }

    /// <summary>Recomputes the inertia from the current shapes and mass.</summary>
    public void ResetInertiaTensor() => UpdateMass();

    protected override void OnEnable() => Engine.Current.GetOrAddModule<PhysicsModule>().Register(this);

    protected override void OnDisable() => Module?.Unregister(this);

    /// <summary>Creates the body at the transform's pose with the settings made so far.</summary>
    internal void Configure(RigidBody body)
    {
        // Set first, because ApplyDamping and UpdateMass below return early while Body is null.
        Body = body;
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Orientation = Transform.Rotation.ToJ();
        body.Position = BodyOf(Transform.Position, Transform.Rotation);
        PreviousPosition = Transform.Position;
        PreviousRotation = Transform.Rotation;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = ToMotionAxes(_constraints);
        body.EnableCcd = _collisionDetection == CollisionDetectionMode.Continuous;
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }
        ApplyDamping();
        UpdateMass();
    }

    internal void Release()
    {
        if (Body is not null)
        {
            // Saved so that motion survives disabling and enabling: the next Configure of a
            // dynamic body starts from it. The old body must still be readable at this point.
            _velocity = Body.Velocity.ToV();
            _angularVelocity = Body.AngularVelocity.ToV();
        }
        Body = null;
        PendingForce = PendingTorque = Vector3.Zero;
        HasMoveTarget = HasRotationTarget = false;
    }

    internal void UpdateMass()
    {
        if (Body is null || _isKinematic) return;
        Body.SetMassInertia(_mass);
    }

    /// <summary>Turns accumulated forces into velocity and kinematic targets into velocity, for one step.</summary>
    internal void PreStep(float dt)
    {
        var body = Body!;
        PreviousPosition = Position;
        PreviousRotation = body.Orientation.ToQ();
        VelocityBeforeStep = body.Velocity.ToV();
        if (_isKinematic)
        {
            var finalRotation = HasRotationTarget ? RotationTarget : body.Orientation.ToQ();
            // A turn alone also needs linear velocity: the pivot stays, but an off-centre centre
            // of mass swings around it, and BodyOf with the final rotation gives the place where
            // it ends.
            if (HasMoveTarget || HasRotationTarget)
            {
                var target = HasMoveTarget ? MoveTarget : Position;
                body.Velocity = ((BodyOf(target, finalRotation).ToV() - body.Position.ToV()) / dt).ToJ();
            }
            if (HasRotationTarget)
            {
                var delta = RotationTarget * Quaternion.Inverse(body.Orientation.ToQ());
                // A quaternion and its negative are the same rotation, and the one with W at or
                // above zero is the shorter way: a turn of 270 degrees has W of about -0.71, and
                // negating it gives 90 degrees the other way.
                if (delta.W < 0) delta = Quaternion.Negate(delta);
                // W is the cosine of half the angle; rounding can push it just over 1, where Acos
                // returns NaN, hence the clamp. A 90 degree turn in a 0.02 s step gives about
                // 1.571 / 0.02 = 78.5 rad/s.
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                float len = axis.Length();
                // With almost no turn the axis has no usable length, so zero is used instead of
                // dividing by it.
                body.AngularVelocity = len > 1e-7f ? (axis / len * (angle / dt)).ToJ() : JVector.Zero;
            }
            if (HasMoveTarget || HasRotationTarget) body.SetActivationState(true);
            return;
        }
        if (PendingForce != Vector3.Zero)
        {
            body.Velocity += (PendingForce * (dt / _mass)).ToJ();
            PendingForce = Vector3.Zero;
        }
        if (PendingTorque != Vector3.Zero)
        {
            body.AngularVelocity += ApplyInverseInertia(PendingTorque * dt).ToJ();
            PendingTorque = Vector3.Zero;
        }
    }

    /// <summary>Lands kinematic moves exactly on their targets and stops them.</summary>
    internal void PostStep()
    {
        var body = Body!;
        if (!_isKinematic) return;
        // Without a move target the pivot goes back to the PreviousPosition that PreStep recorded,
        // so PreStep must have run for this same step.
        var pivot = HasMoveTarget ? MoveTarget : PreviousPosition;
        var rotation = HasRotationTarget ? RotationTarget : body.Orientation.ToQ();
        body.Orientation = rotation.ToJ();
        body.Position = BodyOf(pivot, rotation);
        // The velocity was there only to cover this step's distance; left in place it would carry
        // the body past the target in the next one.
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
    }

    internal bool HasKinematicMove => HasMoveTarget || HasRotationTarget;

    internal void ClearKinematicMove() => HasMoveTarget = HasRotationTarget = false;

    internal JVector BodyOf(Vector3 pivot, Quaternion rotation) => (pivot + Vector3.Transform(LocalCenterOfMass, rotation)).ToJ();

    internal Vector3 PivotOf(Vector3 bodyPosition, Quaternion rotation) => bodyPosition - Vector3.Transform(LocalCenterOfMass, rotation);

    private Vector3 ApplyInverseInertia(Vector3 torque)
    {
        // With no body there is no inertia tensor, so mass alone is the divisor.
        if (Body is null) return torque / _mass;
        var t = torque.ToJ();
        var inv = Body.Data.InverseInertiaWorld;
        return JVector.Transform(t, inv).ToV();
    }

    private void ApplyDamping()
    {
        if (Body is null) return;
        // Damping is handed over per step, so it depends on the step length read here; 0.02 serves
        // while no engine is current.
        float dt = Engine.HasCurrent ? Time.FixedDeltaTime : 0.02f;
        // Drag 5 with a 0.02 s step gives 0.1 / 1.1, so about 0.091 of the velocity is lost per
        // step. The quotient does not pass 1 however large the drag, so drag can slow a body but
        // not reverse it.
        Body.Damping = (PerStep(_drag, dt), PerStep(_angularDrag, dt));
    }

    // Drag per second as the fraction of velocity lost per step.
    private static float PerStep(float drag, float dt) => Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f);

    /// <summary>
    /// Starts with all axes free and removes the frozen ones: FreezeRotationX with FreezeRotationZ
    /// leaves the three linear axes and AngularY.
    /// </summary>
    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
