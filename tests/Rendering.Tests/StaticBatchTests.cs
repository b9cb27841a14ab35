/*
 * Checks that StaticBatcher.Combine merges static renderers into chunks, one per kind of material
 * and ground cell, and that the chunks follow later changes to their pieces. Most tests build
 * boxes with Grid or Scene.Box, combine them under a root, change a piece and then step the host.
 * The step matters: changes to pieces are picked up during a frame, not when they are made.
 * RenderModule.BatchRebuilds tells how many chunks were rebuilt in the latest frame, so it is read
 * right after the step it belongs to.
 */
using System.Numerics;

namespace Roamtown.Platform.Rendering.Tests;

public class StaticBatchTests
{
    /// <summary>Boxes on a square grid, cycling through materials of distinct colours; <paramref name="kinds"/> of them differ in more than colour.</summary>
    private static (SceneObject root, List<MeshRenderer> pieces, Material[] materials) Grid(int count, int materialCount, float spacing, int kinds = 1)
    {
        var root = new SceneObject("Block");
        var materials = Enumerable.Range(0, materialCount).Select(i =>
        {
            var m = new Material(Color.HsvToRgb(i / (float)materialCount, 0.7f, 0.9f), "M" + i);
            // Reads as (i % kinds) * 0.1, so glossiness takes one value per kind and is what sets
            // the kinds apart. With kinds = 1 it is 0 for all and only the hue differs.
            m.SetFloat(MaterialProperties.Glossiness, i % kinds * 0.1f);
            return m;
        }).ToArray();
        var pieces = new List<MeshRenderer>();
        // The smallest square that holds the count: 60 boxes give rows of 8, the last one partly
        // filled.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            // The column is i % side and the row i / side in whole numbers. At y = 0.5 a box of
            // size 1 stands on the ground plane.
            var p = new Vector3(i % side * spacing, 0.5f, i / side * spacing);
            pieces.Add(Scene.Box("P" + i, p, materials[i % materialCount], isStatic: true, parent: root.Transform));
        }
        return (root, pieces, materials);
    }

    private static Bounds Union(IEnumerable<Bounds> all)
    {
        // Starts from nothing rather than from empty bounds, which would pull the origin into the
        // result. An empty sequence therefore throws at the end.
        Bounds? u = null;
        foreach (var b in all)
        {
            // Bounds is a struct, so x is a copy and has to be written back after it has grown.
            if (u is { } x) { x.Encapsulate(b); u = x; }
            else u = b;
        }
        return u!.Value;
    }

    /// <summary>
    /// With 256 boxes 8 m apart the grid is 16 by 16 and runs from 0 to 120 m, which covers 2 x 2
    /// cells of 64 m. Four kinds then give 16 meshes, and twenty colours of one kind give 4. The 60
    /// boxes at 2 m reach only 14 m, so one cell holds them and only the kinds count.
    /// </summary>
    [Theory]
    // count, materials, kinds of material, spacing (m), expected merged meshes: one per kind per 64 m cell;
    // materials of one kind differ only in colour.
    [InlineData(60, 3, 3, 2f, 3)]
    [InlineData(60, 6, 2, 2f, 2)]
    [InlineData(256, 4, 4, 8f, 16)]
    [InlineData(256, 20, 1, 8f, 4)]
    [InlineData(50, 1, 1, 1.5f, 1)]
    public void ManyRenderersBecomeOneMeshPerKindOfMaterialAndCellWithTheSameBounds(int count, int materialCount, int kinds, float spacing, int expected)
    {
        using var host = new EngineTestHost();
        var (root, pieces, materials) = Grid(count, materialCount, spacing, kinds);
        var chunks = StaticBatcher.Combine(root, cellSize: 64f);
        Assert.Equal(expected, chunks.Count);
        // Together with the triangle sum below, this shows that no piece was lost or merged twice.
        Assert.Equal(count, chunks.Sum(c => c.Members.Count));
        Assert.All(chunks, c => Assert.All(c.Members, m => Assert.True(c.SourceMaterial.SameExceptColor(m.SharedMaterial!))));
        Assert.Equal(pieces.Sum(p => p.Mesh!.TriangleCount), chunks.Sum(c => c.Mesh.TriangleCount));
        var merged = Union(chunks.Select(c => c.Renderer.Bounds));
        var original = Union(pieces.Select(p => p.Bounds));
        Assert.True(Vector3.Distance(original.Min, merged.Min) < 1e-3f && Vector3.Distance(original.Max, merged.Max) < 1e-3f, original + " vs " + merged);
        // The overall bounds would also match if pieces had landed in the wrong chunk, so each
        // chunk is compared with its own members too.
        foreach (var chunk in chunks)
        {
            var own = Union(chunk.Members.Select(p => p.Bounds));
            Assert.True(Vector3.Distance(own.Min, chunk.Renderer.Bounds.Min) < 1e-3f && Vector3.Distance(own.Max, chunk.Renderer.Bounds.Max) < 1e-3f);
        }
    }

    [Fact]
    public void Colours_travel_in_the_vertices_and_follow_their_material()
    {
        using var host = new EngineTestHost();
        var root = new SceneObject("Root");
        var red = new Material(Color.Red, "Red");
        var blue = new Material(Color.Blue, "Blue");
        var a = Scene.Box("A", Vector3.Zero, red, isStatic: true, parent: root.Transform);
        var b = Scene.Box("B", new Vector3(3, 0, 0), blue, isStatic: true, parent: root.Transform);
        var chunk = Assert.Single(StaticBatcher.Combine(root));
        // The merged material is white so that it does not tint the colours stored in the
        // vertices.
        Assert.Equal(Color.White, chunk.Material.Color);
        Assert.Equal([new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255)], chunk.Mesh.Colors!.Distinct());

        // A change to the source material has to reach the merged vertices, which takes one
        // rebuild, and the piece stays in the batch.
        blue.Color = Color.Green;
        host.Step();
        Assert.Equal(1, RenderModule.Current!.BatchRebuilds);
        Assert.Contains(new Color32(0, 255, 0, 255), chunk.Mesh.Colors!);
        Assert.True(b.IsDrawnByBatch);

        // Not just a colour any more: this one draws on its own.
        blue.EnableKeyword(MaterialProperties.EmissionKeyword);
        host.Step();
        Assert.False(b.IsDrawnByBatch);
        Assert.True(a.IsDrawnByBatch);
        // Still 1 although this is the second rebuild, because the count covers only the latest
        // frame.
        Assert.Equal(1, RenderModule.Current!.BatchRebuilds);
        Assert.Equal(1, chunk.IncludedCount);
    }

    [Fact]
    public void Camera_draws_the_merged_meshes_while_the_pieces_stay_visible()
    {
        using var host = new EngineTestHost();
        var (root, pieces, _) = Grid(40, 4, 2f, kinds: 2);
        var cam = Scene.Camera(new Vector3(6, 10, -20), new Vector3(6, 0, 6));
        StaticBatcher.Combine(root);
        host.Step();
        // The four materials are of two kinds in one cell, so the camera lists two merged meshes
        // and none of the 40 pieces.
        Assert.Equal(2, cam.VisibleRenderers.Count);
        Assert.All(cam.VisibleRenderers, r => Assert.True(r.IsStaticBatch));
        // Pieces still count as visible, although it is the merged mesh that gets drawn for them.
        Assert.All(pieces, p => Assert.True(p.IsVisible && p.IsDrawnByBatch));
    }

    [Fact]
    public void Pieces_that_leave_the_batch_drop_out_of_the_merged_mesh_and_draw_on_their_own()
    {
        using var host = new EngineTestHost();
        var (root, pieces, _) = Grid(30, 1, 2f);
        var cam = Scene.Camera(new Vector3(5, 10, -20), new Vector3(5, 0, 5));
        var chunk = Assert.Single(StaticBatcher.Combine(root));
        int full = chunk.Mesh.TriangleCount;
        // A frame without changes must not rebuild anything. It also gives the zero to compare the
        // next frame with.
        host.Step();
        Assert.Equal(0, RenderModule.Current!.BatchRebuilds);

        // Four ways to leave the batch: disabled, given its own material, given a property block,
        // destroyed. All are made in one frame and cost a single rebuild.
        pieces[0].Enabled = false;
        // Material gives this piece a copy of its own. A colour change on the shared material
        // would recolour all 30 and keep them batched.
        pieces[1].Material.Color = Color.Red;
        var block = new MaterialPropertyBlock();
        block.SetColor(MaterialProperties.Color, Color.Blue);
        pieces[2].SetPropertyBlock(block);
        SceneObject.Destroy(pieces[3].SceneObject);
        host.Step();

        Assert.Equal(1, RenderModule.Current!.BatchRebuilds); // in the frame, before culling
        // A box has 6 faces of 2 triangles, so the four missing pieces take 48 triangles with
        // them.
        Assert.Equal(full - 4 * 12, chunk.Mesh.TriangleCount);
        Assert.Equal(26, chunk.IncludedCount);
        Assert.Contains(pieces[1], cam.VisibleRenderers);
        Assert.Contains(pieces[2], cam.VisibleRenderers);
        Assert.DoesNotContain(pieces[0], cam.VisibleRenderers);
        Assert.False(pieces[1].IsDrawnByBatch);

        // Leaving is not final: once enabled again, the piece is merged back in the next frame.
        pieces[0].Enabled = true;
        host.Step();
        Assert.Equal(1, RenderModule.Current!.BatchRebuilds);
        Assert.Equal(27, chunk.IncludedCount);
        Assert.True(pieces[0].IsDrawnByBatch);
    }

    [Fact]
    public void Moved_piece_is_rebuilt_at_its_new_place()
    {
        using var host = new EngineTestHost();
        var (root, pieces, _) = Grid(4, 1, 2f);
        var chunk = Assert.Single(StaticBatcher.Combine(root));
        pieces[0].Transform.Position = new Vector3(0, 30, 0);
        host.Step();
        Assert.Equal(1, RenderModule.Current!.BatchRebuilds);
        // A box of size 1 centred at y = 30 has its top at 30.5.
        Assert.Equal(30.5f, chunk.Mesh.Bounds.Max.Y, 3);
    }

    [Fact]
    public void Merged_meshes_stay_within_sixteen_bit_indices()
    {
        using var host = new EngineTestHost();
        // 3000 boxes of 24 vertices make 72,000, more than the 65,536 that sixteen-bit indices can
        // address, so one kind of material still needs two meshes.
        var (root, _, _) = Grid(3000, 1, 0.5f);
        var chunks = StaticBatcher.Combine(root);
        Assert.Equal(2, chunks.Count);
        Assert.All(chunks, c => Assert.InRange(c.Mesh.VertexCount, 1, MeshBuilder.MaxVertices));
        Assert.Equal(3000 * 24, chunks.Sum(c => c.Mesh.VertexCount));
    }

    [Fact]
    public void Only_static_enabled_single_material_renderers_are_merged_and_only_once()
    {
        using var host = new EngineTestHost();
        var root = new SceneObject("Root");
        var mat = new Material("M");
        var a = Scene.Box("A", Vector3.Zero, mat, isStatic: true, parent: root.Transform);
        var moving = Scene.Box("Moving", Vector3.One, mat, parent: root.Transform);
        var twoMaterials = Scene.Box("Two", Vector3.One, mat, isStatic: true, parent: root.Transform);
        // Two slots rule a renderer out even when both hold the same material.
        twoMaterials.SharedMaterials = [mat, mat];
        var off = Scene.Box("Off", Vector3.One, mat, isStatic: true, parent: root.Transform);
        off.SceneObject.SetActive(false);
        var chunk = Assert.Single(StaticBatcher.Combine(root));
        Assert.Equal([a], chunk.Members);
        // A piece that already belongs to a chunk is passed over, so combining the same root again
        // yields nothing.
        Assert.Empty(StaticBatcher.Combine(root));
        Assert.False(moving.IsDrawnByBatch);
    }

    [Fact]
    public void Scene_batch_lives_in_the_scene_and_goes_with_it()
    {
        using var host = new EngineTestHost();
        IReadOnlyList<StaticBatchChunk> chunks = [];
        var scene = host.LoadScene("Block", s =>
        {
            var mat = new Material("M");
            // The boxes have no parent here. Combine is given the scene itself and finds them as
            // its root objects.
            for (int i = 0; i < 10; i++) Scene.Box("P" + i, new Vector3(i, 0, 0), mat, isStatic: true);
            chunks = StaticBatcher.Combine(s);
            return null;
        });
        var chunk = Assert.Single(chunks);
        Assert.Same(scene, chunk.Renderer.SceneObject.Scene);
        Assert.Single(Engine.Current.GetOrAddModule<RenderModule>().Batches);
        host.LoadScene("Empty", _ => null);
        // The batch is gone from the module's list once a frame has run after the scene was
        // replaced.
        host.Step();
        Assert.Empty(Engine.Current.GetOrAddModule<RenderModule>().Batches);
    }
}
