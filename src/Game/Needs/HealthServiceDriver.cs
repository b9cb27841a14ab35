using System.Collections;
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
        ShowOffer();
    }

    private void ShowOffer()
    {
        var dialogs = GameController.Instance.OrNull()?.dialogs.OrNull();
        if (dialogs is null) return;
        dialogs.ShowDialog(true, false, DialogTxt.SHOW_ADS_HUNGRY, Dialogs.OK_ONLY, _ =>
        {
            var ads = AdsManager.Instance.OrNull();
            // No ad to show would leave the player hungry with nothing on screen: the snack comes at once then.
            if (ads is null || !ads.HasAdsReward())
            {
                SnackReward();
                return;
            }
            ads.ShowAdsReward(SnackReward);
            StartRoutine(OfferAgainIfStillHungry());
        });
    }

    // An ad closed before its end gives nothing; the offer comes back once the game runs again.
    private IEnumerator OfferAgainIfStillHungry()
    {
        yield return Wait.RealSeconds(0.5f);
        while (GameController.Instance.OrNull()?.GameState == GameState.Hungry)
        {
            var dialogs = GameController.Instance!.dialogs.OrNull();
            if (Time.TimeScale > 0f && dialogs is not null && !dialogs.IsShown)
            {
                ShowOffer();
                yield break;
            }
            yield return Wait.RealSeconds(0.5f);
        }
    }
}
