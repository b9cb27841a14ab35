using System.Numerics;

namespace Roamtown.Platform;

public static class Rand
{
    static readonly SeededRandom s_global = new(Environment.TickCount);
    static int s_seed = Environment.TickCount;
    static int s_generators;

    /// <summary>Restarts every sequence: the shared one and the generators handed out from now on.</summary>
    public static void Seed(int seed)
    {
        s_global.Seed(seed);
        s_seed = seed;
        s_generators = 0;
    }

    /// <summary>
    /// A generator of its own for a component that draws a lot (spawners, job pickers), so its draws do not shift
    /// everyone else's. The n-th generator after a seed is the same in every run.
    /// </summary>
    public static Random NewGenerator()
    {
        ulong mixed = ((ulong)(uint)s_seed << 32 | (uint)Interlocked.Increment(ref s_generators)) * 0x9E3779B97F4A7C15UL;
        return new Random((int)(mixed >> 33));
    }

    public static float Value => s_global.Value;

    public static float Range(float min, float max) => s_global.Range(min, max);

    public static int Range(int minInclusive, int maxExclusive) => s_global.Range(minInclusive, maxExclusive);

    public static Vector2 InsideUnitCircle => s_global.InsideUnitCircle;

    public static Vector3 InsideUnitSphere => s_global.InsideUnitSphere;

    public static Vector3 OnUnitSphere => s_global.OnUnitSphere;

    public static Quaternion RotationUniform => s_global.RotationUniform;
}
