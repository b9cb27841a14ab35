/*
 * Imitates two ad networks in-process, with no real SDK behind them. Both public classes wrap
 * their own SimulatedAdUnits and translate its callbacks, one into events and the other into
 * listener calls. A load marks a unit ready after a delay; a show uses up that mark, goes to the
 * main thread for the presenter, then returns through the scheduler with the outcome. One load
 * therefore pays for one show. Unit state is guarded by a lock, which is released before callbacks
 * run, so a handler may load or show again.
 */
namespace Roamtown.Platform;

/// <summary>
/// The load and show rules both simulated networks share: loads take a while and fail as configured, a shown ad is
/// put on the display on the main thread, and every answer comes back on a scheduler thread.
/// </summary>
internal sealed class SimulatedAdUnits(AdNetworkConfig config, IAdScheduler scheduler, string network)
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, UnitState> _units = new(StringComparer.Ordinal);
    /// <summary>
    /// Drawn from only under _lock, since Random is not thread-safe. The same seed and the same
    /// order of loads give the same delays and fills.
    /// </summary>
    private readonly Random _random = new(config.seed);

    public AdNetworkConfig Config => config;

    public IAdScheduler Scheduler => scheduler;

    public bool IsReady(string unit)
    {
        lock (_lock) return _units.TryGetValue(unit, out var u) && u.Ready;
    }

    /// <summary>Starts a load; <paramref name="onLoaded"/> or <paramref name="onFailed"/> (error) runs on a worker thread.</summary>
    public void Load(string unit, Action onLoaded, Action<string> onFailed)
    {
        // Delay and result are both settled at the call, so the random sequence follows the order
        // of calls and not the timing of callbacks.
        double delay;
        string? error;
        lock (_lock)
        {
            var u = State(unit);
            u.Loads++;
            // Delays of 1 to 2 with a draw of 0.25 give 1.25 s. A maximum below the minimum counts
            // as equal to it, so 3 and 2 give 3 s.
            delay = config.loadDelayMin + (Math.Max(config.loadDelayMax, config.loadDelayMin) - config.loadDelayMin) * _random.NextDouble();
            // Loads already includes this one: with two forced failures, loads 1 and 2 fail and
            // load 3 goes on to the fill draw. That draw is at least 0 and below 1, so a fill rate
            // of 1 fills every time and 0 never does.
            if (u.Loads <= config.forcedLoadFailures) error = "forced failure " + u.Loads + " of " + config.forcedLoadFailures;
            else if (_random.NextDouble() >= config.fillRate) error = "no fill";
            else error = null;
        }
        scheduler.After(delay, () =>
        {
            // A failed load leaves Ready alone, so an ad from an earlier load can still be shown.
            if (error is not null)
            {
                onFailed(error);
                return;
            }
            // Set before onLoaded, so a handler that checks readiness or shows at once finds the
            // ad.
            lock (_lock) State(unit).Ready = true;
            onLoaded();
        });
    }

    /// <summary>Shows a loaded unit; the outcome (or a display failure with its error) comes on a worker thread.</summary>
    public void Show(string unit, AdKind kind, Action<AdOutcome> onOutcome, Action<string> onFailed)
    {
        bool ready;
        lock (_lock)
        {
            // Reading and clearing in one lock hold keeps two concurrent shows from using the same
            // load. The ad is spent even if the display then fails.
            var u = State(unit);
            ready = u.Ready;
            u.Ready = false;
        }
        if (!ready)
        {
            scheduler.After(0, () => onFailed("not loaded"));
            return;
        }
        var request = new AdRequest(kind, network, unit, config.showSeconds);
        // Splits the presenter's answer: Failed becomes onFailed, so onOutcome receives only
        // Completed or Skipped.
        void Report(AdOutcome outcome) => scheduler.After(0, () =>
        {
            if (outcome == AdOutcome.Failed) onFailed("display failed");
            else onOutcome(outcome);
        });
        // The display is the game's: it lives on the main thread.
        MainThread.Post(() =>
        {
            // Read when the posted action runs, so a presenter installed after the Show call but
            // before this point is used.
            var presenter = AdNetworks.Presenter;
            if (presenter is null)
            {
                Report(config.OutcomeWithoutDisplay());
                return;
            }
            // The first answer wins; a repeated callback, or an exception thrown after an answer,
            // adds no second report.
            bool reported = false;
            try
            {
                presenter.Present(request, outcome =>
                {
                    if (reported) return;
                    reported = true;
                    Report(outcome);
                });
            }
            catch (Exception e)
            {
                Log.Warn("[AdNetwork] display failed: " + e.Message);
                if (!reported)
                {
                    reported = true;
                    Report(AdOutcome.Failed);
                }
            }
        });
    }

    /// <summary>
    /// Call only while holding _lock, because it may add to the dictionary. IsReady looks up
    /// directly instead, so asking about an unknown unit creates nothing.
    /// </summary>
    private UnitState State(string unit)
    {
        if (!_units.TryGetValue(unit, out var u)) _units[unit] = u = new UnitState();
        return u;
    }

    private sealed class UnitState
    {
        /// <summary>
        /// Counts attempts, failed ones included, to measure against forcedLoadFailures.
        /// </summary>
        public int Loads;
        public bool Ready;
    }
}

/// <summary>The stand-in mediation SDK: our own house ads, with the knobs of <see cref="AdNetworkConfig"/>.</summary>
public sealed class SimulatedMediationSdk : IMediationSdk
{
    public const string NetworkName = "HEAVY-SIM";

    private readonly SimulatedAdUnits _units;
    /// <summary>
    /// Volatile because the scheduler's callback sets it while other threads may read it.
    /// </summary>
    private volatile bool _initialized;

    public SimulatedMediationSdk(AdNetworkConfig config, IAdScheduler scheduler) => _units = new SimulatedAdUnits(config, scheduler, NetworkName);

    public bool IsPresent => _units.Config.heavyPresent;

    public bool IsInitialized => _initialized;

    public string SdkKey { get; private set; } = "";

    public int DebuggerOpened { get; private set; }

    public event Action? OnSdkInitialized;
    public event Action<string>? OnInterstitialLoaded;
    public event Action<string, string>? OnInterstitialLoadFailed;
    public event Action<string>? OnInterstitialHidden;
    public event Action<string, string>? OnInterstitialDisplayFailed;
    public event Action<string>? OnRewardedLoaded;
    public event Action<string, string>? OnRewardedLoadFailed;
    public event Action<string>? OnRewardedHidden;
    public event Action<string, string>? OnRewardedDisplayFailed;
    public event Action<string>? OnRewardReceived;

    public void SetSdkKey(string key) => SdkKey = key ?? "";

    /// <summary>
    /// A missing SDK throws here, in the caller. Otherwise the flag is set before the event, so
    /// handlers already see IsInitialized as true.
    /// </summary>
    public void Initialize()
    {
        if (!IsPresent) throw new InvalidOperationException("mediation SDK classes are missing");
        _units.Scheduler.After(_units.Config.initDelay, () =>
        {
            _initialized = true;
            OnSdkInitialized?.Invoke();
        });
    }

    public void ShowMediationDebugger() => DebuggerOpened++;

    public void LoadInterstitial(string adUnitId) =>
        _units.Load(adUnitId, () => OnInterstitialLoaded?.Invoke(adUnitId), e => OnInterstitialLoadFailed?.Invoke(adUnitId, e));

    /// <summary>
    /// Readiness is kept by id without the ad kind, so an id loaded as rewarded also reads as ready
    /// here.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => _units.IsReady(adUnitId);

    /// <summary>
    /// The outcome is dropped: watched to the end or closed early, an interstitial just ends as
    /// hidden.
    /// </summary>
    public void ShowInterstitial(string adUnitId) => _units.Show(adUnitId, AdKind.Interstitial,
        _ => OnInterstitialHidden?.Invoke(adUnitId), e => OnInterstitialDisplayFailed?.Invoke(adUnitId, e));

    public void LoadRewarded(string adUnitId) =>
        _units.Load(adUnitId, () => OnRewardedLoaded?.Invoke(adUnitId), e => OnRewardedLoadFailed?.Invoke(adUnitId, e));

    public bool IsRewardedReady(string adUnitId) => _units.IsReady(adUnitId);

    /// <summary>
    /// An early close raises only the hidden event, so no reward is given; a display failure raises
    /// neither.
    /// </summary>
    public void ShowRewarded(string adUnitId) => _units.Show(adUnitId, AdKind.Rewarded, outcome =>
    {
        // As real SDKs do: the reward first, then the close.
        if (outcome == AdOutcome.Completed) OnRewardReceived?.Invoke(adUnitId);
        OnRewardedHidden?.Invoke(adUnitId);
    }, e => OnRewardedDisplayFailed?.Invoke(adUnitId, e));
}

/// <summary>The stand-in lightweight network: initialisation that can fail as configured, placements through listeners.</summary>
public sealed class SimulatedLiteAdNetwork : ILiteAdNetwork
{
    public const string NetworkName = "LITE-SIM";

    private readonly SimulatedAdUnits _units;
    private volatile bool _initialized;
    private int _initAttempts;

    public SimulatedLiteAdNetwork(AdNetworkConfig config, IAdScheduler scheduler) => _units = new SimulatedAdUnits(config, scheduler, NetworkName);

    public bool IsInitialized => _initialized;

    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    public void Initialize(string gameId, bool testMode, ILiteInitListener listener)
    {
        GameId = gameId ?? "";
        TestMode = testMode;
        // Numbered atomically, so overlapping calls get distinct attempts. With one forced
        // failure, attempt 1 fails and attempt 2 succeeds.
        int attempt = Interlocked.Increment(ref _initAttempts);
        bool fail = attempt <= _units.Config.forcedInitFailures;
        _units.Scheduler.After(_units.Config.initDelay, () =>
        {
            if (fail)
            {
                listener.OnInitializationFailed("INTERNAL_ERROR", "forced failure " + attempt + " of " + _units.Config.forcedInitFailures);
                return;
            }
            // Set before the listener is told, so a Load made from OnInitializationComplete passes
            // the check there.
            _initialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string placementId, ILiteLoadListener listener)
    {
        // Refused before reaching the unit, so this attempt does not use up a forced load failure.
        if (!_initialized)
        {
            _units.Scheduler.After(0, () => listener.OnAdFailedToLoad(placementId, "INITIALIZE_FAILED", "not initialised"));
            return;
        }
        // Forced failures and missing fill share one error code; only the message tells them
        // apart.
        _units.Load(placementId, () => listener.OnAdLoaded(placementId), e => listener.OnAdFailedToLoad(placementId, "NO_FILL", e));
    }

    public void Show(string placementId, ILiteShowListener listener)
    {
        _units.Scheduler.After(0, () => listener.OnShowStart(placementId));
        // "Reward_1" contains "rew" when case is ignored, so it is shown as rewarded. Failed
        // outcomes arrive through the last callback, which leaves Skipped as the only other case
        // in the mapping.
        _units.Show(placementId, AdKind.Rewarded == KindOf(placementId) ? AdKind.Rewarded : AdKind.Interstitial,
            outcome => listener.OnShowComplete(placementId, outcome == AdOutcome.Completed ? LiteShowCompletion.Completed : LiteShowCompletion.Skipped),
            e => listener.OnShowFailure(placementId, "NOT_READY", e));
    }

    // The network does not know what a placement is for; the display only uses it for its buttons.
    private static AdKind KindOf(string placementId) =>
        placementId.Contains("rew", StringComparison.OrdinalIgnoreCase) ? AdKind.Rewarded : AdKind.Interstitial;
}
