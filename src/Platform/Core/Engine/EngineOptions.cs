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

    /// <summary>The seed of every random draw (<see cref="Rand"/> and the generators it hands out); null takes one from the clock.</summary>
    public int? Seed { get; set; }

    /// <summary>
    /// The same inputs give the same frames on any machine: work budgets are charged a fixed cost per step instead of
    /// the wall clock (<see cref="WorkTimer"/>), background builds are taken in at a fixed frame, and SDK callbacks run
    /// on the engine's clock. Test hosts and fast headless runs set it.
    /// </summary>
    public bool Deterministic { get; set; }
}
