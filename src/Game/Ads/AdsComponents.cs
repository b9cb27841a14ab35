using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Ads;

/// <summary>Shows "Ads: " and the chosen stack, refreshed when it is chosen.</summary>
public sealed class AdsVariantLabel : Behaviour
{
    public UiText? uiText;
    public string prefix = "Ads:";
    public bool verbose = true;

    protected override void OnEnable()
    {
        AdsManager.OnVariantResolved += Resolved;
        Refresh();
    }

    protected override void OnDisable() => AdsManager.OnVariantResolved -= Resolved;

    private void Resolved(AdsManager.AdsVariant variant, string reason) => Refresh();

    public void Refresh()
    {
        if (!uiText.Alive()) return;
        var m = AdsManager.Instance.OrNull();
        uiText.Text = m is null ? prefix + " Unknown" : prefix + " " + m.GetVariantLabel(verbose);
    }
}

/// <summary>Asks for an interstitial when its scene starts (the start cooldown usually refuses it).</summary>
public sealed class AdsRunAtStart : Behaviour
{
    protected override void Start() => AdsManager.Instance.OrNull()?.ShowInterstitial();
}

/// <summary>Makes sure an ads manager exists while enabled.</summary>
public sealed class AdsShower : Behaviour
{
    public static AdsShower? Instance;

    static AdsShower() => StaticState.Register(() => Instance = null);

    protected override void OnEnable()
    {
        Instance = this;
        if (!AdsManager.Instance.Alive()) AdsManager.CreateManager();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
