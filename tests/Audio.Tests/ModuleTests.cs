/*
 * Covers AudioModule as part of the engine: its allocation in steady use, its clock, its creation
 * in the middle of a frame and its handling of a failing backend. Small backends and a module
 * defined here stand in for a device and for game code. Some tests advance the module by hand
 * through AudioFixture, while others let EngineTestHost run whole frames. In both cases the module
 * hands its voices to the current backend through Submit.
 */
using System.Numerics;

namespace Roamtown.Platform.Audio.Tests;

public class ModuleTests
{
    /// <summary>Mixes every frame as a device backend would.</summary>
    private sealed class MixingBackend : IAudioBackend
    {
        public readonly SoftwareMixer Mixer = new();
        /// <summary>
        /// At 44100 Hz, 735 stereo frames last 1/60 s, the same step the test advances by. The
        /// buffer is reused so that mixing adds no allocation of its own.
        /// </summary>
        public readonly float[] Buffer = new float[735 * 2];

        public string Name => "mixing";

        public bool IsAudible => false;

        public void Submit(double dspTime, ReadOnlySpan<VoiceMix> voices)
        {
            Mixer.Submit(dspTime, voices);
            Mixer.Render(Buffer);
        }

        public void Shutdown() { }
    }

    /// <summary>
    /// Fails on every submit, and counts the call before throwing so the test can see how often it
    /// was tried.
    /// </summary>
    private sealed class ThrowingBackend : IAudioBackend
    {
        public int Submits;

        public string Name => "broken";

        public bool IsAudible => true;

        public void Submit(double dspTime, ReadOnlySpan<VoiceMix> voices)
        {
            Submits++;
            throw new InvalidOperationException("device lost");
        }

        public void Shutdown() { }
    }

    /// <summary>Plays a sound from inside the engine's module walk, as a trigger callback during a physics step does.</summary>
    private sealed class PlaysDuringFixedStep : IEngineModule
    {
        public AudioSource? Played;

        public void FixedStep(float dt)
        {
            // Fixed steps repeat, but one sound is enough, so later steps leave the first source
            // alone.
            if (Played is not null) return;
            // With playOnAwake off, the one-shot below is what makes the source count as playing.
            Played = new SceneObject("Trigger").AddComponent<AudioSource>(s => s.playOnAwake = false);
            Played.PlayOneShot(ClipSynth.Chime());
        }
    }

    [Fact]
    public void A_hundred_moving_3D_sources_and_recurring_one_shots_mix_without_allocating()
    {
        using var f = new AudioFixture();
        var backend = new MixingBackend();
        f.Module.UseBackend(backend);
        var loopClip = ClipSynth.EngineLoop();
        var click = ClipSynth.Beep(1000f, 0.05f);
        var sources = new AudioSource[100];
        for (int i = 0; i < sources.Length; i++)
        {
            // The sources stand on a 10 by 10 grid with 4 units between neighbours, at pitches
            // from 0.8 to 1.79, so distances, pans and read speeds all differ.
            sources[i] = AudioFixture.Source(loopClip, new Vector3(i % 10 * 4f, 0f, i / 10 * 4f), s =>
            {
                s.loop = true;
                s.spatialBlend = 1f;
                s.maxDistance = 30f;
                s.pitch = 0.8f + i * 0.01f;
            });
            sources[i].Play();
        }

        void RunFrames(int frames)
        {
            for (int n = 0; n < frames; n++)
            {
                f.Listener!.Transform.Position = new Vector3(MathF.Sin(n * 0.05f) * 20f, 1f, 20f);
                sources[n % 100].Transform.Position += new Vector3(0.01f, 0f, 0f);
                // Every tenth frame, ten sources fire a 0.05 s click. That is about three frames
                // long, so voices keep being added and retired during the measurement.
                if (n % 10 == 0) for (int k = 0; k < 10; k++) sources[k * 10].PlayOneShot(click, 0.5f);
                // The clock moves before the mix, so the submitted voices belong to the new audio
                // time.
                f.Module.Advance(1.0 / 60.0);
                f.Module.Mix();
            }
        }

        // A warm-up lets one-time costs, such as JIT work and growing lists, happen before the
        // count starts.
        RunFrames(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        RunFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The hundred loops must all survive. The last clicks started nine frames (0.15 s) before
        // the end, and the upper bound keeps finished ones from piling up.
        Assert.InRange(f.Module.VoiceCount, 100, 130);
        // Guards against passing with a silent mix that did no real work.
        Assert.Contains(backend.Buffer, v => v != 0f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void The_audio_clock_follows_real_time_from_its_first_use(float timeScale)
    {
        using var host = new EngineTestHost();
        Time.TimeScale = timeScale;
        host.StepSeconds(0.5);
        // Reading the clock here is its first use and starts it at 0. The half second stepped
        // before is not counted, so this line must come before the next step.
        double first = AudioSettings.DspTime;

        host.StepSeconds(1.0);

        Assert.Equal(0.0, first);
        Assert.Equal(1.0, AudioSettings.DspTime, 4);
    }

    [Fact]
    public void A_sound_played_inside_a_module_phase_does_not_break_the_frame()
    {
        using var host = new EngineTestHost();
        var trigger = new PlaysDuringFixedStep();
        host.Engine.AddModule(trigger);

        host.Step(3);

        Assert.NotNull(trigger.Played);
        Assert.True(trigger.Played!.IsPlaying);
        // The module obtained during the walk must be the one the engine holds, not a second
        // instance.
        Assert.Same(Engine.Current.GetOrAddModule<AudioModule>(), host.Engine.GetModule<AudioModule>());
        Assert.True(AudioSettings.DspTime > 0);
    }

    [Fact]
    public void A_failing_backend_is_logged_once_and_the_timeline_goes_on_silently()
    {
        using var f = new AudioFixture();
        using var log = Log.Capture();
        var broken = new ThrowingBackend();
        f.Module.UseBackend(broken);
        var src = AudioFixture.Source(ClipSynth.Beep(440f, 0.5f));
        src.Play();

        Assert.True(f.Host.RunUntil(() => !src.IsPlaying, 1));

        // One failed submit is enough: the module switches to the null backend and doesn't call
        // the broken one again.
        Assert.Equal(1, broken.Submits);
        Assert.Same(NullAudioBackend.Instance, f.Module.Backend);
        Assert.Equal(1, log.Count(LogLevel.Error, "device lost"));
        // The 0.5 s beep still ends on time, at most one frame late, so the timeline doesn't
        // depend on a working backend.
        Assert.InRange(f.Dsp, 0.5, 0.5 + 1.0 / 60 + 1e-4);
    }
}
