/*
 * Checks that FrameSlicer spreads a job's steps over frames within a time budget, wakes objects
 * the same way and ends a job that throws. Jobs are enumerators in which each yield closes one
 * step, and they advance only when the host steps. With the budget at zero exactly one step runs
 * per frame, which makes the progress countable.
 */
using System.Collections;

namespace Roamtown.Platform.Tests.Engine;

public class FrameSlicerTests
{
    private static IEnumerator Slow(List<int> done, int steps, int msEach)
    {
        for (int i = 0; i < steps; i++)
        {
            Thread.Sleep(msEach);
            done.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void Work_is_spread_over_frames_by_its_time_slice_and_always_advances()
    {
        using var host = new EngineTestHost();
        var slicer = Roamtown.Platform.Engine.Current.GetOrAddModule<FrameSlicer>();
        slicer.budgetMs = 0f;
        var done = new List<int>();
        var job = slicer.Run(Slow(done, 3, 1), "test");
        bool reported = false;
        job.OnDone += _ => reported = true;
        host.Step();
        // Nothing left in the slice, but one step per frame still runs.
        Assert.Single(done);
        // Two frames run the remaining steps, and the third lets the enumerator reach its end,
        // which completes the job.
        host.Step(3);
        Assert.Equal([0, 1, 2], done);
        Assert.True(job.IsDone && reported);
        Assert.Equal(0, slicer.PendingJobs);
    }

    [Fact]
    public void Activation_in_slices_wakes_objects_over_frames_and_a_failing_job_is_logged_and_ends()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var slicer = Roamtown.Platform.Engine.Current.GetOrAddModule<FrameSlicer>();
        slicer.budgetMs = 0f;
        var objects = Enumerable.Range(0, 3).Select(i => new SceneObject("o" + i)).ToList();
        // Deactivated first, so that each activation by the slicer is visible in ActiveSelf.
        foreach (var o in objects) o.SetActive(false);
        var job = slicer.Activate(objects, "zone");
        host.Step();
        Assert.Equal([true, false, false], objects.Select(o => o.ActiveSelf));
        host.Step(3);
        Assert.All(objects, o => Assert.True(o.ActiveSelf));

        var failing = slicer.Run(Failing(), "broken");
        // The first frame runs up to the yield and the second throws, hence "after 1 steps" in the
        // log.
        host.Step(2);
        Assert.True(failing.IsDone && failing.Failed);
        Assert.Equal(1, log.Count(LogLevel.Error, "[Slicer] broken failed after 1 steps"));
    }

    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("bad data");
    }
}
