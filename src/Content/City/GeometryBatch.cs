using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.City;

/// <summary>
/// The city's static geometry in the shapes content builds with (boxes, quads, blocks standing on the ground) and
/// their invisible colliders; the merging into few meshes is the renderer's (<see cref="StaticGeometry"/>).
/// </summary>
public sealed class GeometryBatch(Transform parent, float cellSize = StaticBatcher.DefaultCellSize)
{
    private readonly StaticGeometry _merged = new(parent, cellSize);
    private static readonly Mesh s_unitBox = Mesh.Box(Vector3.One);
    private static readonly Mesh s_unitQuad = Mesh.Quad(1f, 1f);

    public Transform Parent => _merged.Parent;

    private BlobShadowSet? _shadows;

    /// <summary>A soft shadow on the ground at <paramref name="center"/> (all of a zone's shadows draw in one call).</summary>
    public void Shadow(Vector3 center, float width, float depth, float yawDegrees = 0f)
    {
        _shadows ??= Parent.SceneObject.GetComponent<BlobShadowSet>() ?? Parent.SceneObject.AddComponent<BlobShadowSet>();
        _shadows.Add(center + new Vector3(0f, 0.03f, 0f), new Vector2(width, depth), yawDegrees);
    }

    public void Box(Vector3 center, Vector3 size, Material material, float yawDegrees = 0f, bool detail = false) =>
        Add(s_unitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Quat.AngleAxis(yawDegrees, Vector3.UnitY)) * Matrix4x4.CreateTranslation(center), material, detail);

    /// <summary>A flat rectangle facing out through a side (windows, signs): two triangles instead of a box's twelve.</summary>
    public void Quad(Vector3 center, Face facing, float width, float height, Material material, bool detail = false) =>
        Add(s_unitQuad, Matrix4x4.CreateScale(width, height, 1f) * Matrix4x4.CreateFromQuaternion(Quat.AngleAxis(facing.Yaw() + 180f, Vector3.UnitY)) * Matrix4x4.CreateTranslation(center), material, detail);

    /// <summary>A box given by its bottom-centre point: easier for things that stand on the ground.</summary>
    public void Block(Vector3 bottomCenter, Vector3 size, Material material, float yawDegrees = 0f, bool detail = false) =>
        Box(bottomCenter + new Vector3(0, size.Y / 2f, 0), size, material, yawDegrees, detail);

    public void Add(Mesh mesh, Matrix4x4 transform, Material material, bool detail = false) => _merged.Add(mesh, transform, material, detail);

    /// <summary>Turns what was collected into static renderers under the parent.</summary>
    public int Flush(string prefix) => _merged.Flush(prefix);

    /// <summary>As <see cref="Flush"/>, over several steps of a scene build.</summary>
    public System.Collections.IEnumerator FlushInSteps(string prefix) => _merged.FlushInSteps(prefix);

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
