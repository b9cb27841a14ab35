using System.Numerics;
using System.Runtime.CompilerServices;

namespace Roamtown.Platform.Navigation;

/// <summary>
/// Turns one welded input polygon into convex, planar, upward-facing polygons: drops repeated vertices, fixes the
/// winding, and splits concave or warped shapes into triangles by ear clipping.
/// </summary>
internal sealed class PolygonShaper
{
    // Twice the smallest area seen from above (m²) worth keeping; anything thinner is a sliver or a wall.
    private const float kMinDoubleArea = 1e-4f;
    // Farthest a vertex may sit off the polygon's plane before the shape counts as warped.
    private const float kPlanarTolerance = 0.05f;
    // Upward component of the unit normal below which a polygon is too steep to walk on.
    private const float kMinUp = 0.05f;

    private readonly List<int> _ring = new();
    private readonly List<int> _clip = new();

    /// <summary>Calls <paramref name="emit"/> once per resulting polygon with its vertex indices (counter-clockwise from above).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shape(List<int> indices, List<Vector3> points, Action<List<int>> emit)
    {
        _ring.Clear();
        foreach (int i in indices)
        {
            if (_ring.Count == 0 || _ring[^1] != i) _ring.Add(i);
        }
        while (_ring.Count > 1 && _ring[0] == _ring[^1]) _ring.RemoveAt(_ring.Count - 1);
        if (_ring.Count < 3) return;

        float area2 = DoubleAreaXZ(_ring, points);
        if (MathF.Abs(area2) < kMinDoubleArea) return;
        if (area2 < 0f) _ring.Reverse();

        if (IsConvex(_ring, points) && IsPlanar(_ring, points))
        {
            if (UpComponent(_ring, points) >= kMinUp) emit(_ring);
            return;
        }
        EarClip(points, emit);
    }

    public static float DoubleAreaXZ(List<int> ring, List<Vector3> pts)
    {
        float sum = 0f;
        for (int i = 0; i < ring.Count; i++)
        {
            var a = pts[ring[i]];
            var b = pts[ring[(i + 1) % ring.Count]];
            sum += a.X * b.Z - b.X * a.Z;
        }
        return sum;
    }

    /// <summary>Area-weighted normal by Newell's method (not normalised).</summary>
    public static Vector3 Newell(IReadOnlyList<int> ring, IReadOnlyList<Vector3> pts)
    {
        var n = Vector3.Zero;
        for (int i = 0; i < ring.Count; i++)
        {
            var a = pts[ring[i]];
            var b = pts[ring[(i + 1) % ring.Count]];
            n.X += (a.Y - b.Y) * (a.Z + b.Z);
            n.Y += (a.Z - b.Z) * (a.X + b.X);
            n.Z += (a.X - b.X) * (a.Y + b.Y);
        }
        return n;
    }

    /// <summary>Unit normal turned to face up.</summary>
    public static Vector3 UpNormal(IReadOnlyList<int> ring, IReadOnlyList<Vector3> pts)
    {
        var n = Newell(ring, pts);
        float len = n.Length();
        if (len < 1e-12f) return Vector3.UnitY;
        n /= len;
        return n.Y < 0f ? -n : n;
    }

    private static float UpComponent(List<int> ring, List<Vector3> pts)
    {
        var n = Newell(ring, pts);
        float len = n.Length();
        return len < 1e-12f ? 0f : MathF.Abs(n.Y) / len;
    }

    private static bool IsConvex(List<int> ring, List<Vector3> pts)
    {
        int n = ring.Count;
        for (int i = 0; i < n; i++)
        {
            var a = pts[ring[(i + n - 1) % n]];
            var b = pts[ring[i]];
            var c = pts[ring[(i + 1) % n]];
            float ux = b.X - a.X, uz = b.Z - a.Z, vx = c.X - b.X, vz = c.Z - b.Z;
            // Collinear vertices are fine (they are where neighbours' edges meet); only a right turn is concave.
            float scale = MathF.Sqrt((ux * ux + uz * uz) * (vx * vx + vz * vz));
            if (NavGraph.Cross2(ux, uz, vx, vz) < -1e-4f * scale) return false;
        }
        return true;
    }

    private static bool IsPlanar(List<int> ring, List<Vector3> pts)
    {
        if (ring.Count == 3) return true;
        var n = Newell(ring, pts);
        float len = n.Length();
        if (len < 1e-12f) return false;
        n /= len;
        var c = Vector3.Zero;
        foreach (int i in ring) c += pts[i];
        c /= ring.Count;
        foreach (int i in ring)
        {
            if (MathF.Abs(Vector3.Dot(pts[i] - c, n)) > kPlanarTolerance) return false;
        }
        return true;
    }

    private void EarClip(List<Vector3> pts, Action<List<int>> emit)
    {
        var tri = new List<int>(3);
        int guard = _ring.Count * _ring.Count + 8;
        while (_ring.Count > 3 && guard-- > 0)
        {
            int n = _ring.Count;
            int ear = -1;
            for (int i = 0; i < n && ear < 0; i++)
            {
                if (IsEar(i, pts)) ear = i;
            }
            if (ear < 0)
            {
                // No ear: only collinear or overlapping vertices are left in the way; drop one that adds no area.
                int flat = FindFlatVertex(pts);
                if (flat < 0) return;
                _ring.RemoveAt(flat);
                continue;
            }
            tri.Clear();
            tri.Add(_ring[(ear + n - 1) % n]);
            tri.Add(_ring[ear]);
            tri.Add(_ring[(ear + 1) % n]);
            EmitTriangle(tri, pts, emit);
            _ring.RemoveAt(ear);
        }
        if (_ring.Count == 3)
        {
            tri.Clear();
            tri.AddRange(_ring);
            EmitTriangle(tri, pts, emit);
        }
    }

    private static void EmitTriangle(List<int> tri, List<Vector3> pts, Action<List<int>> emit)
    {
        if (DoubleAreaXZ(tri, pts) < kMinDoubleArea) return;
        if (UpComponent(tri, pts) < kMinUp) return;
        emit(tri);
    }

    private bool IsEar(int i, List<Vector3> pts)
    {
        int n = _ring.Count;
        var a = pts[_ring[(i + n - 1) % n]];
        var b = pts[_ring[i]];
        var c = pts[_ring[(i + 1) % n]];
        if (NavGraph.Cross2(b.X - a.X, b.Z - a.Z, c.X - b.X, c.Z - b.Z) <= 1e-9f) return false;
        for (int j = 0; j < n; j++)
        {
            int k = _ring[j];
            if (k == _ring[(i + n - 1) % n] || k == _ring[i] || k == _ring[(i + 1) % n]) continue;
            if (InTriangleXZ(pts[k], a, b, c)) return false;
        }
        return true;
    }

    private int FindFlatVertex(List<Vector3> pts)
    {
        int n = _ring.Count;
        int best = -1;
        float bestAbs = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var a = pts[_ring[(i + n - 1) % n]];
            var b = pts[_ring[i]];
            var c = pts[_ring[(i + 1) % n]];
            float cr = MathF.Abs(NavGraph.Cross2(b.X - a.X, b.Z - a.Z, c.X - b.X, c.Z - b.Z));
            if (cr < bestAbs)
            {
                bestAbs = cr;
                best = i;
            }
        }
        return best;
    }

    private static bool InTriangleXZ(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        float d1 = NavGraph.Cross2(b.X - a.X, b.Z - a.Z, p.X - a.X, p.Z - a.Z);
        float d2 = NavGraph.Cross2(c.X - b.X, c.Z - b.Z, p.X - b.X, p.Z - b.Z);
        float d3 = NavGraph.Cross2(a.X - c.X, a.Z - c.Z, p.X - c.X, p.Z - c.Z);
        return d1 >= 0f && d2 >= 0f && d3 >= 0f;
    }
}
