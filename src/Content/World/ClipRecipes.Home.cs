using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Content.World;

/// <summary>The household's sounds: the toilet, the piano, a burp, the grill and the pan, a dumpster lid, a television.</summary>
public static partial class ClipRecipes
{
    /// <summary>The grill and pan sounds were made at this rate; kept so they sound as they always did.</summary>
    private const int QuietRate = 22050;

    /// <summary>Water rushing out of the tank and draining away, then the tank refilling with a thin hiss.</summary>
    private static AudioClip Flush(string name, float seconds)
    {
        var s = Buffer(seconds);
        var rng = new SeededRandom(5);
        float lp = 0f, lp2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            float n = rng.Value * 2f - 1f;
            lp += 0.08f * (n - lp);
            lp2 += 0.3f * (n - lp2);
            // The rush swells fast and drains over the clip; the refill is a quieter, brighter hiss at the end.
            float rush = MathF.Min(1f, u / 0.08f) * MathF.Exp(-u * 2.2f);
            float refill = 0.18f * MathF.Max(0f, MathF.Sin(MathF.PI * (u - 0.45f) / 0.55f));
            s[i] = lp * rush * 2.2f + (lp2 - lp) * refill;
        }
        return Done(name, s, 0.8f, 0.005f, 0.15f);
    }

    /// <summary>A short tune on a struck string: each note rings and fades, none is cut off.</summary>
    private static AudioClip Melody(string name, float seconds)
    {
        int[] notes = [0, 4, 7, 12, 7, 4, 5, 9, 12, 9, 5, 2, 7, 11, 14, 12];
        var s = Buffer(seconds);
        float step = seconds / notes.Length;
        for (int n = 0; n < notes.Length; n++)
        {
            float f = 261.63f * MathF.Pow(2f, notes[n] / 12f);
            int start = (int)(n * step * Rate);
            float len = n == notes.Length - 1 ? seconds - n * step : step * 1.6f;
            int count = (int)(len * Rate);
            for (int i = 0; i < count && start + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                // A 3 ms strike and a 40 ms release at the note's end: no click either side.
                float env = MathF.Exp(-t * 3f) * MathF.Min(1f, t / 0.003f) * MathF.Min(1f, (len - t) / 0.04f);
                float v = MathF.Sin(TwoPi * f * t) + 0.4f * MathF.Sin(2f * TwoPi * f * t) * MathF.Exp(-t * 2f) + 0.15f * MathF.Sin(3f * TwoPi * f * t) * MathF.Exp(-t * 4f);
                s[start + i] += env * v;
            }
        }
        return Done(name, s, 0.6f, 0.002f, 0.3f);
    }

    /// <summary>A low, rough burp: a wobbling voice near 90 Hz through a dark throat, under 1.5 kHz.</summary>
    private static AudioClip Burp(string name, float seconds)
    {
        var s = Buffer(seconds);
        var rng = new SeededRandom(9);
        float phase = 0f, y1 = 0f, y2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            float f = 95f - 35f * u + 12f * MathF.Sin(u * 40f);
            phase += f / Rate;
            // Glottal pulses, a bit of breath, two low-pass stages.
            float pulse = (phase % 1f) < 0.15f ? 1f : -0.18f;
            float x = pulse + 0.25f * (rng.Value * 2f - 1f);
            y1 += 0.12f * (x - y1);
            y2 += 0.12f * (y1 - y2);
            float env = MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.15f));
            s[i] = y2 * env;
        }
        return Done(name, s, 0.7f, 0.01f, 0.06f);
    }

    // The grill's crackle and the pan's sizzle: the recipes (and seeds) they were first made with, unchanged.

    /// <summary>Two seconds of soft roar with random pops, seamless as a loop.</summary>
    private static AudioClip Crackle(string name, float seconds) => Noise(name, seconds, 5, (t, rng, prev) =>
    {
        float roar = ((float)rng.NextDouble() * 2f - 1f) * 0.05f;
        float pop = rng.NextDouble() < 0.0009 ? 0.8f : 0f;
        return prev * 0.82f + roar + pop;
    });

    /// <summary>A bright hiss that swells and fades.</summary>
    private static AudioClip Sizzle(string name, float seconds) => Noise(name, seconds, 11, (t, rng, prev) =>
    {
        float env = MathF.Sin(MathF.PI * t);
        float hiss = (float)rng.NextDouble() * 2f - 1f;
        return (hiss - prev * 0.3f) * 0.25f * env;
    });

    private static AudioClip Noise(string name, float seconds, int seed, Func<float, Random, float, float> sample)
    {
        var s = new float[(int)(QuietRate * seconds)];
        var rng = new Random(seed);
        float prev = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            prev = sample(i / (float)s.Length, rng, prev);
            s[i] = Math.Clamp(prev, -1f, 1f);
        }
        return new AudioClip(name, s, QuietRate);
    }

    /// <summary>A steel lid slammed on a bin: a hollow boom, the metal's clang, a rattle as it settles.</summary>
    private static AudioClip Lid(string name, float seconds, float pitch)
    {
        var s = Buffer(seconds);
        var rng = new SeededRandom(81);
        (float f, float amp, float decay)[] metal = [(310f, 0.5f, 0.25f), (737f, 0.35f, 0.18f), (1190f, 0.3f, 0.12f), (1830f, 0.2f, 0.08f), (2650f, 0.12f, 0.05f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float boom = MathF.Exp(-t / 0.12f) * MathF.Sin(TwoPi * 62f * pitch * t);
            float clang = 0f;
            foreach (var (f, a, d) in metal) clang += a * MathF.Exp(-t / d) * MathF.Sin(TwoPi * f * pitch * t);
            float slam = MathF.Exp(-t / 0.01f) * (rng.Value * 2f - 1f);
            // The lid bounces once and settles.
            float tb = t - 0.16f;
            float rattle = tb > 0f ? 0.35f * MathF.Exp(-tb / 0.03f) * (rng.Value * 2f - 1f) + 0.3f * MathF.Exp(-tb / 0.07f) * MathF.Sin(TwoPi * 737f * pitch * tb) : 0f;
            s[i] = boom + 0.7f * clang + 0.8f * slam + rattle;
        }
        return Done(name, s, 0.8f, 0.0005f, 0.1f);
    }

    /// <summary>A television in the next room: a presenter's murmur in phrases over a soft music bed; whole cycles, so it loops.</summary>
    private static AudioClip TvTalk(string name, float seconds)
    {
        var s = Buffer(seconds);
        float len = s.Length / (float)Rate;
        float W(float f) => MathF.Max(1f, MathF.Round(f * len)) / len;
        var rng = new SeededRandom(91);
        float phase = 0f, b1 = 0f, c1 = 0f, b2 = 0f, c2 = 0f;
        float[] bed = [W(196f), W(247f), W(294f)];
        float syllable = W(4.5f), phrase = W(0.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Syllables come in phrases with a pause between; the voice's pitch drifts with the phrase.
            float ph = (t * phrase) % 1f;
            float gate = Math.Clamp(MathF.Min(ph, 0.75f - ph) / 0.03f, 0f, 1f);
            float talking = gate * MathF.Max(0f, MathF.Sin(MathF.PI * (t * syllable % 1f)));
            float f0 = 130f + 25f * MathF.Sin(TwoPi * phrase * t) + 10f * MathF.Sin(TwoPi * syllable * 0.5f * t);
            phase += f0 / Rate;
            float pulse = phase % 1f < 0.1f ? 1f : 0f;
            // Vowels move between two formant pairs, syllable by syllable.
            float mix = 0.5f + 0.5f * MathF.Sin(TwoPi * syllable * 0.37f * t);
            float f1 = 500f + 250f * mix, f2 = 1100f + 700f * (1f - mix);
            const float r = 0.993f;
            float y1 = pulse + 2f * r * MathF.Cos(TwoPi * f1 / Rate) * b1 - r * r * c1;
            c1 = b1;
            b1 = y1;
            float y2 = pulse + 2f * r * MathF.Cos(TwoPi * f2 / Rate) * b2 - r * r * c2;
            c2 = b2;
            b2 = y2;
            float voice = (y1 + 0.5f * y2) * talking * 0.06f;
            float music = 0f;
            for (int k = 0; k < bed.Length; k++) music += MathF.Sin(TwoPi * bed[k] * t) * (0.5f + 0.5f * MathF.Sin(TwoPi * W(0.25f) * t + k * 2f));
            s[i] = voice + 0.05f * music + 0.01f * (rng.Value * 2f - 1f);
        }
        Normalize(s, 0.45f);
        return new AudioClip(name, s);
    }
}
