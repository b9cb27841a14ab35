/*
 * Tests the health service, the components that drain and show it, the pulsing heart and
 * consumable objects. The service is static: the tests call it directly and watch its events, or
 * let the driver drain it while the host steps. The bar test joins controller, driver and view to
 * check the whole path from elapsed time to fill colour.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Tests.Needs;

public class HealthTests
{
    /// <summary>
    /// The caller must dispose the returned host. The count of emptied events is handed out as a
    /// function because a plain number would be a copy taken at zero, while the closure reads the
    /// current total.
    /// </summary>
    private static (EngineTestHost host, List<(float, float)> changes, Func<int> emptied) Fresh()
    {
        var host = new EngineTestHost();
        var changes = new List<(float, float)>();
        int empties = 0;
        HealthService.Changed += (c, m) => changes.Add((c, m));
        HealthService.Emptied += () => empties++;
        return (host, changes, () => empties);
    }

    public enum Op { Add, Set, SetMaxKeep, SetMaxCut, Init }

    /// <summary>
    /// Each row starts from 50 of 100. Keeping the ratio turns a maximum of 200 into 100 of 200,
    /// while cutting to 40 leaves the value at 40. A maximum of -3 becomes 1, and the kept half
    /// gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(Op.Init, 0.5f, 2f, 1f, 1f, true)]          // max at least 1, start clamped to a full bar
    [InlineData(Op.SetMaxKeep, 200f, 0f, 100f, 200f, true)]
    [InlineData(Op.SetMaxCut, 40f, 0f, 40f, 40f, true)]
    [InlineData(Op.SetMaxKeep, -3f, 0f, 0.5f, 1f, true)]    // a non-positive max becomes 1
    [InlineData(Op.Add, 0.00001f, 0f, 50f, 100f, false)]    // within the approximate-equality tolerance: no event
    [InlineData(Op.Add, 80f, 0f, 100f, 100f, true)]
    [InlineData(Op.Set, 50f, 0f, 50f, 100f, false)]
    [InlineData(Op.Set, -20f, 0f, 0f, 100f, true)]
    public void Changes_clamp_and_announce_only_real_changes(Op op, float a, float b, float current, float max, bool announced)
    {
        var (host, changes, _) = Fresh();
        using var _h = host;
        HealthService.Init(100f, 0.5f);
        // Events from the setup are thrown away, so only those of the tested operation count.
        changes.Clear();
        switch (op)
        {
            case Op.Add: HealthService.Add(a); break;
            case Op.Set: HealthService.Set(a); break;
            case Op.SetMaxKeep: HealthService.SetMax(a, true); break;
            case Op.SetMaxCut: HealthService.SetMax(a, false); break;
            case Op.Init: HealthService.Init(a, b); break;
        }
        Assert.Equal(current, HealthService.Current, 3);
        Assert.Equal(max, HealthService.Max, 3);
        Assert.Equal(announced, changes.Count > 0);
    }

    [Fact]
    public void Emptied_is_raised_once_per_fall_to_zero_and_again_only_after_rising()
    {
        var (host, _, emptied) = Fresh();
        using var _h = host;
        // One percent of 100 is 1 point, so the first tick already reaches zero; the second tick
        // and the -5 must not raise the event again.
        HealthService.Init(100f, 0.01f);
        HealthService.Tick(2f, 1f);
        HealthService.Tick(2f, 1f);
        HealthService.Add(-5f);
        Assert.Equal(1, emptied());
        // Rising above zero arms the event again, so the following fall counts as the second.
        HealthService.Add(10f);
        HealthService.Set(0f);
        Assert.Equal(2, emptied());
        HealthService.Tick(0f, 1f);
        // A negative argument must not turn the drain into a gain.
        HealthService.Tick(1f, -1f);
        Assert.Equal(0f, HealthService.Current);
    }

    /// <summary>
    /// The rows lie one second to either side of the two colour changes, at 500 s and 750 s.
    /// </summary>
    [Theory]
    [InlineData(499f, "good")]
    [InlineData(501f, "middle")]
    [InlineData(749f, "middle")]
    [InlineData(751f, "bad")]
    public void With_the_defaults_the_bar_turns_yellow_after_500_s_of_walking_and_red_after_750(float seconds, string colour)
    {
        using var host = new EngineTestHost();
        var gc = new SceneObject("gc").AddComponent<GameController>();
        // Draining depends on the game state, so walking is set before the time runs; the end of
        // the test switches to the car.
        gc.gameState = GameState.Fps;
        var bar = new SceneObject("bar");
        var fill = new SceneObject("fill", bar.Transform).AddComponent<UiImage>();
        var driver = new SceneObject("driver").AddComponent<HealthServiceDriver>();
        var view = bar.AddComponent<HealthBarView>(v => v.fillRect = fill.Rect);
        Assert.Equal(100f, HealthService.Current);
        Assert.Equal(view.good, fill.Color);
        host.FrameSeconds = 0.1f;
        host.StepSeconds(seconds);
        var expected = colour switch { "good" => view.good, "middle" => view.middle, _ => view.bad };
        Assert.Equal(expected, fill.Color);
        Assert.Equal(HealthService.Ratio, fill.Rect.AnchorMax.X, 3);
        // Time in a car does not drain.
        float before = HealthService.Current;
        gc.gameState = GameState.Car;
        host.StepSeconds(20);
        Assert.Equal(before, HealthService.Current);
    }

    /// <summary>
    /// The sine begins in the middle, peaks at 0.5 s and is lowest at 1.5 s, which fits a 2 s
    /// cycle. The triangle begins at the bottom, peaks at 2 s and is halfway down at 3 s, which
    /// fits a 4 s cycle.
    /// </summary>
    [Theory]
    [InlineData(BloodPulsingNew.Wave.Sine, 0f, 0.75f)]
    [InlineData(BloodPulsingNew.Wave.Sine, 0.5f, 1f)]
    [InlineData(BloodPulsingNew.Wave.Sine, 1.5f, 0.5f)]
    [InlineData(BloodPulsingNew.Wave.Triangle, 0f, 0.5f)]
    [InlineData(BloodPulsingNew.Wave.Triangle, 2f, 1f)]
    [InlineData(BloodPulsingNew.Wave.Triangle, 3f, 0.75f)]
    public void The_heart_pulses_between_half_and_full_alpha(BloodPulsingNew.Wave wave, float t, float alpha)
    {
        using var host = new EngineTestHost();
        var heart = new SceneObject("heart");
        heart.AddComponent<UiImage>();
        var pulse = heart.AddComponent<BloodPulsingNew>(p =>
        {
            p.wave = wave;
            // The limits are given the wrong way round on purpose: the component must put them in
            // order, which the check on minAlpha confirms. The phase offset is too small to show
            // in three decimals.
            p.minAlpha = 1f;
            p.maxAlpha = 0.5f;
            p.phaseOffsetSec = 0.0001f;
        });
        Assert.Equal(0.5f, pulse.minAlpha);
        Assert.Equal(alpha, pulse.AlphaAt(t), 3);
    }

    [Fact]
    public void A_consumed_object_stays_hidden_after_a_restart()
    {
        using var host = new EngineTestHost();
        var apple = new SceneObject("apple").AddComponent<ConsumableObject>(c => c.prefsName = "cons_park_apple_1");
        host.Step();
        Assert.True(apple.SceneObject.ActiveSelf);
        apple.Consume();
        Assert.False(apple.SceneObject.ActiveSelf);
        // A second object with the same prefsName stands for the one met after a restart; the
        // stored name is the only link between the two.
        var again = new SceneObject("apple again").AddComponent<ConsumableObject>(c => c.prefsName = "cons_park_apple_1");
        host.Step();
        Assert.False(again.SceneObject.ActiveSelf);
    }
}
