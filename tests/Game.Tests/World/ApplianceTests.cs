/*
 * Runs a switch, a fan and an exact sound inside an EngineTestHost, stepping frames by hand and
 * checking results against the clock those steps advance. Each test builds its own host and
 * objects, so no scene state carries over. Where events matter, listeners append words to a list
 * before the first use, and the order of that list is what gets asserted.
 */
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Game.Tests.World;

public class ApplianceTests
{
    [Fact]
    public void A_switch_used_twice_is_off_again_having_raised_on_then_off()
    {
        using var host = new EngineTestHost();
        var sw = new SceneObject("kettle switch").AddComponent<SwitchableElectronics>(s => s.switchSoundFX = ClipSynth.Click());
        var said = new List<string>();
        sw.onTurnOn.AddListener(() => said.Add("on"));
        sw.onTurnOff.AddListener(() => said.Add("off"));
        host.Step();
        Assert.True(sw.canUse);
        sw.OnUse();
        sw.OnUse();
        Assert.False(sw.IsOn);
        Assert.Equal(["on", "off"], said);
    }

    /// <summary>
    /// The bands pin both rates: reaching 1000 in 1.2 to 1.3 s averages about 800 per second, and
    /// losing it in 1.6 to 1.75 s about 600 per second.
    /// </summary>
    [Fact]
    public void A_fan_turned_off_at_full_speed_slows_at_its_deceleration_and_stops_after_about_1_7_seconds()
    {
        using var host = new EngineTestHost();
        var fan = new SceneObject("fan").AddComponent<Rotatefan>();
        Assert.True(host.RunUntil(() => fan.CurrentSpeed >= 1000f, 3));
        Assert.InRange(Time.GameTime, 1.2f, 1.3f);
        fan.TurnOff();
        float off = Time.GameTime;
        Assert.True(host.RunUntil(() => fan.CurrentSpeed == 0f, 3));
        Assert.InRange(Time.GameTime - off, 1.6f, 1.75f);
        var pose = fan.Transform.LocalRotation;
        host.Step(10);
        Assert.Equal(pose, fan.Transform.LocalRotation);
    }

    [Fact]
    public void An_exact_sound_ignores_a_second_use_while_it_waits_unless_retriggering_and_then_restarts_without_an_interruption()
    {
        using var host = new EngineTestHost();
        var o = new SceneObject("kettle");
        var src = o.AddComponent<AudioSource>(a => a.playOnAwake = false);
        var exact = o.AddComponent<SoundFXExact>(e => e.clip = ClipSynth.Beep(440f, 1f));
        var said = new List<string>();
        exact.onStarted.AddListener(() => said.Add("started"));
        exact.onCompleted.AddListener(() => said.Add("completed"));
        exact.onInterrupted.AddListener(() => said.Add("interrupted"));
        host.Step();
        exact.OnUse();
        host.StepSeconds(0.3);
        exact.OnUse();
        Assert.Equal(["started"], said);
        exact.allowRetriggerWhilePlaying = true;
        exact.OnUse();
        Assert.Equal(["started", "started"], said);
        // The 1 s clip was restarted at about 0.3 s, so it completes near 1.3 s. A completion left
        // over from the first play would come near 1 s and miss the band below.
        Assert.True(host.RunUntil(() => said.Count == 3, 3));
        Assert.Equal("completed", said[2]);
        Assert.InRange(Time.GameTime, 1.25f, 1.45f);
        exact.OnUse();
        host.StepSeconds(0.2);
        exact.StopNow();
        Assert.Equal("interrupted", said[^1]);
        Assert.False(src.IsPlaying);
    }
}
