/*
 * Runs one race countdown frame by frame and checks its texts, beeps and timing. The loop steps
 * the host until the callback has stored its frame number, collecting each new text and the frame
 * in which the time ran out. The checks afterwards compare these records, then step on to see the
 * final text disappear.
 */
using Roamtown.Game.Racing;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Tests.Racing;

public class RaceCountdownTests
{
    [Fact]
    public void Three_beeps_and_one_go_the_race_starts_the_frame_after_and_go_hides_a_second_later()
    {
        using var host = new EngineTestHost();
        var o = new SceneObject("countdown");
        var text = new SceneObject("text").AddComponent<UiText>();
        var c = o.AddComponent<RaceCountdown>(x =>
        {
            x.countText = text;
            x.beepSound = new AudioClip("beep", new float[100]);
            x.goSound = new AudioClip("go", new float[100]);
        });
        host.Step(1);
        int started = -1;
        var shown = new List<string>();
        // The callback stores the frame it ran in. Since -1 means it has not run yet, this value
        // also ends the loop below.
        c.StartCountdown(() => started = Time.FrameCount);
        // Taken before any step, so the 3 must appear as soon as the countdown starts.
        shown.Add(text.Text);
        int ranOut = -1;
        while (started < 0)
        {
            host.Step(1);
            if (ranOut < 0 && c.currentTime <= 0f) ranOut = Time.FrameCount;
            // Adding a text only when it differs from the last one reduces many frames to four
            // entries.
            if (shown[^1] != text.Text) shown.Add(text.Text);
        }
        Assert.Equal(["<color=#00FF00FF>3</color>", "<color=#FFEB04FF>2</color>", "<color=#FF0000FF>1</color>", "Go"], shown);
        Assert.Equal(3, c.Beeps);
        Assert.Equal(ranOut + 1, started);
        Assert.True(c.hasPlayedGoSound);
        // 0.9 seconds and then 1.1 in total bracket the one second for which the text stays up.
        host.StepSeconds(0.9);
        Assert.True(text.SceneObject.ActiveSelf);
        host.StepSeconds(0.2);
        Assert.False(text.SceneObject.ActiveSelf);
    }
}
