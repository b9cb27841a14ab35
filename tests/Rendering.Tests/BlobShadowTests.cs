using System.Numerics;

namespace Roamtown.Platform.Rendering.Tests;

public class BlobShadowTests
{
    [Fact]
    public void Moving_and_static_shadows_near_the_camera_share_one_mesh_and_follow_their_casters()
    {
        using var host = new EngineTestHost();
        var cam = Scene.Camera(new Vector3(0, 2, -10), Vector3.Zero);
        cam.SceneObject.Tag = Tags.MainCamera;
        var car = new SceneObject("car");
        car.AddComponent<BlobShadow>(s => s.size = new Vector2(2f, 4f));
        var zone = new SceneObject("zone");
        var set = zone.AddComponent<BlobShadowSet>();
        set.Add(new Vector3(5, 0.15f, 0), new Vector2(3, 3));
        set.Add(new Vector3(500, 0, 0), new Vector2(3, 3));
        host.Step();
        var shadows = Engine.Current.GetOrAddModule<RenderModule>().Shadows;
        Assert.Equal(2, shadows.Count);
        var mesh = shadows.Mesh!;
        // The car's blob: centre under the car, rim 2 m ahead (half its 4 m length) once it turns to face +x.
        car.Transform.SetPositionAndRotation(new Vector3(1, 0, 0), Quat.AngleAxis(90f, Vector3.UnitY));
        host.Step();
        var blob = mesh.Vertices.Take(17).ToArray();
        Assert.Equal(1f, blob[0].X, 3);
        Assert.Equal(3f, blob.Max(v => v.X), 3);
        Assert.Equal(1f, blob.Max(v => v.Z), 3);
        // The bounds are those of the vertices, kept as the blobs move.
        Assert.True(Vector3.Distance(mesh.Vertices.Aggregate(Vector3.Min), mesh.Bounds.Min) < 1e-3f, "min " + mesh.Bounds.Min);
        Assert.True(Vector3.Distance(mesh.Vertices.Aggregate(Vector3.Max), mesh.Bounds.Max) < 1e-3f, "max " + mesh.Bounds.Max);

        zone.SetActive(false);
        car.SetActive(false);
        host.Step();
        Assert.Null(shadows.Mesh);
    }
}
