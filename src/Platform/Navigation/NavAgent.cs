using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>
/// Moves its object over the navigation mesh towards a destination: along the corners of its path, accelerating
/// and braking, kept on the mesh (sliding along its edges) at the height of the polygon under it.
/// Paths are computed at once: <see cref="PathPending"/> is always false. The agent places itself on the mesh
/// (within <see cref="NavMesh.EndpointSnapDistance"/>) when first used after being enabled, and again when the
/// mesh changes under it; moving its transform from outside moves it too. Agents keep apart from each other and
/// from <see cref="NavObstacle"/>s by a separation steer (stepping to the right of one in their way); paths run
/// along polygon edges, so author walkable polygons inset from walls by the agents' radius.
/// </summary>
public sealed class NavAgent : Behaviour
{
    // Within this distance of the old spot an agent finds itself again after the mesh was rebuilt (m).
    private const float kRefindDistance = 0.5f;
    private const float kCornerReach = 0.1f;

    /// <summary>Top speed (m/s).</summary>
    public float speed = 3.5f;

    /// <summary>Turn rate when it rotates its object (degrees/s).</summary>
    public float angularSpeed = 120f;

    /// <summary>Change of velocity per second, speeding up, slowing down and turning (m/s²).</summary>
    public float acceleration = 8f;

    /// <summary>The agent stops this far from the end of its path (m).</summary>
    public float stoppingDistance;

    /// <summary>Slow down in time to stop at the end of the path rather than arrive at full speed.</summary>
    public bool autoBraking = true;

    /// <summary>Carried for callers (spawn spacing, avoidance volumes); paths are not inset by it.</summary>
    public float radius = 0.5f;

    /// <summary>Height of the object's origin above the mesh (m).</summary>
    public float baseOffset;

    /// <summary>Areas the agent may walk on; <see cref="NavMesh.AllAreas"/> by default.</summary>
    public int areaMask = NavMesh.AllAreas;

    /// <summary>How hard it steers away from agents and obstacles closer than the sum of radii and <see cref="separationMargin"/>; 0 turns it off.</summary>
    public float separationWeight = 1f;

    /// <summary>Room kept between its radius and another's (m).</summary>
    public float separationMargin = 0.35f;

    private NavigationModule? _module;
    private readonly NavMeshPath _path = new();
    private float[] _remainingAfter = new float[8];
    private int _corner;
    private bool _hasPath;
    private Vector3 _destination;
    private NavMeshPathStatus _status = NavMeshPathStatus.PathComplete;
    private Vector3 _pos;
    private int _poly = -1;
    private int _meshVersion = -1;
    private Vector3 _velocity;
    private Vector3 _seenFeet;
    private int _seenVersion = -1;
    private Vector3 _separation;

    /// <summary>The agent writes its position to the transform (otherwise it simulates and callers move the object).</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>The agent turns its object towards its velocity.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent: it brakes and waits, keeping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Always false: paths are computed synchronously.</summary>
    public bool PathPending => false;

    public bool HasPath => _hasPath;

    /// <summary>Status of the last path request; <see cref="NavMeshPathStatus.PathComplete"/> before any and after <see cref="ResetPath"/>.</summary>
    public NavMeshPathStatus PathStatus => _status;

    public bool IsOnNavMesh => Refresh();

    /// <summary>The mesh point the agent is heading for (its own position without a path). Setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _hasPath ? _destination : _pos;
        set => SetDestination(value);
    }

    /// <summary>Current velocity. Setting it overrides the steering for the next step; zero stops it dead.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) ? value : Vector3.Zero;
    }

    /// <summary>The velocity the agent wants: towards the next corner, at speed, braking near the end; zero when stopped or arrived.</summary>
    public Vector3 DesiredVelocity => _poly >= 0 ? WithSeparation(ComputeDesired()) : Vector3.Zero;

    /// <summary>
    /// The simulated position on the mesh (feet, without <see cref="baseOffset"/>). Setting it moves the agent to
    /// the nearest mesh point, and the object too when <see cref="UpdatePosition"/>.
    /// </summary>
    public Vector3 NextPosition
    {
        get => _pos;
        set
        {
            if (!Refresh() || !_module!.Sample(value, NavMesh.EndpointSnapDistance, areaMask, out var hit, out int poly)) return;
            MoveTo(hit.Position, poly);
            if (UpdatePosition) WriteTransform();
        }
    }

    /// <summary>The corner the agent is steering to (its own position without a path).</summary>
    public Vector3 SteeringTarget => _hasPath && _path.CornerCount > 0 ? _path.GetCorner(_corner) : _pos;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath || _path.CornerCount == 0) return 0f;
            return Vector3.Distance(_pos, _path.GetCorner(_corner)) + _remainingAfter[_corner];
        }
    }

    /// <summary>A copy of the current path.</summary>
    public NavMeshPath Path
    {
        get
        {
            var copy = new NavMeshPath();
            if (_hasPath) copy.CopyFrom(_path);
            else copy.Status = _status;
            return copy;
        }
    }

    /// <summary>
    /// Plans a path to the mesh point nearest <paramref name="target"/>. True for a complete or partial path;
    /// false when the agent is disabled or off the mesh, or the target is not near the mesh (status invalid).
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!Refresh()) return false;
        var status = _module!.ComputePath(_poly, _pos, target, areaMask, _path, out var goal);
        _status = status;
        if (status == NavMeshPathStatus.PathInvalid)
        {
            ClearPath();
            return false;
        }
        _destination = goal;
        AdoptPath();
        return true;
    }

    /// <summary>Plans a path without following it; same answer as <see cref="SetDestination"/>.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        if (!Refresh())
        {
            path.ClearCorners();
            return false;
        }
        return _module!.ComputePath(_poly, _pos, target, areaMask, path, out _) != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Forgets the path; the agent brakes where it is.</summary>
    public void ResetPath()
    {
        ClearPath();
        _status = NavMeshPathStatus.PathComplete;
    }

    /// <summary>Puts the agent (and its object) at the mesh point nearest <paramref name="position"/>, without a path and at rest.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled) return false;
        _module ??= Engine.Current.GetOrAddModule<NavigationModule>();
        if (!_module.Sample(position, NavMesh.EndpointSnapDistance, areaMask, out var hit, out int poly)) return false;
        _meshVersion = _module.Version;
        _pos = hit.Position;
        _poly = poly;
        _velocity = Vector3.Zero;
        ResetPath();
        WriteTransform();
        return true;
    }

    protected override void OnEnable()
    {
        _module = Engine.Current.GetOrAddModule<NavigationModule>();
        _module.Agents.Add(this);
        // Placement waits for first use, so agents enabled amid a scene's surfaces do not rebuild the mesh each.
        _meshVersion = -1;
        _poly = -1;
        _velocity = Vector3.Zero;
    }

    protected override void OnDisable()
    {
        _module?.Agents.Remove(this);
        _separation = Vector3.Zero;
        ResetPath();
        _velocity = Vector3.Zero;
        _poly = -1;
        _meshVersion = -1;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || !Refresh())
        {
            _velocity = Vector3.Zero;
            return;
        }
        var g = _module!.Graph;
        var path = ComputeDesired();
        _separation = ComputeSeparation(path);
        var desired = WithSeparation(path);
        _velocity = Vec3.MoveTowards(_velocity, desired, MathF.Max(acceleration, 0f) * dt);

        float stepX = _velocity.X * dt, stepZ = _velocity.Z * dt;
        float stepLen = MathF.Sqrt(stepX * stepX + stepZ * stepZ);
        if (_hasPath && _corner == _path.CornerCount - 1 && stepLen > 0f)
        {
            // Never past the end of the path.
            var end = _path.GetCorner(_corner);
            float left = MathF.Sqrt((end.X - _pos.X) * (end.X - _pos.X) + (end.Z - _pos.Z) * (end.Z - _pos.Z));
            if (stepLen > left)
            {
                float k = left / stepLen;
                stepX *= k;
                stepZ *= k;
                stepLen = left;
            }
        }
        if (stepLen > 1e-7f)
        {
            var target = new Vector3(_pos.X + stepX, _pos.Y, _pos.Z + stepZ);
            var moved = SurfaceWalker.Move(g, _poly, _pos, target, areaMask, out int poly);
            // What the mesh allowed is the velocity: sliding along an edge loses the part into it.
            _velocity = (moved - _pos) / dt;
            MoveTo(moved, poly);
        }
        else if (desired == Vector3.Zero) _velocity = Vector3.Zero;
        AdvanceCorners(stepLen);

        if (UpdatePosition) WriteTransform();
        if (UpdateRotation) TurnTowardsVelocity(dt);
    }

    /// <summary>Brings the agent up to date with the mesh and its transform; false when it is not on the mesh.</summary>
    private bool Refresh()
    {
        if (!IsActiveAndEnabled) return false;
        _module ??= Engine.Current.GetOrAddModule<NavigationModule>();
        int version = _module.Version;
        bool meshChanged = version != _meshVersion;
        bool moved = UpdatePosition && MovedFromOutside();
        if (!meshChanged && !moved) return _poly >= 0;

        _meshVersion = version;
        bool placed = _poly >= 0;
        // A rebuilt mesh under a resting agent: find the same spot again. Otherwise place it where its object is.
        bool keepSpot = placed && !moved;
        var probe = keepSpot ? _pos : Feet();
        if (!_module.Sample(probe, keepSpot ? kRefindDistance : NavMesh.EndpointSnapDistance, areaMask, out var hit, out int poly))
        {
            _poly = -1;
            _velocity = Vector3.Zero;
            NoteTransform();
            return false;
        }
        if (meshChanged || !placed)
        {
            // Polygon numbers of an old mesh mean nothing in a new one.
            _pos = hit.Position;
            _poly = poly;
            if (_hasPath) Replan();
        }
        else MoveTo(hit.Position, poly);
        if (!placed && UpdatePosition) WriteTransform();
        else NoteTransform();
        return true;
    }

    private bool MovedFromOutside()
    {
        if (Transform.Version == _seenVersion) return false;
        if (Vector3.DistanceSquared(Feet(), _seenFeet) >= 1e-8f) return true;
        _seenVersion = Transform.Version;
        return false;
    }

    private void MoveTo(Vector3 position, int poly)
    {
        _pos = position;
        if (poly == _poly) return;
        _poly = poly;
        // Pushed off the planned corridor: the corners no longer lead anywhere sensible.
        if (_hasPath && !_path._corridor.Contains(poly)) Replan();
    }

    private void Replan()
    {
        var status = _module!.ComputePath(_poly, _pos, _destination, areaMask, _path, out var goal);
        _status = status;
        if (status == NavMeshPathStatus.PathInvalid)
        {
            ClearPath();
            return;
        }
        _destination = goal;
        AdoptPath();
    }

    private void AdoptPath()
    {
        _hasPath = true;
        int n = _path.CornerCount;
        if (_remainingAfter.Length < n) _remainingAfter = new float[Math.Max(n, _remainingAfter.Length * 2)];
        _remainingAfter[n - 1] = 0f;
        for (int i = n - 2; i >= 0; i--) _remainingAfter[i] = _remainingAfter[i + 1] + Vector3.Distance(_path.GetCorner(i), _path.GetCorner(i + 1));
        _corner = n > 1 ? 1 : 0;
        AdvanceCorners(0f);
    }

    private void ClearPath()
    {
        _hasPath = false;
        _path.ClearCorners();
        _corner = 0;
    }

    private Vector3 ComputeDesired()
    {
        if (!_hasPath || IsStopped || _path.CornerCount == 0) return Vector3.Zero;
        float remaining = RemainingDistance;
        if (remaining <= stoppingDistance) return Vector3.Zero;
        var dir = _path.GetCorner(_corner) - _pos;
        float len = dir.Length();
        if (len < 1e-6f) return Vector3.Zero;
        float s = MathF.Max(speed, 0f);
        // Fastest speed from which the agent can still stop where it should.
        if (autoBraking && acceleration > 0f) s = MathF.Min(s, MathF.Sqrt(2f * acceleration * (remaining - stoppingDistance)));
        return dir * (s / len);
    }

    private Vector3 WithSeparation(Vector3 desired)
    {
        if (_separation == Vector3.Zero) return desired;
        var v = desired + _separation;
        float top = MathF.Max(speed, 0f);
        float len = v.Length();
        return len > top && len > 0f ? v * (top / len) : v;
    }

    /// <summary>
    /// Away from every agent and obstacle within reach, harder the closer; one ahead on the way is also passed on
    /// the right, so two meeting head on step aside instead of pushing each other to a stop.
    /// </summary>
    private Vector3 ComputeSeparation(Vector3 desired)
    {
        // A held agent stays where its owner holds it.
        if (!(separationWeight > 0f) || IsStopped) return Vector3.Zero;
        float sx = 0f, sz = 0f;
        float dLen = MathF.Sqrt(desired.X * desired.X + desired.Z * desired.Z);
        float fx = dLen > 1e-4f ? desired.X / dLen : 0f, fz = dLen > 1e-4f ? desired.Z / dLen : 0f;
        var agents = _module!.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (ReferenceEquals(other, this) || other._poly < 0) continue;
            Push(other._pos, MathF.Max(other.radius, 0f), fx, fz, ref sx, ref sz);
        }
        var obstacles = _module.Obstacles;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (o.IsActiveAndEnabled) Push(o.Position, MathF.Max(o.radius, 0f), fx, fz, ref sx, ref sz);
        }
        if (sx == 0f && sz == 0f) return Vector3.Zero;
        float k = separationWeight * MathF.Max(speed, 0f);
        return new Vector3(sx * k, 0f, sz * k);
    }

    private void Push(Vector3 at, float otherRadius, float fx, float fz, ref float sx, ref float sz)
    {
        float reach = MathF.Max(radius, 0f) + otherRadius + MathF.Max(separationMargin, 0f);
        float dx = _pos.X - at.X, dz = _pos.Z - at.Z;
        if (MathF.Abs(_pos.Y - at.Y) > 2f) return;
        float dSq = dx * dx + dz * dz;
        if (dSq >= reach * reach) return;
        float d = MathF.Sqrt(dSq);
        if (d < 1e-4f)
        {
            // Exactly on top of each other: part along an axis that differs per agent.
            dx = (InstanceId & 1) == 0 ? 1f : -1f;
            dz = 0f;
            d = 1f;
        }
        float strength = (reach - MathF.Max(d, 0f)) / reach;
        float ax = dx / d, az = dz / d;
        sx += ax * strength;
        sz += az * strength;
        // The other one is ahead: add a step to the right of the way (right of +z is +x).
        if (-(ax * fx + az * fz) > 0.3f)
        {
            sx += fz * strength;
            sz += -fx * strength;
        }
    }

    private void AdvanceCorners(float stepLen)
    {
        if (!_hasPath) return;
        int last = _path.CornerCount - 1;
        float reach = MathF.Max(kCornerReach, stepLen);
        while (_corner < last)
        {
            var c = _path.GetCorner(_corner);
            var prev = _path.GetCorner(_corner - 1);
            float dx = _pos.X - c.X, dz = _pos.Z - c.Z;
            bool near = dx * dx + dz * dz <= reach * reach;
            // Beyond the corner along the leg that leads to it: swung wide, but past it all the same.
            bool past = dx * (c.X - prev.X) + dz * (c.Z - prev.Z) >= 0f;
            if (!near && !past) break;
            _corner++;
        }
    }

    private void TurnTowardsVelocity(float dt)
    {
        var flat = new Vector3(_velocity.X, 0f, _velocity.Z);
        if (flat.LengthSquared() < 1e-4f) return;
        Transform.Rotation = Quat.RotateTowards(Transform.Rotation, Quat.LookRotation(flat), MathF.Max(angularSpeed, 0f) * dt);
        _seenVersion = Transform.Version;
    }

    private Vector3 Feet() => Transform.Position - new Vector3(0f, baseOffset, 0f);

    private void WriteTransform()
    {
        Transform.Position = _pos + new Vector3(0f, baseOffset, 0f);
        NoteTransform();
    }

    private void NoteTransform()
    {
        _seenFeet = Feet();
        _seenVersion = Transform.Version;
    }
}
