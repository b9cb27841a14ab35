/*
 * Checks how a character controller and the motor that drives it deal with walls, steps, slopes,
 * moving platforms, jumps and ledges. Most tests build a scene, let the walker settle, set its
 * input for a stretch of simulated time and compare the final position with one worked out from
 * the geometry. The motor keeps its input between frames, so a test has to clear it to stop the
 * walk.
 */
using System.Numerics;

namespace Roamtown.Platform.Physics.Tests;

public class CharacterTests
{
    // The controller keeps this much air under its feet.
    private const float Skin = 0.02f;

    /// <summary>
    /// The direction is cleared after the last frame and no frame follows, so the caller reads the
    /// state reached while still walking.
    /// </summary>
    private static void Walk(EngineTestHost host, CharacterMotor motor, Vector3 direction, double seconds)
    {
        motor.InputMoveDirection = direction;
        host.StepSeconds(seconds);
        motor.InputMoveDirection = Vector3.Zero;
    }

    [Fact]
    public void The_character_stops_at_a_wall()
    {
        using var host = new EngineTestHost();
        Scene.Ground();
        Scene.Box("wall", new Vector3(3, 1.5f, 0), new Vector3(1, 3, 10));
        var cc = Scene.Character(Vector3.Zero);

        // A single 5 m move would end beyond the wall, so the character has to be stopped along
        // the path, not just tested at the end point.
        var flags = cc.Move(new Vector3(5, 0, 0));

        Assert.Equal(CollisionFlags.Sides, flags & CollisionFlags.Sides);
        // Wall face at 2.5, radius 0.4, skin 0.02.
        Assert.Equal(2.08f, cc.Transform.Position.X, 2);
        Assert.Equal(Skin, cc.Transform.Position.Y, 2);
    }

    [Fact]
    public void The_character_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        using var host = new EngineTestHost();
        Scene.Ground();
        Scene.Box("wall", new Vector3(3, 1.5f, 0), new Vector3(1, 3, 20));
        var motor = Scene.Walker(new Vector3(1.5f, 0, 0));
        Scene.Settle(host);

        // The diagonal gives 3 * 0.707 = 2.12 m/s on each axis, so 2 s along the wall is about 4.2
        // m. The wall reaches z = 10, so its end plays no part.
        Walk(host, motor, Vector3.Normalize(new Vector3(1, 0, 1)), 2);

        var p = motor.Transform.Position;
        Assert.InRange(p.X, 2.0f, 2.1f);
        // Along the wall it keeps the part of its 3 m/s that points along it.
        Assert.InRange(p.Z, 3.5f, 4.5f);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1.0f, false)]
    public void The_character_climbs_steps_up_to_its_step_offset(float stepHeight, bool climbs)
    {
        using var host = new EngineTestHost();
        Scene.Ground();
        Scene.Box("step", new Vector3(7, stepHeight / 2, 0), new Vector3(10, stepHeight, 4));
        var motor = Scene.Walker(Vector3.Zero);
        Scene.Settle(host);

        // The step's face is at x = 2. Walking 2.5 s at 3 m/s covers at most 7.5 m, and a blocked
        // character stops at 2 - 0.4 - 0.02 = 1.58. The rows place the climbing limit between 0.3
        // and 0.5.
        Walk(host, motor, Vector3.UnitX, 2.5);
        host.StepSeconds(0.3);

        var p = motor.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.X, 6f, 7.6f);
            Assert.Equal(stepHeight, p.Y, 1);
        }
        else
        {
            Assert.InRange(p.X, 1.5f, 1.6f);
            Assert.Equal(0f, p.Y, 1);
        }
        Assert.True(motor.IsGrounded);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    public void The_character_stands_and_walks_on_slopes_under_the_limit(float degrees, bool walkable)
    {
        using var host = new EngineTestHost();
        // A long ramp rising towards +x, its surface through the origin.
        var tilt = Quat.Euler(0, 0, degrees);
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        // The centre sits half the ramp's thickness behind the surface along the normal; that is
        // what puts the surface through the origin at each angle.
        Scene.Box("ramp", -normal * 0.5f, new Vector3(30, 1, 10), rotation: tilt);
        var start = new Vector3(0, 0.05f, 0);
        var motor = Scene.Walker(start);
        var cc = motor.GetComponent<CharacterController>()!;
        host.StepSeconds(0.5);
        var rested = motor.Transform.Position;

        // On the 60 degree ramp the character must not count as grounded even with a surface under
        // it, and it has to slide down.
        Assert.Equal(walkable, cc.IsGrounded);
        if (walkable)
        {
            Assert.True(Vector3.Distance(start, rested) < 0.1f, "slid to " + rested);
            Assert.True(Vector3.Dot(cc.GroundNormal, normal) > 0.99f);
            Walk(host, motor, Vector3.UnitX, 1);
            Assert.True(motor.Transform.Position.Y > rested.Y + 0.5f, "did not climb: " + motor.Transform.Position);
        }
        else
        {
            Assert.True(rested.Y < start.Y - 0.2f, "did not slide: " + rested);
        }
    }

    [Fact]
    public void A_character_parented_to_a_moving_platform_rides_it()
    {
        using var host = new EngineTestHost();
        var platform = Scene.Box("platform", new Vector3(0, -0.25f, 0), new Vector3(4, 0.5f, 4));
        var motor = Scene.Walker(Vector3.Zero);
        motor.Transform.SetParent(platform.Transform);
        Scene.Settle(host);

        // Over 100 frames this carries the platform 2 m sideways and 0.5 m up. The motor gets no
        // input, so its own walking adds nothing to the result.
        host.BeforeFrame += () => platform.Transform.Position += new Vector3(0.02f, 0.005f, 0);
        host.Step(100);

        var p = motor.Transform.Position;
        Assert.Equal(2f, p.X, 1);
        Assert.Equal(0.5f, p.Y, 1);
        Assert.True(motor.IsGrounded);
    }

    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(2f, 6f)]
    public void The_motor_walks_at_its_speed_times_the_multiplier(float multiplier, float speed)
    {
        using var host = new EngineTestHost();
        Scene.Ground(100);
        var motor = Scene.Walker(Vector3.Zero);
        motor.SpeedMultiplier = multiplier;
        Scene.Settle(host);

        motor.InputMoveDirection = Vector3.UnitZ;
        host.StepSeconds(1);
        // Distance is measured from here so that speeding up during the first second does not
        // count.
        float z0 = motor.Transform.Position.Z;
        host.StepSeconds(1);

        Assert.Equal(speed, motor.Transform.Position.Z - z0, 1);
        Assert.Equal(speed, motor.Velocity.Z, 1);
    }

    [Fact]
    public void A_jump_reaches_the_jump_height_and_lands()
    {
        using var host = new EngineTestHost();
        Scene.Ground();
        var motor = Scene.Walker(Vector3.Zero);
        Scene.Settle(host);
        float peak = 0f;
        // The height is sampled before each frame because the top of the jump lies between the two
        // moments the test itself looks at.
        host.BeforeFrame += () => peak = MathF.Max(peak, motor.Transform.Position.Y);

        motor.InputJump = true;
        host.Step();
        Assert.True(motor.IsJumping);
        host.StepSeconds(2);

        Assert.InRange(peak, 0.9f, 1.1f);
        Assert.True(motor.IsGrounded);
        Assert.False(motor.IsJumping);
        // Holding the button does not jump again.
        Assert.Equal(Skin, motor.Transform.Position.Y, 2);
    }

    [Fact]
    public void Walking_off_a_ledge_falls_instead_of_snapping_down()
    {
        using var host = new EngineTestHost();
        Scene.Box("ledge", new Vector3(0, 1.5f, 0), new Vector3(4, 3, 4));
        Scene.Box("below", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var motor = Scene.Walker(new Vector3(0, 3, 0));
        Scene.Settle(host);

        Walk(host, motor, Vector3.UnitX, 1.2);
        // The edge is at x = 2 and 1.2 s of walking covers about 3.6 m, so the character is past
        // it in mid-air. Being ungrounded and still above 0.5 together rule out a snap to the
        // floor 3 m below.
        Assert.False(motor.IsGrounded);
        Assert.True(motor.Transform.Position.Y > 0.5f);
        host.StepSeconds(1.5);

        Assert.True(motor.IsGrounded);
        Assert.Equal(0f, motor.Transform.Position.Y, 1);
    }
}
