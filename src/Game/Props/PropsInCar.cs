/*
 * Reveals the place in a car that fits what the player carries, and withdraws it again. Start tags
 * and hides the places, CheckHands registers this car with the transition controller and shows one
 * match, and Hide takes back the unfilled places and ends the registration. The controller calls
 * CheckHands again after a place is reset, so the next offer appears without a new approach.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Props;

/// <summary>A lock that may keep the player out (the car's lock).</summary>
public interface ILockable
{
    bool IsLocked { get; }
}

/// <summary>
/// A car's load space: one place per appliance or delivery box number and one for the food bag, offered while
/// the player stands by the car carrying something that fits.
/// </summary>
public sealed class PropsInCar : Behaviour
{
    public ILockable? carLocker;
    public PropUnitPut[] propUnitPut = [];
    public SceneObject? foodBag;
    public string interactiveTag = GameTags.Interactive;

    private bool Locked => carLocker?.IsLocked == true;

    private static bool Walking => GameController.Instance.OrNull()?.GameState == GameState.Fps;

    private PropUnitPut? BagPlace => foodBag.OrNull()?.GetComponent<PropUnitPut>().OrNull();

    protected override void Start()
    {
        foreach (var p in propUnitPut)
        {
            if (!p.Alive()) continue;
            p.SceneObject.Tag = interactiveTag;
            p.SceneObject.SetActive(false);
        }
        if (foodBag.Alive())
        {
            foodBag.Tag = interactiveTag;
            foodBag.SetActive(false);
        }
    }

    public void CheckHands()
    {
        var gc = GameController.Instance.OrNull();
        var hands = gc?.hands.OrNull();
        if (Locked || !Walking || hands is null || hands.IsEmpty) return;
        // Registered before the item is examined, so a car with no matching place is still the one
        // that TransitionController.Refresh rechecks.
        gc!.transitionController.OrNull()?.SetPropsInCar(this);
        var carried = hands.PropInHands!;
        if (carried.chainQuest is not null || carried.propData is not { } d) return;
        if (d.Type is PropType.Electronics or PropType.Boxes)
        {
            foreach (var p in propUnitPut)
            {
                // Matched by number, not by kind: Boxes 3 and Electronics 3 both lead to the first
                // TransitionProp place numbered 3.
                if (p.OrNull()?.propData is not { Type: PropType.TransitionProp } pd || pd.Num != d.Num) continue;
                p!.ShowGameObj(true);
                p.Highlight(true);
                return;
            }
        }
        else if (d.IsBag && BagPlace is { } bag)
        {
            bag.ShowGameObj(true);
            bag.Highlight(true);
        }
    }

    public void Hide()
    {
        if (Locked || !Walking) return;
        foreach (var p in propUnitPut)
        {
            // A filled place is skipped, so its item stays visible when the offer ends.
            if (!p.Alive() || p.IsPut) continue;
            p.Highlight(false);
            p.ShowGameObj(false);
        }
        if (BagPlace is { IsPut: false } bag)
        {
            bag.Highlight(false);
            bag.ShowGameObj(false);
        }
        var tc = GameController.Instance.OrNull()?.transitionController.OrNull();
        // Another car may have registered since; its entry must survive this one's hiding.
        if (tc is not null && ReferenceEquals(tc.PropsInCar, this)) tc.ResetPropsInCar();
    }
}
