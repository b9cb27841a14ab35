using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Ads;

/// <summary>The settings toggle for interstitials: shows the stored choice and stores a change at once.</summary>
public sealed class AdsOptionToggle : Behaviour
{
    public UiToggle? toggle;

    protected override void OnEnable()
    {
        if (!toggle.Alive()) return;
        toggle.SetIsOnWithoutNotify(AdsOptions.InterstitialsEnabled);
        toggle.OnValueChanged.AddListener(Changed);
    }

    protected override void OnDisable()
    {
        if (toggle.Alive()) toggle.OnValueChanged.RemoveListener(Changed);
    }

    private static void Changed(bool on) => AdsOptions.InterstitialsEnabled = on;
}
