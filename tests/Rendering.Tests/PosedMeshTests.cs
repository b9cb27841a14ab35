using System.Numerics;

namespace Roamtown.Platform.Rendering.Tests;

public class PosedMeshTests
{
    private static (PosedMesh body, Transform door, Material paint) Car(EngineTestHost host)
    {
        var root = new SceneObject("car");
        var body = root.AddComponent<PosedMesh>();
        var paint = new Material(Color.White, "paint");
        var glass = new Material(Color.White, "glass") { Blend = BlendMode.Transparent };
        body.AddPart(root.Transform, Mesh.Box(2, 1, 4), paint);
        var door = new SceneObject("door", root.Transform);
        door.Transform.LocalPosition = new Vector3(-1f, 0.5f, 0.5f);
        body.AddPart(door.Transform, Mesh.Box(0.1f, 1, 1), paint);
        body.AddPart(door.Transform, Mesh.Box(0.05f, 0.5f, 0.9f), glass);
        return (body, door.Transform, paint);
    }

    [Fact]
    public void Parts_of_one_material_are_one_renderer_placed_where_the_parts_are()
    {
        using var host = new EngineTestHost();
        Scene.Camera(new Vector3(0, 2, -10), Vector3.Zero);
        var (body, door, paint) = Car(host);
        host.Step();
        Assert.Equal(2, body.GroupCount);
        Assert.Equal(2, body.SceneObject.GetComponentsInChildren<MeshRenderer>().Count());
        var mesh = body.RendererFor(paint)!.Mesh!;
        Assert.Equal(48, mesh.VertexCount);
        // The door box's vertices sit 1 m left of the car's centre, its x half-extent 0.05 around it.
        Assert.Equal(-1.05f, mesh.Vertices.Skip(24).Min(v => v.X), 4);
        Assert.True(body.IsVisible);
    }

    [Fact]
    public void A_part_that_moves_is_posed_again_and_one_that_keeps_still_is_not()
    {
        using var host = new EngineTestHost();
        Scene.Camera(new Vector3(0, 2, -10), Vector3.Zero);
        var (body, door, paint) = Car(host);
        host.Step(3);
        int still = body.Poses;
        // Moving the whole car moves nothing relative to it.
        body.Transform.Position = new Vector3(0, 0, 2);
        host.Step(3);
        Assert.Equal(still, body.Poses);

        door.LocalRotation = Quat.AngleAxis(-60f, Vector3.UnitY);
        host.Step();
        Assert.True(body.Poses > still);
        var mesh = body.RendererFor(paint)!.Mesh!;
        // Swung open about its hinge: the door's far edge now sticks out past the car's side.
        Assert.True(mesh.Vertices.Skip(24).Min(v => v.X) < -1.3f);
        Assert.True(mesh.Bounds.Min.X < -1.3f);
    }

    [Fact]
    public void Unseen_or_far_bodies_are_not_posed()
    {
        using var host = new EngineTestHost();
        var cam = Scene.Camera(new Vector3(0, 2, -10), Vector3.Zero);
        cam.SceneObject.Tag = Tags.MainCamera;
        var (body, door, _) = Car(host);
        host.Step();
        int before = body.Poses;
        cam.Transform.LookAt(new Vector3(0, 2, -20));
        host.Step();
        door.LocalRotation = Quat.AngleAxis(-30f, Vector3.UnitY);
        host.Step(2);
        Assert.Equal(before, body.Poses);

        cam.Transform.Position = new Vector3(0, 2, -200);
        cam.Transform.LookAt(Vector3.Zero);
        host.Step(2);
        Assert.Equal(before, body.Poses);

        cam.Transform.Position = new Vector3(0, 2, -10);
        host.Step(2);
        Assert.True(body.Poses > before);
    }
}
