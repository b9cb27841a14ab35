using System.Numerics;

namespace Roamtown.Platform.Rendering;

/// <summary>
/// Accumulates geometry, optionally transformed, into one mesh: generators and the static batcher build on it,
/// and content uses it for meshes made in code.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>The most vertices one uploaded mesh may hold (16-bit indices on the GPU side).</summary>
    public const int MaxVertices = 65535;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color32> _colors = new();
    private readonly List<int> _indices = new();
    private bool _hasColors;

    public int VertexCount => _positions.Count;

    public int IndexCount => _indices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color32? color = null)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        if (color is { } c)
        {
            if (!_hasColors) BackfillWhite();
            _colors.Add(c);
        }
        else if (_hasColors) _colors.Add(White);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, flipping its order when needed so that its front faces <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (cross.LengthSquared() < 1e-20f) return;
        if (Vector3.Dot(cross, outward) < 0) (b, c) = (c, b);
        AddTriangle(a, b, c);
    }

    /// <summary>Adds a triangle as given: clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat quad from four corners in order around it, facing <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color32? color = null)
    {
        int a = AddVertex(p0, normal, new Vector2(0, 0), color);
        int b = AddVertex(p1, normal, new Vector2(0, 1), color);
        int c = AddVertex(p2, normal, new Vector2(1, 1), color);
        int d = AddVertex(p3, normal, new Vector2(1, 0), color);
        AddTriangle(a, b, c, normal);
        AddTriangle(a, c, d, normal);
    }

    /// <summary>
    /// Appends a mesh moved by <paramref name="transform"/> (row-vector, as Transform.LocalToWorld); a mirroring
    /// transform keeps the faces pointing out. <paramref name="tint"/> multiplies the vertex colours.
    /// </summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color32? tint = null)
    {
        int baseIndex = _positions.Count;
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        Matrix4x4 normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        bool wantColors = colors is not null || tint is not null;
        if (wantColors && !_hasColors) BackfillWhite();
        for (int i = 0; i < verts.Length; i++)
        {
            _positions.Add(Vector3.Transform(verts[i], transform));
            _normals.Add(i < normals.Length ? Vec3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix)) : Vector3.UnitY);
            _uv.Add(i < uv.Length ? uv[i] : Vector2.Zero);
            if (_hasColors)
            {
                Color32 c = colors is not null && i < colors.Length ? colors[i] : White;
                if (tint is { } t) c = Multiply(c, t);
                _colors.Add(c);
            }
        }
        bool mirrored = transform.GetDeterminant() < 0;
        var tris = mesh.Triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            if (mirrored) (b, c) = (c, b);
            AddTriangle(baseIndex + a, baseIndex + b, baseIndex + c);
        }
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uv.Clear();
        _colors.Clear();
        _indices.Clear();
        _hasColors = false;
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        Fill(mesh);
        return mesh;
    }

    /// <summary>Replaces the arrays of an existing mesh, so renderers that hold it see the new geometry.</summary>
    public void Fill(Mesh mesh)
    {
        mesh.Set(_positions.ToArray(), _indices.ToArray(), _normals.ToArray(), _uv.ToArray(), _hasColors ? _colors.ToArray() : null);
    }

    private void BackfillWhite()
    {
        _hasColors = true;
        while (_colors.Count < _positions.Count) _colors.Add(White);
    }

    private static readonly Color32 White = new(255, 255, 255, 255);

    private static Color32 Multiply(Color32 a, Color32 b) => new(
        (byte)(a.r * b.r / 255), (byte)(a.g * b.g / 255), (byte)(a.b * b.b / 255), (byte)(a.a * b.a / 255));
}
