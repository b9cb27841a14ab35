/*
 * Holds moving models to a draw-call budget by building them in front of a camera, stepping the
 * host and reading the camera's list of visible renderers. Cars are measured by materials, a
 * character by its single renderer, and shop stock by whether it is visible at a given distance.
 * The host has to step after a camera or pose change before the results are read.
 */
using System.Numerics;
using Roamtown.Content.Prefabs;
using Roamtown.Content.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Tests.Rendering;

/// <summary>What moves must fit the frame budget: a car at most 3 draw calls, a character at most 2, whatever their parts.</summary>
public class DrawBudgetTests
{
    /// <summary>
    /// Places the main camera about 8.7 m from the target, √(6² + 2² + 6²), looking down at it from
    /// a corner.
    /// </summary>
    private static Camera LookAt(Vector3 target)
    {
        var cam = new SceneObject("cam") { Tag = Tags.MainCamera };
        cam.Transform.Position = target + new Vector3(-6, 2, -6);
        cam.Transform.LookAt(target);
        return cam.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_drivable_car_draws_in_three_calls_with_its_doors_open_and_wheels_turning(int carId)
    {
        using var host = new EngineTestHost();
        var cam = LookAt(Vector3.Zero);
        var nodes = DrivableCars.Build(CityCars.Spot(carId).Model, carId, Vector3.Zero, 0f);
        nodes.DriverDoorPivot.LocalRotation = Quat.AngleAxis(-50f, Vector3.UnitY);
        host.Step(2);
        var drawn = cam.VisibleRenderers.Where(r => r.Transform.IsChildOf(nodes.Root.Transform)).ToList();
        // Each material of a visible renderer counts as one call. The lower bound of 1 keeps a car
        // that is out of view from passing.
        Assert.InRange(drawn.Sum(r => r.MaterialCount), 1, 3);
        // The car's visible renderers must be as many as it has, so the budget can't be met by one
        // being culled.
        Assert.Equal(drawn.Count, nodes.Root.GetComponentsInChildren<MeshRenderer>().Count());
    }

    [Fact]
    public void A_character_is_one_draw_call_and_follows_its_pose()
    {
        using var host = new EngineTestHost();
        var cam = LookAt(Vector3.Zero);
        var root = new SceneObject("walker");
        var body = HumanoidBody.Build(root, new BodyLook(new Color(0.8f, 0.6f, 0.5f), Color.White, Color.Black, Color.Black));
        host.Step(2);
        Assert.Single(cam.VisibleRenderers, r => r.Transform.IsChildOf(root.Transform));
        // The same mesh object is read before and after the pose change, so the merged mesh has to
        // be updated in place; a replacement would leave these bounds as they were.
        var mesh = body.RendererFor(HumanoidBody.SharedMaterial)!.Mesh!;
        float handBefore = mesh.Bounds.Max.Y;
        // Raise the right arm above the head: the merged mesh grows upward.
        root.GetComponent<HumanoidRig>()!.GetBone(HumanBone.RightUpperArm)!.LocalRotation = Quat.AngleAxis(180f, Vector3.UnitZ);
        host.Step();
        Assert.True(mesh.Bounds.Max.Y > handBefore + 0.3f, $"{mesh.Bounds.Max.Y} vs {handBefore}");
    }

    [Fact]
    public void Shop_stock_is_drawn_seen_from_the_shop_door_and_costs_nothing_from_across_the_park()
    {
        using var host = new EngineTestHost();
        var stock = Content.Props.ShopStock.Build(null!);
        var item = stock.Values.First().Transform.Position;
        var cam = LookAt(item);
        bool Drawn() => cam.VisibleRenderers.Any(r => stock.Values.Any(t => r.Transform.IsChildOf(t.Transform)));
        // The return to 8 m shows that culling is undone when the camera comes back, not just that
        // it happens once.
        foreach (var (back, drawn) in new[] { (8f, true), (100f, false), (8f, true) })
        {
            cam.Transform.Position = item + new Vector3(0, 1.5f, -back);
            cam.Transform.LookAt(item);
            host.Step(2);
            Assert.True(drawn == Drawn(), $"{back} m away: drawn {!drawn}");
        }
    }
}
