namespace Roamtown.Platform.Audio;

/// <summary>Shaping steps shared by the synthesised clips.</summary>
internal static class SynthBuffer
{
    /// <summary>Raised-cosine fade in and out, so a clip starts and ends at silence without a click.</summary>
    public static void Fade(Span<float> s, float attackSeconds, float releaseSeconds)
    {
        int a = Math.Min(s.Length, (int)(attackSeconds * AudioClip.DefaultSampleRate));
        int r = Math.Min(s.Length, (int)(releaseSeconds * AudioClip.DefaultSampleRate));
        for (int i = 0; i < a; i++) s[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / a);
        for (int i = 0; i < r; i++) s[s.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / r);
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(Span<float> s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>
    /// One-pole low-pass of a loop: a first pass settles the filter on the loop's tail, the second writes the
    /// output, so the filtered loop wraps around without a step.
    /// </summary>
    public static void CircularLowPass(Span<float> s, float coefficient)
    {
        float y = 0f;
        foreach (float v in s) y += coefficient * (v - y);
        for (int i = 0; i < s.Length; i++)
        {
            y += coefficient * (s[i] - y);
            s[i] = y;
        }
    }
}
