using System.Numerics;

namespace Roamtown.Platform;

/// <summary>Pose of a scene object: local position, rotation and scale under its parent, world pose derived on demand.</summary>
public sealed class Transform
{
    private static int s_version;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    // Its inverse, made when first asked after a move: children placed in world space ask for it every frame.
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _inverseStale = true;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private int _version;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Changes whenever any transform anywhere moves: lets a subsystem skip its scan when nothing did.</summary>
    public static int GlobalVersion => s_version;

    /// <summary>Changes whenever this transform or any ancestor moves; lets physics and rendering skip untouched objects.</summary>
    public int Version => _version;

    /// <summary>Set on every change of the pose (own or inherited); cleared by whoever consumes it.</summary>
    public bool HasChanged { get; set; } = true;

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.SceneObject.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other)) return true;
        }
        return false;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return _localToWorld.Translation; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    public Vector3 LossyScale
    {
        get { EnsureWorld(); return _lossyScale; }
    }

    public Matrix4x4 LocalToWorld
    {
        get { EnsureWorld(); return _localToWorld; }
    }

    /// <summary>The pose under the parent as a matrix (scale, then rotation, then position).</summary>
    public Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldToLocal
    {
        get
        {
            EnsureWorld();
            if (_inverseStale)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseStale = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Both at once: the object and everything under it are marked moved once, not twice.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>Rotates by Euler angles (degrees, applied Z, X, Y) in self or world space.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self) => ApplyRotation(Quat.Euler(eulerDegrees), space);

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self) => ApplyRotation(Quat.AngleAxis(degrees, axis), space);

    private void ApplyRotation(Quaternion q, Space space)
    {
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns +z towards the target point, keeping +y towards the given up.</summary>
    public void LookAt(Vector3 worldTarget, Vector3? worldUp = null)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Quat.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    /// <summary>Re-parents. With keepWorldPose the world pose is unchanged; without, the local pose is kept as it was.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null && parent.IsChildOf(this))
        {
            Log.Error("[Transform] cannot parent " + SceneObject.Name + " under its own descendant " + parent.SceneObject.Name);
            return;
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorldPose)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        var oldParent = _parent;
        oldParent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                _localPosition = parent.InverseTransformPoint(worldPos);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        SceneObject.OnParentChanged(oldParent);
        if (oldParent is not null) oldParent.SceneObject.NotifyChildrenChanged();
        if (parent is not null) parent.SceneObject.NotifyChildrenChanged();
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.SceneObject.NotifyChildrenChanged();
    }

    /// <summary>Links a new object under its parent at construction: no pose conversion, no callbacks.</summary>
    internal void SetParentSilently(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent is null) return;
        var p = _parent;
        p._children.Remove(this);
        _parent = null;
        if (!p.SceneObject.IsDestroyed) p.SceneObject.NotifyChildrenChanged();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        _version = ++s_version;
        HasChanged = true;
        if (_worldDirty && _children.Count == 0) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        _version = ++s_version;
        HasChanged = true;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        var local = LocalMatrix;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _lossyScale = _parent.LossyScale * _localScale;
        }
        _worldDirty = false;
        _inverseStale = true;
    }
}
