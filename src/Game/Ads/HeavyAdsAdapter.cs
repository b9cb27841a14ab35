/*
 * Connects the IAds interface to the mediation SDK and the two heavy ad units. Initialize must
 * come first: it starts the SDK and builds the object that carries the units. Readiness is asked
 * of the SDK directly, while shows go through the units, which also handle reloading.
 */
using Roamtown.Platform;

namespace Roamtown.Game.Ads;

/// <summary>The heavy stack: the mediation SDK, with one component per ad unit on a persistent object.</summary>
public sealed class HeavyAdsAdapter(AdsSettings s, IMediationSdk sdk) : IAds
{
    private static readonly TaggedLog s_log = Log.Tagged("Ads");

    public readonly AdsSettings s = s;
    public HeavyInterstitialAds? interstitial;
    public HeavyRewardedAds? rewarded;
    private Action<AdShowResult>? _onInterstitialResult;

    public const string ObjectName = "HeavyAds";

    public void Initialize()
    {
        // Thrown before any object is created, so after this failure both units stay null.
        if (!sdk.IsPresent) throw new InvalidOperationException("mediation SDK main class is missing: the heavy stack is unavailable");
        sdk.SetSdkKey(s.heavySdkKey);
        sdk.Initialize();
        if (s.testingEnabled) sdk.ShowMediationDebugger();
        var host = new SceneObject(ObjectName);
        Scenes.KeepAcrossLoads(host);
        interstitial = host.AddComponent<HeavyInterstitialAds>();
        interstitial.Initialize(sdk, s.interstitialID);
        rewarded = host.AddComponent<HeavyRewardedAds>();
        rewarded.Initialize(sdk, s.rewardedID);
    }

    public bool IsInterstitialReady() => sdk.IsPresent && sdk.IsInterstitialReady(s.interstitialID);

    public void ShowInterstitial(Action<AdShowResult> onResult)
    {
        try
        {
            // Covers a call before Initialize as well as a unit that has since been destroyed.
            if (!interstitial.Alive())
            {
                onResult(AdShowResult.InterstitialNotReady);
                return;
            }
            _onInterstitialResult = onResult;
            interstitial.ShowAds(r =>
            {
                // The callback is taken out of the field before it runs, so a callback that
                // requests another interstitial keeps the one it has just stored.
                var cb = _onInterstitialResult;
                _onInterstitialResult = null;
                cb?.Invoke(r);
            });
        }
        catch (Exception e)
        {
            s_log.Warn("ShowInterstitial failed: " + e.Message);
            onResult(AdShowResult.Exception);
        }
    }

    public bool IsRewardedReady() => sdk.IsPresent && sdk.IsRewardedReady(s.rewardedID);

    public void ShowRewarded(Action onReward)
    {
        try
        {
            // A missing unit or an exception gives the caller no signal: the only callback here is
            // the reward, which must not run unless it was earned.
            if (rewarded.Alive()) rewarded.ShowAds(onReward);
        }
        catch (Exception e)
        {
            s_log.Warn("ShowRewarded failed: " + e.Message);
        }
    }

    public void OnConsentUpdated(bool personalized) { }
}
