/*
 * Feeds made-up frame times to a scale governor and checks the render scale it settles on. The
 * governor decides per window of frames, so the tests count in whole windows through one helper.
 * The last two tests go through RenderQuality, which takes either a fixed scale or Auto and only
 * lets frame times matter in Auto.
 */
using Roamtown.Platform.Rendering;

namespace Roamtown.Platform.Rendering.Tests;

public class RenderScaleTests
{
    private static void Feed(RenderScaleGovernor g, double ms, int windows)
    {
        for (int i = 0; i < windows * RenderScaleGovernor.WindowFrames; i++) g.Add(ms);
    }

    [Fact]
    public void Slow_frames_step_the_scale_down_until_the_budget_holds_and_fast_ones_step_it_back_up()
    {
        var g = new RenderScaleGovernor();
        Feed(g, 12.0, 5);
        Assert.Equal(1f, g.Scale);
        // One window over budget costs one step. The three slow windows after it take only one
        // more, because 0.5 is the lowest step.
        Feed(g, 20.0, 1);
        Assert.Equal(0.75f, g.Scale);
        Feed(g, 30.0, 3);
        Assert.Equal(0.5f, g.Scale);
        // 5 ms at half scale predicts well under budget at three quarters: up again, but only after several windows.
        Feed(g, 5.0, RenderScaleGovernor.WindowsBeforeUp - 1);
        Assert.Equal(0.5f, g.Scale);
        Feed(g, 5.0, 1);
        Assert.Equal(0.75f, g.Scale);
    }

    [Fact]
    public void A_load_that_sits_at_the_edge_settles_instead_of_flickering()
    {
        var g = new RenderScaleGovernor();
        // Over budget at full scale, cheap at three quarters: each time it goes back up it fails again.
        for (int round = 0; round < 50; round++) Feed(g, g.Scale == 1f ? 18.0 : 6.0, 1);
        Assert.Equal(0.75f, g.Scale);
        // A failed step costs at most one drop and one climb, so capping the failures also caps
        // the changes.
        Assert.True(g.Changes <= 2 * RenderScaleGovernor.MaxFailuresPerStep, "changes " + g.Changes);
    }

    [Fact]
    public void Loading_hitches_do_not_count_and_a_fixed_scale_ignores_frame_times()
    {
        var g = new RenderScaleGovernor();
        Feed(g, 250.0, 5);
        Assert.Equal(1f, g.Scale);

        var q = new RenderQuality { RequestedScale = 0.75f };
        for (int i = 0; i < 10 * RenderScaleGovernor.WindowFrames; i++) q.ReportFrame(40.0);
        Assert.Equal(0.75f, q.Scale);
        q.RequestedScale = RenderQuality.Auto;
        // One slow window takes one step off full scale. Had the ten windows before it counted,
        // the scale would be 0.5 by now.
        for (int i = 0; i < RenderScaleGovernor.WindowFrames; i++) q.ReportFrame(40.0);
        Assert.Equal(0.75f, q.Scale);
    }

    [Theory]
    [InlineData(0.8f, 0.75f)]
    [InlineData(2f, 1f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(-1f, RenderQuality.Auto)]
    [InlineData(float.NaN, RenderQuality.Auto)]
    public void Requested_scales_are_taken_to_an_offered_step(float requested, float expected)
    {
        var q = new RenderQuality { RequestedScale = requested };
        Assert.Equal(expected, q.RequestedScale);
    }
}
