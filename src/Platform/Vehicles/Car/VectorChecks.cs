/*
 * Checks X, Y and Z together, so one NaN or infinity fails the vector.
 */
using System.Numerics;

namespace Roamtown.Platform.Vehicles;

internal static class VectorChecks
{
    public static bool Finite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
