/*
 * Checks that BotMonitors catches a bot that moves too fast or changes game state. StepTooFar
 * judges a single step from its two ends, the frame time and a top speed; an instance brackets the
 * bot's turn between BeforeBot and AfterBot and reports in Violation what changed in between.
 */
using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Desktop.Tests;

public class BotMonitorTests
{
    /// <summary>
    /// One frame turns a step into a speed: 0.12 m is 7.2 m/s, 3 m is 180 m/s, and 0.6 m is 36 m/s,
    /// just under a limit of 40.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Theory]
    // A run (about 7 m/s) and a fast car pass; a jump of metres in one frame does not; height (a fall, a lift) is not counted.
    [InlineData(0.12f, 0f, BotMonitors.WalkingTopSpeed, false)]
    [InlineData(3f, 0f, BotMonitors.WalkingTopSpeed, true)]
    [InlineData(0f, 4f, BotMonitors.WalkingTopSpeed, false)]
    [InlineData(0.6f, 0f, 40f, false)]
    [InlineData(5f, 0f, 40f, true)]
    public void A_step_farther_than_the_top_speed_allows_is_caught(float along, float up, float top, bool caught)
    {
        var from = new Vector3(-230f, 0.15f, 28f);
        string? v = BotMonitors.StepTooFar(from, from + new Vector3(along, up, 0f), Dt, top, "player");
        Assert.Equal(caught, v is not null);
        if (caught) Assert.Contains("moved", v);
    }

    [Fact]
    public void The_store_or_the_time_scale_changed_while_the_bot_runs_is_caught()
    {
        using var host = new EngineTestHost();
        var clean = new BotMonitors();
        clean.BeforeBot();
        // A read of the store must pass, so the monitor has to tell reading from writing.
        _ = Prefs.GetInt("anything");
        clean.AfterBot();
        Assert.Null(clean.Violation);

        var store = new BotMonitors();
        store.BeforeBot();
        Prefs.SetInt("moneys", 999999);
        store.AfterBot();
        Assert.Contains("store was written", store.Violation);

        var scale = new BotMonitors();
        scale.BeforeBot();
        Time.TimeScale *= 4f;
        scale.AfterBot();
        Assert.Contains("time scale", scale.Violation);
    }
}
