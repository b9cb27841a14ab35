/*
 * Lets the player pick up a prop by handing this point to the carrier named by the prop's place:
 * hands, pocket or food bag. The carrier gets Done as its callback, and Done updates the put point
 * on the same object, the transition controller and the chain quest before it raises OnTakeResult.
 * Consumable points also keep a taken flag in Prefs, which Start reads to decide whether the
 * object appears.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Props;

/// <summary>A place a prop is picked up from: a shelf, a hook, the prop standing where it was put.</summary>
public sealed class PropUnitTake : PropUnit
{
    public PropData? propData;
    public PropData? depends;
    public bool canReturn = true;
    public bool consumable;
    public IPropQuest? chainQuest;

    /// <summary>The outcome of every take.</summary>
    public readonly SceneEvent<bool> OnTakeResult = new();

    /// <summary>
    /// Built from type and number alone, so points of the same kind share one flag. Changing the
    /// format or renaming a PropType member orphans saved flags.
    /// </summary>
    public static string ConsumedKey(PropData data) => "consume_" + data.Type + "_" + data.Num;

    public bool Consumed
    {
        get => propData is not null && Prefs.GetInt(ConsumedKey(propData), 0) == 1;
        set
        {
            if (propData is null) return;
            Prefs.SetInt(ConsumedKey(propData), value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>
    /// Present when the prop stands on a place where it can be set down; null for a plain shelf or
    /// hook.
    /// </summary>
    public PropUnitPut? OwnPut => GetComponent<PropUnitPut>().OrNull();

    public void SetChainQuest(IPropQuest? q)
    {
        // Null is ignored here; ResetChainQuest is the way to detach a quest.
        if (q is not null) chainQuest = q;
    }

    public void ResetChainQuest() => chainQuest = null;

    protected override void Start()
    {
        if (propData is null || propData.Type is PropType.QuestProp or PropType.TransitionProp || chainQuest is not null || !consumable) return;
        SceneObject.SetActive(!Consumed);
    }

    public void Take()
    {
        var put = OwnPut;
        // An empty place has nothing to take. PropUnitPut sets IsPut only at the end of the frame,
        // so a take straight after a put is refused too.
        if (put is not null && !put.IsPut)
        {
            OnTakeResult.Invoke(false);
            return;
        }
        var gc = GameController.Instance.OrNull();
        Action<bool> done = Done;
        switch (propData?.Place)
        {
            // The guard sends a missing carrier to the default case, so listeners still hear a
            // failed take.
            case PropPlace.Hands when gc?.hands.Alive() == true:
                gc.hands.TakeProp(this, done);
                break;
            case PropPlace.Pocket when gc?.pocket.Alive() == true:
                gc.pocket.TakeProp(this, done);
                break;
            case PropPlace.FoodBag when gc?.foodBag.Alive() == true:
                gc.foodBag.TakeProp(this, done);
                break;
            default:
                Done(false);
                break;
        }
    }

    private void Done(bool ok)
    {
        if (ok)
        {
            var put = OwnPut;
            if (put is not null)
            {
                // PropUnitPut.Put returns at once while the place is marked as put, so without
                // this the prop could not be set down here again.
                put.SetPut(false);
                var tc = GameController.Instance.OrNull()?.transitionController.OrNull();
                if (tc is not null)
                {
                    if (propData!.ItemId == PropData.BAG_ID) tc.ResetFoodBagPut();
                    else tc.ResetPropUnitPut();
                }
            }
            if (chainQuest is not null && propData is not null)
            {
                // A price of zero or less is a plain pickup; a price of 50 is reported as a
                // purchase of one item at 50.
                if (propData.Price <= 0) chainQuest.TryPickup(propData.ItemId);
                else chainQuest.OnShopPurchase(propData.ItemId, 1, propData.Price);
                canReturn = false;
            }
        }
        // Raised last, so listeners see the place and quest already updated.
        OnTakeResult.Invoke(ok);
    }
}
