/*
 * Checks world and local poses through a parent chain, using numbers that can be worked out by
 * hand. Forward is +Z, right is +X, and a positive turn about Y swings forward to +X. Most results
 * go through Near, since rotation and scale leave small float errors. Tests that move a parent
 * then read its children again, because their world pose depends on every transform above them.
 */
using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Platform.Tests.Engine;

public class TransformTests
{
    /// <summary>
    /// Passes when the distance between the points is below tol, so an error is judged over all
    /// three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked_and_the_local_pose_otherwise()
    {
        using var host = new EngineTestHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        kept.Transform.Rotation = Quat.Euler(0, 30, 0);
        // To stay put under a parent that is turned by 90 and scaled by 2, the local pose has to
        // be recomputed. The local scale becomes 0.5, and 0.5 * 2 gives the LossyScale of 1
        // checked below.
        kept.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        Assert.True(Quat.Angle(Quat.Euler(0, 30, 0), kept.Transform.Rotation) < 0.01f);
        Near(new Vector3(1, 1, 1), kept.Transform.LossyScale);

        var mounted = new SceneObject("mounted");
        // With no parent yet, world and local position are the same, so this sets the local (5, 5,
        // 5) that the next call has to preserve.
        mounted.Transform.Position = new Vector3(5, 5, 5);
        mounted.Transform.SetParent(parent.Transform, keepWorldPose: false);
        Assert.Equal(new Vector3(5, 5, 5), mounted.Transform.LocalPosition);
        // Local (5,5,5) scaled by 2 and turned 90° right: x' = z, z' = -x.
        Near(new Vector3(10 + 10, 10, -10), mounted.Transform.Position);

        // Moving the parent carries the children; their local pose stays.
        parent.Transform.Position += new Vector3(0, 1, 0);
        Near(new Vector3(1, 3, 3), kept.Transform.Position);
        Assert.Same(parent.Transform, mounted.Transform.Parent);
        Assert.True(mounted.Transform.IsChildOf(parent.Transform));
        Assert.Same(parent.Transform, mounted.Transform.Root);
        // Children are listed in the order in which they were attached.
        Assert.Equal(new[] { kept.Transform, mounted.Transform }, parent.Transform.Children);

        // With the flag left out, SetParent keeps the world pose, so the object stays at (1, 3, 3)
        // and becomes a root of the active scene.
        kept.Transform.SetParent(null);
        Near(new Vector3(1, 3, 3), kept.Transform.Position);
        Assert.Contains(kept, Scenes.Active!.RootObjects);
    }

    [Fact]
    public void Turning_right_about_up_maps_forward_to_plus_x_and_points_convert_both_ways()
    {
        using var host = new EngineTestHost();
        var o = new SceneObject("o");
        o.Transform.Rotate(new Vector3(0, 90, 0));
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(-Vector3.UnitZ, o.Transform.Right);
        Near(new Vector3(0, 90, 0), o.Transform.EulerAngles, 1e-3f);

        // A second quarter turn makes 180 degrees in all, so forward goes from +X on to -Z.
        o.Transform.Rotate(Vector3.UnitY, 90, Space.World);
        Near(-Vector3.UnitZ, o.Transform.Forward);

        o.Transform.Position = new Vector3(1, 0, 1);
        var p = new Vector3(0.3f, -2f, 4f);
        // Position and rotation are both set by now, so the round trip fails if either conversion
        // leaves one of them out or applies them in the wrong order.
        Near(p, o.Transform.InverseTransformPoint(o.Transform.TransformPoint(p)));

        // The target lies 9 units along +Z from (1, 0, 1), so LookAt has to undo the half turn.
        o.Transform.LookAt(new Vector3(1, 0, 10));
        Near(Vector3.UnitZ, o.Transform.Forward);
    }

    [Fact]
    public void A_child_placed_in_world_space_lands_there_each_time_its_parent_moves()
    {
        using var host = new EngineTestHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var target = new Vector3(3f, 1f, -2f);
        // The parent's inverse is kept between reads: each move of the parent (or of its own parent) must renew it.
        var grand = new SceneObject("grand");
        parent.Transform.SetParent(grand.Transform, false);
        // The first two cases move the parent itself. The third moves only the grandparent, so the
        // parent's own local values don't change although its world pose does.
        foreach (var (at, yaw, moveGrand) in new[] { (new Vector3(5f, 0f, 0f), 30f, false), (new Vector3(-4f, 2f, 7f), 120f, false), (new Vector3(1f, 0f, 1f), 200f, true) })
        {
            if (moveGrand) grand.Transform.SetPositionAndRotation(at, Quat.AngleAxis(yaw, Vector3.UnitY));
            else parent.Transform.SetPositionAndRotation(at, Quat.AngleAxis(yaw, Vector3.UnitY));
            // Placing the child in world space goes through the parent's inverse. One left over
            // from the previous case would put the child somewhere other than target.
            child.Transform.SetPositionAndRotation(target, Quaternion.Identity);
            Near(target, child.Transform.Position);
            Near(target, parent.Transform.TransformPoint(parent.Transform.InverseTransformPoint(target)));
        }
    }

    [Fact]
    public void A_parent_cannot_become_its_own_descendant()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        // b is already a child of a, so this would close a loop. The call logs an error and leaves
        // both parents as they were, without throwing.
        a.Transform.SetParent(b.Transform);
        Assert.Null(a.Transform.Parent);
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }
}
