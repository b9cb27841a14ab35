using System.Numerics;

namespace Roamtown.Platform;

public static class Rand
{
    static readonly SeededRandom s_global = new(Environment.TickCount);

    public static void Seed(int seed) => s_global.Seed(seed);

    public static float Value => s_global.Value;

    public static float Range(float min, float max) => s_global.Range(min, max);

    public static int Range(int minInclusive, int maxExclusive) => s_global.Range(minInclusive, maxExclusive);

    public static Vector2 InsideUnitCircle => s_global.InsideUnitCircle;

    public static Vector3 InsideUnitSphere => s_global.InsideUnitSphere;

    public static Vector3 OnUnitSphere => s_global.OnUnitSphere;

    public static Quaternion RotationUniform => s_global.RotationUniform;
}
