/*
 * Pins down the rotation conventions: +Z is forward, +X right, +Y up, angles are in degrees, and
 * Euler angles apply z, then x, then y. Tests that only need the same orientation compare rotated
 * vectors, because several sets of angles, or a quaternion and its negation, can describe one
 * rotation. Degenerate inputs such as zero vectors, opposite directions and the default quaternion
 * have their own expected answers.
 */
using System.Numerics;

namespace Roamtown.Platform.Tests;

public class QuatMathTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, -120f)]
    [InlineData(80f, -30f, 200f)]
    [InlineData(-85f, 359f, 1f)]
    [InlineData(30f, 90f, 0f)]
    [InlineData(0f, 270f, 45f)]
    [InlineData(5f, 180f, 180f)]
    public void ToEuler_reads_back_euler_inputs_wrapped_into_0_to_360(float x, float y, float z)
    {
        Vector3 e = Quat.ToEuler(Quat.Euler(x, y, z));

        foreach (float c in new[] { e.X, e.Y, e.Z })
            Assert.InRange(c, 0f, 359.99999f);
        // Inputs may be negative while outputs are wrapped, so -45 reads back as 315 and has to be
        // compared as an angle. Pitches in the table stay within 85 degrees of level, where the
        // angles can be recovered one by one.
        MathAssert.AngleNear(x, e.X, 0.01f);
        MathAssert.AngleNear(y, e.Y, 0.01f);
        MathAssert.AngleNear(z, e.Z, 0.01f);
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 10f, 20f)]
    [InlineData(-90f, 0f, 40f)]
    [InlineData(-90f, 200f, -70f)]
    [InlineData(89.99f, 45f, 10f)]
    public void ToEuler_at_the_pole_still_describes_the_same_rotation(float x, float y, float z)
    {
        Quaternion q = Quat.Euler(x, y, z);
        Vector3 e = Quat.ToEuler(q);

        Assert.True(float.IsFinite(e.X) && float.IsFinite(e.Y) && float.IsFinite(e.Z));
        Assert.InRange(e.Y, 0f, 359.99999f);
        // At a pitch of 90 degrees yaw and roll turn about the same axis, so the original angles
        // cannot be told apart. Rebuilding the rotation from the result and comparing the two is
        // the fair check.
        MathAssert.SameRotation(q, Quat.Euler(e), 2e-3f);
    }

    [Fact]
    public void PositiveTurnAboutUp_takes_forward_to_right()
    {
        MathAssert.Near(Vector3.UnitX, Quat.Rotate(Quat.AngleAxis(90f, Vector3.UnitY), Vector3.UnitZ));
        MathAssert.Near(Vector3.UnitX, Quat.Forward(Quat.Euler(0f, 90f, 0f)));
        // The same quarter turn that takes forward to right takes right to backward.
        MathAssert.Near(-Vector3.UnitZ, Quat.Right(Quat.Euler(0f, 90f, 0f)));
        // Positive pitch tilts forward down.
        MathAssert.Near(-Vector3.UnitY, Quat.Forward(Quat.Euler(90f, 0f, 0f)));
    }

    // Together these cases rule out each of the five other orders.
    [Theory]
    [InlineData(90f, 90f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)]
    public void Euler_applies_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var v = new Vector3(vx, vy, vz);

        // In the first row, x tips forward to down and y then leaves it there. Turning about y
        // first would send forward to right, which x leaves alone, so the orders give different
        // answers.
        MathAssert.Near(new Vector3(ex, ey, ez), Quat.Rotate(Quat.Euler(x, y, z), v));
    }

    [Fact]
    public void Euler_equals_sequential_axis_rotations()
    {
        var v = new Vector3(0.3f, -1.2f, 2f);
        // Turns about fixed world axes do not commute, so these three steps must stay in the order
        // z, x, y to match Euler.
        Vector3 stepwise = Quat.Rotate(Quat.AngleAxis(-35f, Vector3.UnitZ), v);
        stepwise = Quat.Rotate(Quat.AngleAxis(25f, Vector3.UnitX), stepwise);
        stepwise = Quat.Rotate(Quat.AngleAxis(140f, Vector3.UnitY), stepwise);

        MathAssert.Near(stepwise, Quat.Rotate(Quat.Euler(25f, 140f, -35f), v));
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.3f, -0.2f, 5f)]
    [InlineData(-2f, 0.5f, -0.1f)]
    public void LookRotation_points_forward_and_keeps_up_upright(float fx, float fy, float fz)
    {
        var forward = new Vector3(fx, fy, fz);
        Quaternion q = Quat.LookRotation(forward);

        MathAssert.Near(Vector3.Normalize(forward), Quat.Forward(q));
        // A level right vector means no roll. The upside-down solution has one too, so the sign of
        // up is checked as well.
        Assert.Equal(0f, Quat.Right(q).Y, 4);
        Assert.True(Quat.Up(q).Y > 0f);
    }

    [Fact]
    public void LookRotation_honours_a_custom_up()
    {
        Quaternion q = Quat.LookRotation(Vector3.UnitZ, Vector3.UnitX);

        MathAssert.Near(Vector3.UnitZ, Quat.Forward(q));
        // The custom up is perpendicular to forward, so it can be met exactly and not just
        // approached.
        MathAssert.Near(Vector3.UnitX, Quat.Up(q));
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -3f, 0f)]
    public void LookRotation_along_up_gives_a_valid_rotation(float fx, float fy, float fz)
    {
        var forward = new Vector3(fx, fy, fz);
        Quaternion q = Quat.LookRotation(forward);

        Assert.Equal(1f, q.Length(), 4);
        MathAssert.Near(Vector3.Normalize(forward), Quat.Forward(q));
        // When forward lies along up, their cross product is zero and gives no right vector; +X is
        // the expected choice both looking up and looking down.
        MathAssert.Near(Vector3.UnitX, Quat.Right(q));
    }

    [Fact]
    public void LookRotation_of_zero_is_identity()
    {
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, -1f, 0.5f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -4f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 2f, 0f, 0f, 5f, 0f)]
    public void FromToRotation_turns_from_onto_to(float ax, float ay, float az, float bx, float by, float bz)
    {
        Vector3 from = new(ax, ay, az), to = new(bx, by, bz);
        Quaternion q = Quat.FromToRotation(from, to);

        Assert.Equal(1f, q.Length(), 4);
        // Both sides are normalised because the inputs differ in length and a rotation keeps
        // length. For opposite vectors many axes would do, so only the landing direction is
        // checked, not the quaternion.
        MathAssert.Near(Vector3.Normalize(to), Vector3.Normalize(Quat.Rotate(q, from)));
    }

    [Fact]
    public void Angle_ignores_tiny_differences_and_sign_of_quaternion()
    {
        Quaternion q = Quat.Euler(20f, 40f, 60f);

        // A turn of 0.01 degrees is reported as exactly 0, so Angle cannot be used to detect very
        // small differences.
        Assert.Equal(0f, Quat.Angle(q, q * Quat.AngleAxis(0.01f, Vector3.UnitY)));
        // A quaternion and its negation describe the same rotation, so the sign must not add to
        // the angle.
        Assert.Equal(0f, Quat.Angle(q, Quaternion.Negate(q)));
        Assert.Equal(90f, Quat.Angle(Quaternion.Identity, Quat.AngleAxis(90f, Vector3.UnitY)), 3);
        Assert.Equal(30f, Quat.Angle(q, q * Quat.AngleAxis(-30f, Vector3.UnitX)), 2);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(120f, 90f)]
    public void RotateTowards_steps_at_most_max_degrees(float maxDegrees, float expectedAngle)
    {
        Quaternion target = Quat.AngleAxis(90f, Vector3.UnitY);
        Quaternion q = Quat.RotateTowards(Quaternion.Identity, target, maxDegrees);

        // A limit of 120 exceeds the 90 degrees available, so the turn stops on the target and
        // leaves 0; a limit of 30 leaves 60.
        Assert.Equal(expectedAngle, Quat.Angle(Quaternion.Identity, q), 2);
        Assert.Equal(90f - expectedAngle, Quat.Angle(q, target), 2);
    }

    [Fact]
    public void Interpolation_clamps_t()
    {
        Quaternion a = Quat.Euler(0f, 10f, 0f), b = Quat.Euler(0f, 80f, 0f);

        MathAssert.SameRotation(b, Quat.Slerp(a, b, 3f));
        MathAssert.SameRotation(a, Quat.Nlerp(a, b, -1f));
        // Halfway between yaw 10 and yaw 80 is 45; at the midpoint normalised linear blending
        // agrees with the spherical kind.
        MathAssert.SameRotation(Quat.Euler(0f, 45f, 0f), Quat.Nlerp(a, b, 0.5f));
    }

    [Fact]
    public void Inverse_undoes_rotation_and_degenerate_input_stays_finite()
    {
        Quaternion q = Quat.Euler(15f, -70f, 33f);
        var v = new Vector3(1f, 2f, 3f);

        MathAssert.Near(v, Quat.Rotate(Quat.Inverse(q), Quat.Rotate(q, v)));
        // The default quaternion has zero length, so dividing by its length would give NaN;
        // identity and zero angles are expected instead.
        Assert.Equal(Quaternion.Identity, Quat.Inverse(default));
        Assert.Equal(Vector3.Zero, Quat.ToEuler(default));
    }
}
