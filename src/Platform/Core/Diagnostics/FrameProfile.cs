using System.Diagnostics;
using System.Text;

namespace Roamtown.Platform;

/// <summary>The parts of an engine frame that <see cref="FrameProfile"/> times.</summary>
public enum FramePhase
{
    Starts,
    Fixed,
    Input,
    Loads,
    Update,
    Routines,
    Modules,
    Late,
    Visibility,
    Render,
    EndOfFrame,
    Scenes,
    Count,
}

/// <summary>
/// Where a slow frame went: the engine's phases timed, and what happened in them (a zone built, activated or
/// unloaded, the navigation mesh rebuilt, meshes uploaded). Off unless a tool turns it on; while off, marks and
/// notes cost a branch and allocate nothing.
/// </summary>
public static class FrameProfile
{
    private static readonly long[] s_marks = new long[(int)FramePhase.Count + 1];
    private static readonly double[] s_phaseMs = new double[(int)FramePhase.Count];
    private static readonly StringBuilder s_notes = new();
    private static bool s_enabled;

    static FrameProfile() => StaticState.Register(() =>
    {
        s_enabled = false;
        s_notes.Clear();
    });

    public static bool Enabled
    {
        get => s_enabled;
        set => s_enabled = value;
    }

    /// <summary>Called by the engine when a frame begins.</summary>
    internal static void BeginFrame()
    {
        if (!s_enabled) return;
        s_notes.Clear();
        Array.Clear(s_marks);
        s_marks[0] = Stopwatch.GetTimestamp();
    }

    /// <summary>Called by the engine when <paramref name="phase"/> has ended.</summary>
    internal static void End(FramePhase phase)
    {
        if (!s_enabled) return;
        s_marks[(int)phase + 1] = Stopwatch.GetTimestamp();
    }

    /// <summary>Records that something worth knowing happened in this frame (only while enabled).</summary>
    public static void Note(string what)
    {
        if (!s_enabled) return;
        if (s_notes.Length > 0) s_notes.Append("; ");
        s_notes.Append(what);
    }

    /// <summary>As <see cref="Note(string)"/>, with the time it took since <paramref name="startTimestamp"/>.</summary>
    public static void Note(string what, long startTimestamp)
    {
        if (!s_enabled) return;
        Note(what + " " + Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms");
    }

    /// <summary>The milliseconds of each phase of the last frame (0 for phases that did not run).</summary>
    public static ReadOnlySpan<double> PhaseMs
    {
        get
        {
            long prev = s_marks[0];
            for (int i = 0; i < s_phaseMs.Length; i++)
            {
                long end = s_marks[i + 1];
                if (end == 0 || prev == 0)
                {
                    s_phaseMs[i] = 0;
                    continue;
                }
                s_phaseMs[i] = Stopwatch.GetElapsedTime(prev, end).TotalMilliseconds;
                prev = end;
            }
            return s_phaseMs;
        }
    }

    /// <summary>What was noted in the last frame, "; "-separated ("" when nothing).</summary>
    public static string Notes => s_notes.ToString();
}
