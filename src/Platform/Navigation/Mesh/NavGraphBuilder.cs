/*
 * Turns a soup of raw polygons into the flat arrays of a NavGraph. Build welds the points, lets
 * the shaper hand each finished ring to Emit, which appends it to the scratch lists, and then
 * copies those lists into a new graph. ComputePlanes fills planes and bounds, BuildLinks joins
 * polygons by shared vertex pairs and passes the unmatched edges to LinkPartialEdges, and the grid
 * comes last because it reads the bounds. The scratch lists and arrays are instance state, so one
 * builder can run one build at a time.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Roamtown.Platform.Navigation;

/// <summary>
/// Builds a <see cref="NavGraph"/> from polygon soup. Vertices closer than <see cref="NavMesh.EdgeTolerance"/> are
/// merged; polygons link where an edge of one runs along an edge of another in the opposite direction, either
/// end to end or partly (a long edge beside several short ones), within the same tolerance.
/// </summary>
internal sealed class NavGraphBuilder
{
    private readonly PolygonShaper _shaper = new();
    private readonly List<int> _indices = new();
    /// <summary>
    /// These four lists describe the output polygons: start, count and area hold one entry per
    /// emitted polygon, while _polyVerts holds their rings back to back. Emit must keep them in
    /// step.
    /// </summary>
    private readonly List<int> _polyStart = new();
    private readonly List<int> _polyCount = new();
    private readonly List<int> _polyVerts = new();
    private readonly List<int> _area = new();

    /// <summary>
    /// Held in a field so that no delegate is allocated per input polygon.
    /// </summary>
    private readonly Action<List<int>> _emit;
    /// <summary>
    /// Carries the area from Build to Emit, since the shaper's callback passes the ring alone.
    /// </summary>
    private int _currentArea;

    // Scratch kept between builds: zones come and go many times in a session.
    private readonly List<Link> _links = new();
    private readonly List<(int poly, int edge)> _open = new();
    /// <summary>
    /// The four edge arrays grow but do not shrink, so entries past the current build's edge count
    /// are stale. Keys and order are sorted together; _edgePoly and _edgeIndex stay in edge order
    /// and are reached through order.
    /// </summary>
    private long[] _edgeKeys = [];
    private int[] _edgeOrder = [];
    private int[] _edgePoly = [];
    private int[] _edgeIndex = [];

    public NavGraphBuilder() => _emit = Emit;

    /// <summary>
    /// A one-way link out of From across its edge number Edge. The way back is a separate link,
    /// made when the other polygon's edge is the one being examined.
    /// </summary>
    private struct Link
    {
        public int From, To, Edge;
        public Vector3 Left, Right;
    }

    // Builds are rare (a zone comes or goes) but heavy: compile them fully at once rather than run them unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public NavGraph Build(PolygonSoup soup, int version)
    {
        _polyStart.Clear();
        _polyCount.Clear();
        _polyVerts.Clear();
        _area.Clear();
        var welder = new VertexWelder(NavMesh.EdgeTolerance);
        for (int p = 0; p < soup.Count; p++)
        {
            int area = soup.Areas[p];
            // The area becomes a bit position in NavGraph.Passes, so an index that fails the
            // validity check is dropped along with unwalkable ground.
            if (area == NavAreas.NotWalkable || !NavAreas.IsValidIndex(area)) continue;
            _indices.Clear();
            int start = soup.Starts[p];
            for (int i = 0; i < soup.Counts[p]; i++) _indices.Add(welder.Weld(soup.Points[start + i]));
            // Must be set before Shape, which calls Emit zero, one or several times for this
            // polygon before it returns.
            _currentArea = area;
            _shaper.Shape(_indices, welder.Points, _emit);
        }

        // ToArray copies, so the graph keeps its own data when the next build clears the lists.
        var g = new NavGraph
        {
            Verts = welder.Points.ToArray(),
            PolyStart = _polyStart.ToArray(),
            PolyCount = _polyCount.ToArray(),
            PolyVerts = _polyVerts.ToArray(),
            Area = _area.ToArray(),
            Version = version,
        };
        ComputePlanes(g);
        BuildLinks(g);
        g.Grid = NavGrid.Build(g);
        return g;
    }

    private void Emit(List<int> ring)
    {
        // Taken before the ring is appended: with 7 indices stored, a ring of 4 starts at 7 and
        // the next one at 11.
        _polyStart.Add(_polyVerts.Count);
        _polyCount.Add(ring.Count);
        // The indices are copied because the shaper reuses the list it passes in.
        _polyVerts.AddRange(ring);
        _area.Add(_currentArea);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ComputePlanes(NavGraph g)
    {
        int n = g.Polys;
        g.Normal = new Vector3[n];
        g.PlaneD = new float[n];
        g.BoundsMin = new Vector3[n];
        g.BoundsMax = new Vector3[n];
        for (int p = 0; p < n; p++)
        {
            var ring = new ArraySegment<int>(g.PolyVerts, g.PolyStart[p], g.PolyCount[p]);
            var normal = PolygonShaper.UpNormal(ring, g.Verts);
            var centroid = Vector3.Zero;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (int v in ring)
            {
                var q = g.Verts[v];
                centroid += q;
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
            centroid /= ring.Count;
            g.Normal[p] = normal;
            // The plane goes through the average of the corners, which spreads the error of a
            // slightly warped polygon instead of leaving it all at one corner. HeightAt solves
            // this equation for y.
            g.PlaneD[p] = Vector3.Dot(normal, centroid);
            g.BoundsMin[p] = min;
            g.BoundsMax[p] = max;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildLinks(NavGraph g)
    {
        var links = _links;
        links.Clear();
        // Edges shared end to end, the common case: sorting by vertex pair puts partners side by side.
        int total = g.PolyVerts.Length;
        if (_edgeKeys.Length < total)
        {
            // At least doubling saves a run of slightly larger builds from reallocating each time.
            int size = Math.Max(total, _edgeKeys.Length * 2);
            _edgeKeys = new long[size];
            _edgeOrder = new int[size];
            _edgePoly = new int[size];
            _edgeIndex = new int[size];
        }
        var keys = _edgeKeys;
        var order = _edgeOrder;
        var edgePoly = _edgePoly;
        var edgeIndex = _edgeIndex;
        long stride = g.Verts.Length;
        int k = 0;
        for (int p = 0; p < g.Polys; p++)
        {
            for (int e = 0; e < g.PolyCount[p]; e++, k++)
            {
                var (a, b) = EdgeVerts(g, p, e);
                // The smaller index goes first, so both directions of an edge get the same key:
                // with 100 vertices, 7→3 and 3→7 both give 307. Each index is below stride, so
                // different pairs cannot collide, and the long stride makes the product 64-bit.
                keys[k] = Math.Min(a, b) * stride + Math.Max(a, b);
                order[k] = k;
                edgePoly[k] = p;
                edgeIndex[k] = e;
            }
        }
        // Limited to total because the arrays may be longer than this build needs.
        Array.Sort(keys, order, 0, total);
        var open = _open;
        open.Clear();
        for (int run = 0; run < total;)
        {
            int end = run + 1;
            while (end < total && keys[end] == keys[run]) end++;
            // Each edge of the run looks for its own partners, so a matching pair yields two
            // links, one from each side.
            for (int i = run; i < end; i++)
            {
                int p = edgePoly[order[i]], e = edgeIndex[order[i]];
                var (a, b) = EdgeVerts(g, p, e);
                bool linked = false;
                for (int j = run; j < end; j++)
                {
                    int q = edgePoly[order[j]];
                    if (q == p) continue;
                    var (c, d) = EdgeVerts(g, q, edgeIndex[order[j]]);
                    // Neighbours with the same winding run along their shared edge in opposite
                    // directions. Polygons on the same side of it run the same way and are not
                    // linked.
                    if (c != b || d != a) continue;
                    // With counter-clockwise winding the interior lies left of a→b, so a is on the
                    // right when looking out through the edge.
                    links.Add(new Link { From = p, To = q, Edge = e, Right = g.Verts[a], Left = g.Verts[b] });
                    linked = true;
                }
                // An edge with a full partner is kept out of the partial pass, both as source and
                // as target.
                if (!linked) open.Add((p, e));
            }
            run = end;
        }
        LinkPartialEdges(g, open, links);

        // Grouped by polygon with a counting sort: the order of a polygon's own links does not matter.
        int n = g.Polys;
        g.LinkStart = new int[n];
        g.LinkCount = new int[n];
        foreach (var l in links) g.LinkCount[l.From]++;
        // Running sum of the counts: 2, 0 and 3 links give starts 0, 2 and 2.
        for (int p = 1; p < n; p++) g.LinkStart[p] = g.LinkStart[p - 1] + g.LinkCount[p - 1];
        g.LinkTo = new int[links.Count];
        g.LinkEdge = new int[links.Count];
        g.LinkLeft = new Vector3[links.Count];
        g.LinkRight = new Vector3[links.Count];
        // A copy serves as the write cursors, since advancing LinkStart itself would lose the
        // starts.
        var fill = (int[])g.LinkStart.Clone();
        foreach (var l in links)
        {
            int i = fill[l.From]++;
            g.LinkTo[i] = l.To;
            g.LinkEdge[i] = l.Edge;
            g.LinkLeft[i] = l.Left;
            g.LinkRight[i] = l.Right;
        }
    }

    /// <summary>Edges without an end-to-end partner may still run along parts of others (T-junctions).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LinkPartialEdges(NavGraph g, List<(int poly, int edge)> open, List<Link> links)
    {
        if (open.Count < 2) return;
        var from = new Vector3[open.Count];
        var to = new Vector3[open.Count];
        float extent = 0f;
        for (int i = 0; i < open.Count; i++)
        {
            (from[i], to[i]) = EdgePoints(g, open[i].poly, open[i].edge);
            // Largest absolute X or Z of these edges, which sets the cell size: 1000 gives the
            // minimum of 4, 4096 gives 8.
            extent = MathF.Max(extent, MathF.Max(MathF.Max(MathF.Abs(from[i].X), MathF.Abs(from[i].Z)), MathF.Max(MathF.Abs(to[i].X), MathF.Abs(to[i].Z))));
        }
        // Bounded cell count per edge even for a huge mesh.
        float cell = MathF.Max(4f, extent / 512f);
        var cellKeys = new List<long>();
        var cellEdges = new List<int>();
        for (int i = 0; i < open.Count; i++) AddCells(from[i], to[i], cell, i, cellKeys, cellEdges);
        var keys = cellKeys.ToArray();
        var members = cellEdges.ToArray();
        // Puts edges that share a cell side by side; members moves along with its keys.
        Array.Sort(keys, members);

        // An edge pair sharing several cells is tested once.
        var tested = new HashSet<long>();
        for (int run = 0; run < keys.Length;)
        {
            int end = run + 1;
            while (end < keys.Length && keys[end] == keys[run]) end++;
            for (int x = run; x < end; x++)
            for (int y = run; y < end; y++)
            {
                int i = members[x], j = members[y];
                // Pairs are ordered, so (i, j) and (j, i) are both tested and each adds the link
                // of its own side. With 10 open edges, (2, 7) is stored as 27 and (7, 2) as 72.
                if (i == j || open[i].poly == open[j].poly || !tested.Add((long)i * open.Count + j)) continue;
                if (Overlap(from[i], to[i], from[j], to[j], out var right, out var left))
                    links.Add(new Link { From = open[i].poly, To = open[j].poly, Edge = open[i].edge, Right = right, Left = left });
            }
            run = end;
        }
    }

    /// <summary>Whether edge c→d runs back along edge a→b; the shared stretch, as a portal seen from a→b's side.</summary>
    private static bool Overlap(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out Vector3 right, out Vector3 left)
    {
        right = left = default;
        float tol = NavMesh.EdgeTolerance;
        var ab = b - a;
        var cd = d - c;
        float len = ab.Length(), cdLen = cd.Length();
        if (len < tol || cdLen < tol) return false;
        var dir = ab / len;
        // Both vectors have unit length, so this demands opposite directions to within about 1.8
        // degrees.
        if (Vector3.Dot(dir, cd / cdLen) > -0.9995f) return false;
        // Measured in 3D, so edges that coincide on the map but differ in height by more than the
        // tolerance do not link.
        if (DistanceToLine(c, a, dir) > tol || DistanceToLine(d, a, dir) > tol) return false;
        float tc = Vector3.Dot(c - a, dir), td = Vector3.Dot(d - a, dir);
        // Positions along a→b, cut to its length: on an edge 10 long, c at 14 and d at 9 leave the
        // stretch from 9 to 10.
        float lo = MathF.Max(0f, MathF.Min(tc, td)), hi = MathF.Min(len, MathF.Max(tc, td));
        // Edges that merely touch at their ends share no stretch to pass through.
        if (hi - lo <= tol) return false;
        // The end nearer a is the right one, matching the full links in BuildLinks.
        right = a + dir * lo;
        left = a + dir * hi;
        return true;
    }

    /// <summary>
    /// Length of what remains of v once its part along dir is removed; dir must have unit length.
    /// The line has no ends, so Overlap limits the stretch itself.
    /// </summary>
    private static float DistanceToLine(Vector3 p, Vector3 origin, Vector3 dir)
    {
        var v = p - origin;
        return (v - dir * Vector3.Dot(v, dir)).Length();
    }

    private static void AddCells(Vector3 a, Vector3 b, float cell, int edge, List<long> keys, List<int> edges)
    {
        // Widened by the tolerance so that partners a hair apart across a cell border still meet.
        float tol = NavMesh.EdgeTolerance;
        // Floor rather than a plain cast, which would round -0.5 up to 0 and merge the cells on
        // both sides of the origin.
        int x0 = (int)MathF.Floor((MathF.Min(a.X, b.X) - tol) / cell), x1 = (int)MathF.Floor((MathF.Max(a.X, b.X) + tol) / cell);
        int z0 = (int)MathF.Floor((MathF.Min(a.Z, b.Z) - tol) / cell), z1 = (int)MathF.Floor((MathF.Max(a.Z, b.Z) + tol) / cell);
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            // Packs x into the high half and z into the low half. The uint cast stops a negative z
            // from spreading its sign bits over x.
            keys.Add(((long)x << 32) ^ (uint)z);
            edges.Add(edge);
        }
    }

    /// <summary>
    /// Edge i runs from corner i to the next one, wrapping at the end: in a ring of 4, edge 3 joins
    /// corner 3 to corner 0.
    /// </summary>
    private static (int a, int b) EdgeVerts(NavGraph g, int poly, int edge)
    {
        int start = g.PolyStart[poly], count = g.PolyCount[poly];
        return (g.PolyVerts[start + edge], g.PolyVerts[start + (edge + 1) % count]);
    }

    private static (Vector3 a, Vector3 b) EdgePoints(NavGraph g, int poly, int edge)
    {
        var (a, b) = EdgeVerts(g, poly, edge);
        return (g.Verts[a], g.Verts[b]);
    }
}
