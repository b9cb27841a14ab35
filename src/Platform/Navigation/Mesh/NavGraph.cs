using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>
/// The built navigation mesh: welded vertices, convex polygons wound counter-clockwise seen from above (x right,
/// z up on the map), their planes, and links to neighbours through portals. Immutable once built; a change of
/// content builds a new one.
/// </summary>
internal sealed class NavGraph
{
    public static readonly NavGraph Empty = new NavGraphBuilder().Build(new PolygonSoup(), 0);

    public Vector3[] Verts = [];
    public int[] PolyStart = [];
    public int[] PolyCount = [];
    public int[] PolyVerts = [];
    public int[] Area = [];
    public Vector3[] Normal = [];
    public float[] PlaneD = [];
    public Vector3[] BoundsMin = [];
    public Vector3[] BoundsMax = [];

    // Links, grouped by polygon. Seen from inside the polygon, Left and Right are the portal's ends.
    public int[] LinkStart = [];
    public int[] LinkCount = [];
    public int[] LinkTo = [];
    public int[] LinkEdge = [];
    public Vector3[] LinkLeft = [];
    public Vector3[] LinkRight = [];

    public NavGrid Grid = null!;

    public int Version;

    public int Polys => PolyStart.Length;

    public bool Passes(int poly, int areaMask) => (areaMask & (1 << Area[poly])) != 0;

    public Vector3 Vertex(int poly, int i) => Verts[PolyVerts[PolyStart[poly] + i]];

    public static float Cross2(float ax, float az, float bx, float bz) => ax * bz - az * bx;

    /// <summary>Height of the polygon's plane under (x, z).</summary>
    public float HeightAt(int poly, float x, float z)
    {
        var n = Normal[poly];
        return (PlaneD[poly] - n.X * x - n.Z * z) / n.Y;
    }

    /// <summary>Whether (x, z) lies inside the polygon seen from above, edges included within <paramref name="eps"/>.</summary>
    public bool ContainsXZ(int poly, float x, float z, float eps = 1e-4f)
    {
        int start = PolyStart[poly], count = PolyCount[poly];
        var a = Verts[PolyVerts[start + count - 1]];
        for (int i = 0; i < count; i++)
        {
            var b = Verts[PolyVerts[start + i]];
            float ex = b.X - a.X, ez = b.Z - a.Z;
            float len = MathF.Sqrt(ex * ex + ez * ez);
            if (Cross2(ex, ez, x - a.X, z - a.Z) < -eps * len) return false;
            a = b;
        }
        return true;
    }

    /// <summary>The nearest point of the polygon seen from above, at the polygon's height.</summary>
    public Vector3 ClosestPointXZ(int poly, Vector3 p)
    {
        if (ContainsXZ(poly, p.X, p.Z)) return new Vector3(p.X, HeightAt(poly, p.X, p.Z), p.Z);
        int start = PolyStart[poly], count = PolyCount[poly];
        var best = Vector3.Zero;
        float bestSq = float.MaxValue;
        var a = Verts[PolyVerts[start + count - 1]];
        for (int i = 0; i < count; i++)
        {
            var b = Verts[PolyVerts[start + i]];
            float ex = b.X - a.X, ez = b.Z - a.Z;
            float lenSq = ex * ex + ez * ez;
            float t = lenSq > 1e-12f ? Math.Clamp(((p.X - a.X) * ex + (p.Z - a.Z) * ez) / lenSq, 0f, 1f) : 0f;
            var q = Vector3.Lerp(a, b, t);
            float dx = p.X - q.X, dz = p.Z - q.Z;
            float sq = dx * dx + dz * dz;
            if (sq < bestSq)
            {
                bestSq = sq;
                best = q;
            }
            a = b;
        }
        return best;
    }

    /// <summary>
    /// The point of the polygon nearest to <paramref name="p"/> in 3D: straight below or above it when it is over
    /// the polygon (a point "on" the mesh keeps its x and z), else on the boundary.
    /// </summary>
    public Vector3 ClosestPoint(int poly, Vector3 p)
    {
        if (ContainsXZ(poly, p.X, p.Z)) return new Vector3(p.X, HeightAt(poly, p.X, p.Z), p.Z);
        int start = PolyStart[poly], count = PolyCount[poly];
        var best = Vector3.Zero;
        float bestSq = float.MaxValue;
        var a = Verts[PolyVerts[start + count - 1]];
        for (int i = 0; i < count; i++)
        {
            var b = Verts[PolyVerts[start + i]];
            var e = b - a;
            float lenSq = e.LengthSquared();
            float t = lenSq > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, e) / lenSq, 0f, 1f) : 0f;
            var q = a + e * t;
            float sq = Vector3.DistanceSquared(p, q);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = q;
            }
            a = b;
        }
        return best;
    }
}
