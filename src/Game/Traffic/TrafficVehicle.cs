using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Game.Traffic;

/// <summary>
/// A lane car: no physics and no driver, an arc position <see cref="s"/> on its <see cref="lane"/> moved by a
/// car-following law (free-road acceleration towards the desired speed, a time headway to the <see cref="leader"/>,
/// hard braking when closing in). Holds from sensors and junctions stop it.
/// </summary>
public sealed class TrafficVehicle : Behaviour
{
    public LanePath? lane;
    public float s;
    public float v;
    public float length = 4f;
    public float v0 = 11f;
    public float s0 = 2f;
    public float T = 1.6f;
    public float a = 1.5f;
    public float b = 3f;
    public int delta = 4;
    public float lookAheadBase = 3f;
    public float lookAheadBySpeed = 0.25f;
    public float maxYawDegPerSec = 200f;
    public float maxDt = 0.05f;
    public float overSpeedCap = 1.2f;
    public TrafficVehicle? leader;

    /// <summary>The sensor at its front bumper, which its manager runs after moving its cars.</summary>
    public TrafficFrontSensor? FrontSensor { get; internal set; }

    /// <summary>The manager moving it; while one is, that manager runs its sensor.</summary>
    public TrafficManager? Manager { get; internal set; }

    /// <summary>Closest a car ever comes to the one ahead, bumper to bumper (m).</summary>
    public const float MinBumperGap = 0.3f;

    private Roamtown.Platform.Physics.Collider? _body;
    private bool _bodyLooked;

    /// <summary>Whether its body is in the physics world (the player's car, sensors and casts meet it).</summary>
    public bool Solid => Body() is not { } c || c.Enabled;

    /// <summary>Puts its body into the physics world or takes it out.</summary>
    public void SetSolid(bool solid)
    {
        if (Body() is { } c && c.Enabled != solid) c.Enabled = solid;
    }

    private Roamtown.Platform.Physics.Collider? Body()
    {
        if (!_bodyLooked)
        {
            _bodyLooked = true;
            _body = GetComponent<Roamtown.Platform.Physics.Collider>();
        }
        return _body;
    }

    private readonly HashSet<object> _externalBlocks = new(ReferenceEqualityComparer.Instance);

    public bool ExternalBlocked => _externalBlocks.Count > 0;

    public void AddExternalBlock(object? key) => _externalBlocks.Add(key ?? this);

    public void RemoveExternalBlock(object? key) => _externalBlocks.Remove(key ?? this);

    /// <summary>Drops every hold (a car going back to the pool must not come out held).</summary>
    public void ClearExternalBlocks() => _externalBlocks.Clear();

    /// <summary>The desired speed capped by the lane's limit.</summary>
    public float DesiredSpeed
    {
        get
        {
            float limit = lane.Alive() ? lane.speedLimit : 0f;
            return limit > 0f ? MathF.Min(v0, limit) : v0;
        }
    }

    /// <summary>The acceleration the speed law asks for now (m/s²).</summary>
    public float Acceleration()
    {
        if (!lane.Alive()) return 0f;
        float vDes = DesiredSpeed, vRef = MathF.Max(vDes, 0.1f);
        if (ExternalBlocked) return v > 0.05f ? -b : 0f;
        if (leader.Alive() && ReferenceEquals(leader.lane, lane))
        {
            float gap = MathF.Abs(leader.s - s);
            if (lane.loop) gap = MathF.Min(gap, lane.Length - gap);
            float free = MathF.Pow(Math.Clamp(v / vRef, 0f, 2f), delta);
            float sStar = s0 + MathF.Max(0f, v * T + v * (v - MathF.Max(leader.v, 0f)) / (2f * MathF.Sqrt(a * b)));
            // Cars stand on their lane by their middle, so the bumper gap loses half of each car's length.
            float net = MathF.Max(gap - (leader.length + length) / 2f, 0.1f);
            float r = sStar / net;
            return Math.Clamp(a * (1f - free - r * r), -2f * b, a);
        }
        return a * (1f - MathF.Pow(Math.Clamp(v / vRef, 0f, 1f), delta));
    }

    public void Step(float dt)
    {
        if (!lane.Alive() || lane.Length <= 0f) return;
        float acc = Acceleration();
        float h = MathF.Min(dt, maxDt);
        // Held at a crawl it stops: kept at that speed it would creep into what holds it over a long hold.
        if (ExternalBlocked && v <= 0.05f) v = 0f;
        v = Math.Clamp(v + acc * h, 0f, DesiredSpeed * overSpeedCap);
        float next = s + v * h;
        // The law brakes at most at twice its comfortable rate, which does not always stop in time behind a car
        // that brakes harder (one at a lane's end, or one just placed): never move into the car ahead.
        if (leader.Alive() && ReferenceEquals(leader.lane, lane))
        {
            float ahead = leader.s - s;
            if (lane.loop && ahead < 0f) ahead += lane.Length;
            float room = ahead - (leader.length + length) / 2f - MinBumperGap;
            if (ahead >= 0f && v * h > room)
            {
                next = s + MathF.Max(room, 0f);
                v = MathF.Min(v, MathF.Max(leader.v, 0f));
            }
        }
        s = lane.ClampS(next);
        // Standing at the end of an open lane it has no speed: a follower told otherwise would run into it.
        if (!lane.loop && next >= lane.Length) v = 0f;
        var t = Transform;
        var pos = lane.SamplePosition(s);
        // What it wrote last, unless something else has moved it since: reading the pose back would rebuild its
        // world matrix every frame only to hand back the same numbers.
        if (t.Version != _poseVersion)
        {
            _pos = t.Position;
            _rot = t.Rotation;
        }
        var current = _rot;
        var rot = current;
        // The way ahead from where it stands (one lane query, not two).
        var dir = (lane.SamplePosition(s + MathF.Max(lookAheadBase + lookAheadBySpeed * v, 0.01f)) - pos).WithY0();
        if (dir.LengthSquared() < 1e-6f) dir = t.Forward.WithY0();
        dir = Vec3.Normalize(dir);
        if (dir.LengthSquared() >= 1e-8f)
        {
            // Along a straight stretch the way ahead stays the same: so does the heading it asks for.
            if (Vector3.Dot(dir, _aimedAlong) < 0.99999994f)
            {
                _aimedAlong = dir;
                _aim = Quat.LookRotation(dir, Vector3.UnitY);
            }
            var target = _aim;
            rot = MathF.Abs(Quaternion.Dot(current, target)) > 0.999999f ? target : Quat.RotateTowards(current, target, maxYawDegPerSec * h);
        }
        // One write, and none for a car standing still: every write moves its body, bounds and parts again.
        if (pos == _pos && rot == current && t.Version == _poseVersion) return;
        t.SetPositionAndRotation(pos, rot);
        _pos = pos;
        _rot = rot;
        _poseVersion = t.Version;
    }

    private Vector3 _pos;
    private Quaternion _rot = Quaternion.Identity;
    private int _poseVersion = -1;
    private Vector3 _aimedAlong;
    private Quaternion _aim = Quaternion.Identity;

    /// <summary>Game time it came to stand at its lane's open end in view; negative while it is not there.</summary>
    internal float AtEndSince { get; set; } = -1f;

    /// <summary>Puts the car on a lane at <paramref name="at"/>, facing along it, at rest.</summary>
    public void PlaceOn(LanePath onLane, float at)
    {
        AtEndSince = -1f;
        lane = onLane;
        s = onLane.ClampS(at);
        var (pos, _) = onLane.Sample(s);
        var dir = onLane.Direction(s, lookAheadBase);
        Transform.SetPositionAndRotation(pos, dir.LengthSquared() > 1e-8f ? Quat.LookRotation(dir, Vector3.UnitY) : onLane.Sample(s).Rotation);
    }
}
