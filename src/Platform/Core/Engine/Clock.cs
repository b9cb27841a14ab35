using System.Diagnostics;

namespace Roamtown.Platform;

/// <summary>Where the engine reads time: real in the game, manual in tests.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since an arbitrary start, high resolution.</summary>
    double RealSeconds { get; }

    /// <summary>Wall-clock date and time (local); may jump, even backwards.</summary>
    DateTime Now { get; }
}

public sealed class RealClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double RealSeconds => (Stopwatch.GetTimestamp() - _start) / (double)Stopwatch.Frequency;

    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : IClock
{
    public double RealSeconds { get; private set; }

    public DateTime Now { get; set; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        RealSeconds += seconds;
        Now = Now.AddSeconds(seconds);
    }
}
