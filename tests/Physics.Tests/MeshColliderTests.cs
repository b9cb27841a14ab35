using System.Numerics;

namespace Roamtown.Platform.Physics.Tests;

/// <summary>A mesh collides on the front of its triangles only, and a mirrored object keeps its front where the mirror puts it.</summary>
public class MeshColliderTests
{
    /// <summary>A 10 m square at y = 0 whose front, cross(b - a, c - a), is +y in the object's frame.</summary>
    private static MeshCollider Floor(Vector3 scale)
    {
        var o = new SceneObject("floor");
        o.Transform.LocalScale = scale;
        return o.AddComponent<MeshCollider>(m => m.SetTriangles(
            [new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)],
            [0, 1, 2, 0, 2, 3]));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, true, false)]
    [InlineData(-1f, 1f, 1f, true, false)] // mirrored across x: the top stays the front
    [InlineData(1f, -1f, 1f, false, true)] // mirrored across y: the object's top now faces down
    [InlineData(2f, 1f, 0.5f, true, false)]
    public void Rays_hit_the_front_of_the_triangles_and_pass_through_their_back(float sx, float sy, float sz, bool fromAbove, bool fromBelow)
    {
        using var host = new EngineTestHost();
        var floor = Floor(new Vector3(sx, sy, sz));
        host.Step();
        Assert.Equal(fromAbove, PhysicsWorld.Raycast(new Vector3(1, 5, -2), -Vector3.UnitY, out var down, 10f) && down.Collider == floor);
        if (fromAbove) Assert.True(down.Normal.Y > 0.99f && MathF.Abs(down.Point.Y) < 1e-3f, down.Normal + " " + down.Point);
        Assert.Equal(fromBelow, PhysicsWorld.Raycast(new Vector3(1, -5, -2), Vector3.UnitY, out var up, 10f) && up.Collider == floor);
        if (fromBelow) Assert.True(up.Normal.Y < -0.99f, up.Normal.ToString());
    }

    [Fact]
    public void A_body_rests_on_the_front_and_one_rising_from_behind_passes_through()
    {
        using var host = new EngineTestHost();
        Floor(Vector3.One);
        var dropped = new SceneObject("dropped").AddComponent<Rigidbody>();
        dropped.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        dropped.Position = new Vector3(0, 2, 0);
        var rising = new SceneObject("rising").AddComponent<Rigidbody>(r => r.UseGravity = false);
        rising.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        rising.Position = new Vector3(3, -2, 0);
        rising.Velocity = new Vector3(0, 4, 0);
        host.StepSeconds(2.0);
        Assert.InRange(dropped.Position.Y, 0.4f, 0.6f);
        Assert.True(rising.Position.Y > 3f, "stopped at " + rising.Position.Y);
    }
}
