using System.Collections;

namespace Roamtown.Platform.Tests.Engine;

/// <summary>Under the test host a run is the same on any machine: its draws follow one seed, its work budgets a fixed cost.</summary>
public class DeterminismTests
{
    private static (float shared, int[] own, int[] second) Draws(int seed)
    {
        using var host = new EngineTestHost(seed: seed);
        var first = Rand.NewGenerator();
        var second = Rand.NewGenerator();
        return (Rand.Value, [first.Next(), first.Next(), first.Next()], [second.Next(), second.Next()]);
    }

    [Fact]
    public void The_engine_seed_fixes_the_shared_draws_and_every_generator_handed_out_after_it()
    {
        var a = Draws(7);
        var b = Draws(7);
        var c = Draws(8);
        Assert.Equal(a.shared, b.shared);
        Assert.Equal(a.own, b.own);
        Assert.Equal(a.second, b.second);
        // Generators handed out one after another are not copies of each other, nor of another seed's.
        Assert.NotEqual(a.own[..2], a.second);
        Assert.NotEqual(a.own, c.own);
        Assert.NotEqual(a.shared, c.shared);
    }

    private static IEnumerator Slow(List<int> done, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Thread.Sleep(2);
            done.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void Work_budgets_under_the_test_host_let_a_fixed_number_of_steps_through_however_slow_each_step_is()
    {
        using var host = new EngineTestHost();
        var work = Assert.IsType<VirtualWorkTimer>(Roamtown.Platform.Engine.Current.Work);
        work.MsPerReading = 0.25;
        var slicer = Roamtown.Platform.Engine.Current.GetOrAddModule<FrameSlicer>();
        slicer.budgetMs = 1f;
        var done = new List<int>();
        slicer.Run(Slow(done, 12), "slow");
        host.Step();
        // Each step sleeps 2 ms, so a wall-clock budget of 1 ms would let only one through.
        Assert.Equal(4, done.Count);
        host.Step();
        Assert.Equal(8, done.Count);
    }

    [Fact]
    public void A_game_engine_measures_work_on_the_wall_clock()
    {
        using var engine = new Roamtown.Platform.Engine(new EngineOptions { Headless = true });
        var work = engine.Work;
        long start = work.Start();
        Thread.Sleep(5);
        Assert.InRange(work.ElapsedMs(start), 4.0, 10_000.0);
        Assert.False(engine.Deterministic);
    }
}
