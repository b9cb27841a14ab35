/*
 * Drives an interstitial and a rewarded ad unit through the mediation SDK. The base class owns the
 * subscription and the load state, while each subclass supplies its events, readiness test, load
 * call and show logic. Initialize has to hand over the SDK first, since Load does nothing without
 * it; the SDK's initialised event then queues a load. After a show, the hidden or display-failed
 * event queues the next one. Load, reward and close handlers ignore events for other unit ids and
 * change state inside actions posted to AdsDelayHost.
 */
using Roamtown.Platform;

namespace Roamtown.Game.Ads;

/// <summary>
/// Load and retry rules shared by the heavy stack's two ad units: one load at a time, a failed load retried after
/// 2, 4, 8 ... 64 seconds, a success resetting the wait. SDK events arrive on its threads and are moved to the main thread.
/// </summary>
public abstract class HeavyAdUnit : Behaviour
{
    protected static readonly TaggedLog AdsLog = Log.Tagged("Ads");

    public string adUnitId = "";
    /// <summary>
    /// Counts consecutive failed loads; a successful load sets it back to 0.
    /// </summary>
    public int retryAttemp;
    /// <summary>
    /// Set when a retry is queued and cleared once Load gets past its guards. While it is set, a
    /// further failure queues no second retry.
    /// </summary>
    public bool isRetryScheduled;

    protected bool _loading;
    protected IMediationSdk? _sdk;
    /// <summary>
    /// Both Initialize and OnEnable try to subscribe; this flag keeps the handlers from being
    /// attached twice, which would run each of them twice per event.
    /// </summary>
    private bool _subscribed;

    public bool Loading => _loading;

    /// <summary>The wait before the next load after <paramref name="attempt"/> consecutive failures.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2, Math.Min(attempt, 6));

    public void Initialize(IMediationSdk sdk, string unit)
    {
        _sdk = sdk;
        adUnitId = unit ?? "";
        Subscribe();
    }

    protected override void OnEnable()
    {
        // If this runs before Initialize there is no SDK yet, and Initialize does the subscribing.
        if (_sdk is not null) Subscribe();
    }

    protected override void OnDisable()
    {
        if (_sdk is null || !_subscribed) return;
        _sdk.OnSdkInitialized -= SdkInitialized;
        Unsubscribe(_sdk);
        // Clearing the flag is what lets the next OnEnable attach the handlers again.
        _subscribed = false;
    }

    private void Subscribe()
    {
        if (_subscribed || _sdk is null) return;
        _subscribed = true;
        _sdk.OnSdkInitialized += SdkInitialized;
        Subscribe(_sdk);
    }

    protected abstract void Subscribe(IMediationSdk sdk);

    protected abstract void Unsubscribe(IMediationSdk sdk);

    /// <summary>
    /// Load calls this and RequestLoad only after its null check on _sdk, which is why the
    /// implementations use the field without testing it.
    /// </summary>
    protected abstract bool IsUnitReady();

    protected abstract void RequestLoad();

    private void SdkInitialized()
    {
        AdsLog.Info("SDK initialised: " + GetType().Name);
        AdsDelayHost.InvokeLater(1f, Load);
    }

    public void Load()
    {
        // Repeated calls are expected, since several events queue a load. A ready ad or a load in
        // flight turns the extra ones into no-ops.
        if (_sdk is null || IsUnitReady() || _loading) return;
        isRetryScheduled = false;
        // Set before the request so that a second call is refused while the first is in flight.
        // Only Loaded and LoadFailed clear it.
        _loading = true;
        RequestLoad();
    }

    protected void Loaded(string unit)
    {
        if (unit != adUnitId) return;
        AdsDelayHost.Post(() =>
        {
            _loading = false;
            retryAttemp = 0;
        });
    }

    protected void LoadFailed(string unit, string error)
    {
        if (unit != adUnitId) return;
        AdsLog.Warn(GetType().Name + " load failed: " + error);
        AdsDelayHost.Post(() =>
        {
            // Cleared even when a retry is already queued; otherwise the queued Load would stop at
            // its guard.
            _loading = false;
            if (isRetryScheduled) return;
            // Counted before the delay is computed, so the first failure waits RetryDelay(1) = 2
            // seconds and the sixth and later ones 64.
            retryAttemp++;
            isRetryScheduled = true;
            AdsDelayHost.InvokeLater(RetryDelay(retryAttemp), Load);
        });
    }
}

public sealed class HeavyInterstitialAds : HeavyAdUnit
{
    private Action<AdShowResult>? _onInterstitialResult;

    protected override void Subscribe(IMediationSdk sdk)
    {
        sdk.OnInterstitialLoaded += Loaded;
        sdk.OnInterstitialLoadFailed += LoadFailed;
        sdk.OnInterstitialHidden += Hidden;
        sdk.OnInterstitialDisplayFailed += DisplayFailed;
    }

    protected override void Unsubscribe(IMediationSdk sdk)
    {
        sdk.OnInterstitialLoaded -= Loaded;
        sdk.OnInterstitialLoadFailed -= LoadFailed;
        sdk.OnInterstitialHidden -= Hidden;
        sdk.OnInterstitialDisplayFailed -= DisplayFailed;
    }

    protected override bool IsUnitReady() => _sdk!.IsInterstitialReady(adUnitId);

    protected override void RequestLoad() => _sdk!.LoadInterstitial(adUnitId);

    public void ShowAds(Action<AdShowResult>? onResult)
    {
        if (_sdk is not null && _sdk.IsInterstitialReady(adUnitId))
        {
            // Stored before the show call so that the hidden or display-failed handler finds it
            // however soon the event comes.
            _onInterstitialResult = onResult;
            _sdk.ShowInterstitial(adUnitId);
            return;
        }
        AdsLog.Info("Can't Show Interstitial: is not ready");
        // The refusal is reported at once, within this call, unlike the outcome of a real show,
        // which is posted later.
        onResult?.Invoke(AdShowResult.InterstitialNotReady);
        AdsDelayHost.InvokeLater(1f, Load);
    }

    private void Hidden(string unit)
    {
        if (unit != adUnitId) return;
        AdsLog.Info("Interstitial hidden");
        AdsDelayHost.InvokeLater(1f, Load);
        AdsDelayHost.Post(() => Take()?.Invoke(AdShowResult.ShownAndClosed));
    }

    private void DisplayFailed(string unit, string error)
    {
        if (unit != adUnitId) return;
        AdsLog.Warn("Interstitial display failed: " + error);
        AdsDelayHost.InvokeLater(1f, Load);
        AdsDelayHost.Post(() => Take()?.Invoke(AdShowResult.FailedOrAborted));
    }

    private Action<AdShowResult>? Take()
    {
        // The field is emptied before the caller invokes the result, so a repeated close event
        // finds null, and a callback that starts another show does not have its new callback
        // wiped.
        var cb = _onInterstitialResult;
        _onInterstitialResult = null;
        return cb;
    }
}

public sealed class HeavyRewardedAds : HeavyAdUnit
{
    /// <summary>
    /// Written by ShowAds and read in SDK event handlers on other threads, hence the Volatile and
    /// Interlocked access.
    /// </summary>
    private Action? _onReward;

    public bool HasPendingReward => Volatile.Read(ref _onReward) is not null;

    protected override void Subscribe(IMediationSdk sdk)
    {
        sdk.OnRewardedLoaded += Loaded;
        sdk.OnRewardedLoadFailed += LoadFailed;
        sdk.OnRewardedHidden += Hidden;
        sdk.OnRewardedDisplayFailed += DisplayFailed;
        sdk.OnRewardReceived += RewardReceived;
    }

    protected override void Unsubscribe(IMediationSdk sdk)
    {
        sdk.OnRewardedLoaded -= Loaded;
        sdk.OnRewardedLoadFailed -= LoadFailed;
        sdk.OnRewardedHidden -= Hidden;
        sdk.OnRewardedDisplayFailed -= DisplayFailed;
        sdk.OnRewardReceived -= RewardReceived;
    }

    protected override bool IsUnitReady() => _sdk!.IsRewardedReady(adUnitId);

    protected override void RequestLoad() => _sdk!.LoadRewarded(adUnitId);

    public bool HasAds() => _sdk is not null && _sdk.IsRewardedReady(adUnitId);

    /// <summary>
    /// When no ad is ready the reward is neither stored nor run; the call only queues a load.
    /// </summary>
    public void ShowAds(Action? reward)
    {
        if (HasAds())
        {
            Volatile.Write(ref _onReward, reward);
            _sdk!.ShowRewarded(adUnitId);
            return;
        }
        AdsLog.Info("Can't Show Rewarded: is not ready");
        AdsDelayHost.InvokeLater(1f, Load);
    }

    private void RewardReceived(string unit)
    {
        if (unit != adUnitId || Volatile.Read(ref _onReward) is null) return;
        AdsLog.Info("Reward received");
        // The exchange takes and clears the reward in one step inside the posted action. Two
        // reward events may both pass the check above and post, but the second action finds null
        // and pays nothing.
        AdsDelayHost.Post(() => Interlocked.Exchange(ref _onReward, null)?.Invoke());
    }

    private void Hidden(string unit)
    {
        if (unit != adUnitId) return;
        AdsLog.Info("Rewarded hidden");
        // The pending reward is left alone here, so a reward event that arrives after the ad has
        // closed still pays.
        AdsDelayHost.InvokeLater(1f, Load);
    }

    private void DisplayFailed(string unit, string error)
    {
        if (unit != adUnitId) return;
        AdsLog.Warn("Rewarded display failed: " + error);
        AdsDelayHost.InvokeLater(1f, Load);
    }
}
