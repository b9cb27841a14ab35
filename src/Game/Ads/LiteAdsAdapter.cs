/*
 * Runs the lightweight network's two placements and tracks readiness in its own flags, which the
 * load and show callbacks update. Initialize leads, at once or through the network's callback, to
 * LoadBoth; a loaded ad sets its ready flag, a show uses it up, and the end of the show queues the
 * next load. Failures of initialisation, loading and showing lead to delayed retries with growing
 * waits. IsInterstitial decides which placement's state a callback touches.
 */
using Roamtown.Platform;

namespace Roamtown.Game.Ads;

/// <summary>
/// The lite stack: the lightweight network driven directly, two placements with their own retry counters. The
/// network calls the listener methods on its threads; they log, and move everything else to the main thread.
/// </summary>
public sealed class LiteAdsAdapter(AdsSettings s, ILiteAdNetwork network) : IAds, ILiteInitListener, ILiteLoadListener, ILiteShowListener
{
    public const float LOAD_RETRY_BASE = 8f;
    public const float LOAD_RETRY_MAX = 120f;
    public const float INIT_RETRY_BASE = 12f;
    public const float INIT_RETRY_MAX = 180f;

    private static readonly TaggedLog s_log = Log.Tagged("Ads");

    public readonly AdsSettings s = s;
    /// <summary>
    /// Set by ShowRewarded and taken in network callbacks on other threads, hence the Volatile and
    /// Interlocked access.
    /// </summary>
    private Action? _pendingReward;
    private volatile bool _interstitialReady, _rewardedReady;
    private Action<AdShowResult>? _onInterstitialResult;
    private int _loadRetryInterstitial, _loadRetryRewarded;
    private int _initRetry;
    private volatile bool _loadingRew, _loadingInt;

    public bool LoadingInterstitial => _loadingInt;

    public bool LoadingRewarded => _loadingRew;

    /// <summary>
    /// Doubles from the base up to the cap: n = 0, 1, 2, 3 gives 8, 16, 32 and 64 seconds, and n =
    /// 4 would give 128 but is held to 120.
    /// </summary>
    public static float LoadRetryDelay(int n) => MathF.Min(LOAD_RETRY_BASE * MathF.Pow(2, n), LOAD_RETRY_MAX);

    /// <summary>
    /// For n = 0 to 3 this gives 12, 24, 48 and 96 seconds; from n = 4, where doubling reaches 192,
    /// it stays at 180.
    /// </summary>
    public static float InitRetryDelay(int n) => MathF.Min(INIT_RETRY_BASE * MathF.Pow(2, n), INIT_RETRY_MAX);

    public void Initialize() => AdsDelayHost.Post(InitializeNow);

    private void InitializeNow()
    {
        // With the network already running, Initialize is not called again, so the steps of
        // OnInitializationComplete that start loading are done here.
        if (network.IsInitialized)
        {
            ResetLoadRetries();
            AdsDelayHost.InvokeLater(1f, LoadBoth);
            return;
        }
        network.Initialize(s.liteGameId, s.testingEnabled, this);
    }

    public void OnInitializationComplete()
    {
        s_log.Info("Lite network initialised");
        AdsDelayHost.Post(() =>
        {
            _initRetry = 0;
            ResetLoadRetries();
            AdsDelayHost.InvokeLater(1f, LoadBoth);
        });
    }

    public void OnInitializationFailed(string error, string message)
    {
        s_log.Warn("Lite network initialisation failed: " + error + " " + message);
        AdsDelayHost.Post(() =>
        {
            // The wait is taken before the counter grows, so the first failure waits 12 seconds
            // and the second 24. Only a completed initialisation resets the counter.
            float wait = InitRetryDelay(_initRetry);
            _initRetry++;
            AdsDelayHost.InvokeLater(wait, () => network.Initialize(s.liteGameId, s.testingEnabled, this));
        });
    }

    private void ResetLoadRetries()
    {
        _loadRetryInterstitial = 0;
        _loadRetryRewarded = 0;
    }

    private void LoadBoth()
    {
        Load(s.liteInterstitialId);
        Load(s.liteRewardedId);
    }

    /// <summary>
    /// Any id other than the interstitial's is treated as the rewarded placement, so callers must
    /// pass one of the two configured ids.
    /// </summary>
    private bool IsInterstitial(string placement) => placement == s.liteInterstitialId;

    public void Load(string placement)
    {
        if (IsInterstitial(placement))
        {
            if (_interstitialReady || _loadingInt) return;
            // Set before the request goes out, so overlapping retries and reloads of one placement
            // collapse into a single load. Only the load callbacks clear it.
            _loadingInt = true;
        }
        else
        {
            if (_loadingRew) return;
            _loadingRew = true;
        }
        network.Load(placement, this);
    }

    public void OnAdLoaded(string placementId)
    {
        s_log.Info("Load completed: " + placementId);
        AdsDelayHost.Post(() =>
        {
            if (IsInterstitial(placementId))
            {
                _loadingInt = false;
                _interstitialReady = true;
                // A success restarts this placement's backoff, so its next failure waits 8 seconds
                // again; the other placement's counter is untouched.
                _loadRetryInterstitial = 0;
            }
            else
            {
                _loadingRew = false;
                _rewardedReady = true;
                _loadRetryRewarded = 0;
            }
        });
    }

    public void OnAdFailedToLoad(string placementId, string error, string message)
    {
        s_log.Warn("Load failed: " + placementId + " " + error + " " + message);
        AdsDelayHost.Post(() =>
        {
            if (IsInterstitial(placementId))
            {
                _loadingInt = false;
                _interstitialReady = false;
            }
            else
            {
                _loadingRew = false;
                _rewardedReady = false;
            }
            // The loading flag has to be down by the time the retry runs, or Load would return at
            // its guard and the chain of retries would end.
            RetryWithBackoff(placementId);
        });
    }

    private void RetryWithBackoff(string placement)
    {
        // The post-increment hands over the old count: the first call waits LoadRetryDelay(0) = 8
        // seconds, the next 16. Refused and failed shows come through here too, so they lengthen
        // the wait just as failed loads do.
        int n = IsInterstitial(placement) ? _loadRetryInterstitial++ : _loadRetryRewarded++;
        AdsDelayHost.InvokeLater(LoadRetryDelay(n), () => Load(placement));
    }

    public bool IsInterstitialReady() => _interstitialReady;

    public bool IsRewardedReady() => _rewardedReady;

    public void ShowInterstitial(Action<AdShowResult> onResult)
    {
        try
        {
            if (_interstitialReady)
            {
                _onInterstitialResult = onResult;
                // One loaded ad pays for one show. Dropping the flag before the network call sends
                // a second request to the not-ready branch.
                _interstitialReady = false;
                network.Show(s.liteInterstitialId, this);
                return;
            }
            s_log.Info("Can't Show Interstitial: is not ready");
            onResult(AdShowResult.InterstitialNotReady);
            RetryWithBackoff(s.liteInterstitialId);
        }
        catch (Exception e)
        {
            s_log.Warn("ShowInterstitial failed: " + e.Message);
            onResult(AdShowResult.Exception);
        }
    }

    public void ShowRewarded(Action onReward)
    {
        if (_rewardedReady)
        {
            // Stored before the show starts, so that the completion callback finds it however soon
            // it comes.
            Volatile.Write(ref _pendingReward, onReward);
            _rewardedReady = false;
            network.Show(s.liteRewardedId, this);
            return;
        }
        s_log.Info("Can't Show Rewarded: is not ready");
        Volatile.Write(ref _pendingReward, null);
        RetryWithBackoff(s.liteRewardedId);
    }

    public void OnShowStart(string placementId) { }

    public void OnShowClick(string placementId) { }

    public void OnShowComplete(string placementId, LiteShowCompletion state)
    {
        s_log.Info("Show completed: " + placementId + " " + state);
        bool interstitial = IsInterstitial(placementId);
        if (!interstitial)
        {
            // Taken at once on the network's thread, whatever the completion state. The exchange
            // empties the field, so a repeated completion event pays nothing.
            var reward = Interlocked.Exchange(ref _pendingReward, null);
            // Closed early: the reward is dropped.
            if (state == LiteShowCompletion.Completed && reward is not null) AdsDelayHost.Post(reward);
        }
        AdsDelayHost.Post(() =>
        {
            if (interstitial) _interstitialReady = false;
            else _rewardedReady = false;
            AdsDelayHost.InvokeLater(1f, () => Load(placementId));
            // The result comes last, after the flag is cleared and the reload is queued, so a
            // callback that throws cannot prevent the next load.
            if (interstitial) TakeResult()?.Invoke(AdShowResult.ShownAndClosed);
        });
    }

    public void OnShowFailure(string placementId, string error, string message)
    {
        s_log.Warn("Show failed: " + placementId + " " + error + " " + message);
        bool interstitial = IsInterstitial(placementId);
        // A show that failed earns nothing, so the reward is discarded before anything is posted.
        if (!interstitial) Volatile.Write(ref _pendingReward, null);
        AdsDelayHost.Post(() =>
        {
            if (interstitial) _interstitialReady = false;
            else _rewardedReady = false;
            // Unlike a completed show, which reloads after one second, a failed one goes through
            // the backoff and waits at least 8 seconds.
            RetryWithBackoff(placementId);
            if (interstitial) TakeResult()?.Invoke(AdShowResult.FailedOrAborted);
        });
    }

    private Action<AdShowResult>? TakeResult()
    {
        // Emptied before the caller invokes it, so each stored callback runs at most once and may
        // itself start a new show.
        var cb = _onInterstitialResult;
        _onInterstitialResult = null;
        return cb;
    }

    public void OnConsentUpdated(bool personalized) { }
}
