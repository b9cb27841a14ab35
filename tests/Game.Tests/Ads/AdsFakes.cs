/*
 * Plays the two ad networks for the tests: calls from an adapter are recorded with the real time
 * they came at, and nothing is answered until the test says so. The mediation fake answers through
 * its Raise methods, which fire its events on a worker thread. The lite fake only keeps the
 * listeners it was given, and the test calls them itself, inside Worker.Run if the answer should
 * come from another thread.
 */
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Ads;

/// <summary>Runs an SDK callback on a worker thread and waits for it, as an SDK's own thread would deliver it.</summary>
public static class Worker
{
    /// <summary>
    /// Join makes the call synchronous: when it returns, the action has finished and its writes are
    /// visible to the caller. An exception is caught on the worker, where it would otherwise end
    /// the process, and rethrown here as the inner exception so that the test fails normally.
    /// </summary>
    public static void Run(Action a)
    {
        Exception? error = null;
        var t = new Thread(() =>
        {
            try { a(); }
            catch (Exception e) { error = e; }
        });
        t.Start();
        t.Join();
        if (error is not null) throw new InvalidOperationException("worker failed", error);
    }
}

/// <summary>A mediation SDK whose answers the test gives; every call is recorded with the real time it came at.</summary>
public sealed class FakeMediationSdk : IMediationSdk
{
    public bool IsPresent { get; set; } = true;
    public bool IsInitialized { get; private set; }
    /// <summary>
    /// Interstitial and rewarded units share this set, so their ids must differ. It has no lock:
    /// workers add to it while the test thread is blocked in Join.
    /// </summary>
    public HashSet<string> Ready { get; } = new();
    public List<(string call, string unit, double time)> Calls { get; } = new();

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

    private void Record(string call, string unit = "") => Calls.Add((call, unit, Time.RealtimeSinceStartupAsDouble));

    /// <summary>
    /// Counts calls of one kind across all units. The query is lazy, so each enumeration reads the
    /// list as it is then.
    /// </summary>
    public IEnumerable<double> TimesOf(string call) => Calls.Where(c => c.call == call).Select(c => c.time);

    public void SetSdkKey(string key) => Record("key", key);
    public void Initialize() => Record("init");
    public void ShowMediationDebugger() => Record("debugger");
    public void LoadInterstitial(string adUnitId) => Record("loadInt", adUnitId);
    public bool IsInterstitialReady(string adUnitId) => Ready.Contains(adUnitId);
    /// <summary>
    /// Readiness ends with the show, but the ad stays open until the test raises hidden or display
    /// failed.
    /// </summary>
    public void ShowInterstitial(string adUnitId) { Record("showInt", adUnitId); Ready.Remove(adUnitId); }
    public void LoadRewarded(string adUnitId) => Record("loadRew", adUnitId);
    public bool IsRewardedReady(string adUnitId) => Ready.Contains(adUnitId);
    public void ShowRewarded(string adUnitId) { Record("showRew", adUnitId); Ready.Remove(adUnitId); }

    /// <summary>
    /// The flag is set before the event fires, so a handler that asks IsInitialized sees true. The
    /// loaded events below do the same with the ready set.
    /// </summary>
    public void RaiseInitialized() => Worker.Run(() => { IsInitialized = true; OnSdkInitialized?.Invoke(); });
    public void RaiseInterstitialLoaded(string u) => Worker.Run(() => { Ready.Add(u); OnInterstitialLoaded?.Invoke(u); });
    public void RaiseInterstitialLoadFailed(string u) => Worker.Run(() => OnInterstitialLoadFailed?.Invoke(u, "no fill"));
    public void RaiseInterstitialHidden(string u) => Worker.Run(() => OnInterstitialHidden?.Invoke(u));
    public void RaiseRewardedLoaded(string u) => Worker.Run(() => { Ready.Add(u); OnRewardedLoaded?.Invoke(u); });
    public void RaiseRewardedLoadFailed(string u) => Worker.Run(() => OnRewardedLoadFailed?.Invoke(u, "no fill"));
    /// <summary>
    /// Separate from hidden, so a test can close an ad with or without a reward and choose the
    /// order.
    /// </summary>
    public void RaiseReward(string u) => Worker.Run(() => OnRewardReceived?.Invoke(u));
    public void RaiseRewardedHidden(string u) => Worker.Run(() => OnRewardedHidden?.Invoke(u));
    public void RaiseRewardedDisplayFailed(string u) => Worker.Run(() => OnRewardedDisplayFailed?.Invoke(u, "broken"));
    public void RaiseInterstitialDisplayFailed(string u) => Worker.Run(() => OnInterstitialDisplayFailed?.Invoke(u, "broken"));
}

/// <summary>A lightweight network whose answers the test gives through the listeners it was handed.</summary>
public sealed class FakeLiteNetwork : ILiteAdNetwork
{
    /// <summary>
    /// Set by the test alone; Initialize below records the call and leaves this unchanged, which
    /// lets a test keep initialisation failing.
    /// </summary>
    public bool IsInitialized { get; set; }
    public List<(string call, string placement, double time)> Calls { get; } = new();
    public ILiteInitListener? InitListener { get; private set; }
    public ILiteLoadListener? LoadListener { get; private set; }
    public ILiteShowListener? ShowListener { get; private set; }

    /// <summary>
    /// With no placement given, calls for every placement count. For "init" the placement slot
    /// holds the game id.
    /// </summary>
    public IEnumerable<double> TimesOf(string call, string placement = "") =>
        Calls.Where(c => c.call == call && (placement == "" || c.placement == placement)).Select(c => c.time);

    public void Initialize(string gameId, bool testMode, ILiteInitListener listener)
    {
        InitListener = listener;
        Calls.Add(("init", gameId, Time.RealtimeSinceStartupAsDouble));
    }

    public void Load(string placementId, ILiteLoadListener listener)
    {
        // One slot serves all placements: the listener of the latest load replaces the one before,
        // and an answer for any placement goes through it.
        LoadListener = listener;
        Calls.Add(("load", placementId, Time.RealtimeSinceStartupAsDouble));
    }

    public void Show(string placementId, ILiteShowListener listener)
    {
        ShowListener = listener;
        Calls.Add(("show", placementId, Time.RealtimeSinceStartupAsDouble));
    }
}
