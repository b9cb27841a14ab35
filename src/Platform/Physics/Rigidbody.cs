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
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsModule? _module;
    internal RigidBody? _body;
    internal readonly List<Collider> _colliders = new();
    internal int _index = -1;
    internal int _syncedVersion;
    internal Vector3 _force;
    internal Vector3 _torque;
    internal bool _hasMoveTarget;
    internal Vector3 _movePosition;
    internal bool _hasRotationTarget;
    internal Quaternion _moveRotation;
    internal Vector3 _previousPosition;
    internal Vector3 _com;
    internal Vector3 _velocityBeforeStep;
    internal bool _comAuto = true;
    internal bool _massDirty;
    internal Quaternion _previousRotation = Quaternion.Identity;

    /// <summary>Default 1; values at or below zero are refused.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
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
            if (_body is null) return;
            _body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                _body.Velocity = JVector.Zero;
                _body.AngularVelocity = JVector.Zero;
            }
            UpdateMass();
            _body.SetActivationState(true);
        }
    }

    /// <summary>Default true.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_body is not null) _body.AffectedByGravity = value; }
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
        set { _constraints = value; if (_body is not null) _body.AllowedMotion = ToMotionAxes(value); }
    }

    /// <summary>Default none.</summary>
    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Default discrete.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetection;
        set { _collisionDetection = value; if (_body is not null) _body.EnableCcd = value == CollisionDetectionMode.Continuous; }
    }

    public Vector3 Velocity
    {
        get => _body is null ? _velocity : _body.Velocity.ToV();
        set
        {
            _velocity = value;
            if (_body is null || _isKinematic) return;
            _body.Velocity = value.ToJ();
            _body.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => _body is null ? _angularVelocity : _body.AngularVelocity.ToV();
        set
        {
            _angularVelocity = value;
            if (_body is null || _isKinematic) return;
            _body.AngularVelocity = value.ToJ();
            _body.SetActivationState(true);
        }
    }

    /// <summary>Where the object's pivot is in the simulation (the transform may show an interpolated pose).</summary>
    public Vector3 Position
    {
        get => _body is null ? Transform.Position : PivotOf(_body.Position.ToV(), _body.Orientation.ToQ());
        set
        {
            Transform.Position = value;
            if (_body is null) return;
            _body.Position = BodyOf(value, _body.Orientation.ToQ());
            _previousPosition = value;
            _module?.MarkSynced(this);
        }
    }

    public Quaternion Rotation
    {
        get => _body is null ? Transform.Rotation : _body.Orientation.ToQ();
        set
        {
            value = Quaternion.Normalize(value);
            Transform.Rotation = value;
            if (_body is null) return;
            var pivot = Position;
            _body.Orientation = value.ToJ();
            _body.Position = BodyOf(pivot, value);
            _previousRotation = value;
            _module?.MarkSynced(this);
        }
    }

    /// <summary>
    /// The centre of mass in the body's own frame, from the pivot. Computed from the colliders (as solids of equal
    /// density) until set; a car sets it low.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _com;
        set
        {
            if (!Vec3.IsFinite(value)) return;
            _comAuto = false;
            _module?.SetCenterOfMass(this, value);
            if (_module is null) _com = value;
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _comAuto = true;
        _module?.MarkMassDirty(this);
    }

    public Vector3 WorldCenterOfMass => _body is null ? Transform.TransformPoint(_com) : _body.Position.ToV();

    public bool IsSleeping => _body is not null && !_body.IsActive;

    public void WakeUp() => _body?.SetActivationState(true);

    public void Sleep() => _body?.SetActivationState(false);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !Vec3.IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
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
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _torque += torque * _mass; break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        WakeUp();
    }

    /// <summary>A force at a world point: the force, plus the torque it makes about the body's origin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Kinematic: moves there during the next step, pushing what is in the way. Dynamic: teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic || _body is null)
        {
            Position = position;
            return;
        }
        _hasMoveTarget = true;
        _movePosition = position;
    }

    /// <summary>Kinematic: turns there during the next step. Dynamic: sets the rotation at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic || _body is null)
        {
            Rotation = rotation;
            return;
        }
        _hasRotationTarget = true;
        _moveRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Recomputes the inertia from the current shapes and mass.</summary>
    public void ResetInertiaTensor() => UpdateMass();

    protected override void OnEnable() => Engine.Current.GetOrAddModule<PhysicsModule>().Register(this);

    protected override void OnDisable() => _module?.Unregister(this);

    /// <summary>Creates the body at the transform's pose with the settings made so far.</summary>
    internal void Configure(RigidBody body)
    {
        _body = body;
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Orientation = Transform.Rotation.ToJ();
        body.Position = BodyOf(Transform.Position, Transform.Rotation);
        _previousPosition = Transform.Position;
        _previousRotation = Transform.Rotation;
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
        if (_body is not null)
        {
            _velocity = _body.Velocity.ToV();
            _angularVelocity = _body.AngularVelocity.ToV();
        }
        _body = null;
        _force = _torque = Vector3.Zero;
        _hasMoveTarget = _hasRotationTarget = false;
    }

    internal void UpdateMass()
    {
        if (_body is null || _isKinematic) return;
        _body.SetMassInertia(_mass);
    }

    /// <summary>Turns accumulated forces into velocity and kinematic targets into velocity, for one step.</summary>
    internal void PreStep(float dt)
    {
        var body = _body!;
        _previousPosition = Position;
        _previousRotation = body.Orientation.ToQ();
        _velocityBeforeStep = body.Velocity.ToV();
        if (_isKinematic)
        {
            var finalRotation = _hasRotationTarget ? _moveRotation : body.Orientation.ToQ();
            if (_hasMoveTarget || _hasRotationTarget)
            {
                var target = _hasMoveTarget ? _movePosition : Position;
                body.Velocity = ((BodyOf(target, finalRotation).ToV() - body.Position.ToV()) / dt).ToJ();
            }
            if (_hasRotationTarget)
            {
                var delta = _moveRotation * Quaternion.Inverse(body.Orientation.ToQ());
                if (delta.W < 0) delta = Quaternion.Negate(delta);
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                float len = axis.Length();
                body.AngularVelocity = len > 1e-7f ? (axis / len * (angle / dt)).ToJ() : JVector.Zero;
            }
            if (_hasMoveTarget || _hasRotationTarget) body.SetActivationState(true);
            return;
        }
        if (_force != Vector3.Zero)
        {
            body.Velocity += (_force * (dt / _mass)).ToJ();
            _force = Vector3.Zero;
        }
        if (_torque != Vector3.Zero)
        {
            body.AngularVelocity += ApplyInverseInertia(_torque * dt).ToJ();
            _torque = Vector3.Zero;
        }
    }

    /// <summary>Lands kinematic moves exactly on their targets and stops them.</summary>
    internal void PostStep()
    {
        var body = _body!;
        if (!_isKinematic) return;
        var pivot = _hasMoveTarget ? _movePosition : _previousPosition;
        var rotation = _hasRotationTarget ? _moveRotation : body.Orientation.ToQ();
        body.Orientation = rotation.ToJ();
        body.Position = BodyOf(pivot, rotation);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
    }

    internal bool HasKinematicMove => _hasMoveTarget || _hasRotationTarget;

    internal void ClearKinematicMove() => _hasMoveTarget = _hasRotationTarget = false;

    internal JVector BodyOf(Vector3 pivot, Quaternion rotation) => (pivot + Vector3.Transform(_com, rotation)).ToJ();

    internal Vector3 PivotOf(Vector3 bodyPosition, Quaternion rotation) => bodyPosition - Vector3.Transform(_com, rotation);

    private Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (_body is null) return torque / _mass;
        var t = torque.ToJ();
        var inv = _body.Data.InverseInertiaWorld;
        return JVector.Transform(t, inv).ToV();
    }

    private void ApplyDamping()
    {
        if (_body is null) return;
        float dt = Engine.HasCurrent ? Time.FixedDeltaTime : 0.02f;
        _body.Damping = (PerStep(_drag, dt), PerStep(_angularDrag, dt));
    }

    // Drag per second as the fraction of velocity lost per step.
    private static float PerStep(float drag, float dt) => Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f);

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
