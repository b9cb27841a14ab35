using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>
/// Moves a point across the mesh seen from above: through portals into neighbours, and along the boundary where
/// there is none (a wall slides rather than stops). The height comes from the polygon reached.
/// </summary>
internal static class SurfaceWalker
{
    private const int kMaxPolygons = 32;

    public static Vector3 Move(NavGraph g, int startPoly, Vector3 from, Vector3 to, int areaMask, out int endPoly)
    {
        int poly = startPoly;
        float px = from.X, pz = from.Z;
        float dx = to.X - px, dz = to.Z - pz;
        var target = new Vector3(to.X, 0f, to.Z);
        for (int step = 0; step < kMaxPolygons; step++)
        {
            int exitEdge = ExitEdge(g, poly, px, pz, dx, dz, out float t, out int tiedEdge);
            if (exitEdge < 0 || t >= 1f)
            {
                endPoly = poly;
                return new Vector3(to.X, g.HeightAt(poly, to.X, to.Z), to.Z);
            }
            t = MathF.Max(t, 0f);
            float cx = px + dx * t, cz = pz + dz * t;
            int next = NeighbourAt(g, poly, exitEdge, cx, cz, areaMask);
            // Leaving exactly through a corner: the other edge there may be the open one (a path's corner sits on
            // the polygon's vertex, with a wall on one side of it and a portal on the other).
            if (next < 0 && tiedEdge >= 0) next = NeighbourAt(g, poly, tiedEdge, cx, cz, areaMask);
            if (next < 0) break;
            poly = next;
            // The rest of the move starts from the crossing point.
            px = cx;
            pz = cz;
            dx = to.X - px;
            dz = to.Z - pz;
        }
        endPoly = poly;
        return g.ClosestPointXZ(poly, target);
    }

    /// <summary>The edge through which the ray (p, d) leaves the convex polygon, and the ray parameter there; -1 when it never does.</summary>
    private static int ExitEdge(NavGraph g, int poly, float px, float pz, float dx, float dz, out float tExit, out int tied)
    {
        int count = g.PolyCount[poly];
        tExit = float.MaxValue;
        int exit = -1;
        tied = -1;
        float tiedT = float.MaxValue;
        var a = g.Vertex(poly, count - 1);
        for (int i = 0; i < count; i++)
        {
            var b = g.Vertex(poly, i);
            float ex = b.X - a.X, ez = b.Z - a.Z;
            // Outward normal of a counter-clockwise edge is (ez, -ex); only edges the ray heads out of can end it.
            float denom = ez * dx - ex * dz;
            if (denom > 1e-12f)
            {
                float t = (ez * (a.X - px) - ex * (a.Z - pz)) / denom;
                int edge = (i + count - 1) % count;
                if (t < tExit)
                {
                    tied = exit;
                    tiedT = tExit;
                    tExit = t;
                    exit = edge;
                }
                else if (t < tiedT)
                {
                    tied = edge;
                    tiedT = t;
                }
            }
            a = b;
        }
        // A second edge only counts when the ray leaves through both at once, at their shared vertex.
        if (tied >= 0 && !(tiedT - tExit <= 1e-5f * MathF.Max(1f, MathF.Abs(tExit)))) tied = -1;
        return exit;
    }

    private static int NeighbourAt(NavGraph g, int poly, int edge, float x, float z, int areaMask)
    {
        for (int l = g.LinkStart[poly], e = l + g.LinkCount[poly]; l < e; l++)
        {
            if (g.LinkEdge[l] != edge || !g.Passes(g.LinkTo[l], areaMask)) continue;
            var r = g.LinkRight[l];
            var lt = g.LinkLeft[l];
            float ex = lt.X - r.X, ez = lt.Z - r.Z;
            float lenSq = ex * ex + ez * ez;
            if (lenSq < 1e-12f) continue;
            float s = ((x - r.X) * ex + (z - r.Z) * ez) / lenSq;
            float slack = 1e-3f / MathF.Sqrt(lenSq);
            if (s >= -slack && s <= 1f + slack) return g.LinkTo[l];
        }
        return -1;
    }
}
