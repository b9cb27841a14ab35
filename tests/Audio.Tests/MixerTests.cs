/*
 * Drives SoftwareMixer directly, without an engine or a module. A test submits a list of voices
 * with the audio time they belong to, renders a block of interleaved stereo and checks single
 * samples. The mixer keeps state between calls, so the tests that submit twice depend on what was
 * rendered before. Flat clips make gain, pan and fades readable straight from the output level.
 */
namespace Roamtown.Platform.Audio.Tests;

public class MixerTests
{
    private const int Rate = AudioClip.DefaultSampleRate;

    private static VoiceMix Voice(AudioClip clip, int id = 1, float gain = 1f, float pan = 0f, bool loop = false,
        double startDsp = 0, double position = 0, bool held = false, float rate = 1f) =>
        new(id, 0, clip, startDsp, position, rate, gain, pan, loop, held);

    /// <summary>
    /// Left samples sit at even indexes and right ones at odd, so frame f is read at 2 * f and 2 *
    /// f + 1.
    /// </summary>
    private static float[] Render(SoftwareMixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Render(buffer);
        return buffer;
    }

    /// <summary>
    /// A centred voice keeps its full 0.5 on both sides, and panning only lowers the far side: at
    /// 0.5 the left drops to 0.5 * (1 - 0.5) = 0.25 while the right stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(0.5f, 0.25f, 0.5f)]
    public void Pan_splits_a_voice_between_the_channels(float pan, float expectedLeft, float expectedRight)
    {
        var mixer = new SoftwareMixer(Rate);
        mixer.Submit(0, [Voice(AudioFixture.Flat(1f), pan: pan)]);
        var out_ = Render(mixer, 256);

        Assert.Equal(expectedLeft, out_[200], 4);
        Assert.Equal(expectedRight, out_[201], 4);
    }

    [Fact]
    public void A_scheduled_voice_is_silent_until_its_start_sample()
    {
        var mixer = new SoftwareMixer(Rate);
        // The block begins at audio time 10.0, so a start at 10.01 falls 0.01 * 44100 = 441 frames
        // into it.
        mixer.Submit(10.0, [Voice(AudioFixture.Flat(1f), startDsp: 10.01)]);
        var out_ = Render(mixer, 1024);

        // Halving turns a sample index into a frame. If nothing sounds, -1 / 2 gives 0, which
        // still fails the check for 441.
        int first = Array.FindIndex(out_, v => v != 0f) / 2;
        Assert.Equal(441, first);
        Assert.Equal(0.5f, out_[2 * first]);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void A_clip_ends_or_wraps_at_its_last_sample(bool loop, float after)
    {
        var mixer = new SoftwareMixer(Rate);
        var clip = AudioFixture.Flat(0.01f); // 441 samples
        mixer.Submit(0, [Voice(clip, loop: loop)]);
        var out_ = Render(mixer, 2000);

        // Frame 440 is the clip's last and 441 the first beyond it. Frame 1999 is several passes
        // later, so a loop has to wrap more than once within a block.
        Assert.Equal(0.5f, out_[2 * 440]);
        Assert.Equal(after, out_[2 * 441]);
        Assert.Equal(after, out_[2 * 1999]);
    }

    [Fact]
    public void Voices_add_up_and_the_sum_is_clamped()
    {
        var mixer = new SoftwareMixer(Rate);
        var clip = AudioFixture.Flat(1f, 0.4f);
        mixer.Submit(0, [Voice(clip, 1), Voice(clip, 2)]);
        Assert.Equal(0.8f, Render(mixer, 8)[0], 5);

        // Four voices of 0.4 sum to 1.6, which is held at 1.
        mixer.Submit(0, [Voice(clip, 1), Voice(clip, 2), Voice(clip, 3), Voice(clip, 4)]);
        Assert.Equal(1f, Render(mixer, 8)[0]);
    }

    [Theory]
    [InlineData(false)] // ended on the timeline
    [InlineData(true)] // paused
    public void A_voice_that_stops_fades_out_instead_of_clicking(bool pause)
    {
        var mixer = new SoftwareMixer(Rate);
        var clip = AudioFixture.Flat(2f);
        mixer.Submit(0, [Voice(clip)]);
        // The voice must already be sounding before it is stopped, or there would be nothing to
        // fade.
        Render(mixer, 512);

        // A paused voice stays in the list marked as held, while an ended one is simply absent.
        // Both must take the same fade.
        mixer.Submit(0.01, pause ? [Voice(clip, held: true)] : []);
        var out_ = Render(mixer, 4096);

        Assert.True(out_[0] > 0.45f, $"first sample after the stop {out_[0]}");
        // The level may stay equal, as it does once silent, but must not rise on the way down.
        for (int f = 1; f < 4096; f++) Assert.True(out_[2 * f] <= out_[2 * (f - 1)]);
        Assert.Equal(0f, out_[2 * 4095]);
    }

    [Fact]
    public void Pitch_and_a_later_submitted_position_move_the_read_cursor()
    {
        // Each sample's value is its own time in seconds, so the output level shows where the read
        // cursor is.
        var ramp = new float[Rate];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / (float)Rate;
        var clip = new AudioClip("ramp", ramp);
        var mixer = new SoftwareMixer(Rate);

        // Half a second at rate 2 since the start would put the cursor at 1.0. The output must
        // begin at 0.5, so the submitted position decides, not the start time.
        mixer.Submit(5.0, [Voice(clip, startDsp: 4.5, position: 0.5, rate: 2f)]);
        var out_ = Render(mixer, 100);

        Assert.Equal(0.5f, out_[0], 4);
        Assert.Equal(0.5f + 2f * 99 / Rate, out_[2 * 99], 4);
    }
}
