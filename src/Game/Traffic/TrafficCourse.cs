using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Game.Traffic;

/// <summary>
/// A stretch of road that lane traffic must leave (a race course): while a request is held, traffic managers place
/// no car on a lane that comes within the course's width, take the cars on such lanes away where no camera sees
/// them, and hold the seen ones before they reach the course.
/// </summary>
public sealed class TrafficCourse
{
    private static readonly List<TrafficCourse> s_active = new();
    private static int s_version;

    static TrafficCourse() => StaticState.Register(ReleaseAll);

    private readonly Vector3[] _points;

    private TrafficCourse(Vector3[] points, float width)
    {
        _points = points;
        Width = width;
    }

    /// <summary>The course's points (a polyline in the horizontal plane).</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Full width of the course (m).</summary>
    public float Width { get; }

    public bool IsHeld => s_active.Contains(this);

    /// <summary>Changes whenever a course is requested or released.</summary>
    public static int Version => s_version;

    public static IReadOnlyList<TrafficCourse> Active => s_active;

    /// <summary>Clears a course of lane traffic until <see cref="Release"/>. A course of one point is a disc of the width.</summary>
    public static TrafficCourse Request(IReadOnlyList<Vector3> course, float width)
    {
        var pts = new Vector3[course?.Count ?? 0];
        for (int i = 0; i < pts.Length; i++) pts[i] = course![i];
        var c = new TrafficCourse(pts, MathF.Max(width, 0f));
        if (pts.Length == 0) Log.Warn("[TrafficCourse] a course without points clears nothing");
        s_active.Add(c);
        s_version++;
        return c;
    }

    public void Release()
    {
        if (s_active.Remove(this)) s_version++;
    }

    public static void ReleaseAll()
    {
        if (s_active.Count == 0) return;
        s_active.Clear();
        s_version++;
    }

    /// <summary>Horizontal distance from a point to the course's polyline.</summary>
    public float DistanceTo(Vector3 p)
    {
        if (_points.Length == 0) return float.PositiveInfinity;
        if (_points.Length == 1) return (p - _points[0]).WithY0().Length();
        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < _points.Length; i++) best = MathF.Min(best, SegmentDistance(p, _points[i], _points[i + 1]));
        return best;
    }

    /// <summary>True when a lane comes within half the course's width plus <paramref name="laneHalfWidth"/>.</summary>
    public bool Overlaps(LanePath lane, float laneHalfWidth)
    {
        float reach = Width / 2f + laneHalfWidth;
        for (int i = 0; i + 1 < lane.PointCount; i++)
        {
            var a = lane.Point(i);
            var b = lane.Point(i + 1);
            // Sample the lane segment finely enough that a crossing course is never stepped over.
            float len = (b - a).WithY0().Length();
            int steps = Math.Max(1, (int)MathF.Ceiling(len / MathF.Max(reach, 0.5f)));
            for (int k = 0; k <= steps; k++)
                if (DistanceTo(Vector3.Lerp(a, b, k / (float)steps)) <= reach) return true;
        }
        return false;
    }

    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = (b - a).WithY0();
        var ap = (p - a).WithY0();
        float l2 = ab.LengthSquared();
        float t = l2 < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(ap, ab) / l2, 0f, 1f);
        return (ap - ab * t).Length();
    }
}
