namespace Roamtown.Platform;

public sealed class EngineOptions
{
    public IClock Clock { get; set; } = new RealClock();

    /// <summary>No window, no GPU, no sound device: everything else runs the same.</summary>
    public bool Headless { get; set; }

    /// <summary>The player's data folder (preferences, logs, analytics).</summary>
    public string DataDir { get; set; } = "";

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many fixed steps per frame, so a slow frame does not spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;
}
