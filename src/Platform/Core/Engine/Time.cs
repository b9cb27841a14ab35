namespace Roamtown.Platform;

/// <summary>Game and real time of the current engine. Game time is real time scaled by <see cref="TimeScale"/>.</summary>
public static class Time
{
    private static TimeState S => Engine.Current.TimeState;

    /// <summary>Seconds of game time of this frame; the fixed step inside fixed updates.</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;

    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Game seconds since start (scaled).</summary>
    public static float GameTime => S.InFixedStep ? (float)S.FixedTime : (float)S.GameTime;

    /// <summary>Real seconds since start as the frame saw them (unscaled).</summary>
    public static float UnscaledTime => (float)S.UnscaledTime;

    /// <summary>Real seconds since start, read now (changes within a frame).</summary>
    public static float RealtimeSinceStartup => (float)(S.Clock.RealSeconds - S.StartReal);

    public static double RealtimeSinceStartupAsDouble => S.Clock.RealSeconds - S.StartReal;

    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value > 0.001f ? value : 0.001f;
    }

    public static float FixedTime => (float)S.FixedTime;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0f ? 0f : value;
    }

    public static int FrameCount => S.FrameCount;

    public static bool InFixedStep => S.InFixedStep;

    /// <summary>Wall-clock local date and time.</summary>
    public static DateTime Now => S.Clock.Now;

    /// <summary>
    /// The time up to the next frame is not played: if it is longer than a fixed step, that frame advances game
    /// time by exactly one. For the frames that build or wake a whole scene under a loading screen: the simulation
    /// would otherwise catch up on their length with a burst of steps, during loading and in the first frame the
    /// player sees.
    /// </summary>
    public static void DiscardElapsed() => S.DiscardElapsed = true;
}

internal sealed class TimeState
{
    public TimeState(IClock clock)
    {
        Clock = clock;
        StartReal = clock.RealSeconds;
        LastReal = StartReal;
    }

    public IClock Clock { get; }
    public double StartReal;
    public double LastReal;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double GameTime;
    public double UnscaledTime;
    public double FixedTime;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public float TimeScale = 1f;
    public int FrameCount;
    public bool InFixedStep;
    public double FixedAccumulator;
    public bool DiscardElapsed;
}
