namespace Roamtown.Platform.Audio;

/// <summary>
/// A sound held in memory as float samples in -1..1, interleaved when it has more than one channel. Immutable
/// once made, so sources and the mixer share it freely.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private static readonly TaggedLog s_log = new("Audio");

    private readonly float[] _data;
    private float[]? _mono;

    /// <summary>
    /// Makes a clip from interleaved samples. Bad input does not throw: a non-positive rate or channel count falls
    /// back to the default with a warning, non-finite samples become 0, out-of-range ones are clamped, and a
    /// trailing partial frame is dropped.
    /// </summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate, int channels = 1)
    {
        Name = name ?? "";
        if (sampleRate <= 0)
        {
            s_log.Warn("clip '" + Name + "' has sample rate " + sampleRate + "; using " + DefaultSampleRate);
            sampleRate = DefaultSampleRate;
        }
        if (channels <= 0)
        {
            s_log.Warn("clip '" + Name + "' has " + channels + " channels; using 1");
            channels = 1;
        }
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples.Length / channels;
        _data = new float[Samples * channels];
        for (int i = 0; i < _data.Length; i++)
        {
            float s = samples[i];
            _data[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int Samples { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Samples / (float)SampleRate;

    /// <summary>Length in double precision, for the audio timeline.</summary>
    public double LengthSeconds => Samples / (double)SampleRate;

    /// <summary>The interleaved samples as stored.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>One value per frame (channels averaged); made once on first use, the stored data for mono clips.</summary>
    public ReadOnlySpan<float> MonoData => Mono;

    internal float[] Mono => _mono ??= MakeMono();

    /// <summary>Copies interleaved samples starting at <paramref name="offsetSamples"/> frames; returns how many values were copied.</summary>
    public int GetData(Span<float> destination, int offsetSamples = 0)
    {
        if (offsetSamples < 0 || offsetSamples >= Samples) return 0;
        var src = _data.AsSpan(offsetSamples * Channels);
        int n = Math.Min(src.Length, destination.Length);
        src[..n].CopyTo(destination);
        return n;
    }

    public override string ToString() => Name + " (" + Length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s)";

    private float[] MakeMono()
    {
        if (Channels == 1) return _data;
        var mono = new float[Samples];
        float scale = 1f / Channels;
        for (int f = 0; f < Samples; f++)
        {
            float sum = 0f;
            for (int c = 0; c < Channels; c++) sum += _data[f * Channels + c];
            mono[f] = sum * scale;
        }
        return mono;
    }
}
