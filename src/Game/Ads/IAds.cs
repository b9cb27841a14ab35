namespace Roamtown.Game.Ads;

/// <summary>The outcome of an interstitial request.</summary>
public enum AdShowResult
{
    ShownAndClosed = 0,
    AdsBlocked = 1,
    AdsDisabled = 2,
    InterstitialNotReady = 3,
    Exception = 4,
    FailedOrAborted = 5,
}

/// <summary>One ad stack: keeps an interstitial and a rewarded ad loaded and reports on the main thread.</summary>
public interface IAds
{
    void Initialize();

    bool IsInterstitialReady();

    void ShowInterstitial(Action<AdShowResult> onResult);

    bool IsRewardedReady();

    /// <summary><paramref name="onReward"/> runs on the main thread only when the reward was earned.</summary>
    void ShowRewarded(Action onReward);

    void OnConsentUpdated(bool personalized);
}

public enum AdsForceMode
{
    Auto = 0,
    ForceLite = 1,
    ForceHeavy = 2,
}

public enum Market
{
    GooglePlay = 0,
    Amazon = 1,
    AppStore = 2,
}
