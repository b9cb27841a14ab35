/*
 * Checks that DrawDistance switches a renderer off and on as the main camera moves, with a step
 * after each change so the component can react.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Platform.Rendering.Tests;

public class DrawDistanceTests
{
    [Fact]
    public void Detail_is_hidden_beyond_its_distance_from_the_main_camera_and_shown_again_when_near()
    {
        using var host = new EngineTestHost();
        var cam = new SceneObject("cam") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        var detail = new SceneObject("detail");
        detail.Transform.Position = new Vector3(0, 0, 50);
        var r = detail.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = Mesh.Box(2, 2, 2);
            m.SharedMaterial = new Material(Color.White);
        });
        detail.AddComponent<DrawDistance>(d => d.maxDistance = 30f);
        // From the origin the box's near face is 49 m away, beyond the 30 m limit.
        host.Step();
        Assert.False(r.Enabled);
        cam.Transform.Position = new Vector3(0, 0, 25); // 24 m from the box's near face
        host.Step();
        Assert.True(r.Enabled);
    }
}
