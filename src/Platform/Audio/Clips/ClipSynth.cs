namespace Roamtown.Platform.Audio;

/// <summary>
/// The game's first sounds, made from code so no sound file is needed. Every clip is mono at
/// <see cref="AudioClip.DefaultSampleRate"/> and the same for the same arguments. Each call makes a
/// new clip: build them once at load and keep them.
/// </summary>
public static class ClipSynth
{
    private const int Rate = AudioClip.DefaultSampleRate;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Seconds of <see cref="EngineLoop"/>; every partial completes whole cycles in it, so the loop is seamless.</summary>
    public const float EngineLoopSeconds = 1f;

    /// <summary>A 12 ms tick for buttons.</summary>
    public static AudioClip Click()
    {
        var s = new float[Samples(0.012f)];
        var rng = new SeededRandom(7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t / 0.0022f);
            s[i] = env * (0.7f * MathF.Sin(TwoPi * 2200f * t) + 0.3f * (rng.Value * 2f - 1f));
        }
        SynthBuffer.Fade(s, 0.0003f, 0.002f);
        SynthBuffer.Normalize(s, 0.8f);
        return new AudioClip("click", s);
    }

    /// <summary>A sine tone. The frequency is kept within 20 Hz..0.45 × the rate, the length within 5 ms..10 s.</summary>
    public static AudioClip Beep(float frequency = 880f, float seconds = 0.15f)
    {
        frequency = float.IsFinite(frequency) ? Math.Clamp(frequency, 20f, Rate * 0.45f) : 880f;
        seconds = float.IsFinite(seconds) ? Math.Clamp(seconds, 0.005f, 10f) : 0.15f;
        var s = new float[Samples(seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * (float)Math.Sin(Math.Tau * frequency * i / Rate);
        SynthBuffer.Fade(s, 0.005f, 0.005f);
        return new AudioClip("beep", s);
    }

    /// <summary>A 0.6 s two-tone car horn.</summary>
    public static AudioClip Horn()
    {
        var s = new float[Samples(0.6f)];
        AddBuzz(s, 415f, 1f);
        AddBuzz(s, 520f, 0.8f);
        SynthBuffer.Fade(s, 0.015f, 0.06f);
        SynthBuffer.Normalize(s, 0.7f);
        return new AudioClip("horn", s);
    }

    /// <summary>
    /// One second of idling engine to play looped; the source's pitch follows the revs. Its harmonics, roughness
    /// and noise all repeat exactly once per loop, so the join is as smooth as any other pair of samples.
    /// </summary>
    public static AudioClip EngineLoop()
    {
        int n = Samples(EngineLoopSeconds);
        var s = new float[n];
        var rng = new SeededRandom(1234);
        const int F0 = 40;
        for (int k = 1; k <= 24; k++)
        {
            int f = F0 * k;
            float amp = 1f / MathF.Pow(k, 0.8f);
            double phase = rng.Value * TwoPi;
            // Whole-hertz partials: the phase is taken modulo the rate so float error cannot creep in over the loop.
            for (int i = 0; i < n; i++) s[i] += amp * (float)Math.Sin(Math.Tau * ((long)f * i % Rate) / Rate + phase);
        }
        // Uneven firing: a slow wobble of whole-hertz rates.
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float wobble = 1f + 0.12f * MathF.Sin(TwoPi * 3f * t) + 0.08f * MathF.Sin(TwoPi * 7f * t + 1.3f);
            s[i] *= wobble;
        }
        var noise = new float[n];
        for (int i = 0; i < n; i++) noise[i] = rng.Value * 2f - 1f;
        SynthBuffer.CircularLowPass(noise, 0.08f);
        for (int i = 0; i < n; i++) s[i] += 1.5f * noise[i];
        SynthBuffer.Normalize(s, 0.6f);
        return new AudioClip("engine_loop", s);
    }

    /// <summary>A footstep on pavement; <paramref name="variant"/> picks one of many close variations.</summary>
    public static AudioClip Footstep(int variant = 0)
    {
        var rng = new SeededRandom(unchecked(variant * 7919 + 17));
        float seconds = 0.14f + 0.04f * rng.Value;
        float thumpHz = 70f + 20f * rng.Value;
        float toeAt = 0.03f + 0.012f * rng.Value;
        var s = new float[Samples(seconds)];
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float thump = MathF.Sin(TwoPi * thumpHz * t) * MathF.Exp(-t / 0.025f);
            lp += 0.35f * ((rng.Value * 2f - 1f) - lp);
            float scuff = lp * (MathF.Exp(-t / 0.015f) + (t >= toeAt ? 0.6f * MathF.Exp(-(t - toeAt) / 0.012f) : 0f));
            s[i] = 0.8f * thump + 0.9f * scuff;
        }
        SynthBuffer.Fade(s, 0.001f, 0.02f);
        SynthBuffer.Normalize(s, 0.7f);
        return new AudioClip("footstep_" + variant, s);
    }

    /// <summary>A two-note bell for notices and achievements, 1.2 s.</summary>
    public static AudioClip Chime()
    {
        var s = new float[Samples(1.2f)];
        AddBell(s, 1318.5f, 0f);
        AddBell(s, 1046.5f, 0.22f);
        SynthBuffer.Fade(s, 0.002f, 0.03f);
        SynthBuffer.Normalize(s, 0.7f);
        return new AudioClip("chime", s);
    }

    private static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    /// <summary>A band-limited sawtooth: harmonics stop below the Nyquist limit, so no aliasing whistle.</summary>
    private static void AddBuzz(float[] s, float frequency, float gain)
    {
        for (int k = 1; k <= 10 && frequency * k < Rate * 0.45f; k++)
        {
            float amp = gain / k;
            double w = Math.Tau * frequency * k / Rate;
            for (int i = 0; i < s.Length; i++) s[i] += amp * (float)Math.Sin(w * i);
        }
    }

    private static void AddBell(float[] s, float frequency, float startSeconds)
    {
        ReadOnlySpan<float> ratio = [1f, 2f, 3f, 4.2f];
        ReadOnlySpan<float> amp = [1f, 0.5f, 0.25f, 0.15f];
        ReadOnlySpan<float> tau = [0.45f, 0.3f, 0.2f, 0.12f];
        int start = (int)(startSeconds * Rate);
        for (int p = 0; p < ratio.Length; p++)
        {
            double w = Math.Tau * frequency * ratio[p] / Rate;
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                float attack = Math.Min(1f, t / 0.002f);
                s[i] += amp[p] * attack * MathF.Exp(-t / tau[p]) * (float)Math.Sin(w * (i - start));
            }
        }
    }
}
