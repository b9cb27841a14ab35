/*
 * Checks when renderers count as visible and which callbacks their objects get. Visibility is
 * worked out in the frame, so each test changes a camera or a box, steps the host and then reads
 * IsVisible or the events a Watcher has recorded. Most tests share a fixture with a camera at the
 * origin and one box in front of it. The last test compares the culling of many boxes with a plain
 * frustum test of each one.
 */
using System.Numerics;

namespace Roamtown.Platform.Rendering.Tests;

public class VisibilityTests
{
    /// <summary>Records the visibility callbacks its object receives.</summary>
    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Events = new();

        protected override void OnBecameVisible() => Events.Add("visible");

        protected override void OnBecameInvisible() => Events.Add("invisible");
    }

    /// <summary>
    /// The camera looks along +Z and the box sits 10 m ahead, so the first step makes it visible.
    /// Turning towards -Z puts it behind the camera.
    /// </summary>
    private static (Camera cam, MeshRenderer box, Watcher watcher) Fixture()
    {
        var cam = Scene.Camera(Vector3.Zero, Vector3.UnitZ);
        var box = Scene.Box("Box", new Vector3(0, 0, 10));
        var watcher = box.SceneObject.AddComponent<Watcher>();
        return (cam, box, watcher);
    }

    [Fact]
    public void Camera_turning_away_and_back_raises_invisible_then_visible()
    {
        using var host = new EngineTestHost();
        var (cam, box, watcher) = Fixture();
        host.Step();
        Assert.True(box.IsVisible);
        cam.Transform.LookAt(new Vector3(0, 0, -10));
        host.Step();
        Assert.False(box.IsVisible);
        // Further frames out of sight must add no event, because callbacks mark changes and not
        // states.
        host.Step(3);
        cam.Transform.LookAt(new Vector3(0, 0, 10));
        host.Step();
        Assert.True(box.IsVisible);
        Assert.Equal(["visible", "invisible", "visible"], watcher.Events);
    }

    [Fact]
    public void Nothing_becomes_visible_while_the_only_camera_is_disabled()
    {
        using var host = new EngineTestHost();
        var (cam, box, watcher) = Fixture();
        host.Step();
        // With its only camera off, the box turns invisible in the next frame. Turning the
        // disabled camera away and back must then leave the events alone.
        cam.Enabled = false;
        host.Step();
        cam.Transform.LookAt(new Vector3(0, 0, -10));
        host.Step();
        cam.Transform.LookAt(new Vector3(0, 0, 10));
        host.Step(2);
        Assert.False(box.IsVisible);
        Assert.Equal(["visible", "invisible"], watcher.Events);
        cam.Enabled = true;
        host.Step();
        Assert.Equal(["visible", "invisible", "visible"], watcher.Events);
    }

    [Fact]
    public void Culling_mask_hides_other_layers_and_a_second_camera_still_sees_them()
    {
        using var host = new EngineTestHost();
        var (cam, box, _) = Fixture();
        // The box is in plain view and only its layer keeps it out of the mask. The second camera
        // looks back at it from z = 20 with its mask left as it was.
        box.SceneObject.Layer = Layers.Vehicle;
        cam.cullingMask = LayerMask.Of(Layers.Default);
        host.Step();
        Assert.False(box.IsVisible);
        Assert.Empty(cam.VisibleRenderers);
        var other = Scene.Camera(new Vector3(0, 0, 20), new Vector3(0, 0, 10));
        host.Step();
        Assert.True(box.IsVisible);
        Assert.Contains(box, other.VisibleRenderers);
    }

    [Fact]
    public void Disabling_a_visible_renderer_tells_its_object_and_enabling_it_shows_it_again()
    {
        using var host = new EngineTestHost();
        var (_, box, watcher) = Fixture();
        host.Step();
        box.Enabled = false;
        // Checked before the step: disabling clears the flag at once rather than in the next
        // frame.
        Assert.False(box.IsVisible);
        host.Step();
        box.Enabled = true;
        host.Step();
        Assert.Equal(["visible", "invisible", "visible"], watcher.Events);
    }

    [Fact]
    public void Deactivated_object_gets_no_callback_and_reactivating_shows_it()
    {
        using var host = new EngineTestHost();
        var (_, box, watcher) = Fixture();
        host.Step();
        box.SceneObject.SetActive(false);
        host.Step();
        Assert.False(box.IsVisible);
        box.SceneObject.SetActive(true);
        host.Step();
        Assert.True(box.IsVisible);
        // Deactivating hides the box without a callback, so two "visible" events follow each
        // other. Code that pairs the callbacks cannot count on an "invisible" in between.
        Assert.Equal(["visible", "visible"], watcher.Events);
    }

    /// <summary>Destroys its own object when seen: the pass must survive the registry changing under it.</summary>
    private sealed class SelfDestroyer : Behaviour
    {
        protected override void OnBecameVisible() => SceneObject.Destroy(SceneObject);
    }

    [Fact]
    public void Callback_that_destroys_objects_does_not_break_the_pass()
    {
        using var host = new EngineTestHost();
        Scene.Camera(Vector3.Zero, Vector3.UnitZ);
        var boxes = Enumerable.Range(0, 5).Select(i => Scene.Box("B" + i, new Vector3(i - 2, 0, 10))).ToList();
        // Three of the five boxes destroy themselves while visibility is being reported. The other
        // two must still be registered and visible afterwards.
        foreach (var b in boxes.Take(3)) b.SceneObject.AddComponent<SelfDestroyer>();
        host.Step(2);
        Assert.Equal(2, Engine.Current.GetOrAddModule<RenderModule>().RendererCount);
        Assert.All(boxes.Skip(3), b => Assert.True(b.IsVisible));
    }

    [Fact]
    public void Grid_culling_agrees_with_testing_every_renderer_also_after_things_move()
    {
        using var host = new EngineTestHost();
        // The fixed seed keeps the layout the same on each run.
        var rng = new Random(7);
        var cam = Scene.Camera(new Vector3(0, 20, -50), new Vector3(30, 0, 60), fov: 50f);
        cam.farClip = 250f;
        var boxes = new List<MeshRenderer>();
        for (int i = 0; i < 600; i++)
        {
            var p = new Vector3(rng.NextSingle() * 400 - 200, rng.NextSingle() * 10, rng.NextSingle() * 400 - 200);
            boxes.Add(Scene.Box("B" + i, p, size: 0.5f + rng.NextSingle() * 8));
        }
        host.Step();
        AssertMatchesBruteForce(cam, boxes);
        // Every third box moves by up to 75 m along x and z, and the camera turns as well, so a
        // grid that kept old positions would give wrong answers.
        for (int i = 0; i < boxes.Count; i += 3) boxes[i].Transform.Position += new Vector3(rng.NextSingle() * 150 - 75, 0, rng.NextSingle() * 150 - 75);
        cam.Transform.Rotate(Vector3.UnitY, 140f, Space.World);
        host.Step();
        AssertMatchesBruteForce(cam, boxes);
    }

    private static void AssertMatchesBruteForce(Camera cam, List<MeshRenderer> boxes)
    {
        var frustum = cam.GetFrustum();
        int seen = 0;
        foreach (var b in boxes)
        {
            // The frustum test of the box's own bounds is the reference, without any grid. It
            // ignores layers and other cameras, so it holds only for a scene with one camera that
            // sees the boxes' layer.
            bool expected = frustum.Intersects(b.Bounds);
            Assert.True(expected == b.IsVisible, b.Name + " at " + b.Transform.Position + ": expected visible " + expected);
            if (expected) seen++;
        }
        // Guards against an empty comparison: at least 20 boxes must be seen and at least 20 must
        // not.
        Assert.InRange(seen, 20, boxes.Count - 20);
    }
}
