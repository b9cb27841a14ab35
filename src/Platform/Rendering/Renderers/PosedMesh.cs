using System.Numerics;

namespace Roamtown.Platform.Rendering;

/// <summary>
/// Draws a body of moving parts (a car's doors and wheels, a character's limbs) as one mesh per material: each part
/// is a transform under this object and a mesh in that transform's space, and the parts are posed into the merged
/// mesh on the CPU. A group is posed again only when one of its parts moved relative to this object, while it is
/// visible and within <see cref="maxPoseDistance"/> of the main camera; parts that keep still cost nothing.
/// </summary>
public sealed class PosedMesh : Behaviour
{
    /// <summary>Beyond this distance from the main camera the body keeps its last pose (default 60 m).</summary>
    public float maxPoseDistance = 60f;

    private readonly List<Group> _groups = new();

    private sealed class Part
    {
        public required Transform Transform;
        public required Mesh Source;
        public int Offset;
        public Matrix4x4 Posed;
        public bool Ever;
    }

    private sealed class Group
    {
        public required Material Material;
        public required MeshRenderer Renderer;
        public required Mesh Mesh;
        public readonly List<Part> Parts = new();
        public Vector3[] Vertices = [];
        public Vector3[] Normals = [];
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
    /// it. Parts of one material share a mesh and a draw call. Build the body with all its parts before it plays.
    /// </summary>
    public void AddPart(Transform part, Mesh mesh, Material material)
    {
        if (part is null || mesh is null || material is null) return;
        var g = GroupFor(material);
        g.Parts.Add(new Part { Transform = part, Source = mesh });
        Rebuild(g);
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
        int n = 0, t = 0;
        bool colors = false;
        foreach (var p in g.Parts)
        {
            p.Offset = n;
            p.Ever = false;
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
        Pose(g, force: true);
        g.Mesh.Set(g.Vertices, tris, g.Normals, uv, col);
    }

    protected override void LateUpdate()
    {
        if (_groups.Count == 0) return;
        var cam = Camera.Main;
        bool near = cam is null || Vector3.DistanceSquared(cam.Transform.Position, Transform.Position) <= maxPoseDistance * maxPoseDistance;
        if (!near) return;
        foreach (var g in _groups)
        {
            if (!g.Renderer.IsVisible) continue;
            if (!Pose(g, force: false)) continue;
            // Same arrays, new contents: the mesh's bounds and version follow, its triangles stay.
            g.Mesh.Vertices = g.Vertices;
            g.Mesh.Normals = g.Normals;
        }
    }

    /// <summary>Writes the parts that moved relative to this object; true when any did.</summary>
    private bool Pose(Group g, bool force)
    {
        Matrix4x4.Invert(Transform.LocalToWorld, out var toRoot);
        bool any = false;
        foreach (var p in g.Parts)
        {
            if (!p.Transform.Alive()) continue;
            var rel = p.Transform.LocalToWorld * toRoot;
            if (!force && p.Ever && rel == p.Posed) continue;
            p.Posed = rel;
            p.Ever = true;
            any = true;
            Matrix4x4.Invert(rel, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var sv = p.Source.Vertices;
            var sn = p.Source.Normals;
            for (int i = 0; i < sv.Length; i++)
            {
                g.Vertices[p.Offset + i] = Vector3.Transform(sv[i], rel);
                var nn = i < sn.Length ? Vector3.TransformNormal(sn[i], normalMatrix) : Vector3.UnitY;
                g.Normals[p.Offset + i] = Vec3.Normalize(nn);
            }
        }
        if (any) Poses++;
        return any;
    }
}
