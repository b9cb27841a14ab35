using System.Numerics;
using System.Runtime.CompilerServices;

namespace Roamtown.Platform.Navigation;

/// <summary>Merges points closer than a tolerance, so polygons from different surfaces share vertex indices.</summary>
internal sealed class VertexWelder(float tolerance)
{
    // Cells twice the tolerance wide: a point's neighbours within the tolerance lie in the 2×2×2 cells nearest it.
    private readonly float _cell = tolerance * 2f;
    private readonly Dictionary<long, int> _heads = new();
    // Most shared corners are bit-identical: one lookup settles them.
    private readonly Dictionary<Vector3, int> _exact = new();
    private readonly List<int> _next = new();

    public readonly List<Vector3> Points = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Weld(Vector3 p)
    {
        if (_exact.TryGetValue(p, out int same)) return same;
        int found = Near(p);
        _exact[p] = found;
        return found;
    }

    private int Near(Vector3 p)
    {
        float tolSq = tolerance * tolerance;
        var c = p / _cell;
        int x0 = Floor(c.X), y0 = Floor(c.Y), z0 = Floor(c.Z);
        int x1 = c.X - x0 < 0.5f ? x0 - 1 : x0 + 1;
        int y1 = c.Y - y0 < 0.5f ? y0 - 1 : y0 + 1;
        int z1 = c.Z - z0 < 0.5f ? z0 - 1 : z0 + 1;
        for (int k = 0; k < 8; k++)
        {
            long key = Key((k & 1) == 0 ? x0 : x1, (k & 2) == 0 ? y0 : y1, (k & 4) == 0 ? z0 : z1);
            if (!_heads.TryGetValue(key, out int i)) continue;
            for (; i >= 0; i = _next[i])
            {
                if (Vector3.DistanceSquared(Points[i], p) <= tolSq) return i;
            }
        }
        int index = Points.Count;
        Points.Add(p);
        long own = Key(x0, y0, z0);
        _next.Add(_heads.TryGetValue(own, out int head) ? head : -1);
        _heads[own] = index;
        return index;
    }

    private static int Floor(float v) => (int)MathF.Floor(v);

    // Different cells may share a key; that only lengthens a chain, since candidates are compared by distance.
    private static long Key(int x, int y, int z) => (x * 73856093L) ^ (y * 19349663L) ^ (z * 83492791L);
}
