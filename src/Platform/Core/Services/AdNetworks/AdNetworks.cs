namespace Roamtown.Platform;

/// <summary>The process's two ad networks and the display they show their ads on.</summary>
public static class AdNetworks
{
    private static IMediationSdk? s_heavy;
    private static ILiteAdNetwork? s_lite;
    private static AdNetworkConfig s_config = new();
    // Null: chosen when a network is made, by the engine running then.
    private static IAdScheduler? s_scheduler;

    static AdNetworks() => StaticState.Register(() =>
    {
        Configured = false;
        s_heavy = null;
        s_lite = null;
        s_config = new AdNetworkConfig();
        s_scheduler = null;
        Presenter = null;
    });

    /// <summary>Where ads are shown; without one, the configured outcome is reported as if the player had chosen it.</summary>
    public static IAdPresenter? Presenter { get; set; }

    public static AdNetworkConfig Config => s_config;

    /// <summary>Someone (the game's data, or a test) has configured the networks in this process.</summary>
    public static bool Configured { get; private set; }

    public static IMediationSdk Heavy => s_heavy ??= new SimulatedMediationSdk(s_config, s_scheduler ?? DefaultScheduler());

    public static ILiteAdNetwork Lite => s_lite ??= new SimulatedLiteAdNetwork(s_config, s_scheduler ?? DefaultScheduler());

    // A deterministic engine delivers the networks' callbacks on its own clock, so an ad loads at the same frame in every run.
    private static IAdScheduler DefaultScheduler() =>
        Engine.HasCurrent && Engine.Current.Deterministic ? new EngineClockAdScheduler() : new ThreadPoolAdScheduler();

    /// <summary>Configures the simulated networks (made afresh on next use).</summary>
    public static void Configure(AdNetworkConfig config, IAdScheduler? scheduler = null)
    {
        Configured = true;
        s_config = config;
        s_scheduler = scheduler;
        s_heavy = null;
        s_lite = null;
    }

    /// <summary>Installs other networks (fakes in tests).</summary>
    public static void Use(IMediationSdk? heavy, ILiteAdNetwork? lite)
    {
        s_heavy = heavy;
        s_lite = lite;
    }
}

/// <summary>Behaviour knobs of the simulated networks.</summary>
public sealed class AdNetworkConfig
{
    /// <summary>The mediation SDK is in the build.</summary>
    public bool heavyPresent = true;

    /// <summary>Chance that a load finds an ad (0..1).</summary>
    public float fillRate = 1f;

    public float loadDelayMin = 1f;

    public float loadDelayMax = 2f;

    /// <summary>The first this many loads of every ad unit or placement fail.</summary>
    public int forcedLoadFailures;

    /// <summary>The first this many initialisations of the lightweight network fail.</summary>
    public int forcedInitFailures;

    public float initDelay = 0.3f;

    /// <summary>Without a display: "earned" (watched to the end) or "closedEarly".</summary>
    public string rewardOutcome = "earned";

    /// <summary>The countdown of a shown ad, seconds.</summary>
    public float showSeconds = 5f;

    public int seed = 1;

    internal AdOutcome OutcomeWithoutDisplay() =>
        string.Equals(rewardOutcome, "closedEarly", StringComparison.OrdinalIgnoreCase) ? AdOutcome.Skipped : AdOutcome.Completed;
}

/// <summary>Callbacks on thread-pool threads after real time, as an SDK's own threads would deliver them.</summary>
public sealed class ThreadPoolAdScheduler : IAdScheduler
{
    public void After(double seconds, Action callback)
    {
        var delay = TimeSpan.FromSeconds(Math.Max(0, seconds));
        _ = Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            try { callback(); }
            catch (Exception e) { Log.Warn("[AdNetwork] callback failed: " + e.Message); }
        });
    }
}

/// <summary>Callbacks on the main thread once the engine's real-time clock has passed their delay.</summary>
public sealed class EngineClockAdScheduler : IAdScheduler
{
    public void After(double seconds, Action callback) => MainThread.InvokeLater(Math.Max(0, seconds), () =>
    {
        try { callback(); }
        catch (Exception e) { Log.Warn("[AdNetwork] callback failed: " + e.Message); }
    });
}

/// <summary>
/// A deterministic scheduler for tests: callbacks wait until <see cref="Advance"/> passes their time, then run in time
/// order on a worker thread, which <see cref="Advance"/> joins.
/// </summary>
public sealed class ManualAdScheduler : IAdScheduler
{
    private readonly Lock _lock = new();
    private readonly List<(double due, long seq, Action callback)> _pending = new();
    private double _now;
    private long _seq;

    public int PendingCount
    {
        get { lock (_lock) return _pending.Count; }
    }

    /// <summary>The due times of waiting callbacks, relative to now.</summary>
    public IReadOnlyList<double> PendingDelays()
    {
        lock (_lock) return _pending.Select(p => p.due - _now).OrderBy(d => d).ToList();
    }

    public void After(double seconds, Action callback)
    {
        lock (_lock) _pending.Add((_now + Math.Max(0, seconds), _seq++, callback));
    }

    public void Advance(double seconds)
    {
        double end;
        lock (_lock) end = _now + seconds;
        while (true)
        {
            (double due, long seq, Action callback) next;
            lock (_lock)
            {
                int best = -1;
                for (int i = 0; i < _pending.Count; i++)
                {
                    var p = _pending[i];
                    if (p.due > end) continue;
                    if (best < 0 || p.due < _pending[best].due || (p.due == _pending[best].due && p.seq < _pending[best].seq)) best = i;
                }
                if (best < 0)
                {
                    _now = end;
                    return;
                }
                next = _pending[best];
                _pending.RemoveAt(best);
                _now = Math.Max(_now, next.due);
            }
            var worker = new Thread(() =>
            {
                try { next.callback(); }
                catch (Exception e) { Log.Warn("[AdNetwork] callback failed: " + e.Message); }
            }) { IsBackground = true, Name = "ad-sdk" };
            worker.Start();
            worker.Join();
        }
    }
}
