/*
 * Supplies the tolerant comparisons for vectors, rotations and angles that the maths tests share.
 * Rotations are judged by where they send the three axes, so a quaternion and its negation count
 * as equal.
 */
using System.Numerics;

namespace Roamtown.Platform.Tests;

static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    // Compares what two rotations do to the axes; Quat.Angle is blind below about 0.16 degrees.
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        foreach (Vector3 axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            Near(Vector3.Transform(axis, expected), Vector3.Transform(axis, actual), tolerance);
    }

    public static void AngleNear(float expectedDegrees, float actualDegrees, float tolerance)
    {
        // Taking the shortest turn first makes 359.9995 and 0 close, where plain subtraction would
        // report nearly 360.
        float diff = MathF.Abs(MathUtil.DeltaAngle(expectedDegrees, actualDegrees));
        if (diff > tolerance)
            Assert.Fail($"expected {expectedDegrees} deg, got {actualDegrees} deg (tolerance {tolerance})");
    }
}
