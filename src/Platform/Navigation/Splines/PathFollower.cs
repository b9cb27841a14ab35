using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>
/// Moves its object along a <see cref="PathContainer"/> at <see cref="speed"/>, read every frame (callers may
/// rewrite it each frame). <see cref="StartMoving"/> puts the object on the path at the start waypoint;
/// <see cref="Stop"/> ends the movement; <see cref="Pause"/> holds it for a time or until <see cref="Resume"/>.
/// A disabled follower keeps its place and goes on when enabled again.
/// </summary>
public sealed class PathFollower : Behaviour
{
    public PathContainer? pathContainer;

    /// <summary>The waypoint <see cref="StartMoving"/> starts from (clamped to the path).</summary>
    public int startIndex;

    /// <summary>Metres per second along the path; zero or less holds the object where it is.</summary>
    public float speed = 5f;

    /// <summary>Go on from the last waypoint back to the first, and round again; otherwise stop at the last.</summary>
    public bool loop = true;

    /// <summary>A smooth curve through the waypoints; otherwise straight segments.</summary>
    public bool smooth = true;

    /// <summary>Turn the object to face along the path.</summary>
    public bool orientToPath = true;

    /// <summary>The object faces the path point this far ahead (m), which also rounds corners of straight segments.</summary>
    public float lookAhead = 1f;

    /// <summary>Start moving when the component starts.</summary>
    public bool playOnStart;

    /// <summary>Raised on reaching the end: the last waypoint, or when looping, each time round at the first.</summary>
    public SceneEvent onEndReached = new();

    private bool _moving;
    private bool _paused;
    private float _resumeAt;
    private float _distance;
    private int _hint;
    private int _aheadHint;
    private bool _warned;

    public bool IsMoving => _moving;

    public bool IsPaused => _paused;

    /// <summary>Arc length travelled from waypoint 0 (m).</summary>
    public float Distance => _distance;

    public float PathLength => CurrentGeometry()?.Length ?? 0f;

    /// <summary>The last waypoint reached or passed; -1 without a path.</summary>
    public int CurrentWaypointIndex => CurrentGeometry()?.WaypointAt(_distance) ?? -1;

    /// <summary>Puts the object at the start waypoint and sets it moving; false (and nothing moves) without waypoints.</summary>
    public bool StartMoving()
    {
        _moving = false;
        _paused = false;
        var geo = CurrentGeometry();
        if (geo is null || geo.WaypointCount == 0)
        {
            if (!_warned) Log.Warn("[PathFollower] " + Name + ": no path container with waypoints; not moving");
            _warned = true;
            return false;
        }
        int index = Math.Clamp(startIndex, 0, geo.WaypointCount - 1);
        _distance = geo.WaypointDistances[index];
        _hint = _aheadHint = 0;
        Place(geo);
        _moving = geo.Length > 0f;
        return true;
    }

    /// <summary>
    /// Sets it moving from the point of the path nearest to <paramref name="position"/> (in the horizontal plane):
    /// a vehicle handed to the follower where it already is does not jump back to a waypoint.
    /// </summary>
    public bool StartMovingFrom(Vector3 position)
    {
        if (!StartMoving()) return false;
        var geo = CurrentGeometry()!;
        var pts = geo.Points;
        float best = float.MaxValue, at = _distance;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = pts[i] with { Y = 0f };
            var ab = (pts[i + 1] with { Y = 0f }) - a;
            float l2 = ab.LengthSquared();
            float t = l2 < 1e-8f ? 0f : Math.Clamp(Vector3.Dot((position with { Y = 0f }) - a, ab) / l2, 0f, 1f);
            float d = Vector3.DistanceSquared(position with { Y = 0f }, a + ab * t);
            if (d >= best) continue;
            best = d;
            at = geo.Distances[i] + t * (geo.Distances[i + 1] - geo.Distances[i]);
        }
        _distance = at;
        _hint = _aheadHint = 0;
        Place(geo);
        return true;
    }

    /// <summary>Ends the movement where the object is. Safe in any state.</summary>
    public void Stop()
    {
        _moving = false;
        _paused = false;
    }

    /// <summary>Holds the object for <paramref name="seconds"/> of game time (infinity: until <see cref="Resume"/>).</summary>
    public void Pause(float seconds)
    {
        if (!(seconds > 0f)) return;
        _paused = true;
        _resumeAt = Time.GameTime + seconds;
    }

    public void Resume() => _paused = false;

    protected override void Start()
    {
        if (playOnStart && !_moving) StartMoving();
    }

    protected override void Update()
    {
        if (!_moving) return;
        if (_paused)
        {
            if (Time.GameTime < _resumeAt) return;
            _paused = false;
        }
        var geo = CurrentGeometry();
        if (geo is null || geo.Length <= 0f || !(speed > 0f)) return;
        _distance += speed * Time.DeltaTime;
        if (_distance < geo.Length)
        {
            Place(geo);
            return;
        }
        if (loop && geo.Closed)
        {
            _distance %= geo.Length;
            _hint = _aheadHint = 0;
        }
        else
        {
            _distance = geo.Length;
            _moving = false;
        }
        Place(geo);
        onEndReached.Invoke();
    }

    private PathGeometry? CurrentGeometry() => pathContainer.Alive() ? pathContainer.Geometry(loop, smooth) : null;

    private void Place(PathGeometry geo)
    {
        _distance = Math.Clamp(_distance, 0f, geo.Length);
        var pos = geo.Evaluate(_distance, ref _hint);
        Transform.Position = pos;
        if (!orientToPath || geo.Length <= 0f) return;
        float ahead = _distance + MathF.Max(lookAhead, 0.01f);
        Vector3 dir;
        if (ahead <= geo.Length) dir = geo.Evaluate(ahead, ref _aheadHint) - pos;
        else if (geo.Closed) dir = geo.Evaluate(ahead - geo.Length, ref _aheadHint) - pos;
        else
        {
            // Near the end of an open path: keep facing along its last stretch.
            float back = MathF.Max(geo.Length - MathF.Max(lookAhead, 0.01f), 0f);
            dir = geo.Points[^1] - geo.Evaluate(back, ref _aheadHint);
        }
        if (dir.LengthSquared() > 1e-8f) Transform.Rotation = Quat.LookRotation(dir);
    }
}
