/*
 * Tests PosedMesh, which merges a body's moving parts into one mesh per material and rewrites the
 * vertices when a part moves relative to the body. Tests add parts, step the host and read either
 * the merged vertices or the Poses counter, which tells whether the work was done or skipped. The
 * counter is compared with an earlier reading, since the first frames pose the body as well. The
 * second class covers the draw distance, bodies without a main camera, and normals under rotation,
 * scaling and mirroring.
 */
using System.Numerics;

namespace Roamtown.Platform.Rendering.Tests;

public class PosedMeshTests
{
    /// <summary>
    /// Builds a body with three parts in two materials. The painted door is added after the painted
    /// body box, so in the paint mesh its vertices follow the body's 24; the tests skip 24 to reach
    /// it, and changing the order here would break them.
    /// </summary>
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
        // A box has 24 vertices, four for each of its six faces, and two boxes are painted. The
        // glass is in the other group.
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
        // Taken after a few frames, when the first posing is done, so a later rise means a part
        // was posed again.
        int still = body.Poses;
        // Moving the whole car moves nothing relative to it.
        body.Transform.Position = new Vector3(0, 0, 2);
        host.Step(3);
        Assert.Equal(still, body.Poses);
        // Nor does driving it round a bend: turned and moved every frame, its parts keep still relative to it.
        for (int i = 1; i <= 10; i++)
        {
            // Uneven steps and angles bring in float rounding, which must not be mistaken for a
            // part that moved.
            body.Transform.SetPositionAndRotation(new Vector3(0.37f * i, 0.01f * i, 2f + 0.53f * i), Quat.AngleAxis(7.3f * i, Vector3.UnitY));
            host.Step();
        }
        Assert.Equal(still, body.Poses);

        door.LocalRotation = Quat.AngleAxis(-60f, Vector3.UnitY);
        host.Step();
        Assert.True(body.Poses > still);
        // Turned by 60°, the door reaches 0.5 × sin 60° + 0.05 × cos 60° ≈ 0.46 from its own
        // origin at x −1, so its edge lies near −1.46.
        var mesh = body.RendererFor(paint)!.Mesh!;
        // Swung open about its hinge: the door's far edge now sticks out past the car's side.
        Assert.True(mesh.Vertices.Skip(24).Min(v => v.X) < -1.3f);
        // The bounds must grow with the door, or the car could be culled while the open door is
        // still in view.
        Assert.True(mesh.Bounds.Min.X < -1.3f);
    }

    [Fact]
    public void A_part_switched_off_draws_nothing_until_switched_on()
    {
        using var host = new EngineTestHost();
        Scene.Camera(new Vector3(0, 2, -10), Vector3.Zero);
        var (body, door, paint) = Car(host);
        host.Step();
        door.SceneObject.SetActive(false);
        host.Step();
        var mesh = body.RendererFor(paint)!.Mesh!;
        // The vertices of a hidden part collapse to one point, so its triangles have no area. They
        // keep their place in the mesh, so no other part's indices shift.
        Assert.All(mesh.Vertices.Skip(24), v => Assert.Equal(Vector3.Zero, v));
        door.SceneObject.SetActive(true);
        host.Step();
        // Read through the same mesh reference as before: switching a part on or off rewrites the
        // mesh in place.
        Assert.Equal(-1.05f, mesh.Vertices.Skip(24).Min(v => v.X), 4);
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
        // A frame with the camera turned away comes before the door moves, so the body already
        // counts as unseen by then.
        host.Step();
        door.LocalRotation = Quat.AngleAxis(-30f, Vector3.UnitY);
        host.Step(2);
        Assert.Equal(before, body.Poses);

        // Now the car is in front of the camera again but about 200 m off, so distance alone holds
        // the posing back.
        cam.Transform.Position = new Vector3(0, 2, -200);
        cam.Transform.LookAt(Vector3.Zero);
        host.Step(2);
        Assert.Equal(before, body.Poses);

        cam.Transform.Position = new Vector3(0, 2, -10);
        host.Step(2);
        // The door's turn from earlier was put off, not lost: it is posed once the body is near
        // and in view.
        Assert.True(body.Poses > before);
    }
}

/// <summary>
/// Moves the camera across a set draw distance, leaves the main camera out, and compares posed
/// vertices with a mesh merged once.
/// </summary>
public class PosedMeshDistanceAndNormalTests
{
    [Fact]
    public void Beyond_the_draw_distance_a_body_is_neither_drawn_nor_posed_and_comes_back_near()
    {
        using var host = new EngineTestHost();
        var cam = Scene.Camera(new Vector3(0, 2, -10), Vector3.Zero);
        cam.SceneObject.Tag = Tags.MainCamera;
        var root = new SceneObject("body");
        var body = root.AddComponent<PosedMesh>(p => p.maxDrawDistance = 50f);
        var arm = new SceneObject("arm", root.Transform);
        // Parts handed over together with one material make one group, hence one renderer.
        body.AddParts([(root.Transform, Mesh.Box(1, 2, 1)), (arm.Transform, Mesh.Box(0.2f, 1, 0.2f))], new Material(Color.White, "skin"));
        host.Step(2);
        var renderer = root.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(1, body.GroupCount);
        Assert.True(body.IsPosing);

        // 80 m is beyond the limit of 50 set above. The counter is read after two frames out here,
        // so it no longer changes because of the move itself.
        cam.Transform.Position = new Vector3(0, 2, -80);
        host.Step(2);
        int poses = body.Poses;
        // Turned while out of range, so the body owes a pose that must wait until the camera is
        // back.
        arm.Transform.LocalRotation = Quat.AngleAxis(90f, Vector3.UnitX);
        host.Step(2);
        Assert.False(renderer.Enabled);
        Assert.False(body.IsPosing);
        Assert.Equal(poses, body.Poses);

        cam.Transform.Position = new Vector3(0, 2, -10);
        host.Step(3);
        Assert.True(renderer.Enabled);
        Assert.True(body.IsPosing);
        Assert.True(body.Poses > poses);
    }

    [Fact]
    public void Without_a_main_camera_a_moving_part_is_posed()
    {
        using var host = new EngineTestHost();
        var root = new SceneObject("body");
        var body = root.AddComponent<PosedMesh>();
        var arm = new SceneObject("arm", root.Transform);
        body.AddPart(arm.Transform, Mesh.Box(0.2f, 1, 0.2f), new Material(Color.White, "skin"));
        host.Step();
        int poses = body.Poses;
        arm.Transform.LocalPosition = new Vector3(0, 3, 0);
        host.Step();
        // With no main camera there is nothing to measure distance or visibility from, and the
        // body must be posed rather than left frozen.
        Assert.True(body.Poses > poses);
        Assert.True(body.IsPosing);
        // The arm is 1 m tall around its own origin, which now lies at y 3, so its lowest point is
        // 2.5.
        Assert.Equal(2.5f, root.GetComponentInChildren<MeshRenderer>()!.Mesh!.Bounds.Min.Y, 4);
    }

    // Normals must match what merging the part's mesh once would give (the inverse transpose), mirrors included.
    [Theory]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(1f, 2f, 0.5f, 35f)]
    [InlineData(-1f, 1f, 1f, 20f)]
    [InlineData(0.3f, 1f, 3f, -70f)]
    public void Posed_normals_match_the_part_merged_once(float sx, float sy, float sz, float degrees)
    {
        using var host = new EngineTestHost();
        var root = new SceneObject("body");
        var body = root.AddComponent<PosedMesh>();
        var part = new SceneObject("part", root.Transform);
        var source = Mesh.Sphere(0.5f, 8, 6);
        body.AddPart(part.Transform, source, new Material(Color.White, "m"));
        part.Transform.LocalRotation = Quat.AngleAxis(degrees, Vector3.Normalize(new Vector3(1, 2, 0.5f)));
        part.Transform.LocalScale = new Vector3(sx, sy, sz);
        part.Transform.LocalPosition = new Vector3(0.5f, 1f, -2f);
        host.Step();
        var posed = root.GetComponentInChildren<MeshRenderer>()!.Mesh!;
        var merged = new MeshBuilder();
        // LocalToWorld can stand for the part's pose within the body because the root stays at the
        // origin, unturned and unscaled. With a moved root the two meshes would differ.
        merged.Add(source, part.Transform.LocalToWorld);
        var expected = merged.ToMesh();
        // Both meshes hold this one part with its vertices in source order, so they can be
        // compared index by index.
        for (int i = 0; i < source.VertexCount; i++)
        {
            Assert.True(Vector3.Distance(expected.Vertices[i], posed.Vertices[i]) < 1e-4f, $"vertex {i}");
            Assert.True(Vector3.Distance(expected.Normals[i], posed.Normals[i]) < 1e-4f, $"normal {i}: {expected.Normals[i]} vs {posed.Normals[i]}");
        }
    }
}
