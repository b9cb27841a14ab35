using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>
/// A* over polygons. A polygon is reached at the point of its entry portal nearest to the straight way on to the
/// goal (portal middles would favour corridors with wide, badly placed portals); the cost of a step is its length
/// times the cost of the area it crosses. When the goal cannot be reached the search ends at the
/// reached polygon nearest to the goal. Buffers are kept between searches: no allocation in steady state.
/// </summary>
internal sealed class PathFinder
{
    private readonly MinHeap _open = new();
    private float[] _g = [];
    private Vector3[] _pos = [];
    private int[] _parent = [];
    private int[] _parentLink = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int _stamp;

    /// <summary>Fills <paramref name="corridor"/> (polygons, start first) and <paramref name="links"/> (the link leaving each but the last).</summary>
    public NavMeshPathStatus Find(NavGraph g, NavAreas areas, int startPoly, Vector3 start, int goalPoly, Vector3 goal, int areaMask,
        List<int> corridor, List<int> links, out Vector3 end)
    {
        corridor.Clear();
        links.Clear();
        Prepare(g.Polys);
        int stamp = _stamp;
        float hScale = areas.MinCost;

        _open.Clear();
        _g[startPoly] = 0f;
        _pos[startPoly] = start;
        _parent[startPoly] = -1;
        _parentLink[startPoly] = -1;
        _seen[startPoly] = stamp;
        _open.Push(Vector3.Distance(start, goal) * hScale, startPoly);

        int nearest = startPoly;
        float nearestDist = float.MaxValue;
        bool found = false;
        while (_open.Count > 0)
        {
            int n = _open.Pop();
            if (_closed[n] == stamp) continue;
            _closed[n] = stamp;
            if (n == goalPoly)
            {
                found = true;
                break;
            }
            float toGoal = Vector3.Distance(g.ClosestPoint(n, goal), goal);
            if (toGoal < nearestDist)
            {
                nearestDist = toGoal;
                nearest = n;
            }
            float stepCost = areas.CostOf(g.Area[n]);
            for (int l = g.LinkStart[n], e = l + g.LinkCount[n]; l < e; l++)
            {
                int m = g.LinkTo[l];
                if (_closed[m] == stamp || !g.Passes(m, areaMask)) continue;
                var mid = PortalPoint(_pos[n], goal, g.LinkRight[l], g.LinkLeft[l]);
                float cost = _g[n] + Vector3.Distance(_pos[n], mid) * stepCost;
                float h;
                if (m == goalPoly)
                {
                    cost += Vector3.Distance(mid, goal) * areas.CostOf(g.Area[m]);
                    h = 0f;
                }
                else h = Vector3.Distance(mid, goal) * hScale;
                if (_seen[m] == stamp && cost >= _g[m]) continue;
                _seen[m] = stamp;
                _g[m] = cost;
                _pos[m] = mid;
                _parent[m] = n;
                _parentLink[m] = l;
                _open.Push(cost + h, m);
            }
        }

        int last = found ? goalPoly : nearest;
        end = found ? goal : g.ClosestPoint(nearest, goal);
        for (int p = last; p >= 0; p = _parent[p])
        {
            corridor.Add(p);
            if (_parentLink[p] >= 0) links.Add(_parentLink[p]);
        }
        corridor.Reverse();
        links.Reverse();
        return found ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    /// <summary>Where the line from <paramref name="from"/> to the goal crosses the portal, clamped to its ends (seen from above).</summary>
    private static Vector3 PortalPoint(Vector3 from, Vector3 goal, Vector3 right, Vector3 left)
    {
        float dx = goal.X - from.X, dz = goal.Z - from.Z;
        float ex = left.X - right.X, ez = left.Z - right.Z;
        float denom = NavGraph.Cross2(dx, dz, ex, ez);
        if (MathF.Abs(denom) < 1e-9f) return (left + right) * 0.5f;
        float s = NavGraph.Cross2(dx, dz, from.X - right.X, from.Z - right.Z) / denom;
        return Vector3.Lerp(right, left, Math.Clamp(s, 0f, 1f));
    }

    private void Prepare(int polys)
    {
        if (_g.Length < polys)
        {
            int size = Math.Max(polys, _g.Length * 2);
            _g = new float[size];
            _pos = new Vector3[size];
            _parent = new int[size];
            _parentLink = new int[size];
            _seen = new int[size];
            _closed = new int[size];
            _stamp = 0;
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
    }
}
