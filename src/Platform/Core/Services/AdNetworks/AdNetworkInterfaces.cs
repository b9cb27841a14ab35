namespace Roamtown.Platform;

/// <summary>
/// A mediation ad SDK: a key, an initialisation, ad units loaded and shown by id. Its events are raised on threads of
/// its own, never on the main thread.
/// </summary>
public interface IMediationSdk
{
    /// <summary>False when the SDK's classes are not in this build.</summary>
    bool IsPresent { get; }

    bool IsInitialized { get; }

    void SetSdkKey(string key);

    void Initialize();

    void ShowMediationDebugger();

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId);

    void LoadRewarded(string adUnitId);

    bool IsRewardedReady(string adUnitId);

    void ShowRewarded(string adUnitId);

    event Action? OnSdkInitialized;

    event Action<string>? OnInterstitialLoaded;

    /// <summary>Ad unit, error.</summary>
    event Action<string, string>? OnInterstitialLoadFailed;

    event Action<string>? OnInterstitialHidden;

    event Action<string, string>? OnInterstitialDisplayFailed;

    event Action<string>? OnRewardedLoaded;

    event Action<string, string>? OnRewardedLoadFailed;

    event Action<string>? OnRewardedHidden;

    event Action<string, string>? OnRewardedDisplayFailed;

    event Action<string>? OnRewardReceived;
}

/// <summary>How a shown placement of the lightweight network ended.</summary>
public enum LiteShowCompletion
{
    Completed = 0,
    Skipped = 1,
    Unknown = 2,
}

public interface ILiteInitListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(string error, string message);
}

public interface ILiteLoadListener
{
    void OnAdLoaded(string placementId);

    void OnAdFailedToLoad(string placementId, string error, string message);
}

public interface ILiteShowListener
{
    void OnShowStart(string placementId);

    void OnShowClick(string placementId);

    void OnShowComplete(string placementId, LiteShowCompletion state);

    void OnShowFailure(string placementId, string error, string message);
}

/// <summary>
/// A lightweight ad network: initialised with a game id, placements loaded and shown through listeners, which it
/// calls on threads of its own.
/// </summary>
public interface ILiteAdNetwork
{
    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode, ILiteInitListener listener);

    void Load(string placementId, ILiteLoadListener listener);

    void Show(string placementId, ILiteShowListener listener);
}

public enum AdKind
{
    Interstitial = 0,
    Rewarded = 1,
}

/// <summary>How the player left a full-screen ad.</summary>
public enum AdOutcome
{
    /// <summary>Watched to the end, then closed.</summary>
    Completed = 0,

    /// <summary>Closed before the end.</summary>
    Skipped = 1,

    /// <summary>Could not be shown.</summary>
    Failed = 2,
}

/// <summary>What a network asks the display to show.</summary>
public readonly record struct AdRequest(AdKind Kind, string Network, string Placement, float Seconds);

/// <summary>Shows a full-screen ad on the main thread and reports, once, how the player left it.</summary>
public interface IAdPresenter
{
    void Present(AdRequest request, Action<AdOutcome> onDone);
}

/// <summary>Runs a network's callback after a delay on a thread that is not the main thread.</summary>
public interface IAdScheduler
{
    void After(double seconds, Action callback);
}
