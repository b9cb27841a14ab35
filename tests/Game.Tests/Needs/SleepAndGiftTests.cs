/*
 * Runs the daily gift and the wake-up camera in a simulated engine: preferences are written first,
 * components are created, then the host is stepped and the result is read back. The gift tests
 * vary the taken flag and the saved last-played time and check whether the box is active. The
 * wake-up test records the camera holder's height after each step until the state leaves Wakeup,
 * and judges timing and easing from those samples. The preferences must be in place before the
 * components first step.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Needs;

public class SleepAndGiftTests
{
    public enum Before { Never, TakenHoursAgo, TakenInTheFuture }

    [Theory]
    [InlineData(Before.Never, 0, true)]
    [InlineData(Before.TakenHoursAgo, 2, false)]
    [InlineData(Before.TakenHoursAgo, 25, true)]
    [InlineData(Before.TakenInTheFuture, 3, false)]     // the clock set back: left as saved
    public void The_gift_is_offered_on_a_fresh_install_and_after_more_than_a_day_away(Before before, int hours, bool offered)
    {
        using var host = new EngineTestHost();
        var now = host.Clock.Now;
        if (before != Before.Never)
        {
            Prefs.SetInt("GetDailyGift", 1);
            // For TakenInTheFuture the hours are added, so 3 saves a time three hours ahead and
            // the time away comes out as minus three hours, which must not count as a day.
            var last = before == Before.TakenHoursAgo ? now.AddHours(-hours) : now.AddHours(hours);
            Prefs.SetString(LastPlayedTime.PrefsKey, last.ToString("o"));
        }
        // Loading the balance stamps "now" first, as the game scene does: the gift still sees the time as found.
        MoneyService.Init();
        var box = new SceneObject("gift box");
        var gift = new SceneObject("gift").AddComponent<DailyGift>(g => g.gift = box);
        host.Step();
        Assert.Equal(offered, box.ActiveSelf);
        Assert.Equal(!offered, gift.IsTakedToday);
        if (offered) Assert.True(LastPlayedTime.Read() >= now);
    }

    [Fact]
    public void A_gift_taken_is_not_offered_again_by_a_restart_in_the_same_run()
    {
        using var host = new EngineTestHost();
        Prefs.SetInt("GetDailyGift", 1);
        Prefs.SetString(LastPlayedTime.PrefsKey, host.Clock.Now.AddHours(-30).ToString("o"));
        var box = new SceneObject("gift box");
        var gift = new SceneObject("gift").AddComponent<DailyGift>(g => g.gift = box);
        host.Step();
        Assert.True(box.ActiveSelf);
        gift.GetDailyGift();
        // Sleeping restarts the scenes, not the process.
        var box2 = new SceneObject("gift box 2");
        // This gift lives under the same host as the first, so the preferences and anything kept
        // in memory carry over, and the 30-hour absence must not earn a second box.
        new SceneObject("gift 2").AddComponent<DailyGift>(g => g.gift = box2);
        host.Step();
        Assert.False(box2.ActiveSelf);
    }

    [Fact]
    public void Waking_glides_from_the_pillow_to_the_bed_edge_in_the_distance_over_speed_easing_in_and_out_then_walks()
    {
        using var host = new EngineTestHost();
        // This flag requests the wake-up; it must be back to 0 after two steps, so one request
        // gives one wake-up.
        Prefs.SetInt("Sleep", 1);
        Transform At(string n, Vector3 p)
        {
            var o = new SceneObject(n);
            o.Transform.Position = p;
            return o.Transform;
        }
        var holder = At("cameraTransHolder", Vector3.Zero);
        var eye = At("rayCaster", new Vector3(1.6f, 1.8f, 0));
        var gc = new SceneObject("gc").AddComponent<GameController>(g => g.cameraTransHolder = holder);
        var sleep = new SceneObject("sleep").AddComponent<Sleep>(s =>
        {
            s.lowWaypoint = At("low", new Vector3(0, 1f, 0));
            s.midWaypoint = At("mid", new Vector3(0, 1.8f, 0));
            s.startZone = "";
        });
        gc.sleep = sleep;
        host.Step(2);
        // Assigned once the glide is already running: the eye is the end of the second segment,
        // which has not begun yet.
        sleep.highWaypoint = eye;
        Assert.Equal(GameState.Wakeup, gc.GameState);
        Assert.Equal(0, Prefs.GetInt("Sleep"));
        Assert.Equal(0.8f / 1f, sleep.timeToWaypoint, 4);
        host.FrameSeconds = 0.02f;
        var ys = new List<float>();
        // The cap of 200 ends the loop if Wakeup is never left; about 40 + 80 = 120 steps are
        // expected.
        while (ys.Count < 200 && gc.GameState == GameState.Wakeup)
        {
            host.Step();
            ys.Add(holder.Position.Y);
        }
        // The first segment (0.8 units at speed 1) takes 0.8 s: 40 steps of 0.02 s; then 1.6 s up to the eye.
        int firstDone = ys.FindIndex(y => y >= 1.8f - 1e-4f);
        Assert.InRange(firstDone, 38, 41);
        // At constant speed both differences would be 0.8 / 40 = 0.02, so requiring a fourfold gap
        // proves the easing.
        float first = ys[1] - ys[0], middle = ys[20] - ys[19];
        Assert.True(first < middle / 4f, "eases in");
        Assert.True(ys[firstDone] - ys[firstDone - 1] < middle / 4f, "eases out");
        Assert.Equal(GameState.Fps, gc.GameState);
        // From (0, 1.8, 0) to (1.6, 1.8, 0) is 1.6 units, or 80 steps. The height stays the same
        // on the way, so this segment is measured by the number of samples.
        Assert.InRange(ys.Count, firstDone + 78, firstDone + 83);
        Assert.True(Vector3.Distance(holder.Position, eye.Position) < 1e-3f);
    }
}
