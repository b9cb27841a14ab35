/*
 * Turns waypoint transforms into a polyline measured by arc length, and answers both where a
 * distance s lies and which s is nearest to a point. Rebuild copies the waypoint positions into
 * cached arrays, and the queries read those, so a moved waypoint has no effect until Rebuild runs
 * again, by call or on enable. Sampling brings s into range with ClampS, finds its segment by
 * binary search and interpolates. Headings are levelled to the horizontal, while positions and
 * lengths keep their height.
 */
using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Game.Traffic;

/// <summary>
/// A one-way lane: a polyline through its waypoints, queried by arc length <c>s</c> (metres from the first point).
/// A loop lane joins its last point back to the first and wraps <c>s</c>.
/// </summary>
public sealed class LanePath : Behaviour
{
    public List<Transform?> waypoints = new();
    public bool loop;
    /// <summary>Cap on the desired speed of cars on this lane (m/s); 0 or less: no cap.</summary>
    public float speedLimit = 12f;
    public float totalLength;

    private Vector3[] _pts = [];
    private float[] _segLen = [];
    /// <summary>
    /// Entry i is the length from the start to point i, so there is one more entry than segments:
    /// lengths 3 and 4 give 0, 3, 7.
    /// </summary>
    private float[] _accLen = [];
    private readonly List<Vector3> _scratch = new();

    public float Length => totalLength;

    /// <summary>Number of cached points (a loop repeats its first point at the end).</summary>
    public int PointCount => _pts.Length;

    public Vector3 Point(int i) => _pts[i];

    protected override void OnEnable() => Rebuild();

    public void Rebuild()
    {
        _scratch.Clear();
        if (waypoints is { Count: >= 2 })
        {
            foreach (var w in waypoints)
                if (w.Alive()) _scratch.Add(w.Position);
        }
        // Too few live waypoints leave empty arrays and zero length, the state that Usable tests
        // for.
        if (_scratch.Count < 2)
        {
            _pts = [];
            _segLen = [];
            _accLen = [];
            totalLength = 0f;
            return;
        }
        // Repeating the first point makes the closing stretch an ordinary segment, so the search
        // needs no special case for loops.
        if (loop) _scratch.Add(_scratch[0]);
        _pts = _scratch.ToArray();
        _segLen = new float[_pts.Length - 1];
        _accLen = new float[_pts.Length];
        for (int i = 0; i < _segLen.Length; i++)
        {
            _segLen[i] = Vector3.Distance(_pts[i], _pts[i + 1]);
            _accLen[i + 1] = _accLen[i] + _segLen[i];
        }
        totalLength = _accLen[^1];
    }

    public float ClampS(float s)
    {
        float l = totalLength;
        if (l <= 0f) return 0f;
        // Floor also wraps negative values: with a length of 100, -5 becomes 95 and 205 becomes 5.
        // An open lane is only clamped.
        if (loop) s -= l * MathF.Floor(s / l);
        return Math.Clamp(s, 0f, l);
    }

    private bool Usable => _pts.Length >= 2 && totalLength > 0f;

    /// <summary>Segment index and fraction of a clamped <paramref name="s"/>.</summary>
    private int Segment(float s, out float t)
    {
        // Needs a usable lane. With accumulated lengths 0, 3, 7 and s = 5, segment 0 fails, lo
        // moves to 1, and the result is segment 1 with t = 2 / 4 = 0.5.
        int lo = 0, hi = _segLen.Length - 1, seg = 0;
        while (true)
        {
            int mid = (lo + hi) / 2;
            if (_accLen[mid] <= s && s <= _accLen[mid + 1])
            {
                seg = mid;
                break;
            }
            if (s < _accLen[mid])
            {
                if (lo < mid) hi = mid - 1;
                else break;
            }
            else
            {
                if (mid < hi) lo = mid + 1;
                else break;
            }
        }
        // The lower bound on the divisor avoids dividing by zero where two waypoints coincide.
        t = Math.Clamp((s - _accLen[seg]) / MathF.Max(_segLen[seg], 1e-4f), 0f, 1f);
        return seg;
    }

    public Vector3 SamplePosition(float s)
    {
        if (!Usable) return Transform.Position;
        int i = Segment(ClampS(s), out float t);
        return Vector3.Lerp(_pts[i], _pts[i + 1], t);
    }

    public (Vector3 Position, Quaternion Rotation) Sample(float s)
    {
        if (!Usable) return (Transform.Position, Transform.Rotation);
        int i = Segment(ClampS(s), out float t);
        var d = (_pts[i + 1] - _pts[i]).WithY0();
        var rot = d.LengthSquared() < 1e-6f ? Quaternion.Identity : Quat.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        return (Vector3.Lerp(_pts[i], _pts[i + 1], t), rot);
    }

    public (Vector3 Position, Quaternion Rotation) SamplePose(float s) => Sample(s);

    public Vector3 Direction(float s, float lookAhead)
    {
        // At the end of an open lane both samples clamp to the same point, so the object's own
        // forward is used instead.
        var d = (SamplePosition(s + MathF.Max(lookAhead, 0.01f)) - SamplePosition(s)).WithY0();
        if (d.LengthSquared() < 1e-6f) d = Transform.Forward.WithY0();
        return Vec3.Normalize(d);
    }

    public float ClosestS(Vector3 p)
    {
        if (_pts.Length < 2) return 0f;
        float best = float.MaxValue, bestS = 0f;
        for (int i = 0; i < _segLen.Length; i++)
        {
            var a = _pts[i];
            var ab = (_pts[i + 1] - a).WithY0();
            float len2 = ab.LengthSquared();
            if (len2 < 1e-6f) continue;
            var ap = (p - a).WithY0();
            float t = Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f);
            // Distance is measured without height; on a tie the earlier segment wins.
            float d2 = (ap - ab * t).LengthSquared();
            if (d2 < best)
            {
                best = d2;
                bestS = _accLen[i] + t * _segLen[i];
            }
        }
        return ClampS(bestS);
    }
}
