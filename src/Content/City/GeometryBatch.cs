using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.City;

/// <summary>
/// Collects a zone's static geometry into one mesh per material and grid cell, so a block costs a few draw
/// calls while whole cells can still be culled.
/// </summary>
public sealed class GeometryBatch(Transform parent, float cellSize = 60f)
{
    private readonly Dictionary<(Material material, int cx, int cz, bool detail), List<MeshBuilder>> _builders = new();

    /// <summary>Beyond this the detail geometry of a cell (windows, street furniture) is not drawn.</summary>
    public const float DetailDistance = 90f;
    private static readonly Mesh s_unitBox = Mesh.Box(Vector3.One);
    private static readonly Mesh s_unitQuad = Mesh.Quad(1f, 1f);

    // Plain lit colours share one white material per cell, their colour in the vertices: one draw call for most of a block.
    private readonly Material _vertexColoured = new(Color.White, "City (vertex colour)");

    public Transform Parent { get; } = parent;

    public void Box(Vector3 center, Vector3 size, Material material, float yawDegrees = 0f, bool detail = false) =>
        Add(s_unitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Quat.AngleAxis(yawDegrees, Vector3.UnitY)) * Matrix4x4.CreateTranslation(center), material, detail);

    /// <summary>A flat rectangle facing out through a side (windows, signs): two triangles instead of a box's twelve.</summary>
    public void Quad(Vector3 center, Face facing, float width, float height, Material material, bool detail = false) =>
        Add(s_unitQuad, Matrix4x4.CreateScale(width, height, 1f) * Matrix4x4.CreateFromQuaternion(Quat.AngleAxis(facing.Yaw() + 180f, Vector3.UnitY)) * Matrix4x4.CreateTranslation(center), material, detail);

    /// <summary>A box given by its bottom-centre point: easier for things that stand on the ground.</summary>
    public void Block(Vector3 bottomCenter, Vector3 size, Material material, float yawDegrees = 0f, bool detail = false) =>
        Box(bottomCenter + new Vector3(0, size.Y / 2f, 0), size, material, yawDegrees, detail);

    public void Add(Mesh mesh, Matrix4x4 transform, Material material, bool detail = false)
    {
        var at = transform.Translation;
        bool plain = material.Shader == ShaderKind.Lit && material.Blend == BlendMode.Opaque && material.Keywords.Count == 0 && material.MainTexture is null;
        Color32? tint = plain ? material.Color : null;
        if (plain) material = _vertexColoured;
        var key = (material, (int)MathF.Floor(at.X / cellSize), (int)MathF.Floor(at.Z / cellSize), detail);
        if (!_builders.TryGetValue(key, out var list))
        {
            list = [new MeshBuilder()];
            _builders[key] = list;
        }
        var b = list[^1];
        if (b.VertexCount + mesh.VertexCount > MeshBuilder.MaxVertices)
        {
            b = new MeshBuilder();
            list.Add(b);
        }
        b.Add(mesh, transform, tint);
    }

    /// <summary>Turns what was collected into static renderers under the parent.</summary>
    public int Flush(string prefix)
    {
        int n = 0;
        foreach (var ((material, cx, cz, detail), list) in _builders)
        {
            foreach (var b in list)
            {
                if (b.VertexCount == 0) continue;
                var o = new SceneObject($"{prefix} {material.Name} {cx},{cz}", Parent);
                var mesh = b.ToMesh(o.Name);
                o.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = mesh;
                    r.SharedMaterial = material;
                    r.isStatic = true;
                });
                if (detail) o.AddComponent<DrawDistance>(d => d.maxDistance = DetailDistance);
                n++;
            }
        }
        _builders.Clear();
        return n;
    }

    /// <summary>An invisible static box collider (the visible part goes through the batch).</summary>
    public SceneObject Solid(string name, Vector3 center, Vector3 size, float yawDegrees = 0f, int layer = Layers.Default)
    {
        var o = new SceneObject(name, Parent);
        o.Transform.SetPositionAndRotation(center, Quat.AngleAxis(yawDegrees, Vector3.UnitY));
        o.Layer = layer;
        o.AddComponent<BoxCollider>(c => c.Size = size);
        return o;
    }
}
