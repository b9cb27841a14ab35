using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Platform;

namespace Roamtown.Game.Props;

/// <summary>
/// The food bag: any number of different foods, filled only while the bag is in the hands (or when hands and
/// bag are both empty: the first food bought brings the bag along). Its contents are not saved.
/// </summary>
public sealed class FoodBag : Behaviour
{
    public PropUnitTake? bagTake;
    public PropUnitPut? bagPut;
    public readonly List<PropUnitTake> foodInBag = [];

    private static GameController? Gc => GameController.Instance.OrNull();

    private static PropsController? Registry => Gc?.propsController.OrNull();

    public void TakeProp(PropUnitTake? prop, Action<bool>? callback)
    {
        if (prop?.propData is null)
        {
            callback?.Invoke(false);
            return;
        }
        var hands = Gc?.hands.OrNull();
        bool handsEmpty = hands is null || hands.IsEmpty;
        bool canReceive = (handsEmpty && foodInBag.Count == 0) || hands?.IsBagInHands() == true;
        if (canReceive)
        {
            if (Registry?.HavePropPut(prop) == true) Hands.Info(DialogTxt.SAME_FOOD_HOME);
            else if (InBag(prop.propData.Num)) Hands.Info(DialogTxt.SAME_FOOD_BAG);
            else
            {
                BuyFood(prop, callback);
                return;
            }
        }
        else Hands.Info(handsEmpty ? DialogTxt.NEED_BAG : DialogTxt.HANDS_BUSY);
        callback?.Invoke(false);
    }

    private bool InBag(int num)
    {
        foreach (var f in foodInBag)
            if (f.propData?.Num == num) return true;
        return false;
    }

    public void BuyFood(PropUnitTake prop, Action<bool>? callback)
    {
        int price = prop.propData?.Price ?? 0;
        if (!MoneyService.IsEnoughMoney(price))
        {
            Hands.NoMoney(Gc?.hands.OrNull()?.rewardForAds ?? 500);
            callback?.Invoke(false);
            return;
        }
        if (price <= 0)
        {
            AddFood(prop);
            callback?.Invoke(true);
            return;
        }
        var dialogs = Gc?.dialogs.OrNull();
        if (dialogs is null)
        {
            callback?.Invoke(false);
            return;
        }
        dialogs.ShowDialog(false, true, DialogTxt.BUY_THING, price.ToString(System.Globalization.CultureInfo.InvariantCulture), Dialogs.YES_NO, btn =>
        {
            if (btn != 0 || !prop.Alive() || InBag(prop.propData!.Num) || !MoneyService.IsEnoughMoney(price))
            {
                callback?.Invoke(false);
                return;
            }
            // Through the hook's own take, so the hook is emptied as when the bag is picked up by hand.
            if (foodInBag.Count == 0 && bagTake.Alive() && Gc?.hands.OrNull() is { IsEmpty: true }) bagTake.Take();
            MoneyService.TrySpend(price);
            AddFood(prop);
            callback?.Invoke(true);
        });
    }

    private void AddFood(PropUnitTake prop)
    {
        foodInBag.Add(prop);
        prop.SceneObject.SetActive(false);
        Registry?.ShowPropPut(prop, true);
    }

    /// <summary>Takes a food out of the bag and places it; the last one out puts the bag back on its hook.</summary>
    public bool PutProp(PropUnitPut? put)
    {
        var d = put.OrNull()?.propData;
        if (d is null || foodInBag.Count == 0) return false;
        int i = foodInBag.FindIndex(f => f.propData is { } fd && fd.Type == d.Type && fd.Num == d.Num);
        if (i < 0) return false;
        var food = foodInBag[i];
        foodInBag.RemoveAt(i);
        // Foods travel in the bag, not the hands, so the bag records a one-time food as delivered.
        if (food.consumable) food.Consumed = true;
        if (foodInBag.Count == 0)
        {
            if (bagPut.Alive()) bagPut.Put();
            Gc?.transitionController.OrNull()?.ResetFoodBagPut();
        }
        Registry?.PutProp(put!);
        return true;
    }

    public void ShowFoodsAtHome(bool enable)
    {
        var foods = Registry?.foodList.OrNull();
        if (foods is null) return;
        foreach (var f in foodInBag)
        {
            if (f.propData is not { } d) continue;
            var p = foods.Find(d.Type, d.Num);
            if (p is not null) p.ShowGameObj(enable);
        }
    }
}
