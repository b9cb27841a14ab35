using System.Globalization;
using System.Text;
using Roamtown.Platform;

namespace Roamtown.Desktop;

/// <summary>
/// For the frame-time file: every frame over 33 ms, with where its time went (engine phases, the rest being the
/// window's swap) and what happened in it (zone steps, navigation rebuilds, uploads, collections).
/// </summary>
public sealed class SlowFrameLog
{
    /// <summary>Enough to see every cause in a long run without a file of megabytes: slow frames in which nothing
    /// was noted (the GPU or the machine) are capped sooner than those with a named cause.</summary>
    public const int MaxLines = 2000, MaxUnexplained = 300;

    private int _unexplained;

    private readonly StringBuilder _text = new();
    private int _lines;
    private int _gen0 = GC.CollectionCount(0), _gen1 = GC.CollectionCount(1), _gen2 = GC.CollectionCount(2);
    private TimeSpan _pause = GC.GetTotalPauseDuration();
    private TimeSpan _jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);

    public string Text => _text.ToString();

    public void EndFrame(int index, double ms, bool playable)
    {
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        string notes = FrameProfile.Notes;
        if (ms > FrameTimeReport.SlowFrameMs && _lines < MaxLines && (notes.Length > 0 || _unexplained++ < MaxUnexplained))
        {
            _lines++;
            _text.Append(Format(index, ms, playable, FrameProfile.PhaseMs, notes,
                g2 - _gen2, g1 - _gen1, g0 - _gen0, (pause - _pause).TotalMilliseconds, (jit - _jit).TotalMilliseconds)).Append('\n');
        }
        _gen0 = g0;
        _gen1 = g1;
        _gen2 = g2;
        _pause = pause;
        _jit = jit;
    }

    /// <summary>One line: <c>slow_frame N ms M playable|loading phases a=.. b=.. window=.. gc ... jit=.. | notes</c>;
    /// <c>jit</c> is the main thread's compiling inside the phases, first-use cost rather than work.</summary>
    public static string Format(int index, double ms, bool playable, ReadOnlySpan<double> phaseMs, string notes,
        int gen2, int gen1, int gen0, double gcPauseMs, double jitMs = 0)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("slow_frame ").Append(index.ToString(inv)).Append(" ms ").Append(ms.ToString("0.0", inv))
            .Append(playable ? " playable" : " loading");
        double engine = 0;
        for (int i = 0; i < phaseMs.Length; i++)
        {
            engine += phaseMs[i];
            if (phaseMs[i] < 1.0) continue;
            sb.Append(' ').Append(((FramePhase)i).ToString().ToLowerInvariant()).Append('=').Append(phaseMs[i].ToString("0.0", inv));
        }
        sb.Append(" window=").Append(Math.Max(0, ms - engine).ToString("0.0", inv));
        // Collections counted by the highest generation: a gen-2 collection also counts as 1 and 0.
        if (gen2 > 0) sb.Append(" gc2");
        else if (gen1 > 0) sb.Append(" gc1");
        else if (gen0 > 0) sb.Append(" gc0");
        if (gcPauseMs >= 0.5) sb.Append(" gc_pause=").Append(gcPauseMs.ToString("0.0", inv));
        if (jitMs >= 1.0) sb.Append(" jit=").Append(jitMs.ToString("0.0", inv));
        if (notes.Length > 0) sb.Append(" | ").Append(notes);
        return sb.ToString();
    }
}
