using Roamtown.Game.Ads;
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Needs;

/// <summary>Starts the hunger bar, drains it while the player walks, and offers a snack when it runs out.</summary>
public sealed class HealthServiceDriver : Behaviour
{
    public float maxValue = 100f;
    public float startPercent = 1f;
    public float decayPerSecond = 0.1f;
    public float snackAmount = 50f;

    protected override void Awake() => HealthService.Init(maxValue, startPercent);

    protected override void OnEnable() => HealthService.Emptied += OnEmptied;

    protected override void OnDisable() => HealthService.Emptied -= OnEmptied;

    protected override void Update()
    {
        if (GameController.Instance.OrNull()?.GameState != GameState.Fps) return;
        HealthService.Tick(Time.DeltaTime, decayPerSecond);
    }

    public void SnackReward()
    {
        HealthService.Add(snackAmount);
        GameController.Instance.OrNull()?.ChangeState(GameState.Fps);
    }

    private void OnEmptied()
    {
        var gc = GameController.Instance.OrNull();
        if (gc is null) return;
        gc.ChangeState(GameState.Hungry);
        var dialogs = gc.dialogs.OrNull();
        if (dialogs is null) return;
        dialogs.ShowDialog(true, false, DialogTxt.SHOW_ADS_HUNGRY, Dialogs.OK_ONLY, _ =>
        {
            // Without an ads manager the snack is given at once; otherwise only a completed ad gives it.
            var ads = AdsManager.Instance.OrNull();
            if (ads is null) SnackReward();
            else ads.ShowAdsReward(SnackReward);
        });
    }
}
