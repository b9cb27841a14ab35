/*
 * Pins down the camera's projection conventions: viewport points run from 0 to 1 with y up, and
 * their z is the depth along the view. The tests project known points, send viewport points out to
 * the world and back, and compare the result with the matrices multiplied by hand. The last one
 * covers how cameras are listed and how the main one is chosen.
 */
using System.Numerics;

namespace Roamtown.Platform.Rendering.Tests;

public class CameraProjectionTests
{
    /// <summary>
    /// 0.57735026 is tan 30°, half of a 60° vertical field of view, and the width is 16/9 of the
    /// height. In the third case, at depth 10, the view reaches 5.77 up and 10.26 sideways, so the
    /// point (2, 1) lands at about (0.597, 0.587).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(2f, 1f, 10f, 0.5f + 0.5f * 2f / (10f * 0.57735026f * 16f / 9f), 0.5f + 0.5f * 1f / (10f * 0.57735026f))]
    public void Point_ahead_maps_inside_the_viewport_with_its_depth(float x, float y, float z, float vx, float vy)
    {
        using var host = new EngineTestHost();
        var cam = Scene.Camera(Vector3.Zero, Vector3.UnitZ);
        var p = cam.WorldToViewportPoint(new Vector3(x, y, z));
        Assert.Equal(vx, p.X, 4);
        Assert.Equal(vy, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
        Assert.InRange(p.X, 0f, 1f);
        Assert.InRange(p.Y, 0f, 1f);
    }

    [Fact]
    public void Point_behind_has_negative_depth()
    {
        using var host = new EngineTestHost();
        var cam = Scene.Camera(new Vector3(5, 2, 5), new Vector3(5, 2, 10));
        var p = cam.WorldToViewportPoint(new Vector3(5.5f, 2f, 1f));
        // The camera stands at z 5 looking along +z, so a point at z 1 is 4 m behind it.
        Assert.Equal(-4f, p.Z, 4);
    }

    [Theory]
    // Rays through the corners and the middle of the viewport map back to the same viewport points.
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.8f)]
    public void ViewportEdgesRoundTripThroughWorldSpace(float vx, float vy)
    {
        using var host = new EngineTestHost();
        var cam = Scene.Camera(new Vector3(1, 2, 3), new Vector3(4, 0, 9), fov: 75f);
        // The 20 is depth along the view direction, not distance from the camera, which is why it
        // comes back unchanged even for a corner.
        var world = cam.ViewportToWorldPoint(new Vector3(vx, vy, 20f));
        var back = cam.WorldToViewportPoint(world);
        Assert.Equal(vx, back.X, 3);
        Assert.Equal(vy, back.Y, 3);
        Assert.Equal(20f, back.Z, 3);
        var ray = cam.ViewportPointToRay(new Vector3(vx, vy, 0));
        // Points along a ray share one viewport position. Their depth is left unchecked, because
        // 50 is measured along the slanted ray.
        var onRay = cam.WorldToViewportPoint(ray.GetPoint(50f));
        Assert.Equal(vx, onRay.X, 3);
        Assert.Equal(vy, onRay.Y, 3);
    }

    [Fact]
    public void Right_of_the_camera_is_right_on_screen_and_aspect_follows_the_screen()
    {
        using var host = new EngineTestHost();
        var cam = Scene.Camera(Vector3.Zero, Vector3.UnitX);
        // Looking along +x, the camera's right is −z in this world: a heading of +90° turned right.
        Assert.True(cam.WorldToViewportPoint(new Vector3(10, 0, -3)).X > 0.5f);
        Screen.SetResolution(1000, 1000);
        var square = cam.WorldToViewportPoint(new Vector3(10, 2, -2));
        // On a square screen 2 m to the right and 2 m up at the same depth must give equal offsets
        // from the centre; a stale 16/9 aspect would shrink the sideways one.
        Assert.Equal(square.Y - 0.5f, square.X - 0.5f, 4);
        Assert.Equal(1000, Screen.Width);
    }

    [Fact]
    public void Projection_matrix_agrees_with_world_to_viewport_point()
    {
        using var host = new EngineTestHost();
        var cam = Scene.Camera(new Vector3(3, 4, -5), new Vector3(0, 1, 8));
        cam.nearClip = 0.5f;
        cam.farClip = 200f;
        var world = new Vector3(1.5f, 2f, 6f);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection.
        var clip = Vector4.Transform(new Vector4(world, 1), cam.WorldToCameraMatrix * cam.ProjectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var vp = cam.WorldToViewportPoint(world);
        Assert.Equal(vp.X, ndc.X * 0.5f + 0.5f, 4);
        Assert.Equal(vp.Y, ndc.Y * 0.5f + 0.5f, 4);
        Assert.InRange(ndc.Z, -1f, 1f);
        // Depth runs from −1 at the near plane to 1 at the far one, with view space looking along
        // +z. The perspective matrices built into System.Numerics give 0 to 1 and look along −z,
        // so they can't be swapped in.
        var nearClip = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), cam.ProjectionMatrix);
        var farClip = Vector4.Transform(new Vector4(0, 0, 200f, 1), cam.ProjectionMatrix);
        Assert.Equal(-1f, nearClip.Z / nearClip.W, 4);
        Assert.Equal(1f, farClip.Z / farClip.W, 4);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_main_and_all_lists_enabled_cameras_by_depth()
    {
        using var host = new EngineTestHost();
        var a = Scene.Camera(Vector3.Zero, Vector3.UnitZ);
        a.depth = 5;
        var b = Scene.Camera(Vector3.Zero, Vector3.UnitZ);
        b.depth = -1;
        b.SceneObject.Tag = Tags.MainCamera;
        Assert.Same(b, Camera.Main);
        // Lowest depth first: b at −1 precedes a at 5 although it was created later.
        Assert.Equal([b, a], Camera.All);
        b.Enabled = false;
        // The camera left is enabled but untagged, and it is not taken as a substitute.
        Assert.Null(Camera.Main);
        Assert.Equal([a], Camera.All);
    }
}
