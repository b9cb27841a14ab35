/*
 * Feeds FrameTimeReport.Format made-up per-frame lists of times, draw calls and allocations, then
 * reads its text back through Parse and compares the figures with ones worked out by hand.
 */
namespace Roamtown.Desktop.Tests;

public class FrameTimeReportTests
{
    /// <summary>
    /// Takes the first two space-separated words of each line as name and value; a name that
    /// appears twice throws, so it fails the test.
    /// </summary>
    private static Dictionary<string, string> Parse(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => p[1]);

    [Fact]
    public void Percentiles_skip_loading_but_the_longest_frame_counts_from_the_first_playable_frame()
    {
        // 120 loading frames (one of them 150 ms before play starts), a 40 ms drive-off hitch at frame 121, then 100 frames 10..19.9 ms.
        var ms = new List<double>();
        for (int i = 0; i < 120; i++) ms.Add(i == 10 ? 150 : 20);
        ms.Add(40);
        for (int i = 0; i < 100; i++) ms.Add(10 + i * 0.1);
        int n = ms.Count;
        var r = Parse(FrameTimeReport.Format(ms, Enumerable.Repeat(7, n).ToList(), Enumerable.Repeat(1.5, n).ToList(),
            Enumerable.Range(0, n).Select(i => i < 120 ? 5000L : 0L).ToList(), firstPlayable: 100, batchRebuilds: 0,
            gen1Collections: 0, gen2Collections: 0, firstPlayableSeconds: 0.8));
        // Of 221 frames the 120 loading ones are left out, which leaves 101. Sorted, index 50
        // holds 10 + 50 × 0.1 = 15.00 and index 90 holds 19.00, with the 40 ms hitch last.
        Assert.Equal("101", r["frames"]);
        Assert.Equal("15.00", r["median_ms"]);
        Assert.Equal("19.00", r["p90_ms"]);
        // The longest frame is sought from index 100 on, so the 150 ms at index 10 does not count.
        Assert.Equal("40.00", r["max_ms"]);
        Assert.Equal("1", r["frames_over_33ms"]);
        Assert.Equal("7", r["draw_calls_median"]);
        Assert.Equal("0", r["alloc_bytes_per_frame_median"]);
        Assert.Equal("0.800", r["first_playable_s"]);
    }

    [Fact]
    public void A_run_that_never_became_playable_reports_no_slow_frames()
    {
        var ms = Enumerable.Repeat(50.0, 200).ToList();
        var r = Parse(FrameTimeReport.Format(ms, Enumerable.Repeat(1, 200).ToList(), Enumerable.Repeat(0.0, 200).ToList(),
            Enumerable.Repeat(64L, 200).ToList(), firstPlayable: -1, 0, 0, 0, null));
        // With firstPlayable at -1 no frame counts as slow, although all 200 took 50 ms.
        Assert.Equal("0", r["frames_over_33ms"]);
        Assert.Equal("64", r["alloc_bytes_per_frame_median"]);
        // A null time leaves the line out instead of printing a zero.
        Assert.False(r.ContainsKey("first_playable_s"));
    }
}
