/*
 * Tests AudioSource playback on the audio timeline: play, pause, schedule, seek, loop, one-shots,
 * stop and enabling. AudioFixture supplies a host that steps frames, the module with its audio
 * clock, and a backend whose last submitted voices can be read. A test changes a source, steps the
 * host and compares the clock or the source's state with the expected time. Changes that the
 * backend should see need a step before they are checked. Durations are measured on the audio
 * clock, not on scaled game time.
 */
namespace Roamtown.Platform.Audio.Tests;

public class PlaybackTests
{
    /// <summary>
    /// The end of a clip is noticed when a frame is stepped, so it can be seen up to one frame late
    /// but not early. Time ranges below therefore add Frame to the upper bound and leave Eps on
    /// both sides for rounding.
    /// </summary>
    private const double Frame = 1.0 / 60.0;
    private const double Eps = 1e-4;

    /// <summary>
    /// The expected time is 0.5 s divided by the pitch: 0.25 s at pitch 2, and 0.5 / 3 at pitch 5
    /// because of the limit.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5)]
    [InlineData(2f, 1f, 0.25)]
    [InlineData(0.5f, 1f, 1.0)]
    [InlineData(5f, 1f, 0.5 / 3)] // pitch is applied up to 3
    [InlineData(1f, 0f, 0.5)] // time scale 0 does not hold audio
    public void A_clip_plays_for_its_length_over_pitch_then_stops(float pitch, float timeScale, double expected)
    {
        using var f = new AudioFixture();
        Time.TimeScale = timeScale;
        var src = AudioFixture.Source(ClipSynth.Beep(440f, 0.5f), init: s => s.pitch = pitch);
        src.Play();
        double start = f.Dsp;
        Assert.True(src.IsPlaying);

        Assert.True(f.Host.RunUntil(() => !src.IsPlaying, 5));

        double elapsed = f.Dsp - start;
        Assert.InRange(elapsed, expected - Eps, expected + Frame + Eps);
        // A finished source rewinds to 0 and its voice is gone, rather than resting at the clip's
        // end.
        Assert.Equal(0f, src.Time);
        Assert.Equal(0, f.Module.VoiceCount);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_position()
    {
        using var f = new AudioFixture();
        var clip = ClipSynth.EngineLoop();
        var src = AudioFixture.Source(clip, init: s => s.loop = true);
        src.Play();

        f.Host.StepSeconds(3.5);

        Assert.True(src.IsPlaying);
        // The clip is 1 s long, so 3.5 s of playing leaves the position at 0.5 in the fourth pass.
        Assert.InRange(src.Time, 0.5f - 0.02f, 0.5f + 0.02f);

        // Clearing loop lets the current pass finish: playback ends at 4.0 s, not at once.
        src.loop = false;
        Assert.True(f.Host.RunUntil(() => !src.IsPlaying, 1.0));
        Assert.InRange(f.Dsp, 4.0 - Eps, 4.0 + Frame + Eps);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_plays_the_rest()
    {
        using var f = new AudioFixture();
        var src = AudioFixture.Source(ClipSynth.Beep(440f, 0.5f));
        src.Play();
        f.Host.StepSeconds(0.2);
        src.Pause();
        // Near 0.2, but the exact value is kept because the rest of the clip is measured from it.
        float held = src.Time;

        f.Host.StepSeconds(1.0);

        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        Assert.Equal(held, src.Time);

        src.UnPause();
        double resumed = f.Dsp;
        Assert.True(f.Host.RunUntil(() => !src.IsPlaying, 2));
        // What remains is 0.5 - held, about 0.3 s. The second spent paused must not count.
        Assert.InRange(f.Dsp - resumed, 0.5 - held - Eps, 0.5 - held + Frame + Eps);
        Assert.False(src.IsPaused);
    }

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(0.3, true)] // paused for 0.3 s while waiting: the start moves by as much
    public void PlayScheduled_starts_at_the_given_audio_time(double lead, bool pauseWhileWaiting)
    {
        using var f = new AudioFixture();
        // Moves the clock off zero, so a start time taken as a delay from now would be told apart
        // from an absolute one.
        f.Host.StepSeconds(0.25);
        var src = AudioFixture.Source(ClipSynth.Beep(440f, 0.5f), init: s => s.pitch = 2f);
        // With no lead the start is 0.5 s ahead, and with 0.3 it is 0.8 s ahead, so the pause
        // falls well inside the wait.
        double at = f.Dsp + 0.5 + lead;
        src.PlayScheduled(at);
        // A source that is still waiting already counts as playing.
        Assert.True(src.IsPlaying);
        Assert.True(src.IsScheduled);

        if (pauseWhileWaiting)
        {
            src.Pause();
            f.Host.StepSeconds(0.3);
            src.UnPause();
            at += 0.3;
        }
        Assert.True(f.Host.RunUntil(() => !src.IsScheduled, 3));
        Assert.InRange(f.Dsp, at - Eps, at + Frame + Eps);
        // The start may be seen one frame late, and at pitch 2 the position moves two frames'
        // worth of clip in that time.
        Assert.InRange(src.Time, 0f, (float)(2 * Frame + Eps));

        Assert.True(f.Host.RunUntil(() => !src.IsPlaying, 3));
        // Pitch shortens the clip to 0.25 s but leaves the wait before it unchanged.
        Assert.InRange(f.Dsp, at + 0.25 - Eps, at + 0.25 + Frame + Eps);
    }

    [Fact]
    public void A_scheduled_time_in_the_past_starts_now()
    {
        using var f = new AudioFixture();
        f.Host.StepSeconds(1.0);
        var src = AudioFixture.Source(ClipSynth.Beep(440f, 0.5f));
        src.PlayScheduled(f.Dsp - 0.3);
        Assert.False(src.IsScheduled);
        f.Host.Step();
        // One step later the position is one frame. The 0.3 s by which the start was missed is not
        // skipped in the clip.
        Assert.InRange(src.Time, (float)(Frame - Eps), (float)(Frame + Eps));
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_leave_it_alone()
    {
        using var f = new AudioFixture();
        var engine = ClipSynth.EngineLoop();
        var click = ClipSynth.Beep(1200f, 0.05f);
        var src = AudioFixture.Source(engine, init: s => s.loop = true);
        src.Play();
        src.PlayOneShot(click, 0.5f);
        src.PlayOneShot(click);
        f.Host.Step();

        Assert.Same(engine, src.clip);
        Assert.Equal(3, f.Module.VoiceCount);
        // Gains are sorted so the check doesn't depend on the order of the voices. The click
        // without a volume argument plays at 1.
        var gains = f.Backend.Last.Where(v => ReferenceEquals(v.Clip, click)).Select(v => v.Gain).Order().ToArray();
        Assert.Equal([0.5f, 1f], gains);

        // Twice the click's length, so both one-shots have ended and the loop is left alone.
        f.Host.StepSeconds(0.1);
        Assert.Equal(1, f.Module.VoiceCount);
        Assert.True(src.IsPlaying);
        Assert.Same(engine, f.Backend.Last.Single().Clip);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing_and_Stop_ends_every_voice()
    {
        using var f = new AudioFixture();
        var src = AudioFixture.Source(null);
        src.PlayOneShot(ClipSynth.Horn());
        Assert.True(src.IsPlaying);
        Assert.Null(src.clip);

        src.clip = ClipSynth.EngineLoop();
        src.Play();
        // The horn lasts 0.6 s, so it still sounds beside the loop and Stop has two voices to end.
        f.Host.StepSeconds(0.2);
        src.Stop();

        Assert.False(src.IsPlaying);
        Assert.False(src.IsPaused);
        Assert.Equal(0f, src.Time);
        // The source reports the stop at once, but the backend's list changes when the next frame
        // is submitted.
        f.Host.Step();
        Assert.Empty(f.Backend.Last);
    }

    [Fact]
    public void The_listener_pause_holds_sources_unless_they_ignore_it()
    {
        using var f = new AudioFixture();
        var clip = ClipSynth.Beep(440f, 2f);
        var world = AudioFixture.Source(clip);
        var menu = AudioFixture.Source(clip, init: s => s.ignoreListenerPause = true);
        world.Play();
        menu.Play();

        // Paused before any step, so the world source must stay at exactly 0 while the menu source
        // moves on by half a second.
        AudioListener.Pause = true;
        f.Host.StepSeconds(0.5);
        AudioListener.Pause = false;

        Assert.Equal(0f, world.Time);
        Assert.InRange(menu.Time, 0.5f - 0.001f, 0.5f + (float)Frame);
        Assert.True(world.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_on_enable_and_disabling_stops()
    {
        using var f = new AudioFixture();
        var clip = ClipSynth.EngineLoop();
        // The object starts inactive so that adding the source, clip included, doesn't play it
        // yet.
        var o = new SceneObject("Radio", active: false);
        var src = o.AddComponent<AudioSource>(s => { s.clip = clip; s.loop = true; });
        Assert.False(src.IsPlaying);

        o.SetActive(true);
        Assert.True(src.IsPlaying);

        f.Host.StepSeconds(0.3);
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        // The voice is removed by disabling itself, without waiting for a step.
        Assert.Equal(0, f.Module.VoiceCount);

        src.Enabled = true;
        Assert.True(src.IsPlaying);
        // Enabling again starts from the beginning, not from the 0.3 s reached before.
        Assert.Equal(0f, src.Time);

        SceneObject.Destroy(o);
        Assert.Equal(0, f.Module.VoiceCount);
    }

    [Fact]
    public void Playing_nothing_or_on_a_disabled_source_is_skipped_and_logged_once()
    {
        using var f = new AudioFixture();
        using var log = Log.Capture();
        var src = AudioFixture.Source(null);
        src.Play();
        src.Play();
        src.PlayOneShot(null);
        // A clip without samples is treated like no clip: these four attempts together log a
        // single warning.
        src.PlayOneShot(new AudioClip("empty", []));
        Assert.False(src.IsPlaying);

        // With a real clip set, being disabled is the one reason left to refuse, so the second
        // warning is the one tested.
        src.clip = ClipSynth.Click();
        src.Enabled = false;
        src.Play();
        src.Play();

        Assert.False(src.IsPlaying);
        Assert.Equal(1, log.Count(LogLevel.Warning, "nothing to play"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "cannot play a disabled"));
    }

    [Fact]
    public void Seeking_moves_the_main_clip_and_past_the_end_ends_it()
    {
        using var f = new AudioFixture();
        var src = AudioFixture.Source(ClipSynth.Beep(440f, 1f));
        src.Play();
        // Leaves 0.25 s of the 1 s clip, which is when the source must stop.
        src.Time = 0.75f;
        Assert.Equal(0.75f, src.Time);
        Assert.True(f.Host.RunUntil(() => !src.IsPlaying, 1));
        Assert.InRange(f.Dsp, 0.25 - Eps, 0.25 + Frame + Eps);

        src.Play();
        // A seek beyond the end is not wrapped or pulled back into the clip; the source has ended
        // by the next frame.
        src.Time = 5f;
        f.Host.Step();
        Assert.False(src.IsPlaying);
    }
}
