namespace Roamtown.Platform.Audio.Tests;

public class RecordingBackendTests
{
    [Fact]
    public void The_recording_holds_a_scheduled_sound_from_its_start_to_its_end_and_a_stop_silences_it_at_once()
    {
        using var f = new AudioFixture();
        var rec = new RecordingAudioBackend();
        f.Module.UseBackend(rec);
        f.Host.Step();
        double t0 = f.Dsp;
        var flat = AudioFixture.Source(AudioFixture.Flat(0.5f, 0.5f));
        flat.PlayScheduled(t0 + 0.2);
        var loop = AudioFixture.Source(AudioFixture.Flat(0.1f, 0.25f), init: s => s.loop = true);
        f.Host.StepSeconds(1.0);
        loop.Play();
        double loopOn = f.Dsp;
        f.Host.StepSeconds(0.5);
        loop.Stop();
        double loopOff = f.Dsp;
        f.Host.StepSeconds(0.5);

        // Silent before the scheduled start and after the clip ran out; the clip's level in between.
        Assert.Equal(0f, rec.Peak(t0, t0 + 0.19));
        Assert.Equal(0.5f, rec.Rms(t0 + 0.22, t0 + 0.68), 0.01f);
        Assert.Equal(0f, rec.Peak(t0 + 0.72, loopOn - 0.01));
        // A loop sounds until stopped; after the stop's short fade, nothing.
        Assert.Equal(0.25f, rec.Rms(loopOn + 0.02, loopOff - 0.02), 0.01f);
        Assert.Equal(0f, rec.Peak(loopOff + SoftwareMixer.RampSeconds + 0.02, rec.EndDsp));
        Assert.True(rec.EndDsp >= loopOff + 0.45, "the recording covers the audio time that passed");
    }
}
