namespace Roamtown.Platform.Audio;

/// <summary>
/// A sound device that keeps what it hears: the software mixer renders, at each submit, exactly the audio time
/// that passed since the last one, and the mix is kept as mono samples. Tests check through it that a sound
/// starts and stops when it should, on the same timeline as the real device (which renders the same mixer).
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly SoftwareMixer _mixer;
    private float[] _block = new float[2048];
    private float[] _samples = new float[1 << 16];
    private int _count;
    private bool _open = true;

    public RecordingAudioBackend(int sampleRate = AudioClip.DefaultSampleRate) => _mixer = new SoftwareMixer(sampleRate);

    public string Name => "recording (" + SampleRate + " Hz)";

    public bool IsAudible => _open;

    public int SampleRate => _mixer.SampleRate;

    /// <summary>Audio time of the first recorded sample (the first submit).</summary>
    public double StartDsp { get; private set; } = double.NaN;

    /// <summary>Audio time just after the last recorded sample.</summary>
    public double EndDsp => double.IsNaN(StartDsp) ? double.NaN : StartDsp + _count / (double)SampleRate;

    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, _count);

    public void Submit(double dspTime, ReadOnlySpan<VoiceMix> voices)
    {
        if (!_open) return;
        if (double.IsNaN(StartDsp))
        {
            StartDsp = dspTime;
            _mixer.Submit(dspTime, voices);
            return;
        }
        // What was submitted last sounded until now; the voices handed over now sound from here on.
        long target = (long)Math.Round((dspTime - StartDsp) * SampleRate);
        int frames = (int)Math.Clamp(target - _count, 0, int.MaxValue / 4);
        while (frames > 0)
        {
            int n = Math.Min(frames, _block.Length / 2);
            var block = _block.AsSpan(0, 2 * n);
            _mixer.Render(block);
            Append(block, n);
            frames -= n;
        }
        _mixer.Submit(dspTime, voices);
    }

    /// <summary>The root-mean-square level of the mix between two audio times (0 where nothing was recorded).</summary>
    public float Rms(double fromDsp, double toDsp)
    {
        var span = Window(fromDsp, toDsp);
        if (span.IsEmpty) return 0f;
        double sum = 0;
        foreach (float s in span) sum += s * (double)s;
        return (float)Math.Sqrt(sum / span.Length);
    }

    /// <summary>The loudest sample between two audio times.</summary>
    public float Peak(double fromDsp, double toDsp)
    {
        float max = 0f;
        foreach (float s in Window(fromDsp, toDsp)) max = MathF.Max(max, MathF.Abs(s));
        return max;
    }

    public void Shutdown() => _open = false;

    private ReadOnlySpan<float> Window(double fromDsp, double toDsp)
    {
        if (double.IsNaN(StartDsp)) return default;
        int a = (int)Math.Clamp(Math.Round((fromDsp - StartDsp) * SampleRate), 0, _count);
        int b = (int)Math.Clamp(Math.Round((toDsp - StartDsp) * SampleRate), a, _count);
        return _samples.AsSpan(a, b - a);
    }

    private void Append(ReadOnlySpan<float> stereo, int frames)
    {
        if (_count + frames > _samples.Length) Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _count + frames));
        for (int f = 0; f < frames; f++) _samples[_count + f] = 0.5f * (stereo[2 * f] + stereo[2 * f + 1]);
        _count += frames;
    }
}
