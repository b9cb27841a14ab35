/*
 * Measures the audio module's work per frame, with the software mix switched on or off by a
 * parameter. Setup builds the host, the listener and the sources, then runs 120 frames as warm-up.
 * Each AudioFrame moves the listener, advances the timeline and asks for a mix; with Mixing on,
 * the voices go through MixerBackend into the benchmark's own mixer and buffer.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Bench.Audio;

/// <summary>
/// The audio work of one 60 fps frame with 100 looping 3D sources around a moving listener: the timeline alone
/// (silent output), and the timeline plus the software mix of one frame of stereo (735 samples at 44.1 kHz).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AudioFrameBench
{
    private const int FrameSamples = AudioClip.DefaultSampleRate / 60;

    private EngineTestHost _host = null!;
    private AudioModule _module = null!;
    private Transform _listener = null!;
    private readonly SoftwareMixer _mixer = new();
    /// <summary>
    /// Two floats per sample, left and right: 735 * 2 = 1470. Reused, so rendering needs no new
    /// buffer each frame.
    /// </summary>
    private readonly float[] _buffer = new float[FrameSamples * 2];
    private int _frame;

    [Params(false, true)]
    public bool Mixing { get; set; }

    private sealed class MixerBackend(AudioFrameBench owner) : IAudioBackend
    {
        public string Name => "bench mixer";

        public bool IsAudible => false;

        public void Submit(double dspTime, ReadOnlySpan<VoiceMix> voices)
        {
            owner._mixer.Submit(dspTime, voices);
            owner._mixer.Render(owner._buffer);
        }

        public void Shutdown() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineTestHost();
        _module = Engine.Current.GetOrAddModule<AudioModule>();
        if (Mixing) _module.UseBackend(new MixerBackend(this));
        _listener = new SceneObject("Main Camera").AddComponent<AudioListener>().Transform;
        var clip = ClipSynth.EngineLoop();
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject("car" + i);
            // Ten sources per row, 6 m apart; i / 10 is integer division, so i = 37 stands at x =
            // 42, z = 18.
            o.Transform.Position = new Vector3(i % 10 * 6f, 0f, i / 10 * 6f);
            o.AddComponent<AudioSource>(s =>
            {
                s.clip = clip;
                s.loop = true;
                s.spatialBlend = 1f;
                s.minDistance = 2f;
                s.maxDistance = 80f;
                s.pitch = 0.8f + i * 0.005f;
            });
        }
        for (int i = 0; i < 120; i++) AudioFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void AudioFrame()
    {
        _frame++;
        // Swings x between 5 and 55 about every 314 frames, so source distances keep changing.
        _listener.Position = new Vector3(30f + MathF.Sin(_frame * 0.02f) * 25f, 1.7f, 30f);
        _module.Advance(1.0 / 60.0);
        _module.Mix();
    }
}
