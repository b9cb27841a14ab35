using System.Numerics;

namespace Roamtown.Platform.Rendering;

/// <summary>A soft round shadow on the ground under a moving object (a car, a person), following it.</summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Full extents on the ground along the object's right and forward axes (default 1 × 1 m).</summary>
    public Vector2 size = new(1f, 1f);

    /// <summary>From the object's origin, in its own axes; the shadow lies flat at that height (default 3 cm up).</summary>
    public Vector3 offset = new(0f, 0.03f, 0f);

    protected override void OnEnable() => Engine.Current.GetOrAddModule<RenderModule>().Shadows.Add(this);

    protected override void OnDisable() => RenderModule.Current?.Shadows.Remove(this);
}

/// <summary>Shadows of things that never move (trees, lamps, benches): many on one object, gone with it.</summary>
public sealed class BlobShadowSet : Behaviour
{
    internal readonly List<(Vector3 center, Vector2 size, float yawRadians)> _blobs = new();

    public int Count => _blobs.Count;

    /// <param name="center">World position of the shadow's centre, on the ground.</param>
    /// <param name="size">Full extents along the rotated x and z axes.</param>
    public void Add(Vector3 center, Vector2 size, float yawDegrees = 0f) => _blobs.Add((center, size, yawDegrees * MathUtil.Deg2Rad));

    protected override void OnEnable() => Engine.Current.GetOrAddModule<RenderModule>().Shadows.Add(this);

    protected override void OnDisable() => RenderModule.Current?.Shadows.Remove(this);
}

/// <summary>
/// Every blob shadow near the main camera in one mesh, drawn in one call after the opaque geometry: dark at the
/// centre, fading to nothing at the rim. The mesh keeps its layout (a fixed number of blobs, unused ones folded to
/// a point), so the backend only rewrites positions.
/// </summary>
public sealed class BlobShadows
{
    public const int MaxBlobs = 512;

    /// <summary>Shadows farther than this from the camera are left out (default 70 m).</summary>
    public float range = 70f;

    private const int Ring = 8;
    private const int VertsPerBlob = 2 * Ring + 1;

    // Dark core to 60% of the radius, then a fade to nothing at the rim: soft, yet visible.
    private const float Core = 0.6f;
    private const byte CoreAlpha = 150;
    private static readonly Vector3 s_folded = new(0f, -10000f, 0f);

    private readonly List<BlobShadow> _movers = new();
    private readonly List<BlobShadowSet> _sets = new();
    private readonly Vector3[] _vertices = new Vector3[MaxBlobs * VertsPerBlob];
    private Mesh? _mesh;

    /// <summary>Blobs in the last build.</summary>
    public int Count { get; private set; }

    /// <summary>The merged shadow mesh in world space, or null while no shadow was ever near.</summary>
    public Mesh? Mesh => Count > 0 ? _mesh : null;

    internal void Add(BlobShadow s)
    {
        if (!_movers.Contains(s)) _movers.Add(s);
    }

    internal void Remove(BlobShadow s) => _movers.Remove(s);

    internal void Add(BlobShadowSet s)
    {
        if (!_sets.Contains(s)) _sets.Add(s);
    }

    internal void Remove(BlobShadowSet s) => _sets.Remove(s);

    internal void Clear()
    {
        _movers.Clear();
        _sets.Clear();
        Count = 0;
    }

    /// <summary>Lays out the blobs around <paramref name="eye"/>.</summary>
    internal void Build(Vector3 eye)
    {
        if (_movers.Count == 0 && _sets.Count == 0)
        {
            Count = 0;
            return;
        }
        var mesh = _mesh ??= CreateMesh();
        float r2 = range * range;
        int n = 0;
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        for (int i = 0; i < _movers.Count && n < MaxBlobs; i++)
        {
            var s = _movers[i];
            var t = s.Transform;
            var center = t.TransformPoint(s.offset);
            if (Vector3.DistanceSquared(center, eye) > r2) continue;
            var f = t.Forward;
            Write(n++, center, s.size, MathF.Atan2(f.X, f.Z));
        }
        for (int k = 0; k < _sets.Count && n < MaxBlobs; k++)
        {
            var blobs = _sets[k]._blobs;
            for (int i = 0; i < blobs.Count && n < MaxBlobs; i++)
            {
                var (center, size, yaw) = blobs[i];
                if (Vector3.DistanceSquared(center, eye) > r2) continue;
                Write(n++, center, size, yaw);
            }
        }
        for (int i = n; i < Count; i++) Fold(i);
        Count = n;
        // The bounds from what was written (the folded blobs all sit at one point): going over every vertex again
        // would cost as much as writing them.
        if (n < MaxBlobs)
        {
            _min = Vector3.Min(_min, s_folded);
            _max = Vector3.Max(_max, s_folded);
        }
        mesh.MarkPoseModified(Bounds.FromMinMax(_min, _max));
    }

    private Vector3 _min, _max;

    private void Write(int blob, Vector3 center, Vector2 size, float yaw)
    {
        int b = blob * VertsPerBlob;
        _vertices[b] = center;
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        for (int i = 0; i < Ring; i++)
        {
            float a = i * MathF.Tau / Ring;
            float x = MathF.Cos(a) * size.X * 0.5f, z = MathF.Sin(a) * size.Y * 0.5f;
            // Local right (x) and forward (z) turned by the heading.
            var rim = new Vector3(x * c + z * s, 0f, -x * s + z * c);
            _vertices[b + 1 + i] = center + rim * Core;
            _vertices[b + 1 + Ring + i] = center + rim;
            _min = Vector3.Min(_min, center + rim);
            _max = Vector3.Max(_max, center + rim);
        }
        _min = Vector3.Min(_min, center);
        _max = Vector3.Max(_max, center);
    }

    private void Fold(int blob)
    {
        int b = blob * VertsPerBlob;
        for (int i = 0; i < VertsPerBlob; i++) _vertices[b + i] = s_folded;
    }

    private Mesh CreateMesh()
    {
        var tris = new int[MaxBlobs * Ring * 9];
        var normals = new Vector3[_vertices.Length];
        var colors = new Color32[_vertices.Length];
        int t = 0;
        for (int blob = 0; blob < MaxBlobs; blob++)
        {
            int b = blob * VertsPerBlob;
            colors[b] = new Color32(0, 0, 0, CoreAlpha);
            for (int i = 0; i < Ring; i++)
            {
                int inner = b + 1 + i, innerNext = b + 1 + (i + 1) % Ring;
                int outer = inner + Ring, outerNext = innerNext + Ring;
                colors[inner] = new Color32(0, 0, 0, CoreAlpha);
                colors[outer] = new Color32(0, 0, 0, 0);
                // Clockwise seen from above.
                tris[t++] = b; tris[t++] = innerNext; tris[t++] = inner;
                tris[t++] = inner; tris[t++] = innerNext; tris[t++] = outerNext;
                tris[t++] = inner; tris[t++] = outerNext; tris[t++] = outer;
            }
        }
        Array.Fill(normals, Vector3.UnitY);
        for (int i = 0; i < MaxBlobs; i++) Fold(i);
        var mesh = new Mesh("Blob shadows");
        mesh.Set(_vertices, tris, normals, new Vector2[_vertices.Length], colors);
        return mesh;
    }
}
