using System.Numerics;

namespace Roamtown.Game.Traffic;

/// <summary>
/// Where lanes of one manager cross. Their cars do not see one another, so the junction lets one lane's stream
/// through at a time and holds the cars approaching on the others before they can no longer stop short of it.
/// </summary>
public sealed class TrafficJunction
{
    /// <summary>A lane through the junction: the box spans [<see cref="From"/>, <see cref="To"/>] of its arc length.</summary>
    public sealed class Entry
    {
        public required LanePath Lane;
        public float From;
        public float To;
    }

    /// <summary>Crossings closer than this belong to one junction.</summary>
    public const float ClusterRadius = 9f;

    /// <summary>Box reach on each side of a crossing, along each lane.</summary>
    public float boxHalf = 4.5f;

    /// <summary>How far before its stopping point a car is held (m).</summary>
    public float approach = 14f;

    /// <summary>Longest green for one stream while others wait (s of game time).</summary>
    public float maxGreen = 8f;

    public readonly List<Entry> Entries = new();
    public Vector3 Center;

    private int _owner = -1;
    private float _ownedSince;
    private readonly bool[] _waiting = new bool[16];

    /// <summary>Index of the entry whose stream may pass, or -1.</summary>
    public int Owner => _owner;

    /// <summary>Finds the crossings among the lanes and groups them into junctions.</summary>
    public static void Find(IReadOnlyList<LanePath?> lanes, List<TrafficJunction> result)
    {
        result.Clear();
        var hits = new List<(Vector3 at, LanePath lane, float s)>();
        for (int i = 0; i < lanes.Count; i++)
        {
            var a = lanes[i];
            if (a is null || a.PointCount < 2) continue;
            for (int j = i + 1; j < lanes.Count; j++)
            {
                var b = lanes[j];
                if (b is null || b.PointCount < 2) continue;
                Cross(a, b, hits);
            }
        }
        foreach (var (at, lane, s) in hits)
        {
            TrafficJunction? jn = null;
            foreach (var j in result)
                if ((j.Center - at).WithY0().Length() < ClusterRadius) jn = j;
            if (jn is null)
            {
                jn = new TrafficJunction { Center = at };
                result.Add(jn);
            }
            // A lane that passes through the junction twice (a loop round a block) enters it twice.
            var e = jn.Entries.Find(x => ReferenceEquals(x.Lane, lane) && s >= x.From - 2f * ClusterRadius && s <= x.To + 2f * ClusterRadius);
            if (e is null) jn.Entries.Add(new Entry { Lane = lane, From = s - jn.boxHalf, To = s + jn.boxHalf });
            else
            {
                e.From = MathF.Min(e.From, s - jn.boxHalf);
                e.To = MathF.Max(e.To, s + jn.boxHalf);
            }
        }
        result.RemoveAll(j => j.Entries.Count < 2 || j.Entries.Count > 16);
    }

    private static void Cross(LanePath a, LanePath b, List<(Vector3, LanePath, float)> hits)
    {
        float sa = 0f;
        for (int i = 0; i + 1 < a.PointCount; i++)
        {
            var p0 = a.Point(i);
            var p1 = a.Point(i + 1);
            float la = Vector3.Distance(p0, p1);
            float sb = 0f;
            for (int k = 0; k + 1 < b.PointCount; k++)
            {
                var q0 = b.Point(k);
                var q1 = b.Point(k + 1);
                float lb = Vector3.Distance(q0, q1);
                if (Intersect(p0, p1, q0, q1, out float t, out float u))
                {
                    hits.Add((Vector3.Lerp(p0, p1, t), a, sa + t * la));
                    hits.Add((Vector3.Lerp(q0, q1, u), b, sb + u * lb));
                }
                sb += lb;
            }
            sa += la;
        }
    }

    /// <summary>Proper crossing of two segments in the horizontal plane (parallel ones never cross).</summary>
    public static bool Intersect(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out float t, out float u)
    {
        float rx = p1.X - p0.X, rz = p1.Z - p0.Z, sx = q1.X - q0.X, sz = q1.Z - q0.Z;
        float den = rx * sz - rz * sx;
        t = u = 0f;
        float lr = MathF.Sqrt(rx * rx + rz * rz), ls = MathF.Sqrt(sx * sx + sz * sz);
        if (lr < 1e-4f || ls < 1e-4f || MathF.Abs(den) < 0.2f * lr * ls) return false;
        float qx = q0.X - p0.X, qz = q0.Z - p0.Z;
        t = (qx * sz - qz * sx) / den;
        u = (qx * rz - qz * rx) / den;
        return t is >= 0f and <= 1f && u is >= 0f and <= 1f;
    }

    /// <summary>Arc distance from a car's front to the box start (negative once inside or past), and whether it is in the box.</summary>
    private static float Ahead(Entry e, TrafficVehicle car, out bool inside)
    {
        var lane = e.Lane;
        float L = lane.Length;
        float front = car.s + car.length / 2f;
        float d = e.From - front;
        if (lane.loop)
        {
            // The box may be ahead a lap round.
            if (d < -L / 2f) d += L;
            else if (d > L / 2f) d -= L;
        }
        // Front past the box start and rear not yet past its end.
        inside = d <= 0f && (e.To - e.From) + d + car.length > 0f;
        return d;
    }

    /// <summary>Stopping distance of a car at its speed, in lane metres, with a margin of one slow tick.</summary>
    private static float StopDistance(TrafficVehicle car, float moveTimeScale) =>
        moveTimeScale * (car.v * car.v / (2f * MathF.Max(car.b, 0.1f)) + car.v * 0.25f) + 1f;

    /// <summary>Holds and releases the cars near the box; called at the manager's slow tick.</summary>
    public void Regulate(Dictionary<LanePath, List<TrafficVehicle>> byLane, float moveTimeScale = 0.6f, float now = -1f)
    {
        if (now < 0f) now = Roamtown.Platform.Time.GameTime;
        int n = Entries.Count;
        int occupied = -1;
        int nearestWaiting = -1;
        float nearest = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            _waiting[i] = false;
            if (!byLane.TryGetValue(Entries[i].Lane, out var list)) continue;
            foreach (var car in list)
            {
                float d = Ahead(Entries[i], car, out bool inside);
                if (inside || (d >= 0f && d < StopDistance(car, moveTimeScale) && !car.ExternalBlocked))
                {
                    // In the box, or too close to stop: this stream is using the junction.
                    if (occupied < 0 || i == _owner) occupied = i;
                }
                else if (d >= 0f && d < StopDistance(car, moveTimeScale) + approach)
                {
                    _waiting[i] = true;
                    if (d < nearest)
                    {
                        nearest = d;
                        nearestWaiting = i;
                    }
                }
            }
        }
        int owner = _owner;
        if (occupied >= 0) owner = occupied;
        else if (owner < 0 || !_waiting[owner] || now - _ownedSince > maxGreen) owner = NextOwner(nearestWaiting);
        if (owner != _owner)
        {
            _owner = owner;
            _ownedSince = now;
        }
        for (int i = 0; i < n; i++)
        {
            if (!byLane.TryGetValue(Entries[i].Lane, out var list)) continue;
            // A stream that has had its green long enough stops feeding the box once others wait.
            bool red = i != _owner || (now - _ownedSince > maxGreen && AnyOtherWaiting(i));
            foreach (var car in list)
            {
                float d = Ahead(Entries[i], car, out bool inside);
                bool hold = red && !inside && d >= 0f && d < StopDistance(car, moveTimeScale) + approach
                    && (car.ExternalBlocked || d >= StopDistance(car, moveTimeScale));
                if (hold) car.AddExternalBlock(this);
                else car.RemoveExternalBlock(this);
            }
        }
    }

    private int NextOwner(int nearestWaiting)
    {
        int n = Entries.Count;
        // After a long green, hand over to the next waiting stream in turn.
        if (_owner >= 0)
        {
            for (int k = 1; k <= n; k++)
            {
                int i = (_owner + k) % n;
                if (_waiting[i]) return i;
            }
        }
        return nearestWaiting;
    }

    private bool AnyOtherWaiting(int i)
    {
        for (int k = 0; k < Entries.Count; k++)
            if (k != i && _waiting[k]) return true;
        return false;
    }
}
