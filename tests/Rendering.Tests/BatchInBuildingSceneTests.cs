/*
 * Checks that static batches combined inside a scene's build callback are drawn once the scene
 * runs. Both tests register a scene whose callback creates ten static boxes and calls
 * StaticBatcher.Combine, then load it and step a few frames before looking at the camera's visible
 * renderers. The first looks at the pieces' state, the second at the chunk that Combine returned
 * and whether its bounds reach the camera's view.
 */
using System.Numerics;

namespace Roamtown.Platform.Rendering.Tests;

public class BatchInBuildingSceneTests
{
    [Fact]
    public void Renderers_merged_while_their_scene_is_still_building_are_drawn_once_it_runs()
    {
        using var host = new EngineTestHost();
        var cam = new SceneObject("cam") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(4, 2, -10);
        var camera = cam.AddComponent<Camera>();
        Scenes.Register("Zone", _ =>
        {
            var root = new SceneObject("Block");
            for (int i = 0; i < 10; i++)
            {
                var o = new SceneObject("P" + i, root.Transform);
                o.Transform.Position = new Vector3(i, 0.5f, 0);
                o.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = Mesh.Box(1, 1, 1);
                    // Ten materials of different colours, so this batch has to cope with pieces
                    // that don't share one; the second test uses a single material.
                    r.SharedMaterial = new Material(new Color(i / 10f, 0.5f, 0.5f), "M" + i);
                    r.isStatic = true;
                });
            }
            StaticBatcher.Combine(root);
            return null;
        });
        Scenes.LoadAsync("Zone", additive: true);
        host.Step(3);
        var visible = camera.VisibleRenderers;
        Assert.Contains(visible, r => r.IsStaticBatch);
        var pieces = SceneObject.FindObjectsOfType<MeshRenderer>().Where(r => r.Name.StartsWith('P')).ToList();
        // A piece that isn't marked as drawn by the batch although it was merged would leave a
        // hole in the scene or be drawn twice.
        Assert.All(pieces, p => Assert.True(p.IsDrawnByBatch, p.Name + " is neither drawn by the batch nor alone"));
    }

    [Fact]
    public void A_batch_merged_while_its_scene_builds_is_drawn_where_its_pieces_are_without_a_backend_drawing_it_first()
    {
        using var host = new EngineTestHost();
        var cam = new SceneObject("cam") { Tag = Tags.MainCamera };
        // The camera stands 10 m in front of the row, which runs from x 310 to 319 at z 300. That
        // is far from the origin, so bounds left there would be culled.
        cam.Transform.Position = new Vector3(315, 2, 290);
        var camera = cam.AddComponent<Camera>();
        // Filled by the build callback, which runs during the load, so it is read after the steps
        // below.
        IReadOnlyList<StaticBatchChunk> chunks = [];
        Scenes.Register("Far zone", _ =>
        {
            var root = new SceneObject("Block");
            var mat = new Material(new Color(0.5f, 0.5f, 0.5f), "M");
            for (int i = 0; i < 10; i++)
            {
                var o = new SceneObject("P" + i, root.Transform);
                o.Transform.Position = new Vector3(310 + i, 0.5f, 300);
                o.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = Mesh.Box(1, 1, 1);
                    r.SharedMaterial = mat;
                    r.isStatic = true;
                });
            }
            chunks = StaticBatcher.Combine(root);
            return null;
        });
        Scenes.LoadAsync("Far zone", additive: true);
        host.Step(3);
        // Merged before its pieces were active, the mesh started empty at the block's origin, out of view.
        var chunk = Assert.Single(chunks);
        Assert.Equal(10, chunk.IncludedCount);
        Assert.Contains(chunk.Renderer, camera.VisibleRenderers);
        Assert.All(chunk.Members, p => Assert.True(p.IsDrawnByBatch));
    }
}
