/*
 * Hands out sound clips by name, making each on first request and caching it. Get either runs one
 * of the synthesisers here, which fill an array of samples and wrap it in a clip, or takes the
 * sound from SoundClips or ClipSynth. The noise generators have fixed seeds, so a sound doesn't
 * vary from one run to the next.
 */
using Roamtown.Platform.Audio;

namespace Roamtown.Content.Services;

/// <summary>The few sounds of the achievements, synthesised once.</summary>
public static class SoundArt
{
    private const int Rate = AudioClip.DefaultSampleRate;
    private static readonly Dictionary<string, AudioClip> s_cache = new(StringComparer.Ordinal);

    public static AudioClip Get(string name)
    {
        // Synthesis happens inside the lock, so a second caller waits and then gets the same clip.
        lock (s_cache)
        {
            if (s_cache.TryGetValue(name, out var c)) return c;
            // A name not listed gives the chime, cached under that name; a misspelt name is
            // therefore heard as a chime and raises no error.
            c = name switch
            {
                "toilet_flush" => Flush(),
                "piano_melody" => Melody(),
                "doorbell" => World.SoundClips.Get("doorbell"),
                "bin_down" => World.SoundClips.Get("bin_down"),
                "burp" => Burp(),
                "ui_click" => ClipSynth.Click(),
                _ => ClipSynth.Chime(),
            };
            s_cache[name] = c;
            return c;
        }
    }

    /// <summary>A rushing swell of filtered noise, 2.5 s.</summary>
    private static AudioClip Flush()
    {
        var s = new float[(int)(Rate * 2.5f)];
        var rng = new Random(5);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            // The sine rises to its peak at t = 0.3125 and is back at zero from t = 0.625, about
            // 1.56 s in; the second factor makes the later part quieter.
            float env = MathF.Sin(MathF.PI * MathF.Min(1, t * 1.6f)) * (1 - t * 0.6f);
            // A simple low-pass filter: the value moves 8% of the way towards each new random
            // sample, which dulls the hiss. The gain of 2.2 below makes up for the level this
            // loses.
            lp += 0.08f * ((float)rng.NextDouble() * 2 - 1 - lp);
            s[i] = lp * env * 2.2f;
        }
        return new AudioClip("toilet_flush", s, Rate);
    }

    /// <summary>A short tune on a plucked tone, 8 s.</summary>
    private static AudioClip Melody()
    {
        // Semitones above the base pitch of 261.63 Hz: 12 doubles it to about 523 Hz, 7 gives
        // about 392 Hz. The sixteen notes share 8 s, so each step lasts 0.5 s.
        int[] notes = [0, 4, 7, 12, 7, 4, 5, 9, 12, 9, 5, 2, 7, 11, 14, 12];
        var s = new float[Rate * 8];
        float step = 8f / notes.Length;
        for (int n = 0; n < notes.Length; n++)
        {
            float f = 261.63f * MathF.Pow(2, notes[n] / 12f);
            int start = (int)(n * step * Rate);
            // A note rings for 1.6 steps, 0.8 s, and overlaps the next by 0.3 s. Samples are
            // therefore added, not assigned, and the loop also stops at the array's end, which
            // cuts the last note short.
            int len = (int)(step * 1.6f * Rate);
            for (int i = 0; i < len && start + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                float v = MathF.Sin(2 * MathF.PI * f * t) + 0.4f * MathF.Sin(4 * MathF.PI * f * t) + 0.15f * MathF.Sin(6 * MathF.PI * f * t);
                s[start + i] += 0.22f * v * MathF.Exp(-t * 3f);
            }
        }
        return new AudioClip("piano_melody", s, Rate);
    }

    /// <summary>A low, rough gulp of air, 0.7 s.</summary>
    private static AudioClip Burp()
    {
        var s = new float[(int)(Rate * 0.7f)];
        var rng = new Random(9);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float f = 95f - 35f * t + 12f * MathF.Sin(t * 40f);
            // The phase is summed sample by sample because the pitch keeps changing, sliding from
            // 95 towards 60 Hz with a wobble of 12. Computing it from the time and current pitch
            // would distort the slide.
            phase += 2 * MathF.PI * f / Rate;
            float env = MathF.Sin(MathF.PI * MathF.Min(1, t * 1.2f));
            // The sign of the sine gives a square wave for the roughness; the smaller part is a
            // sine one octave up.
            float buzz = MathF.Sign(MathF.Sin(phase)) * 0.6f + MathF.Sin(phase * 2) * 0.4f;
            s[i] = 0.35f * env * (buzz + 0.3f * ((float)rng.NextDouble() * 2 - 1));
        }
        return new AudioClip("burp", s, Rate);
    }

    /// <summary>Ding-dong.</summary>
    private static AudioClip Doorbell()
    {
        var s = new float[(int)(Rate * 1.4f)];
        foreach (var (f, at) in new[] { (659.25f, 0f), (523.25f, 0.5f) })
        {
            int start = (int)(at * Rate);
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                s[i] += 0.35f * MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-t * 2.5f);
            }
        }
        return new AudioClip("doorbell", s, Rate);
    }
}
