using Roamtown.Platform;

namespace Roamtown.Game.Traffic;

/// <summary>
/// The traffic's own random sequence: how many cars a street sees (and so how many draws they make) changes with
/// the lanes, and must not shift what everything else in the game draws.
/// </summary>
public static class TrafficRandom
{
    private static Random? s_rng;

    static TrafficRandom() => StaticState.Register(() => s_rng = null);

    private static Random Rng => s_rng ??= Rand.NewGenerator();

    public static int Range(int minInclusive, int maxExclusive) => Rng.Next(minInclusive, maxExclusive);

    public static float Range(float min, float max) => min + (max - min) * Rng.NextSingle();
}
