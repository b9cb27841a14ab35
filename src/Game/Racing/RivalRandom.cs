using Roamtown.Platform;

namespace Roamtown.Game.Racing;

/// <summary>The rivals' own random sequence: how they drive must not hang on how much the rest of the city drew before the race.</summary>
internal static class RivalRandom
{
    private static Random? s_rng;

    static RivalRandom() => StaticState.Register(() => s_rng = null);

    private static Random Rng => s_rng ??= Rand.NewGenerator();

    public static int Range(int minInclusive, int maxExclusive) => Rng.Next(minInclusive, maxExclusive);

    public static float Range(float min, float max) => min + (max - min) * Rng.NextSingle();
}
