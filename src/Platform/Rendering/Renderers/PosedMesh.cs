using System.Numerics;

namespace Roamtown.Platform.Rendering;

/// <summary>
/// Draws a body of moving parts (a car's doors and wheels, a character's limbs) as one mesh per material: each part
/// is a transform under this object and a mesh in that transform's space, and the parts are posed into the merged
/// mesh on the CPU. A group is posed again only when one of its parts moved relative to this object, while it is
/// visible and within <see cref="maxPoseDistance"/> of the main camera; parts that keep still cost nothing.
/// Without a main camera nothing is culled (tools and tests that look at a body alone).
/// </summary>
public sealed class PosedMesh : Behaviour
{
    /// <summary>Beyond this distance from the main camera the body keeps its last pose (default 60 m).</summary>
    public float maxPoseDistance = 60f;

    /// <summary>Beyond this distance from the main camera the body is not drawn at all; 0 draws it at any distance.</summary>
    public float maxDrawDistance;

    private readonly List<Group> _groups = new();
    private bool _near = true;
    private bool _drawn = true;

    private sealed class Part
    {
        public required Transform Transform;
        public required Mesh Source;
        public int Offset;
        public Matrix4x4 Posed;
        public bool Ever;
        public int AnalysedVersion = -1;
        // Flat-shaded meshes repeat each corner and each face normal on several vertices (a box: 8 corners and 6
        // normals on 24 vertices): each distinct one is posed once, then copied to the vertices that share it.
        public Vector3[] Corners = [];
        public int[] CornerOf = [];
        public Vector3[] FaceNormals = [];
        public int[] NormalOf = [];
        public Vector3 Min, Max;
    }

    private sealed class Group
    {
        public required Material Material;
        public required MeshRenderer Renderer;
        public required Mesh Mesh;
        public readonly List<Part> Parts = new();
        public Vector3[] Vertices = [];
        public Vector3[] Normals = [];
        // Scratch for one part's posed corners and normals.
        public Vector3[] PosedCorners = [];
        public Vector3[] PosedNormals = [];
    }

    /// <summary>Number of merged meshes (one per material): the draw calls of this body.</summary>
    public int GroupCount => _groups.Count;

    /// <summary>Seen by some camera in the last visibility pass (an animator may ask this to cull its work).</summary>
    public bool IsVisible
    {
        get
        {
            foreach (var g in _groups) if (g.Renderer.IsVisible) return true;
            return false;
        }
    }

    /// <summary>
    /// Whether the body was near and seen in the last frame, so that its pose is wanted: an animator that moves the
    /// parts may skip its work while this is false.
    /// </summary>
    public bool IsPosing => _near && (!Camera.Main.Alive() || IsVisible);

    /// <summary>Times any group was posed again: a measure of the CPU work.</summary>
    public int Poses { get; private set; }

    /// <summary>The renderer drawing a material's merged mesh, or null when no part uses it.</summary>
    public MeshRenderer? RendererFor(Material material)
    {
        foreach (var g in _groups) if (ReferenceEquals(g.Material, material)) return g.Renderer;
        return null;
    }

    /// <summary>
    /// Adds a part: <paramref name="mesh"/> in the space of <paramref name="part"/>, which must be this object or under
    /// it. Parts of one material share a mesh and a draw call. Build the body with all its parts before it plays. A
    /// part whose own object is switched off is not drawn.
    /// </summary>
    public void AddPart(Transform part, Mesh mesh, Material material)
    {
        if (part is null || mesh is null || material is null) return;
        var g = GroupFor(material);
        g.Parts.Add(new Part { Transform = part, Source = mesh });
        Rebuild(g);
    }

    /// <summary>Adds several parts of one material at once: the merged mesh is laid out once.</summary>
    public void AddParts(IReadOnlyList<(Transform part, Mesh mesh)> parts, Material material)
    {
        if (parts is null || material is null) return;
        Group? g = null;
        foreach (var (part, mesh) in parts)
        {
            if (part is null || mesh is null) continue;
            g ??= GroupFor(material);
            g.Parts.Add(new Part { Transform = part, Source = mesh });
        }
        if (g is not null) Rebuild(g);
    }

    private Group GroupFor(Material material)
    {
        foreach (var g in _groups) if (ReferenceEquals(g.Material, material)) return g;
        var holder = new SceneObject(SceneObject.Name + " " + material.Name, Transform) { Layer = SceneObject.Layer };
        var mesh = new Mesh(SceneObject.Name + " posed " + material.Name);
        var renderer = holder.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
        });
        var group = new Group { Material = material, Renderer = renderer, Mesh = mesh };
        _groups.Add(group);
        return group;
    }

    /// <summary>Lays out the merged arrays; positions and normals are filled by posing.</summary>
    private void Rebuild(Group g)
    {
        int n = 0, t = 0, most = 0;
        bool colors = false;
        foreach (var p in g.Parts)
        {
            p.Offset = n;
            p.Ever = false;
            // Parts are added one by one: only a new (or since reshaped) part is looked at again.
            if (p.AnalysedVersion != p.Source.Version)
            {
                p.AnalysedVersion = p.Source.Version;
                var shape = ShapeOf(p.Source);
                (p.Corners, p.CornerOf, p.FaceNormals, p.NormalOf) = (shape.Corners, shape.CornerOf, shape.Normals, shape.NormalOf);
            }
            most = Math.Max(most, Math.Max(p.Corners.Length, p.FaceNormals.Length));
            n += p.Source.VertexCount;
            t += p.Source.Triangles.Length;
            colors |= p.Source.Colors is not null;
        }
        var tris = new int[t];
        var uv = new Vector2[n];
        var col = colors ? new Color32[n] : null;
        int ti = 0;
        foreach (var p in g.Parts)
        {
            var src = p.Source;
            foreach (int i in src.Triangles) tris[ti++] = i + p.Offset;
            var su = src.Uv;
            for (int i = 0; i < src.VertexCount; i++) uv[p.Offset + i] = i < su.Length ? su[i] : Vector2.Zero;
            if (col is null) continue;
            var sc = src.Colors;
            for (int i = 0; i < src.VertexCount; i++) col[p.Offset + i] = sc is not null && i < sc.Length ? sc[i] : new Color32(255, 255, 255, 255);
        }
        g.Vertices = new Vector3[n];
        g.Normals = new Vector3[n];
        g.PosedCorners = new Vector3[most];
        g.PosedNormals = new Vector3[most];
        Pose(g, force: true);
        g.Mesh.Set(g.Vertices, tris, g.Normals, uv, col);
    }

    // A source mesh's distinct corners and normals, shared by every body that uses it (a fleet of cars shares
    // its wheels and bodies): finding them is most of the cost of building a body.
    private sealed record Shape(int Version, Vector3[] Corners, int[] CornerOf, Vector3[] Normals, int[] NormalOf);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Shape> s_shapes = new();

    private static Shape ShapeOf(Mesh source)
    {
        lock (s_shapes)
        {
            if (s_shapes.TryGetValue(source, out var known) && known.Version == source.Version) return known;
            var sn = source.Normals;
            var withNormals = new Vector3[source.VertexCount];
            for (int i = 0; i < withNormals.Length; i++) withNormals[i] = i < sn.Length ? sn[i] : Vector3.UnitY;
            var (corners, cornerOf) = Distinct(source.Vertices);
            var (normals, normalOf) = Distinct(withNormals);
            var shape = new Shape(source.Version, corners, cornerOf, normals, normalOf);
            s_shapes.AddOrUpdate(source, shape);
            return shape;
        }
    }

    private static (Vector3[] values, int[] indexOf) Distinct(Vector3[] source)
    {
        var index = new int[source.Length];
        var values = new List<Vector3>(source.Length);
        var seen = new Dictionary<Vector3, int>(source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            if (!seen.TryGetValue(source[i], out int k))
            {
                k = values.Count;
                values.Add(source[i]);
                seen.Add(source[i], k);
            }
            index[i] = k;
        }
        return (values.ToArray(), index);
    }

    protected override void LateUpdate()
    {
        if (_groups.Count == 0) return;
        var cam = Camera.Main;
        bool seeing = cam.Alive();
        float d2 = seeing ? Vector3.DistanceSquared(cam!.Transform.Position, Transform.Position) : 0f;
        bool drawn = maxDrawDistance <= 0f || d2 <= maxDrawDistance * maxDrawDistance;
        if (drawn != _drawn)
        {
            _drawn = drawn;
            foreach (var g in _groups) g.Renderer.Enabled = drawn;
        }
        _near = drawn && d2 <= maxPoseDistance * maxPoseDistance;
        if (!_near) return;
        foreach (var g in _groups)
        {
            if (seeing && !g.Renderer.IsVisible) continue;
            // Same arrays, new contents: the version and the bounds follow, the triangles stay.
            if (Pose(g, force: false)) g.Mesh.MarkPoseModified(GroupBounds(g));
        }
    }

    /// <summary>
    /// What turns normals for <paramref name="m"/>: the matrix itself when it only turns and scales evenly (joints
    /// and hinges, nearly always), else its cofactors, which are the inverse transpose up to a scale that the
    /// normalising takes out. Both are far cheaper than an inverse.
    /// </summary>
    private static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        var c0 = Vector3.Cross(r1, r2);
        float det = Vector3.Dot(r0, c0);
        float s0 = r0.LengthSquared(), s1 = r1.LengthSquared(), s2 = r2.LengthSquared();
        float tol = 1e-4f * s0;
        if (det > 0f && MathF.Abs(s1 - s0) <= tol && MathF.Abs(s2 - s0) <= tol
            && MathF.Abs(Vector3.Dot(r0, r1)) <= tol && MathF.Abs(Vector3.Dot(r1, r2)) <= tol && MathF.Abs(Vector3.Dot(r2, r0)) <= tol)
        {
            return m;
        }
        var c1 = Vector3.Cross(r2, r0);
        var c2 = Vector3.Cross(r0, r1);
        float k = det < 0f ? -1f : 1f;
        return new Matrix4x4(
            k * c0.X, k * c0.Y, k * c0.Z, 0f,
            k * c1.X, k * c1.Y, k * c1.Z, 0f,
            k * c2.X, k * c2.Y, k * c2.Z, 0f,
            0f, 0f, 0f, 1f);
    }

    private static Bounds GroupBounds(Group g)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in g.Parts)
        {
            if (!p.Ever || p.CornerOf.Length == 0) continue;
            min = Vector3.Min(min, p.Min);
            max = Vector3.Max(max, p.Max);
        }
        return min.X <= max.X ? Bounds.FromMinMax(min, max) : default;
    }

    /// <summary>
    /// A part's pose in this object's space from the local poses between them: it stays exactly the same while only
    /// the body moves (going through world space it would differ by rounding and pose again every frame).
    /// </summary>
    private Matrix4x4 RelativePose(Transform part)
    {
        var m = Matrix4x4.Identity;
        for (var t = part; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, Transform)) return m;
            m *= t.LocalMatrix;
        }
        Matrix4x4.Invert(Transform.LocalToWorld, out var toRoot);
        return part.LocalToWorld * toRoot;
    }

    /// <summary>Writes the parts that moved relative to this object; true when any did.</summary>
    private bool Pose(Group g, bool force)
    {
        bool any = false;
        foreach (var p in g.Parts)
        {
            if (!p.Transform.Alive()) continue;
            // A part switched off itself (a variant not worn) is folded into a point: it draws nothing.
            bool shown = p.Transform.SceneObject.ActiveSelf;
            var rel = shown ? RelativePose(p.Transform) : default;
            if (!force && p.Ever && rel == p.Posed) continue;
            p.Posed = rel;
            p.Ever = true;
            any = true;
            if (!shown)
            {
                for (int i = 0; i < p.Source.VertexCount; i++)
                {
                    g.Vertices[p.Offset + i] = Vector3.Zero;
                    g.Normals[p.Offset + i] = Vector3.UnitY;
                }
                // Nothing of it counts in the bounds.
                p.Min = new Vector3(float.MaxValue);
                p.Max = new Vector3(float.MinValue);
                continue;
            }
            var corners = p.Corners;
            var normals = p.FaceNormals;
            var posedCorners = g.PosedCorners;
            var posedNormals = g.PosedNormals;
            var normalMatrix = NormalMatrix(rel);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < corners.Length; i++)
            {
                var v = Vector3.Transform(corners[i], rel);
                posedCorners[i] = v;
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            for (int i = 0; i < normals.Length; i++) posedNormals[i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix));
            p.Min = min;
            p.Max = max;
            var cornerOf = p.CornerOf;
            var normalOf = p.NormalOf;
            var outVerts = g.Vertices.AsSpan(p.Offset, cornerOf.Length);
            var outNormals = g.Normals.AsSpan(p.Offset, cornerOf.Length);
            for (int i = 0; i < outVerts.Length; i++)
            {
                outVerts[i] = posedCorners[cornerOf[i]];
                outNormals[i] = posedNormals[normalOf[i]];
            }
        }
        if (any) Poses++;
        return any;
    }
}
