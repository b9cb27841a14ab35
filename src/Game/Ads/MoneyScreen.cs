/*
 * Opens and closes the money panel, which starts closed, and pays its fixed sum when AdsManager
 * runs the reward action. Instance holds the screen that woke last.
 */
using Roamtown.Game.Needs;
using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Game.Ads;

/// <summary>The money screen: a free-money button paid through a rewarded ad (at once without an ads manager).</summary>
public sealed class MoneyScreen : Behaviour
{
    public static MoneyScreen? Instance;

    static MoneyScreen() => StaticState.Register(() => Instance = null);

    public SceneObject? root;
    public AudioSource? clickSound;
    public int rewardAmount = 300;

    public bool IsOpen => root.Alive() && root.ActiveSelf;

    protected override void Awake()
    {
        Instance = this;
        if (root.Alive()) root.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so destroying an older screen does
        // not unset a newer one.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Open()
    {
        if (root.Alive()) root.SetActive(true);
    }

    public void Close()
    {
        if (root.Alive()) root.SetActive(false);
    }

    public void OnFreeMoney()
    {
        if (clickSound.Alive()) clickSound.Play();
        // Copied because the reward may run much later: the payment and the event name then use
        // the amount offered at the press, even if the field changes meanwhile.
        int amount = rewardAmount;
        AdsManager.RewardThroughAd(() =>
        {
            MoneyService.Add(amount);
            Analytics.CustomEvent("Money Add " + amount);
            Analytics.CustomEvent("Add Reward Money");
        });
    }
}
