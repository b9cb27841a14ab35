/*
 * Routes interstitial and rewarded requests to one IAds adapter, heavy or lite, picked when the
 * component starts. Awake claims the single instance and makes sure the delay host exists; Start
 * then calls ChooseStack, which sets the adapter, the variant and its reason, and raises
 * OnVariantResolved. From there Update counts the interstitial cooldown down, and the request
 * methods check the low-memory flag before they reach the adapter. Callers holding no reference
 * can use RewardThroughAd, which also copes with there being no manager.
 */
using System.Globalization;
using Roamtown.Platform;

namespace Roamtown.Game.Ads;

/// <summary>
/// The single entry point for advertising. Chooses one ad stack per process from the device profile and the
/// settings, cools interstitials down on real time, and pays rewarded ads only when the reward was earned.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public enum AdsVariant
    {
        Unknown = 0,
        Lite = 1,
        Heavy = 2,
        Disabled = 3,
    }

    public const string ObjectName = "AdsManager";

    private static readonly TaggedLog s_log = Log.Tagged("AdsManager");

    public static AdsManager? Instance;

    /// <summary>
    /// The event is cleared along with the instance, because a static event would otherwise keep
    /// its old subscribers, and the objects behind them, after the reset.
    /// </summary>
    static AdsManager() => StaticState.Register(() =>
    {
        Instance = null;
        OnVariantResolved = null;
    });

    public AdsVariant CurrentVariant { get; private set; } = AdsVariant.Unknown;

    public string CurrentVariantReason { get; private set; } = "";

    /// <summary>Raised once the stack is chosen: the variant and why.</summary>
    public static event Action<AdsVariant, string>? OnVariantResolved;

    private IAds? _impl;
    /// <summary>
    /// Seconds until the next interstitial may show; zero or less means ready, and the last
    /// subtraction can leave it slightly negative.
    /// </summary>
    private float _interstitialCooldown;
    private bool _initialized;
    private bool _lowMemoryMode;
    /// <summary>
    /// Kept so that OnDisable detaches from the very device OnEnable attached to.
    /// </summary>
    private IDevice? _device;

    public static AdsSettings Settings => AdsSettings.Load();

    public float InterstitialCooldown => _interstitialCooldown;

    public bool LowMemoryMode => _lowMemoryMode;

    public bool Initialized => _initialized;

    public IAds? Impl => _impl;

    /// <summary>
    /// Does not look for an existing manager, so check Instance first, as AdsShower does.
    /// </summary>
    public static AdsManager CreateManager() => new SceneObject(ObjectName).AddComponent<AdsManager>();

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref Instance, this)) return;
        Scenes.KeepAcrossLoads(SceneObject);
        AdsDelayHost.Ensure();
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    protected override void OnEnable()
    {
        _device = Device.Current;
        _device.LowMemory += OnLowMemory;
    }

    protected override void OnDisable()
    {
        if (_device is not null) _device.LowMemory -= OnLowMemory;
        _device = null;
    }

    /// <summary>The platform warned of low memory: advertising stops for the rest of the process.</summary>
    public void OnLowMemory()
    {
        // Only a flag is set: the adapter is kept, but later requests are refused, HasAdsReward
        // turns false and the cooldown stops counting.
        Log.Info("[LowMemory] Warning received");
        _lowMemoryMode = true;
    }

    protected override void Start()
    {
        ChooseStack();
        // Starting with the full delay refuses interstitials for the first delayBetweenAds
        // seconds; a negative setting counts as 0.
        _interstitialCooldown = Math.Max(Settings.delayBetweenAds, 0f);
    }

    protected override void Update()
    {
        // Unscaled time keeps this running while AdOverlay holds the time scale at 0.
        if (!_lowMemoryMode && _interstitialCooldown > 0) _interstitialCooldown -= Time.UnscaledDeltaTime;
    }

    private void ChooseStack()
    {
        if (_initialized) return;
        var s = Settings;
        bool lowRamFlag = DeviceProfile.IsAndroidLowRamFlag();
        bool os32 = DeviceProfile.IsAndroidOS32Bit();
        bool lowMemory = DeviceProfile.IsLowRamDeviceMb(s.heavyRamThresholdMb);
        bool go = DeviceProfile.IsAndroidGoHeuristic();
        bool blocked = DeviceProfile.IsBlocklistedForHeavy(s, out string blockReason);

        // A forced mode overrules every device check. In Auto a single sign is enough for lite,
        // except that the Go heuristic counts only when preferLiteOnGoHeuristic is set.
        bool lite = s.forceMode switch
        {
            AdsForceMode.ForceLite => true,
            AdsForceMode.ForceHeavy => false,
            _ => blocked || lowMemory || lowRamFlag || os32 || (s.preferLiteOnGoHeuristic && go),
        };
        if (!lite)
        {
            var heavy = new HeavyAdsAdapter(s, AdNetworks.Heavy);
            try
            {
                // The adapter is adopted only after Initialize returns. If it throws, _impl is
                // still unset and the lite stack takes over, even under ForceHeavy.
                heavy.Initialize();
                _impl = heavy;
                CurrentVariant = AdsVariant.Heavy;
                CurrentVariantReason = s.forceMode == AdsForceMode.ForceHeavy ? "forced" : "auto";
            }
            catch (Exception e)
            {
                Log.Warn("[Ads] Mediation SDK unavailable, using the lite stack: " + e.Message);
                StartLite(s);
                CurrentVariantReason = "fallback (mediation SDK unavailable)";
            }
        }
        else
        {
            // The first match names the reason, so a 32-bit device that is also under the RAM
            // threshold reports "32 bit OS". When no earlier test holds, the Go heuristic is the
            // only cause left.
            CurrentVariantReason = s.forceMode == AdsForceMode.ForceLite ? "forced"
                : blocked ? "blocklist (" + blockReason + ")"
                : os32 ? "32 bit OS"
                : lowRamFlag ? "low-RAM flag"
                : lowMemory ? string.Format(CultureInfo.InvariantCulture, "RAM<{0}MB", s.heavyRamThresholdMb)
                : "Go-heuristic";
            StartLite(s);
        }
        // Set before the event is raised, so handlers already see Initialized as true.
        _initialized = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Ads] Variant = {0} ({1})\nDevice: {2}", CurrentVariant, CurrentVariantReason, DeviceProfile.GetBuildInfo()));
        OnVariantResolved?.Invoke(CurrentVariant, CurrentVariantReason);
    }

    private void StartLite(AdsSettings s)
    {
        var lite = new LiteAdsAdapter(s, AdNetworks.Lite);
        // Assigned before Initialize, unlike the heavy adapter: there is no further stack to fall
        // back to, so a failed start is logged and lite stays selected.
        _impl = lite;
        CurrentVariant = AdsVariant.Lite;
        try { lite.Initialize(); }
        catch (Exception e) { Log.Warn("[Ads] lite stack failed to start: " + e.Message); }
    }

    // ------------------------------------------------------------ operations

    public void ShowAds() => ShowInterstitial();

    public void ShowInterstitial()
    {
        if (_lowMemoryMode) return;
        // Requests made before Start has chosen a stack are refused here too, and log the cooldown
        // as it stands.
        if (!_initialized || _interstitialCooldown > 0)
        {
            s_log.Info("cooldown " + _interstitialCooldown.ToString(CultureInfo.InvariantCulture) + " sec");
            return;
        }
        if (!AdsOptions.InterstitialsEnabled)
        {
            s_log.Info("interstitials are off in the settings");
            return;
        }
        _impl?.ShowInterstitial(result =>
        {
            s_log.Info("result == " + result);
            // Other results leave the cooldown run out, so the next request may try again at once.
            if (result == AdShowResult.ShownAndClosed) _interstitialCooldown = Math.Max(Settings.delayBetweenAds, 0f);
        });
    }

    public void ShowAdsReward(Action onReward)
    {
        // Neither the cooldown nor the player's interstitial option applies to rewarded ads. A
        // request refused here never calls onReward; HasAdsReward tells beforehand whether one is
        // ready.
        if (_lowMemoryMode || _impl is null) return;
        _impl.ShowRewarded(onReward);
    }

    public bool HasAdsReward() => !_lowMemoryMode && _impl is not null && _impl.IsRewardedReady();

    public void ShowMoreGames()
    {
        string url = Settings.DeveloperURL;
        if (string.IsNullOrWhiteSpace(url)) return;
        Device.Current.OpenUrl(url);
    }

    public string GetVariantLabel(bool verbose)
    {
        string label = CurrentVariant switch
        {
            AdsVariant.Lite => "Lite (" + SimulatedLiteAdNetwork.NetworkName + ")",
            AdsVariant.Heavy => "Heavy (" + SimulatedMediationSdk.NetworkName + ")",
            AdsVariant.Disabled => "Disabled",
            _ => "Unknown",
        };
        if (verbose && !string.IsNullOrEmpty(CurrentVariantReason)) label += " — " + CurrentVariantReason;
        return label;
    }

    /// <summary>Grants a reward through a rewarded ad when a manager exists, else at once (the rule for every caller).</summary>
    public static void RewardThroughAd(Action onReward)
    {
        // The direct grant covers only a missing manager; one in low-memory mode still takes the
        // request and drops it.
        var m = Instance.OrNull();
        if (m is null) onReward();
        else m.ShowAdsReward(onReward);
    }
}
