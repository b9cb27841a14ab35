/*
 * Tests the vector helpers for angles, stepping, projection and damping, with inputs chosen so
 * that the answers can be worked by hand. Stepping is checked on both sides of the point where the
 * step covers the remaining distance. Degenerate input has to give a usable vector or a zero
 * angle, since a single NaN would spread through later sums. The damping tests feed position and
 * velocity back in on each step, as a frame loop would.
 */
using System.Numerics;

namespace Roamtown.Platform.Tests;

public class Vec3MathTests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 0f, -90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, -1f, 90f)]
    [InlineData(0f, 0f, 2f, 3f, 0f, 3f, 45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 4f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1e-8f, 0f, 0f, 0f, 0f, 1e-8f, 0f)]
    public void SignedAngle_about_up_is_positive_turning_right(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        // Lengths do not matter: (0, 0, 2) to (3, 0, 3) is still 45 degrees. A zero or 1e-8 long
        // vector has no usable direction and gives 0.
        float angle = Vec3.SignedAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Vector3.UnitY);

        Assert.Equal(expected, angle, 3);
    }

    [Fact]
    public void Angle_stays_accurate_for_nearly_parallel_vectors()
    {
        float rad = 0.01f * MathUtil.Deg2Rad;
        // The cosine of 0.01 degrees differs from 1 by about 1.5e-8, which float rounds away, so
        // an arccosine of the dot product would return 0. The factor 7 makes sure the input need
        // not be a unit vector.
        var b = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * 7f;

        Assert.Equal(0.01f, Vec3.Angle(Vector3.UnitX, b), 4);
        Assert.Equal(180f, Vec3.Angle(Vector3.UnitX, -Vector3.UnitX), 4);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(4.9f)]
    [InlineData(5f)]
    [InlineData(100f)]
    public void MoveTowards_steps_along_the_line_and_never_overshoots(float maxDelta)
    {
        Vector3 start = new(1f, 2f, 3f), target = new(4f, 2f, 7f); // 5 apart
        Vector3 moved = Vec3.MoveTowards(start, target, maxDelta);

        // Once the step reaches the full distance the result must equal the target exactly. Below
        // that, the two distances add up to 5, which is only possible on the straight line between
        // the points.
        if (maxDelta >= 5f)
        {
            Assert.Equal(target, moved);
        }
        else
        {
            Assert.Equal(maxDelta, Vector3.Distance(start, moved), 4);
            Assert.Equal(5f - maxDelta, Vector3.Distance(moved, target), 4);
        }
    }

    [Fact]
    public void RotateTowards_turns_by_the_step_and_keeps_length()
    {
        // The angle limit is in radians, and a length change of 0 keeps the length at 2 although
        // the target is 5 long.
        Vector3 turned = Vec3.RotateTowards(new Vector3(0f, 0f, 2f), new Vector3(5f, 0f, 0f), MathF.PI / 4f, 0f);

        Assert.Equal(2f, turned.Length(), 4);
        Assert.Equal(45f, Vec3.SignedAngle(Vector3.UnitZ, turned, Vector3.UnitY), 3);

        // With the directions already equal only the length moves, by at most 1, from 2 to 3.
        Vector3 lengthOnly = Vec3.RotateTowards(new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 5f), 1f, 1f);
        MathAssert.Near(new Vector3(0f, 0f, 3f), lengthOnly);
    }

    [Fact]
    public void RotateTowards_opposite_directions_turns_through_a_perpendicular()
    {
        // Opposite vectors have a zero cross product and so no natural turning axis. The test
        // accepts any perpendicular direction and only asks for z = 0 after a quarter turn.
        Vector3 turned = Vec3.RotateTowards(Vector3.UnitZ, -Vector3.UnitZ, MathF.PI / 2f, 0f);

        Assert.Equal(1f, turned.Length(), 4);
        Assert.Equal(0f, turned.Z, 4);
    }

    [Fact]
    public void DegenerateInputs_give_zero_not_na_n()
    {
        // A length of 1e-6 is treated as zero instead of being scaled up to a unit vector.
        Assert.Equal(Vector3.Zero, Vec3.Normalize(new Vector3(1e-6f, 0f, 0f)));
        Assert.Equal(Vector3.Zero, Vec3.Project(Vector3.One, Vector3.Zero));
        // Nothing projects onto a zero normal, so nothing is removed and the input comes back
        // whole.
        Assert.Equal(Vector3.One, Vec3.ProjectOnPlane(Vector3.One, Vector3.Zero));
        Assert.Equal(Vector3.Zero, Vec3.ClampMagnitude(Vector3.One, 0f));
    }

    [Fact]
    public void ClampMagnitude_shortens_only_long_vectors()
    {
        MathAssert.Near(new Vector3(0f, 3f, 0f), Vec3.ClampMagnitude(new Vector3(0f, 10f, 0f), 3f));
        // The length is √2, about 1.41 and under 3, so the vector must come back exactly, without
        // rounding from a rescale.
        Assert.Equal(new Vector3(1f, 1f, 0f), Vec3.ClampMagnitude(new Vector3(1f, 1f, 0f), 3f));
    }

    [Theory]
    [InlineData(0.005f)]
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    [InlineData(1f)]
    public void SmoothDamp_reaches_target_without_overshoot(float dt)
    {
        Vector3 pos = Vector3.Zero, vel = Vector3.Zero, target = new(10f, 0f, -5f);
        float previousGap = float.MaxValue;
        for (float t = 0f; t < 5f; t += dt)
        {
            pos = Vec3.SmoothDamp(pos, target, ref vel, 0.3f, float.PositiveInfinity, dt);
            float gap = Vector3.Distance(pos, target);
            // The gap may shrink or stay but not grow; 1e-5 allows for rounding near the target.
            Assert.True(gap <= previousGap + 1e-5f, $"moved away at t={t}: {pos}");
            // The start is the origin, so target is also the direction of travel; the dot product
            // turns negative once the position has passed it.
            Assert.True(Vector3.Dot(target - pos, target) >= -1e-4f, $"overshot at t={t}: {pos}");
            previousGap = gap;
        }
        Assert.True(previousGap < 0.01f);
    }

    [Fact]
    public void SmoothDamp_respects_max_speed_stops_at_target_and_zero_step_changes_nothing()
    {
        Vector3 pos = Vector3.Zero, vel = Vector3.Zero;
        for (int i = 0; i < 100; i++)
            pos = Vec3.SmoothDamp(pos, new Vector3(100f, 0f, 0f), ref vel, 0.5f, 2f, 0.02f);
        // A hundred steps of 0.02 make 2 seconds, so at speed 2 the distance cannot exceed 4. The
        // lower limit leaves room for speeding up from rest.
        Assert.InRange(pos.X, 2f, 2f * 2f);
        Assert.InRange(vel.X, 1.5f, 2.05f);

        vel = new Vector3(300f, 0f, 0f);
        // Speed 300 for 0.1 would cover 30 units where 10 remain, so the result snaps to the
        // target and the velocity is cleared.
        Assert.Equal(new Vector3(10f, 0f, 0f), Vec3.SmoothDamp(Vector3.Zero, new Vector3(10f, 0f, 0f), ref vel, 0.3f, float.PositiveInfinity, 0.1f));
        Assert.Equal(Vector3.Zero, vel);

        vel = new Vector3(1f, 0f, 0f);
        // A zero step returns the position and keeps the velocity, so a paused frame loses no
        // motion.
        Vector3 still = Vec3.SmoothDamp(Vector3.One, Vector3.Zero, ref vel, 0.3f, float.PositiveInfinity, 0f);
        Assert.Equal(Vector3.One, still);
        Assert.Equal(new Vector3(1f, 0f, 0f), vel);
    }
}
