using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>
/// A path through waypoints as a dense polyline with arc lengths, so that followers move at a constant speed.
/// Smooth paths are centripetal Catmull-Rom curves (they pass through every waypoint and neither loop nor
/// overshoot where waypoints are unevenly spaced); otherwise straight segments.
/// </summary>
internal sealed class PathGeometry
{
    // Sample spacing of curves (m), and the most samples one segment gets.
    private const float kSampleSpacing = 0.5f;
    private const int kMaxSamplesPerSegment = 32;

    public Vector3[] Points = [];
    public float[] Distances = [];
    /// <summary>Arc length at each waypoint; a closed path ends at <see cref="Length"/>, back at waypoint 0.</summary>
    public float[] WaypointDistances = [];
    public float Length;
    public bool Closed;

    public int WaypointCount => WaypointDistances.Length;

    public static PathGeometry Build(IReadOnlyList<Vector3> w, bool closed, bool smooth)
    {
        var geo = new PathGeometry { Closed = closed };
        int n = w.Count;
        if (n == 0) return geo;
        var points = new List<Vector3>(n * 4);
        geo.WaypointDistances = new float[n];
        var waypointSample = new int[n];
        int segments = closed && n > 1 ? n : n - 1;
        for (int j = 0; j < segments; j++)
        {
            waypointSample[j] = points.Count;
            var p1 = w[j];
            var p2 = w[(j + 1) % n];
            float chord = Vector3.Distance(p1, p2);
            int samples = smooth ? Math.Clamp((int)MathF.Ceiling(chord / kSampleSpacing), 1, kMaxSamplesPerSegment) : 1;
            if (samples == 1 || chord < 1e-4f)
            {
                points.Add(p1);
                continue;
            }
            var p0 = j > 0 || closed ? w[(j - 1 + n) % n] : 2f * p1 - p2;
            var p3 = j + 2 < n || closed ? w[(j + 2) % n] : 2f * p2 - p1;
            for (int k = 0; k < samples; k++) points.Add(CentripetalCatmullRom(p0, p1, p2, p3, k / (float)samples));
        }
        if (!closed || n == 1)
        {
            waypointSample[n - 1] = points.Count;
            points.Add(w[n - 1]);
        }
        else points.Add(w[0]);

        geo.Points = points.ToArray();
        geo.Distances = new float[geo.Points.Length];
        for (int i = 1; i < geo.Points.Length; i++) geo.Distances[i] = geo.Distances[i - 1] + Vector3.Distance(geo.Points[i - 1], geo.Points[i]);
        geo.Length = geo.Distances[^1];
        for (int j = 0; j < n; j++) geo.WaypointDistances[j] = geo.Distances[waypointSample[j]];
        return geo;
    }

    /// <summary>The point at arc length <paramref name="s"/> (clamped); <paramref name="hint"/> remembers the segment between calls.</summary>
    public Vector3 Evaluate(float s, ref int hint)
    {
        if (Points.Length == 0) return Vector3.Zero;
        if (Points.Length == 1 || s <= 0f) return Points[0];
        if (s >= Length) return Points[^1];
        int i = Math.Clamp(hint, 0, Points.Length - 2);
        if (s < Distances[i] || s > Distances[i + 1])
        {
            // Far jumps (a start, a wrap) search; steady motion walks at most a step or two.
            if (s > Distances[i + 1] && i + 2 < Points.Length && s <= Distances[i + 2]) i++;
            else
            {
                i = Array.BinarySearch(Distances, s);
                if (i < 0) i = ~i - 1;
                i = Math.Clamp(i, 0, Points.Length - 2);
            }
        }
        hint = i;
        float span = Distances[i + 1] - Distances[i];
        float t = span > 1e-9f ? (s - Distances[i]) / span : 0f;
        return Vector3.Lerp(Points[i], Points[i + 1], t);
    }

    /// <summary>The index of the last waypoint at or before arc length <paramref name="s"/>.</summary>
    public int WaypointAt(float s)
    {
        if (WaypointDistances.Length == 0) return -1;
        if (Closed && s >= Length) return 0;
        int i = Array.BinarySearch(WaypointDistances, s);
        if (i < 0) i = ~i - 1;
        else
        {
            // Repeated waypoints share a distance: the last of them has been reached.
            while (i + 1 < WaypointDistances.Length && WaypointDistances[i + 1] == s) i++;
        }
        return Math.Clamp(i, 0, WaypointDistances.Length - 1);
    }

    private static Vector3 CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        static float Knot(float t, Vector3 a, Vector3 b) => t + MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-3f);
        float t0 = 0f;
        float t1 = Knot(t0, p0, p1);
        float t2 = Knot(t1, p1, p2);
        float t3 = Knot(t2, p2, p3);
        float t = t1 + (t2 - t1) * u;
        var a1 = (t1 - t) / (t1 - t0) * p0 + (t - t0) / (t1 - t0) * p1;
        var a2 = (t2 - t) / (t2 - t1) * p1 + (t - t1) / (t2 - t1) * p2;
        var a3 = (t3 - t) / (t3 - t2) * p2 + (t - t2) / (t3 - t2) * p3;
        var b1 = (t2 - t) / (t2 - t0) * a1 + (t - t0) / (t2 - t0) * a2;
        var b2 = (t3 - t) / (t3 - t1) * a2 + (t - t1) / (t3 - t1) * a3;
        return (t2 - t) / (t2 - t1) * b1 + (t - t1) / (t2 - t1) * b2;
    }
}
