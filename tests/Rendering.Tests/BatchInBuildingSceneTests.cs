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
        Assert.All(pieces, p => Assert.True(p.IsDrawnByBatch, p.Name + " is neither drawn by the batch nor alone"));
    }
}
