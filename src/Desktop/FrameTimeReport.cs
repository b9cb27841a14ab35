using System.Globalization;
using System.Text;

namespace Roamtown.Desktop;

/// <summary>
/// The figures <c>--frame-times</c> writes, as <c>key value</c> lines. Percentiles and medians skip the loading
/// frames; the longest frame and the slow-frame count start at the first playable frame, so a drive-off counts.
/// </summary>
public static class FrameTimeReport
{
    /// <summary>Frames at the start left out of medians and percentiles (about two seconds of loading).</summary>
    public const int WarmupFrames = 120;

    public const double SlowFrameMs = 33.0;

    /// <param name="frameMs">Every frame's time, in order.</param>
    /// <param name="firstPlayable">Index of the first frame the player could walk or drive; -1 if never.</param>
    public static string Format(IReadOnlyList<double> frameMs, IReadOnlyList<int> drawCalls, IReadOnlyList<double> submitMs,
        IReadOnlyList<long> allocBytes, int firstPlayable, int batchRebuilds, int gen1Collections, int gen2Collections,
        double? firstPlayableSeconds)
    {
        int skip = Math.Min(WarmupFrames, Math.Max(0, frameMs.Count - 1));
        var ms = frameMs.Skip(skip).OrderBy(x => x).ToArray();
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        void Line(string key, string value) => sb.Append(key).Append(' ').Append(value).Append('\n');
        Line("frames", ms.Length.ToString(inv));
        if (ms.Length == 0) return sb.ToString();
        double median = ms[ms.Length / 2];
        Line("median_ms", median.ToString("0.00", inv));
        Line("p90_ms", Percentile(ms, 0.90).ToString("0.00", inv));
        Line("p99_ms", Percentile(ms, 0.99).ToString("0.00", inv));
        Line("median_fps", (1000.0 / median).ToString("0.0", inv));
        var played = firstPlayable >= 0 ? frameMs.Skip(firstPlayable).ToArray() : [];
        Line("max_ms", (played.Length > 0 ? played.Max() : 0).ToString("0.00", inv));
        Line("frames_over_33ms", played.Count(x => x > SlowFrameMs).ToString(inv));
        Line("draw_calls_median", MedianOf(drawCalls.Skip(skip)).ToString(inv));
        Line("submit_ms_median", MedianOf(submitMs.Skip(skip)).ToString("0.00", inv));
        Line("alloc_bytes_per_frame_median", MedianOf(allocBytes.Skip(skip)).ToString(inv));
        Line("batch_rebuilds", batchRebuilds.ToString(inv));
        Line("gen1_collections", gen1Collections.ToString(inv));
        Line("gen2_collections", gen2Collections.ToString(inv));
        if (firstPlayableSeconds is { } s) Line("first_playable_s", s.ToString("0.000", inv));
        return sb.ToString();
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    private static T MedianOf<T>(IEnumerable<T> values)
    {
        var a = values.Order().ToArray();
        return a.Length == 0 ? default! : a[a.Length / 2];
    }
}
