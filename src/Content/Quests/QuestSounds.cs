using Roamtown.Platform.Audio;

namespace Roamtown.Content.Quests;

/// <summary>The quests' own sounds, synthesised once: the grill's crackle (a loop) and the cutlets' sizzle.</summary>
public static class QuestSounds
{
    private const int Rate = 22050;
    private static AudioClip? s_crackle, s_sizzle;

    /// <summary>Two seconds of soft roar with random pops, seamless as a loop.</summary>
    public static AudioClip Crackle() => s_crackle ??= Make("grill_crackle", 2f, 5, (t, rng, prev) =>
    {
        float roar = ((float)rng.NextDouble() * 2f - 1f) * 0.05f;
        float pop = rng.NextDouble() < 0.0009 ? 0.8f : 0f;
        return prev * 0.82f + roar + pop;
    });

    /// <summary>A second and a half of bright hiss that swells and fades.</summary>
    public static AudioClip Sizzle() => s_sizzle ??= Make("cutlets_sizzle", 1.5f, 11, (t, rng, prev) =>
    {
        float env = MathF.Sin(MathF.PI * t);
        float hiss = ((float)rng.NextDouble() * 2f - 1f);
        return (hiss - prev * 0.3f) * 0.25f * env;
    });

    private static AudioClip Make(string name, float seconds, int seed, Func<float, Random, float, float> sample)
    {
        var s = new float[(int)(Rate * seconds)];
        var rng = new Random(seed);
        float prev = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            prev = sample(i / (float)s.Length, rng, prev);
            s[i] = Math.Clamp(prev, -1f, 1f);
        }
        return new AudioClip(name, s, Rate);
    }
}
