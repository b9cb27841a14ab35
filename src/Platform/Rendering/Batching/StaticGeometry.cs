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
        var steps = FlushSteps(prefix, int.MaxValue, c => n = c);
        while (steps.MoveNext()) { }
        return n;
    }

    /// <summary>Merged vertices per step of <see cref="FlushInSteps"/>: a few milliseconds of merging.</summary>
    public const int VerticesPerStep = 32768;

    /// <summary>
    /// As <see cref="Flush"/>, as the steps of a scene build: a step ends after about
    /// <paramref name="verticesPerStep"/> merged vertices, so a zone built during play does not merge all its
    /// cells in one frame.
    /// </summary>
    public System.Collections.IEnumerator FlushInSteps(string prefix, int verticesPerStep = VerticesPerStep) =>
        FlushSteps(prefix, Math.Max(1, verticesPerStep), null);

    private System.Collections.IEnumerator FlushSteps(string prefix, int verticesPerStep, Action<int>? done)
    {
        // Taken first: what is added meanwhile waits for the next flush.
        var builders = _builders.ToArray();
        _builders.Clear();
        int n = 0, merged = 0;
        foreach (var ((kind, cx, cz, detail), list) in builders)
        {
            foreach (var b in list)
            {
                if (b.VertexCount == 0) continue;
                if (merged >= verticesPerStep)
                {
                    merged = 0;
                    yield return null;
                }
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
                merged += b.VertexCount;
                n++;
            }
        }
        done?.Invoke(n);
    }
}
