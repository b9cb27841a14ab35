using System.Numerics;

namespace Roamtown.Platform.Rendering;

/// <summary>
/// Static geometry collected while a scene is built and merged as <see cref="StaticBatcher"/> merges renderers: one
/// mesh per kind of material, ground cell and draw distance, colours in the vertices, within 16-bit indices. The
/// pieces never become renderers of their own, so there is nothing to track: a city block costs a few draw calls
/// while whole cells can still be culled.
/// </summary>
public sealed class StaticGeometry(Transform parent, float cellSize = StaticBatcher.DefaultCellSize)
{
    public const float DefaultDetailDistance = 90f;

    private readonly float _cellSize = MaterialKinds.ValidCellSize(cellSize);
    private readonly MaterialKinds _kinds = new();
    private readonly Dictionary<(Material kind, int cx, int cz, bool detail), List<MeshBuilder>> _builders = new();

    public Transform Parent { get; } = parent;

    /// <summary>Beyond this the detail geometry of a cell (windows, street furniture) is not drawn. Default 90 m.</summary>
    public float DetailDistance { get; init; } = DefaultDetailDistance;

    /// <summary>Adds a mesh placed by a matrix; its cell is where the matrix puts the mesh's origin.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Material material, bool detail = false)
    {
        var kind = _kinds.KindOf(material);
        var (cx, cz) = MaterialKinds.CellOf(transform.Translation, _cellSize);
        var key = (kind, cx, cz, detail);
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
        b.Add(mesh, transform, material.Color);
    }

    /// <summary>Turns what was collected into static renderers under the parent; returns how many.</summary>
    public int Flush(string prefix)
    {
        int n = 0;
        foreach (var ((kind, cx, cz, detail), list) in _builders)
        {
            foreach (var b in list)
            {
                if (b.VertexCount == 0) continue;
                var o = new SceneObject($"{prefix} {kind.Name} {cx},{cz}", Parent);
                var mesh = b.ToMesh(o.Name);
                var draw = _kinds.DrawMaterial(kind);
                o.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = mesh;
                    r.SharedMaterial = draw;
                    r.isStatic = true;
                });
                if (detail) o.AddComponent<DrawDistance>(d => d.maxDistance = DetailDistance);
                n++;
            }
        }
        _builders.Clear();
        return n;
    }
}
