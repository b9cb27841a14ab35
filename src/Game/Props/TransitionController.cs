/*
 * Remembers the filled car places and the car now making an offer, for the props code to share.
 * Setters record a value, while resetting a place also runs Refresh, which lets the registered car
 * check the player's hands again. The properties turn a destroyed object into null, so read those
 * instead of the fields.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Props;

/// <summary>Which car place holds a prop, which holds the food bag, and which car is offering its places. Not saved.</summary>
public sealed class TransitionController : Behaviour
{
    public PropUnitPut? currentPropUnitPut;
    public PropUnitPut? foodBagPut;
    public PropsInCar? currentPropsInCar;

    public PropUnitPut? PropUnitPut => currentPropUnitPut.OrNull();

    public PropUnitPut? FoodBagPut => foodBagPut.OrNull();

    public PropsInCar? PropsInCar => currentPropsInCar.OrNull();

    public void SetPropUnitPut(PropUnitPut? p)
    {
        // Null is ignored here; clearing goes through ResetPropUnitPut.
        if (p is not null) currentPropUnitPut = p;
    }

    public void ResetPropUnitPut()
    {
        currentPropUnitPut = null;
        Refresh();
    }

    public void SetFoodBagPut(PropUnitPut? p)
    {
        if (p is not null) foodBagPut = p;
    }

    public void ResetFoodBagPut()
    {
        // Cleared before Refresh, so the checks it triggers already find no bag place recorded.
        foodBagPut = null;
        Refresh();
    }

    public void SetPropsInCar(PropsInCar? c)
    {
        if (c is not null) currentPropsInCar = c;
    }

    public void ResetPropsInCar() => currentPropsInCar = null;

    private void Refresh()
    {
        PropsInCar?.CheckHands();
        var gc = GameController.Instance.OrNull();
        if (gc?.hands.OrNull()?.IsBagInHands() == true) gc.foodBag.OrNull()?.ShowFoodsAtHome(true);
    }
}
