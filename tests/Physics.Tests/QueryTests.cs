/*
 * Checks rays, sweeps, overlaps and bounds against boxes at known places, so that expected
 * distances follow from simple sums. Many tests query straight after building or moving objects,
 * with no step between, which requires queries to pick up pending changes by themselves. The
 * second class watches the module's counters to make sure this catching up happens only when
 * something has changed. Hosts come first in each test because scene objects and the static
 * PhysicsWorld calls work against the running engine.
 */
using System.Numerics;

namespace Roamtown.Platform.Physics.Tests;

public class QueryTests
{
    /// <summary>Any named layer other than Default.</summary>
    private const int OtherLayer = 1;

    // Along +x from the origin: a trigger face at 2.5 (layer 0), wall A face at 4.5 (layer 1), wall B face at 7.5 (layer 0).
    private static void Corridor()
    {
        Scene.Box("trigger", new Vector3(3, 0, 0), Vector3.One, trigger: true);
        Scene.Box("wallA", new Vector3(5, 0, 0), Vector3.One, layer: OtherLayer);
        Scene.Box("wallB", new Vector3(8, 0, 0), Vector3.One);
    }

    /// <summary>
    /// Queries take a mask with one bit per layer, not a layer number: OtherLayer is 1, so its mask
    /// is 1 &lt;&lt; 1 = 2.
    /// </summary>
    private const int Layer0 = 1 << Layers.Default;
    private const int Layer1 = 1 << OtherLayer;

    /// <summary>
    /// The rows cover three rules. UseGlobal follows QueriesHitTriggers, while Collide and Ignore
    /// override it. A collider off the mask does not block the ray, so with layer 0 alone wall B is
    /// found behind wall A. The range includes its end: 4.5 reaches the face at 4.5 and 4.49 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide, true, 100f, "trigger", 2.5f)]
    [InlineData(PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, true, 100f, "wallA", 4.5f)]
    [InlineData(PhysicsWorld.AllLayers, QueryTriggerInteraction.UseGlobal, true, 100f, "trigger", 2.5f)]
    [InlineData(PhysicsWorld.AllLayers, QueryTriggerInteraction.UseGlobal, false, 100f, "wallA", 4.5f)]
    [InlineData(Layer0, QueryTriggerInteraction.Ignore, true, 100f, "wallB", 7.5f)]
    [InlineData(Layer1, QueryTriggerInteraction.Collide, true, 100f, "wallA", 4.5f)]
    [InlineData(Layer1, QueryTriggerInteraction.Collide, true, 4.5f, "wallA", 4.5f)]
    [InlineData(Layer1, QueryTriggerInteraction.Collide, true, 4.49f, null, 0f)]
    [InlineData(Layer0, QueryTriggerInteraction.Ignore, true, 7.5f, "wallB", 7.5f)]
    public void Raycast_reports_the_closest_hit_on_the_mask(int mask, QueryTriggerInteraction qti, bool globalTriggers, float maxDistance, string? expected, float distance)
    {
        using var host = new EngineTestHost();
        Corridor();
        // This setting is static, so each row sets it instead of relying on the value another test
        // left behind.
        PhysicsWorld.QueriesHitTriggers = globalTriggers;

        bool hit = PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitX, out var h, maxDistance, mask, qti);

        Assert.Equal(expected is not null, hit);
        // Without a hit there is no collider to read, so the checks below apply only to rows that
        // expect one.
        if (expected is null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(distance, 0, 0), h.Point);
        Assert.Equal(-Vector3.UnitX, h.Normal);
    }

    [Fact]
    public void RaycastAll_reports_each_collider_once_nearest_first_within_range()
    {
        using var host = new EngineTestHost();
        Corridor();

        // The range ends exactly on wall B's face, which must still be reported. The second query
        // ignores triggers, so its two walls just fill the two-slot buffer.
        var hits = PhysicsWorld.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX), 7.5f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
        var buffer = new RaycastHit[2];
        int n = PhysicsWorld.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitX), buffer, 100f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);

        Assert.Equal(["trigger", "wallA", "wallB"], hits.Select(h => h.Collider.Name));
        Assert.Equal(2, n);
        Assert.Equal(["wallA", "wallB"], buffer.Select(h => h.Collider.Name));
    }

    [Fact]
    public void A_ray_from_inside_a_collider_skips_it_and_finds_the_next()
    {
        using var host = new EngineTestHost();
        Scene.Box("around", Vector3.Zero, new Vector3(2, 2, 2));
        Scene.Box("beyond", new Vector3(5, 0, 0), Vector3.One);

        // The ray starts at the centre of a box reaching 1 m each way, so it must leave through
        // that box's far side without reporting it.
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("beyond", hit.Collider.Name);
        Assert.Equal(["beyond"], PhysicsWorld.RaycastAll(Vector3.Zero, Vector3.UnitX).Select(h => h.Collider.Name));
    }

    [Fact]
    public void A_sweep_skips_what_it_starts_in_and_stops_at_the_first_surface_it_meets()
    {
        using var host = new EngineTestHost();
        Scene.Ground();
        Scene.Box("wall", new Vector3(5, 1, 0), Vector3.One);

        // The sphere starts sunk into the ground, so only the wall counts.
        Assert.True(PhysicsWorld.SphereCast(new Vector3(0, 0.8f, 0), 0.5f, Vector3.UnitX, out var hit, 4f));
        var all = PhysicsWorld.SphereCastAll(new Vector3(0, 0.8f, 0), 0.5f, Vector3.UnitX, 10f);

        Assert.Equal("wall", hit.Collider.Name);
        // Distance is how far the sphere's centre travels, not where it touches: the face is at
        // 4.5 and the radius is 0.5, giving 4. That is why a range of 4 hits and 3.99 misses.
        Assert.Equal(4f, hit.Distance, 3);
        AssertNear(-Vector3.UnitX, hit.Normal);
        Assert.Equal(["wall"], all.Select(h => h.Collider.Name));
        Assert.False(PhysicsWorld.SphereCast(new Vector3(0, 0.8f, 0), 0.5f, Vector3.UnitX, out _, 3.99f));
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, new[] { "solid", "trigger" })]
    [InlineData(QueryTriggerInteraction.Ignore, new[] { "solid" })]
    public void Overlaps_follow_trigger_handling_and_mask(QueryTriggerInteraction qti, string[] expected)
    {
        using var host = new EngineTestHost();
        Scene.Box("solid", new Vector3(1, 0, 0), Vector3.One);
        Scene.Box("trigger", new Vector3(-1, 0, 0), Vector3.One, trigger: true);
        Scene.Box("other layer", new Vector3(0, 1, 0), Vector3.One, layer: OtherLayer);
        Scene.Box("far", new Vector3(0, 0, 5), Vector3.One);

        // Names are sorted so that the test does not depend on the order in which overlaps are
        // reported.
        var sphere = PhysicsWorld.OverlapSphere(Vector3.Zero, 1f, Layer0, qti).Select(c => c.Name).Order();
        // The size given is half extents: 0.6 reaches past the near faces at 0.5 on each side,
        // which a full width of 0.6 would not.
        var box = PhysicsWorld.OverlapBox(Vector3.Zero, new Vector3(0.6f), Quaternion.Identity, Layer0, qti).Select(c => c.Name).Order();

        Assert.Equal(expected, sphere);
        Assert.Equal(expected, box);
        Assert.True(PhysicsWorld.CheckSphere(Vector3.Zero, 1f, Layer1));
        // This sphere spans z from 1.6 to 3.6, in the gap between the near boxes, ending at 0.5,
        // and the far one, starting at 4.5.
        Assert.False(PhysicsWorld.CheckSphere(new Vector3(0, 0, 2.6f), 1f));
    }

    [Fact]
    public void OverlapSphereNonAlloc_fills_at_most_the_buffer()
    {
        using var host = new EngineTestHost();
        for (int i = 0; i < 5; i++) Scene.Box("b" + i, new Vector3(i * 0.2f, 0, 0), new Vector3(0.1f));
        var buffer = new Collider[3];

        // All five boxes lie within the radius, as the eight-slot call below confirms, so the
        // result counts what was written to the buffer and not what was found.
        Assert.Equal(3, PhysicsWorld.OverlapSphereNonAlloc(Vector3.Zero, 2f, buffer));
        Assert.All(buffer, Assert.NotNull);
        Assert.Equal(5, PhysicsWorld.OverlapSphereNonAlloc(Vector3.Zero, 2f, new Collider[8]));
    }

    [Fact]
    public void A_turned_box_query_tests_the_shape_not_its_bounds()
    {
        using var host = new EngineTestHost();
        // Inside the bounds of the query box turned 45 degrees about y, but outside the box itself.
        Scene.Box("corner", new Vector3(0.9f, 0, 0.9f), new Vector3(0.2f));
        var turned = Quat.Euler(0, 45, 0);

        // Turned by 45 degrees, the box covers |x| + |z| up to 1.414, while its bounds reach 1.414
        // on both axes. The small box's nearest corner is (0.8, 0.8), a sum of 1.6, so only a test
        // against bounds would find it. Unturned, the query reaches 1 on each axis and does
        // overlap.
        Assert.Empty(PhysicsWorld.OverlapBox(Vector3.Zero, new Vector3(1f), turned));
        Assert.Single(PhysicsWorld.OverlapBox(Vector3.Zero, new Vector3(1f), Quaternion.Identity));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moving_a_collider_by_its_transform_carries_queries_along_at_once(bool kinematicBody)
    {
        using var host = new EngineTestHost();
        var door = Scene.Box("door", new Vector3(0, 0, 5), Vector3.One);
        if (kinematicBody) door.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        host.Step();
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));

        // No step follows the move, so the next query has to bring the physics pose up to date,
        // both for a lone collider and for one on a kinematic body.
        door.Transform.Position = new Vector3(3, 0, 5);

        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.True(PhysicsWorld.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(kinematicBody, hit.Rigidbody is not null);
    }

    [Fact]
    public void Bounds_and_closest_point_follow_pose_and_scale()
    {
        using var host = new EngineTestHost();
        var box = Scene.Box("box", new Vector3(10, 0, 0), Vector3.One).GetComponent<BoxCollider>()!;
        box.Transform.LocalScale = new Vector3(2, 4, 2);
        box.Center = new Vector3(0, 0.25f, 0);

        var b = box.Bounds;

        // The centre offset is scaled too: 0.25 * 4 = 1. The box then spans x from 9 to 11, which
        // gives the closest point below; a point already inside comes back unchanged.
        Assert.Equal(new Vector3(10, 1, 0), b.Center);
        Assert.Equal(new Vector3(2, 4, 2), b.Size);
        AssertNear(new Vector3(9, 1, 0), box.ClosestPoint(new Vector3(0, 1, 0)));
        Assert.Equal(new Vector3(10, 0.5f, 0.2f), box.ClosestPoint(new Vector3(10, 0.5f, 0.2f)));
    }

    /// <summary>
    /// Compares the length of the whole difference, not each axis. Use it where a result carries
    /// rounding or solver error; the default allows 1 mm.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>
/// Guards the cost of keeping physics in step with transforms, through two module counters:
/// ScanCount for transform scans and AttachCount for rebuilt bodies. Tests compare against a
/// baseline because building the scene already raises both.
/// </summary>
public class SyncTests
{
    [Fact]
    public void Queries_rescan_transforms_only_after_something_moved()
    {
        using var host = new EngineTestHost();
        for (int i = 0; i < 10; i++) Scene.Box("b" + i, new Vector3(i * 2, 0, 5), Vector3.One);
        host.Step();
        var module = host.Engine.GetOrAddModule<PhysicsModule>();
        // This query uses up any scan still pending from the setup, so the baseline is taken with
        // nothing left to do.
        PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ);
        int scans = module.ScanCount;

        for (int i = 0; i < 20; i++) PhysicsWorld.Raycast(new Vector3(i, 0, 0), Vector3.UnitZ);
        Assert.Equal(scans, module.ScanCount);

        // The moved object has no collider, yet one scan is expected: a change anywhere in the
        // scene triggers it. The second query must not add another.
        new SceneObject("unrelated").Transform.Position = Vector3.One;
        PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ);
        PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(scans + 1, module.ScanCount);
    }

    [Fact]
    public void A_child_collider_of_a_body_driven_far_from_the_origin_keeps_its_shape()
    {
        using var host = new EngineTestHost();
        var car = new SceneObject("car");
        // Near 900 a float resolves only about 0.00006, so a child's offset worked out from world
        // poses wobbles slightly as the car turns. Such rounding must not count as a change of
        // shape.
        car.Transform.Position = new Vector3(900f, 0.5f, -700f);
        car.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var front = new SceneObject("front", car.Transform);
        front.Transform.LocalPosition = new Vector3(0f, 0.4f, 6.7f);
        var box = front.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 1f, 2f));
        host.Step(3);
        PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ);
        var module = host.Engine.GetOrAddModule<PhysicsModule>();
        int built = module.AttachCount;
        Assert.True(built > 0);
        // Driven round a bend: nothing moves relative to the body, so the compound is never rebuilt.
        for (int i = 1; i <= 30; i++)
        {
            car.Transform.SetPositionAndRotation(new Vector3(900f + 0.37f * i, 0.5f, -700f + 0.53f * i), Quat.AngleAxis(3.1f * i, Vector3.UnitY));
            host.Step();
            PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ);
        }
        Assert.Equal(built, module.AttachCount);

        // Here the child really moves relative to the body, so one rebuild is due, and only one
        // although three steps run.
        front.Transform.LocalPosition = new Vector3(0f, 0.4f, 5f);
        host.Step(3);
        Assert.Equal(built + 1, module.AttachCount);
    }
}
