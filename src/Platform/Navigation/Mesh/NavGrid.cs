/*
 * Answers nearest-point queries on a NavGraph through a uniform grid over X and Z. Build sizes the
 * cells and lists each polygon in every cell its bounds touch, packed into one array by a counting
 * sort. FindNearest walks square rings of cells around the query, and VisitCell tests their
 * polygons and tightens the best distance, which in turn ends the walk sooner. The stored items
 * are polygon indices, so a query must be given the same graph the grid was built from.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Roamtown.Platform.Navigation;

/// <summary>
/// Buckets polygons by their extent seen from above. Nearest-point queries visit rings of cells outwards and stop
/// once no unvisited cell can hold anything nearer, so a query costs about the same for 1 m and for 100 m.
/// Main thread only: queries share one visit stamp.
/// </summary>
internal sealed class NavGrid
{
    private const int kMaxCells = 1 << 20;

    private float _cell = 1f;
    private float _minX, _minZ;
    private int _nx, _nz;
    /// <summary>
    /// Cell c owns _items from _cellStart[c] up to, but not including, _cellStart[c + 1], hence one
    /// entry more than there are cells.
    /// </summary>
    private int[] _cellStart = [0];
    private int[] _items = [];
    /// <summary>
    /// Per polygon, the stamp of the last query that met it, so a polygon listed in several cells
    /// is tested once per query without clearing the array.
    /// </summary>
    private int[] _stamps = [];
    private int _stamp;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static NavGrid Build(NavGraph g)
    {
        var grid = new NavGrid();
        int n = g.Polys;
        grid._stamps = new int[n];
        if (n == 0) return grid;

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int p = 0; p < n; p++)
        {
            min = Vector3.Min(min, g.BoundsMin[p]);
            max = Vector3.Max(max, g.BoundsMax[p]);
        }
        // The small floor keeps a flat or point-like extent from giving a zero area. As an example
        // of the sizing below, 100 by 100 with 400 polygons gives cells of 5.
        float w = MathF.Max(max.X - min.X, 1e-3f), d = MathF.Max(max.Z - min.Z, 1e-3f);
        // About one polygon per cell on average, within sensible sizes, and never too many cells.
        float cell = Math.Clamp(MathF.Sqrt(w * d / n), 2f, 64f);
        while ((long)(MathF.Ceiling(w / cell) + 1) * (long)(MathF.Ceiling(d / cell) + 1) > kMaxCells) cell *= 2f;
        grid._cell = cell;
        grid._minX = min.X;
        grid._minZ = min.Z;
        // The extra cell holds the far border: a width of 10 with cells of 5 puts x = 10 in cell
        // 2, so three are needed.
        grid._nx = (int)MathF.Floor(w / cell) + 1;
        grid._nz = (int)MathF.Floor(d / cell) + 1;

        var counts = new int[grid._nx * grid._nz + 1];
        for (int p = 0; p < n; p++)
        {
            grid.CellRange(g.BoundsMin[p], g.BoundsMax[p], out int x0, out int z0, out int x1, out int z1);
            // Counts go one slot late, so the running sum turns them into starts: cells with 2, 0
            // and 3 items become 0, 2, 2, 5.
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                counts[z * grid._nx + x + 1]++;
        }
        for (int i = 1; i < counts.Length; i++) counts[i] += counts[i - 1];
        grid._items = new int[counts[^1]];
        // Write cursors for the second pass, which must cover the same cell ranges as the first or
        // the items would spill into other cells.
        var fill = (int[])counts.Clone();
        for (int p = 0; p < n; p++)
        {
            grid.CellRange(g.BoundsMin[p], g.BoundsMax[p], out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                grid._items[fill[z * grid._nx + x]++] = p;
        }
        grid._cellStart = counts;
        return grid;
    }

    private void CellRange(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = CellX(min.X);
        z0 = CellZ(min.Z);
        x1 = CellX(max.X);
        z1 = CellZ(max.Z);
    }

    /// <summary>
    /// Clamped so that rounding at the border cannot index outside the grid.
    /// </summary>
    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _minX) / _cell), 0, _nx - 1);

    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _minZ) / _cell), 0, _nz - 1);

    private int NextStamp()
    {
        // Stamps restart at 1 because 0 marks a polygon no query has met; the old stamps are
        // cleared first so none can match a reused number.
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
        return _stamp;
    }

    /// <summary>The nearest point within <paramref name="maxDistance"/> on a polygon whose area is in the mask.</summary>
    public bool FindNearest(NavGraph g, Vector3 p, float maxDistance, int areaMask, out int poly, out Vector3 point, out float distance)
    {
        poly = -1;
        point = default;
        distance = float.PositiveInfinity;
        // Written as a negation so that NaN is refused as well as negative distances.
        if (g.Polys == 0 || areaMask == 0 || !(maxDistance >= 0f)) return false;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;

        // Cell coordinates of the query, unclamped (it may lie outside the grid), kept in int range.
        int cx = (int)Math.Clamp(Math.Floor((p.X - _minX) / _cell), -1e8, 1e8);
        int cz = (int)Math.Clamp(Math.Floor((p.Z - _minZ) / _cell), -1e8, 1e8);
        // First ring that reaches the grid, 0 when the query is inside it: with 10 columns, cx =
        // -5 starts at ring 5 and cx = 12 at ring 3.
        int r0 = Math.Max(Math.Max(-cx, cx - (_nx - 1)), Math.Max(-cz, cz - (_nz - 1)));
        r0 = Math.Max(r0, 0);
        // Ring that reaches the farthest cell; beyond it nothing is left to visit.
        int rMax = Math.Max(Math.Max(cx, _nx - 1 - cx), Math.Max(cz, _nz - 1 - cz));
        float best = maxDistance;
        int stamp = NextStamp();
        for (int r = r0; r <= rMax; r++)
        {
            // Every cell of ring r is at least (r - 1) cells away from the query.
            if (r > 0 && (r - 1) * _cell > best) break;
            int zLo = Math.Max(cz - r, 0), zHi = Math.Min(cz + r, _nz - 1);
            for (int z = zLo; z <= zHi; z++)
            {
                // The top and bottom rows of a ring are visited in full, the rows between at their
                // two end columns, so no cell is visited twice.
                bool edgeRow = z == cz - r || z == cz + r;
                if (edgeRow)
                {
                    int xLo = Math.Max(cx - r, 0), xHi = Math.Min(cx + r, _nx - 1);
                    for (int x = xLo; x <= xHi; x++) VisitCell(g, x, z, p, areaMask, stamp, ref best, ref poly, ref point);
                }
                else
                {
                    if (cx - r >= 0 && cx - r < _nx) VisitCell(g, cx - r, z, p, areaMask, stamp, ref best, ref poly, ref point);
                    if (r > 0 && cx + r >= 0 && cx + r < _nx) VisitCell(g, cx + r, z, p, areaMask, stamp, ref best, ref poly, ref point);
                }
            }
        }
        if (poly < 0) return false;
        distance = best;
        return true;
    }

    private void VisitCell(NavGraph g, int x, int z, Vector3 p, int areaMask, int stamp, ref float best, ref int bestPoly, ref Vector3 bestPoint)
    {
        int cellIndex = z * _nx + x;
        for (int i = _cellStart[cellIndex], end = _cellStart[cellIndex + 1]; i < end; i++)
        {
            int poly = _items[i];
            if (_stamps[poly] == stamp) continue;
            // Stamped before the mask test, so a polygon of an unwanted area is also dismissed
            // once per query.
            _stamps[poly] = stamp;
            if (!g.Passes(poly, areaMask)) continue;
            var clamped = Vector3.Clamp(p, g.BoundsMin[poly], g.BoundsMax[poly]);
            // Distance to the bounding box, a cheap test that spares the walk over the polygon's
            // edges.
            if (Vector3.Distance(clamped, p) > best) continue;
            var q = g.ClosestPoint(poly, p);
            float d = Vector3.Distance(q, p);
            // The first hit may lie exactly at maxDistance, so a limit of 0 still finds a point on
            // the mesh. Later ones must be strictly nearer, so a tie keeps the polygon found
            // first.
            if (d < best || (bestPoly < 0 && d <= best))
            {
                best = d;
                bestPoly = poly;
                bestPoint = q;
            }
        }
    }
}
