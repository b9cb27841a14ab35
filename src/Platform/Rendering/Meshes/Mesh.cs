using System.Numerics;

namespace Roamtown.Platform.Rendering;

/// <summary>
/// Triangle geometry held on the CPU. Triangles are wound clockwise seen from their front, so the numeric
/// cross product (b − a) × (c − a) points out of the surface; the backend uploads a copy on first draw and again
/// whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh : EngineObject
{
    private static int s_version;

    private string _name;
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color32[]? _colors;
    private int[] _triangles = [];
    private Bounds _bounds;

    public Mesh(string name = "Mesh")
    {
        _name = name;
        Version = Interlocked.Increment(ref s_version);
        TopologyVersion = Version;
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>Changes with every edit of the arrays: caches (GPU buffers, bounds of renderers) compare it.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Changes when anything but the positions and normals changes (triangles, uv, colours, vertex count): while it
    /// stays, the backend may overwrite positions and normals in place instead of uploading the mesh again.
    /// </summary>
    public int TopologyVersion { get; private set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            value ??= [];
            if (value.Length != _vertices.Length) TouchTopology();
            _vertices = value;
            RecalculateBounds();
        }
    }

    /// <summary>One per vertex; <see cref="RecalculateNormals"/> fills them from the triangles.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? []; Touch(); }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set { _uv = value ?? []; TouchTopology(); Touch(); }
    }

    /// <summary>Per-vertex colours multiplied with the material colour; null means white.</summary>
    public Color32[]? Colors
    {
        get => _colors;
        set { _colors = value; TouchTopology(); Touch(); }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set { _triangles = value ?? []; TouchTopology(); Touch(); }
    }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds Bounds => _bounds;

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkModified()
    {
        TouchTopology();
        RecalculateBounds();
    }

    /// <summary>
    /// Call after rewriting only positions and normals in place (a posed body): the backend then overwrites its
    /// buffers instead of uploading the mesh again, as <see cref="MarkModified"/> would make it.
    /// </summary>
    public void MarkPoseModified() => RecalculateBounds();

    /// <summary>As <see cref="MarkPoseModified()"/>, with the new bounds already known to the caller.</summary>
    public void MarkPoseModified(Bounds bounds)
    {
        _bounds = bounds;
        Touch();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
        }
        else
        {
            Vector3 min = _vertices[0], max = _vertices[0];
            for (int i = 1; i < _vertices.Length; i++)
            {
                min = Vector3.Min(min, _vertices[i]);
                max = Vector3.Max(max, _vertices[i]);
            }
            _bounds = Bounds.FromMinMax(min, max);
        }
        Touch();
    }

    /// <summary>Area-weighted face normals summed per vertex: shared vertices come out smooth, split ones flat.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Vec3.Normalize(n[i]);
        _normals = n;
        Touch();
    }

    /// <summary>
    /// Sets all arrays at once. Index entries outside the vertex range are a content error: the triangles that
    /// hold them are dropped and the error is logged, so one bad mesh cannot corrupt a draw.
    /// </summary>
    public void Set(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Color32[]? colors = null)
    {
        TouchTopology();
        _vertices = vertices ?? [];
        _triangles = ValidTriangles(triangles ?? [], _vertices.Length, _name);
        _uv = uv is { } u && u.Length == _vertices.Length ? u : new Vector2[_vertices.Length];
        _colors = colors is { } c && c.Length == _vertices.Length ? c : null;
        if (normals is { } nn && nn.Length == _vertices.Length) _normals = nn;
        else RecalculateNormals();
        RecalculateBounds();
    }

    private static int[] ValidTriangles(int[] triangles, int vertexCount, string name)
    {
        int whole = triangles.Length - triangles.Length % 3;
        bool ok = whole == triangles.Length;
        for (int i = 0; i < whole && ok; i++) ok = (uint)triangles[i] < (uint)vertexCount;
        if (ok) return triangles;
        var kept = new List<int>(whole);
        for (int t = 0; t < whole; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a < (uint)vertexCount && (uint)b < (uint)vertexCount && (uint)c < (uint)vertexCount)
            {
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
        }
        Log.Error("[Mesh] " + name + ": dropped " + (triangles.Length - kept.Count) + " indices that are out of range or incomplete");
        return kept.ToArray();
    }

    /// <summary>True when every array a draw reads agrees with the vertex count.</summary>
    public bool IsConsistent
    {
        get
        {
            int n = _vertices.Length;
            if (_normals.Length != n || _uv.Length != n) return false;
            if (_colors is not null && _colors.Length != n) return false;
            if (_triangles.Length % 3 != 0) return false;
            foreach (int i in _triangles) if ((uint)i >= (uint)n) return false;
            return true;
        }
    }

    private void Touch() => Version = Interlocked.Increment(ref s_version);

    private void TouchTopology() => TopologyVersion = Interlocked.Increment(ref s_version);

    // Generators: sizes in metres, centred on the origin unless noted.

    /// <summary>A box with flat faces (24 vertices), uv 0..1 per face.</summary>
    public static Mesh Box(Vector3 size) => MeshShapes.Box(size);

    public static Mesh Box(float x, float y, float z) => MeshShapes.Box(new Vector3(x, y, z));

    /// <summary>A horizontal plane facing +y, subdivided into quads.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1) => MeshShapes.Plane(width, depth, subdivisions);

    /// <summary>A vertical quad in the x-y plane facing −z (towards a camera that looks along +z).</summary>
    public static Mesh Quad(float width, float height) => MeshShapes.Quad(width, height);

    /// <summary>A capped cylinder along y, from −height/2 to +height/2.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24) => MeshShapes.Cylinder(radius, height, segments);

    /// <summary>A cone along y with its base at −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24) => MeshShapes.Cone(radius, height, segments);

    public static Mesh Sphere(float radius, int segments = 24, int rings = 16) => MeshShapes.Sphere(radius, segments, rings);
}
