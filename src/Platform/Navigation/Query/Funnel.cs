using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>
/// String pulling: the shortest line through a corridor of portals, seen from above. The funnel from the apex
/// narrows portal by portal; when one side would cross the other, that side's end becomes a corner and the new
/// apex. Corners keep the height of the portal ends they sit on.
/// </summary>
internal sealed class Funnel
{
    private Vector3[] _left = new Vector3[32];
    private Vector3[] _right = new Vector3[32];

    public void Pull(NavGraph g, Vector3 start, Vector3 end, List<int> links, List<Vector3> corners)
    {
        corners.Clear();
        int n = links.Count + 2;
        if (_left.Length < n)
        {
            _left = new Vector3[Math.Max(n, _left.Length * 2)];
            _right = new Vector3[_left.Length];
        }
        _left[0] = _right[0] = start;
        for (int i = 0; i < links.Count; i++)
        {
            _left[i + 1] = g.LinkLeft[links[i]];
            _right[i + 1] = g.LinkRight[links[i]];
        }
        _left[n - 1] = _right[n - 1] = end;

        corners.Add(start);
        Vector3 apex = start, left = start, right = start;
        int leftIndex = 0, rightIndex = 0;
        // Each restart moves the apex forward, so this bounds the loop even on bad input.
        int guard = n * n + 16;
        for (int i = 1; i < n && guard-- > 0; i++)
        {
            var l = _left[i];
            var r = _right[i];

            // Right side: a new right end that is not outside the funnel narrows it.
            if (Side(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || Side(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(corners, left);
                    apex = right = left;
                    rightIndex = i = leftIndex;
                    continue;
                }
            }

            if (Side(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || Side(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right);
                    apex = left = right;
                    leftIndex = i = rightIndex;
                }
            }
        }
        AddCorner(corners, end);
    }

    /// <summary>Positive when <paramref name="p"/> lies to the left of the ray from <paramref name="o"/> through <paramref name="a"/>, seen from above.</summary>
    private static float Side(Vector3 o, Vector3 a, Vector3 p) => NavGraph.Cross2(a.X - o.X, a.Z - o.Z, p.X - o.X, p.Z - o.Z);

    private static bool Same(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz < 1e-8f;
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count > 0 && Same(corners[^1], p))
        {
            // Same spot from above: keep the later height (the end point is exact, portal ends are approximate).
            corners[^1] = p;
            return;
        }
        corners.Add(p);
    }
}
