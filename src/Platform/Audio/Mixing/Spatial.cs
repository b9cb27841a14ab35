using System.Numerics;

namespace Roamtown.Platform.Audio;

/// <summary>Distance attenuation and stereo position of a 3D sound.</summary>
public static class Spatial
{
    /// <summary>Share of the range from min to max distance over which logarithmic rolloff fades out.</summary>
    public const float LogarithmicTaper = 0.1f;

    /// <summary>
    /// Gain for a listener <paramref name="distance"/> metres away. Logarithmic: minDistance / distance (1 inside
    /// minDistance), multiplied down to 0 over the last tenth of the way to maxDistance so a sound never cuts off
    /// with a step, 0 beyond. Linear: 1 up to minDistance, 0 at maxDistance. A maximum not above the minimum is taken
    /// as the minimum + 0.01 m; non-finite input gives 0.
    /// </summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        if (!float.IsFinite(distance) || !float.IsFinite(minDistance) || !float.IsFinite(maxDistance)) return 0f;
        float min = MathF.Max(minDistance, 0.01f);
        float max = MathF.Max(maxDistance, min + 0.01f);
        if (distance >= max) return 0f;
        if (distance <= min) return 1f;
        if (mode == AudioRolloffMode.Linear) return 1f - (distance - min) / (max - min);
        float gain = min / distance;
        float taperStart = max - LogarithmicTaper * (max - min);
        if (distance > taperStart) gain *= (max - distance) / (max - taperStart);
        return gain;
    }

    /// <summary>-1 fully left .. +1 fully right, from the direction to the source along the listener's right; 0 on top of it.</summary>
    public static float Pan(Vector3 listenerPosition, Vector3 listenerRight, Vector3 sourcePosition)
    {
        var d = sourcePosition - listenerPosition;
        float len = d.Length();
        if (!(len > 1e-4f)) return 0f;
        float p = Vector3.Dot(d / len, listenerRight);
        return float.IsFinite(p) ? Math.Clamp(p, -1f, 1f) : 0f;
    }

    /// <summary>Channel gains for a pan (balance law: the centre keeps both channels at full).</summary>
    public static (float left, float right) Balance(float pan)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        return (pan > 0f ? 1f - pan : 1f, pan < 0f ? 1f + pan : 1f);
    }
}
