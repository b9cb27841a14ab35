using System.Diagnostics;

namespace Roamtown.Platform;

/// <summary>
/// Wall time and managed allocation of a run of test-host frames, each sorted, for the benchmarks. Allocation is
/// the main thread's, which is where a frame's work runs.
/// </summary>
public sealed class FrameSamples
{
    private FrameSamples(double[] ms, long[] bytes)
    {
        Ms = ms;
        Bytes = bytes;
    }

    /// <summary>Frame times in milliseconds, shortest first.</summary>
    public double[] Ms { get; }

    /// <summary>Bytes allocated per frame, fewest first.</summary>
    public long[] Bytes { get; }

    public double MedianMs => Ms[Ms.Length / 2];

    public long MedianBytes => Bytes[Bytes.Length / 2];

    public double MeanBytes => Bytes.Average();

    /// <param name="q">0 to 1: 0.9 is the frame nine in ten are at or under.</param>
    public double PercentileMs(double q) => Ms[Math.Clamp((int)(Ms.Length * q), 0, Ms.Length - 1)];

    public static FrameSamples Step(EngineTestHost host, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var ms = new double[frames];
        var bytes = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        Array.Sort(ms);
        Array.Sort(bytes);
        return new FrameSamples(ms, bytes);
    }
}
