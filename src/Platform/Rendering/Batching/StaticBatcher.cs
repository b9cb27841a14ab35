namespace Roamtown.Platform.Rendering;

/// <summary>
/// Merges static mesh renderers into few meshes: one per kind of material (materials that differ only in "_Color"
/// count as one), layer and square cell of the ground, so a city block costs a few draw calls while culling still
/// drops the cells out of view. The pieces stay as they were for visibility and callbacks; only their drawing moves
/// into the merged meshes.
/// </summary>
public static class StaticBatcher
{
    /// <summary>The side of a ground cell, m: small enough that culling drops what is out of view, large enough for few draws.</summary>
    public const float DefaultCellSize = 60f;

    /// <summary>Merges the static renderers under <paramref name="root"/>; the merged objects become its children.</summary>
    public static IReadOnlyList<StaticBatchChunk> Combine(SceneObject root, float cellSize = DefaultCellSize)
    {
        if (!root.Alive()) return [];
        var found = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        if (found.Count == 0) return [];
        var container = new SceneObject("Static Batch", root.Transform);
        return Build(found, container, root.Transform, cellSize);
    }

    /// <summary>Merges the static renderers of a scene (the one being built or the active one) under a new root object.</summary>
    public static IReadOnlyList<StaticBatchChunk> Combine(Scene scene, float cellSize = DefaultCellSize)
    {
        var found = new List<MeshRenderer>();
        foreach (var root in scene.RootObjects.ToArray()) found.AddRange(root.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        if (found.Count == 0) return [];
        var container = new SceneObject("Static Batch");
        if (!ReferenceEquals(container.Scene, scene))
        {
            // New roots go to the scene being built or the active one: batch each root under itself instead.
            SceneObject.Destroy(container);
            var all = new List<StaticBatchChunk>();
            foreach (var root in scene.RootObjects.ToArray())
            {
                if (!root.Alive() || root == container) continue;
                all.AddRange(Combine(root, cellSize));
            }
            return all;
        }
        return Build(found, container, null, cellSize);
    }

    private static IReadOnlyList<StaticBatchChunk> Build(List<MeshRenderer> candidates, SceneObject container, Transform? space, float cellSize)
    {
        float cell = MaterialKinds.ValidCellSize(cellSize);
        var groups = new Dictionary<(int, int, Material, int), List<MeshRenderer>>();
        var order = new List<(int, int, Material, int)>();
        var kinds = new MaterialKinds();
        foreach (var r in candidates)
        {
            if (!Batchable(r)) continue;
            var kind = kinds.KindOf(r.SharedMaterial!);
            var (cx, cz) = MaterialKinds.CellOf(r.Bounds.Center, cell);
            var key = (cx, cz, kind, r.SceneObject.Layer);
            if (!groups.TryGetValue(key, out var list))
            {
                list = new List<MeshRenderer>();
                groups[key] = list;
                order.Add(key);
            }
            list.Add(r);
        }
        var chunks = new List<StaticBatchChunk>();
        var module = Engine.Current.GetOrAddModule<RenderModule>();
        foreach (var key in order)
        {
            var list = groups[key];
            int start = 0;
            while (start < list.Count)
            {
                // Each merged mesh stays within what 16-bit indices can address.
                int end = start, vertices = 0;
                while (end < list.Count && (end == start || vertices + list[end].Mesh!.VertexCount <= MeshBuilder.MaxVertices))
                {
                    vertices += list[end].Mesh!.VertexCount;
                    end++;
                }
                var members = list.GetRange(start, end - start).ToArray();
                chunks.Add(MakeChunk(members, key.Item3, key.Item4, key.Item1, key.Item2, container, space));
                start = end;
            }
        }
        if (chunks.Count == 0) SceneObject.Destroy(container);
        else Log.Info("[Render] merged " + chunks.Sum(c => c.Members.Count) + " static renderers into " + chunks.Count + " meshes");
        foreach (var c in chunks) module.AddBatch(c);
        return chunks;
    }

    private static StaticBatchChunk MakeChunk(MeshRenderer[] members, Material kind, int layer, int cx, int cz, SceneObject container, Transform? space)
    {
        var chunk = new StaticBatchChunk(kind, layer, space, members);
        foreach (var m in members) m.MemberOf = chunk;
        chunk.Build();
        var obj = new SceneObject("Batch " + kind.Name + " " + cx + "," + cz, container.Transform) { Layer = layer };
        chunk.Renderer = obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = chunk.Mesh;
            r.SharedMaterial = chunk.Material;
            r.isStatic = true;
            r.OwnChunk = chunk;
        });
        return chunk;
    }

    private static bool Batchable(MeshRenderer r)
    {
        if (!r.Alive() || !r.isStatic || !r.Enabled || r.MemberOf is not null || r.IsStaticBatch) return false;
        if (r.Mesh is not { VertexCount: > 0 } mesh || mesh.VertexCount > MeshBuilder.MaxVertices) return false;
        if (r.MaterialCount != 1 || r.SharedMaterial is null || r.OwnsMaterial || r.HasPropertyBlock) return false;
        for (var t = r.Transform; t is not null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf) return false;
        }
        return true;
    }
}
