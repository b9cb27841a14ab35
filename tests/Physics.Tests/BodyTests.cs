/*
 * Runs small scenes through an engine host and checks how rigid bodies move, collide, take forces,
 * pick up colliders and show interpolated poses. Each test creates its host first, builds objects,
 * advances time and then reads positions and velocities. Time moves by whole frames through the
 * host, or by a direct FixedStep call on the physics module where a test needs exactly one step.
 */
using System.Numerics;

namespace Roamtown.Platform.Physics.Tests;

public class BodyTests
{
    /// <summary>Any named layer other than Default.</summary>
    private const int OtherLayer = 1;

    [Fact]
    public void A_falling_box_comes_to_rest_on_the_ground_and_its_transform_follows()
    {
        using var host = new EngineTestHost();
        Scene.Ground();
        var box = Scene.Box("crate", new Vector3(0, 3, 0), Vector3.One);
        var rb = box.AddComponent<Rigidbody>();

        host.StepSeconds(0.4);
        // A unit box at rest has its centre at 0.5, so this band means in flight: below 2.5 it has
        // begun to fall, above 0.6 it has not landed.
        Assert.InRange(box.Transform.Position.Y, 0.6f, 2.5f);
        host.StepSeconds(3);

        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f, "still moving at " + rb.Velocity);
        Assert.Equal(rb.Position, box.Transform.Position);
    }

    /// <summary>
    /// A free fall of 2 s from y = 2 ends near -17.6, so the test clamps the height and the ignored
    /// case expects the clamp value, -10. The colliding case rests at half the box's height, 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, -10f)]
    public void Ignored_layer_pairs_pass_through_each_other(bool ignore, float expectedY)
    {
        using var host = new EngineTestHost();
        Scene.Ground().Layer = OtherLayer;
        var box = Scene.Box("crate", new Vector3(0, 2, 0), Vector3.One, layer: Layers.Vehicle);
        box.AddComponent<Rigidbody>();
        PhysicsWorld.IgnoreLayerCollision(OtherLayer, Layers.Vehicle, ignore);

        host.StepSeconds(2);

        Assert.Equal(expectedY, MathF.Max(box.Transform.Position.Y, -10f), 1);
    }

    [Fact]
    public void Forces_act_in_the_step_they_are_added_and_impulses_at_once()
    {
        using var host = new EngineTestHost();
        var rb = new SceneObject("puck").AddComponent<Rigidbody>(r => { r.Mass = 2f; r.UseGravity = false; r.AngularDrag = 0f; });
        host.Step();

        // The impulse changes the velocity at once, by 4 / 2 = 2 m/s, while the force waits for
        // the next step. The check placed before that step would fail if the force acted early.
        rb.AddForce(new Vector3(10, 0, 0));
        rb.AddForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        Assert.Equal(new Vector3(0, 0, 2), rb.Velocity);
        ((IEngineModule)host.Engine.GetOrAddModule<PhysicsModule>()).FixedStep(0.02f);

        // 10 N on 2 kg for one 0.02 s step, plus the 4 N·s impulse.
        QueryTests.AssertNear(new Vector3(0.1f, 0, 2), rb.Velocity, 1e-4f);
    }

    [Fact]
    public void Frozen_rotation_ignores_torque_and_frozen_position_ignores_gravity()
    {
        using var host = new EngineTestHost();
        var rb = Scene.Box("block", new Vector3(0, 5, 0), Vector3.One).AddComponent<Rigidbody>(r =>
            r.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY);
        host.Step();

        rb.AddTorque(new Vector3(0, 50, 0), ForceMode.Impulse);
        host.StepSeconds(1);

        // Nothing lies under the block, so without the Y constraint a second of gravity would take
        // it down by nearly 5 m.
        Assert.Equal(5f, rb.Position.Y, 3);
        Assert.True(Quat.Angle(Quaternion.Identity, rb.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Colliders_under_a_body_join_it_even_when_the_body_comes_later()
    {
        using var host = new EngineTestHost();
        Scene.Ground();
        var cart = new SceneObject("cart");
        cart.Transform.Position = new Vector3(0, 3, 0);
        var wheel = Scene.Box("wheel", Vector3.Zero, new Vector3(0.5f), rotation: null);
        wheel.Transform.SetParent(cart.Transform, keepWorldPose: false);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 0);
        var collider = wheel.GetComponent<BoxCollider>()!;
        // This step runs while the collider has no body above it, so the Rigidbody added to the
        // parent below has to take over a collider that was there first.
        host.Step();
        Assert.Null(collider.AttachedRigidbody);

        var rb = cart.AddComponent<Rigidbody>();
        host.StepSeconds(2);

        Assert.Same(rb, collider.AttachedRigidbody);
        Assert.InRange(wheel.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(PhysicsWorld.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        // The hit names the body's transform, not that of the wheel whose collider the ray struck.
        Assert.Same(cart.Transform, hit.Transform);
    }

    [Fact]
    public void A_kinematic_MovePosition_pushes_a_resting_body_and_lands_on_its_target()
    {
        using var host = new EngineTestHost();
        Scene.Ground();
        var pusher = Scene.Box("pusher", new Vector3(-1.2f, 0.5f, 0), Vector3.One).AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var crate = Scene.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One).AddComponent<Rigidbody>();
        host.StepSeconds(0.5);

        // The facing sides start 0.2 m apart and the pusher covers 1 m, so its front ends at x =
        // 0.3 and a pushed crate has its centre near 0.8 or beyond. Each target is worked out from
        // the start, so no error adds up, and each gets one step.
        for (int i = 1; i <= 50; i++)
        {
            pusher.MovePosition(new Vector3(-1.2f + i * 0.02f, 0.5f, 0));
            ((IEngineModule)host.Engine.GetOrAddModule<PhysicsModule>()).FixedStep(0.02f);
        }

        QueryTests.AssertNear(new Vector3(-0.2f, 0.5f, 0), pusher.Transform.Position);
        Assert.True(crate.Position.X > 0.7f, "crate at " + crate.Position);
    }
}

public class InterpolationTests
{
    [Theory]
    [InlineData(RigidbodyInterpolation.None)]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    public void Between_steps_an_interpolated_body_shows_a_blend_of_its_last_two_poses(RigidbodyInterpolation mode)
    {
        // Frames of half a fixed step: every other frame has no step of its own.
        using var host = new EngineTestHost(0.01f);
        var rb = new SceneObject("drop").AddComponent<Rigidbody>(r => r.Interpolation = mode);
        host.Step(10);
        int blended = 0;
        for (int i = 0; i < 10; i++)
        {
            float before = rb.Position.Y;
            host.Step();
            float shown = rb.Transform.Position.Y;
            // On a frame with a step, the height read before it is the older pose; on a frame
            // without one that equals the current height, and PreviousPosition supplies the upper
            // bound. The body falls, so a blend lies above the newest pose and no higher than the
            // older one.
            if (mode == RigidbodyInterpolation.None) Assert.Equal(rb.Position.Y, shown);
            else if (shown > rb.Position.Y + 1e-5f && shown <= MathF.Max(before, rb.PreviousPosition.Y) + 1e-5f) blended++;
        }
        if (mode == RigidbodyInterpolation.Interpolate) Assert.True(blended >= 8, "blended on " + blended + " of 10 frames");
    }

    /// <summary>Reads the shown pose in the input phase, ahead of every other module.</summary>
    private sealed class InputProbe(Transform t) : IEngineModule
    {
        public int Order => -10000;
        public float SeenY;
        void IEngineModule.Input() => SeenY = t.Position.Y;
    }

    [Fact]
    public void The_pose_is_interpolated_before_any_module_reads_input()
    {
        using var host = new EngineTestHost(0.01f);
        var rb = new SceneObject("drop").AddComponent<Rigidbody>(r => r.Interpolation = RigidbodyInterpolation.Interpolate);
        var probe = new InputProbe(rb.Transform);
        host.Engine.AddModule(probe);
        host.Step(10);
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            // The body is falling, so a probe that read before interpolation would hold the
            // previous frame's height and differ.
            Assert.Equal(rb.Transform.Position.Y, probe.SeenY);
        }
    }
}
