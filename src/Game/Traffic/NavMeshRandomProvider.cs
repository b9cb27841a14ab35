/*
 * Draws random points on the navigation mesh for callers such as the pedestrian spawner.
 * RebuildTriangulation caches the triangles with a running sum of their areas, which
 * TryPointOnNavMesh uses to choose a triangle; TryPointInAnnulus needs no table and works from the
 * centre and radii alone. Both snap each candidate with NavMesh.SamplePosition and retry up to the
 * caller's limit, returning false and a zero position if nothing hits.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;

namespace Roamtown.Game.Traffic;

/// <summary>
/// Random points on the navigation mesh: area-weighted over the whole mesh, or uniform over a ring around a
/// centre. The triangulation is cached and rebuilt at start and on enable, so a draw costs a binary search.
/// </summary>
public sealed class NavMeshRandomProvider : Behaviour
{
    public static NavMeshRandomProvider? Instance;

    static NavMeshRandomProvider() => StaticState.Register(() => Instance = null);

    public int areaMask = -1;
    public float sampleMaxDistance = 1f;
    public bool autoRebuildOnEnable = true;

    private Vector3[] _verts = [];
    private int[] _indices = [];
    /// <summary>
    /// Entry i is the summed area of triangles 0 to i, so the values never fall, as the binary
    /// search requires.
    /// </summary>
    private float[] _cdf = [];
    private float _totalArea;
    private System.Random _rng = new();
    private bool _started;

    public int TriangleCount => _cdf.Length;

    protected override void Start()
    {
        // The first live provider keeps the static slot, and OnDestroy clears it only if this
        // object holds it.
        if (!Instance.Alive()) Instance = this;
        _rng = Rand.NewGenerator();
        _started = true;
        RebuildTriangulation();
        // A second build one frame later takes in mesh changes made during the starting frame.
        if (autoRebuildOnEnable) StartRoutine(RebuildNextFrame());
    }

    protected override void OnEnable()
    {
        // An enable before Start does nothing, which leaves the first build to Start.
        if (_started && autoRebuildOnEnable) RebuildTriangulation();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private IEnumerator RebuildNextFrame()
    {
        yield return null;
        RebuildTriangulation();
    }

    public void RebuildTriangulation()
    {
        var tri = NavMesh.CalculateTriangulation();
        _verts = tri.vertices ?? [];
        _indices = tri.indices ?? [];
        if (_indices.Length < 3)
        {
            _cdf = [];
            _totalArea = 0f;
            return;
        }
        int n = _indices.Length / 3;
        _cdf = new float[n];
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = _verts[_indices[i * 3]];
            var b = _verts[_indices[i * 3 + 1]];
            var c = _verts[_indices[i * 3 + 2]];
            total += 0.5f * Vector3.Cross(b - a, c - a).Length();
            _cdf[i] = total;
        }
        _totalArea = total;
    }

    /// <summary>A triangle by area; -1 without a table.</summary>
    public int PickTriangle(float u)
    {
        if (_cdf.Length == 0) return -1;
        if (_cdf.Length == 1) return 0;
        float x = u * _totalArea;
        // Finds the first entry not below x. Areas 1 and 3 give the table 1, 4; u = 0.5 gives x =
        // 2, which selects triangle 1.
        int lo = 0, hi = _cdf.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (x <= _cdf[mid]) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    public bool TryPointOnNavMesh(out Vector3 pos, int attempts)
    {
        pos = Vector3.Zero;
        if (_cdf.Length == 0 || !(_totalArea > 0f)) return false;
        for (int i = 0; i < attempts; i++)
        {
            int t = PickTriangle((float)_rng.NextDouble());
            var a = _verts[_indices[t * 3]];
            var b = _verts[_indices[t * 3 + 1]];
            var c = _verts[_indices[t * 3 + 2]];
            float r1 = (float)_rng.NextDouble(), r2 = (float)_rng.NextDouble();
            // Two free draws cover a parallelogram. Folding the far half back keeps the point
            // inside the triangle and evenly spread: 0.8 and 0.6 become 0.2 and 0.4.
            if (r1 + r2 > 1f)
            {
                r1 = 1f - r1;
                r2 = 1f - r2;
            }
            var candidate = a + (b - a) * r1 + (c - a) * r2;
            // The table covers the whole triangulation, so areaMask takes effect only here.
            if (NavMesh.SamplePosition(candidate, out var hit, sampleMaxDistance, areaMask))
            {
                pos = hit.Position;
                return true;
            }
        }
        return false;
    }

    public bool TryPointInAnnulus(Vector3 center, float rMin, float rMax, out Vector3 pos, int attempts)
    {
        pos = Vector3.Zero;
        // Written as a negation so that NaN radii are refused along with equal or reversed ones.
        if (!(rMin < rMax)) return false;
        for (int i = 0; i < attempts; i++)
        {
            float u = (float)_rng.NextDouble(), w = (float)_rng.NextDouble();
            float angle = MathF.Tau * w;
            // The square root spreads points evenly by area instead of crowding the inner edge:
            // radii 100 and 200 with u = 0.5 give about 158, not 150.
            float r = MathF.Sqrt(rMin * rMin + (rMax * rMax - rMin * rMin) * u);
            // The candidate keeps the centre's height, so the mesh must lie within
            // sampleMaxDistance of it there.
            var candidate = center + new Vector3(r * MathF.Cos(angle), 0f, r * MathF.Sin(angle));
            if (NavMesh.SamplePosition(candidate, out var hit, sampleMaxDistance, areaMask))
            {
                pos = hit.Position;
                return true;
            }
        }
        return false;
    }
}
