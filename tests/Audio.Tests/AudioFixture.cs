using System.Numerics;

namespace Roamtown.Platform.Audio.Tests;

/// <summary>A headless engine with a listener at the origin looking along +z, and a backend that keeps what it was handed.</summary>
internal sealed class AudioFixture : IDisposable
{
    public AudioFixture(bool listener = true)
    {
        Host = new EngineTestHost();
        Module = Engine.Current.GetOrAddModule<AudioModule>();
        Module.UseBackend(Backend);
        if (listener) Listener = new SceneObject("Main Camera").AddComponent<AudioListener>();
    }

    public EngineTestHost Host { get; }

    public AudioModule Module { get; }

    public RecordingBackend Backend { get; } = new();

    public AudioListener? Listener { get; }

    public double Dsp => AudioSettings.DspTime;

    /// <summary>A source that does not play on its own, optionally placed in the world.</summary>
    public static AudioSource Source(AudioClip? clip, Vector3 position = default, Action<AudioSource>? init = null)
    {
        var o = new SceneObject("Speaker");
        o.Transform.Position = position;
        return o.AddComponent<AudioSource>(s =>
        {
            s.clip = clip;
            s.playOnAwake = false;
            init?.Invoke(s);
        });
    }

    /// <summary>A clip of constant level, so rendered output is easy to read.</summary>
    public static AudioClip Flat(float seconds, float level = 0.5f, int rate = AudioClip.DefaultSampleRate)
    {
        var s = new float[(int)Math.Round(seconds * rate)];
        Array.Fill(s, level);
        return new AudioClip("flat", s, rate);
    }

    public void Dispose() => Host.Dispose();
}

internal sealed class RecordingBackend : IAudioBackend
{
    public List<VoiceMix> Last { get; } = new();

    public int Submits { get; private set; }

    public string Name => "recording";

    public bool IsAudible => false;

    public void Submit(double dspTime, ReadOnlySpan<VoiceMix> voices)
    {
        Submits++;
        Last.Clear();
        foreach (var v in voices) Last.Add(v);
    }

    public void Shutdown() { }
}
