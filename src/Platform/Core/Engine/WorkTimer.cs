using System.Diagnostics;

namespace Roamtown.Platform;

/// <summary>
/// Measures work against a per-frame budget (zone building, activation slices, streamed objects). The game reads
/// the wall clock. A deterministic engine charges each reading a fixed virtual cost instead, so how much work fits
/// in a frame, and with it every later frame, does not depend on the machine or its load.
/// </summary>
public abstract class WorkTimer
{
    public static readonly WorkTimer Wall = new WallWorkTimer();

    /// <summary>The running engine's timer, or the wall clock without one.</summary>
    public static WorkTimer Current => Engine.HasCurrent ? Engine.Current.Work : Wall;

    public abstract long Start();

    /// <summary>Milliseconds of work since <paramref name="start"/>; read once per step of work.</summary>
    public abstract double ElapsedMs(long start);

    private sealed class WallWorkTimer : WorkTimer
    {
        public override long Start() => Stopwatch.GetTimestamp();

        public override double ElapsedMs(long start) => Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}

/// <summary>
/// Every reading costs <see cref="MsPerReading"/>: a budget of B ms lets about B / cost steps through. The default is
/// about what activating one part of a zone costs on a quick machine.
/// </summary>
public sealed class VirtualWorkTimer : WorkTimer
{
    private long _readings;

    public double MsPerReading { get; set; } = 0.02;

    public override long Start() => _readings;

    public override double ElapsedMs(long start) => (++_readings - start) * MsPerReading;
}
