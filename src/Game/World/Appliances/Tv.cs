/*
 * Turns a television's ad screen on and asks the game's dialogs for a rewarded ad when it is used;
 * GetStatusTv also switches the screen, off at once or on after a delay.
 */
using System.Collections;
using Roamtown.Game.Core;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Game.World;

/// <summary>A television: used, it turns its "watch an ad" screen on and offers a rewarded ad for money.</summary>
public class Tv : UsableProp
{
    public float turnOnDelay = 0.5f;
    public SceneObject? adsScreen;
    public int rewardForAds = 500;

    private Routine? _turnOn;

    public override void OnUse()
    {
        if (!canUse) return;
        if (adsScreen.Alive()) adsScreen.SetActive(true);
        GameController.Instance.OrNull()?.dialogs.OrNull()?.ShowRewardedAds(rewardForAds);
    }

    public void GetStatusTv(bool turnOn)
    {
        if (!adsScreen.Alive()) return;
        // Cancelled for both directions: otherwise a turn-on still waiting would light the screen
        // again after a turn-off.
        StopRoutine(_turnOn);
        if (!turnOn)
        {
            adsScreen.SetActive(false);
            return;
        }
        _turnOn = StartRoutine(TurnOn());
    }

    private IEnumerator TurnOn()
    {
        yield return Wait.Seconds(turnOnDelay);
        // canUse is read after the wait, so a set made unusable in the meantime stays dark.
        if (adsScreen.Alive()) adsScreen.SetActive(canUse);
    }
}
