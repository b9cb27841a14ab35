/*
 * Holds at most one prop and routes every attempt to take one through a rule chosen by its type.
 * TakeProp refuses when something is already held, then either takes the prop at once, passes it
 * to BuyProp, or hands it to a rule that also looks at the car, the home or the part list.
 * Successful takes into the hands end in GetInHands, and SetProp is the single place where the
 * held prop and its HUD slot change. Answers to paid offers arrive later through dialog callbacks,
 * which check the situation again before acting.
 */
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Props;

/// <summary>
/// What the player holds: one prop at a time, shown in a HUD slot. Decides whether a prop may be taken, bought
/// or put down, and tells the player why not.
/// </summary>
public class Hands : Behaviour
{
    /// <summary>
    /// The order matters: NoMoney treats index 1 as GET.
    /// </summary>
    public static readonly ButtonTxt[] OK_GET = [ButtonTxt.OK, ButtonTxt.GET];

    /// <summary>Offered by the no-money dialog's GET until the money screen exists.</summary>
    public int rewardForAds = 500;

    public UiImage? slotContainer;
    public SceneObject? currentPropGO;

    private PropUnitTake? _prop;

    public bool IsEmpty => _prop is null;

    public PropUnitTake? PropInHands => _prop;

    protected override void Start() => ShowSlot(false);

    private static GameController? Gc => GameController.Instance.OrNull();

    private static Dialogs? DialogsOf => Gc?.dialogs.OrNull();

    private static PropsController? Registry => Gc?.propsController.OrNull();

    private static TransitionController? Car => Gc?.transitionController.OrNull();

    internal static void Info(DialogTxt text) => DialogsOf?.ShowDialog(false, true, text, Dialogs.OK_ONLY);

    /// <summary>
    /// The callback may be null, and it may run after this method returns, because a paid purchase
    /// reports only when its dialog is answered.
    /// </summary>
    public void TakeProp(PropUnitTake? prop, Action<bool>? callback)
    {
        void Report(bool ok) => callback?.Invoke(ok);
        if (prop is null || prop.propData is null)
        {
            Report(false);
            return;
        }
        if (!IsEmpty)
        {
            Info(DialogTxt.HANDS_BUSY);
            Report(false);
            return;
        }
        // Tested before the type, so a prop with a chain quest skips the type rules, including the
        // refusals for electronics, boxes and car parts.
        if (prop.chainQuest is not null)
        {
            BuyProp(prop, callback);
            return;
        }
        var d = prop.propData;
        switch (d.Type)
        {
            case PropType.Tuning:
                BuyProp(prop, callback);
                break;
            case PropType.Food:
                BagRule(prop, callback);
                break;
            case PropType.Electronics:
                ElectronicsRule(prop, callback);
                break;
            case PropType.Props or PropType.Cards or PropType.Money or PropType.Coins or PropType.Movable:
                GetInHands(prop);
                Report(true);
                break;
            case PropType.Keys:
                if (d.Price > 0) BuyProp(prop, callback);
                else
                {
                    GetInHands(prop);
                    Report(true);
                }
                break;
            case PropType.Boxes:
                BoxRule(prop, callback);
                break;
            case PropType.CarPartMech:
                CarPartRule(prop, callback);
                break;
            case PropType.QuestProp:
                // Only its chain quest handles it; without one nothing happens and nothing is reported.
                break;
            default:
                Report(false);
                break;
        }
    }

    /// <summary>The buying rule: money checked, a price asked for, the prop taken on YES.</summary>
    public void BuyProp(PropUnitTake prop, Action<bool>? callback)
    {
        // Missing data counts as price 0, which leads past the dialog to an immediate take.
        int price = prop.propData?.Price ?? 0;
        if (!MoneyService.IsEnoughMoney(price))
        {
            NoMoney(rewardForAds);
            callback?.Invoke(false);
            return;
        }
        if (price > 0)
        {
            var text = prop.propData!.Type == PropType.Keys ? DialogTxt.RENT_THING : DialogTxt.BUY_THING;
            var dialogs = DialogsOf;
            if (dialogs is null)
            {
                callback?.Invoke(false);
                return;
            }
            dialogs.ShowDialog(false, true, text, price.ToString(System.Globalization.CultureInfo.InvariantCulture), Dialogs.YES_NO, btn =>
            {
                // Time passes before the answer, so the prop and the hands are checked again.
                // TrySpend comes last in the chain, so no money leaves when the prop is gone or
                // the hands have filled meanwhile.
                if (btn == 0 && prop.Alive() && IsEmpty && MoneyService.TrySpend(price))
                {
                    GetInHands(prop);
                    callback?.Invoke(true);
                }
                else callback?.Invoke(false);
            });
            return;
        }
        GetInHands(prop);
        callback?.Invoke(true);
    }

    internal static void NoMoney(int reward)
    {
        var dialogs = DialogsOf;
        dialogs?.ShowDialog(false, true, DialogTxt.NO_MONEY, OK_GET, btn =>
        {
            if (btn != 1) return;
            // GET opens the money screen; without one, the rewarded-ad money offer.
            var screen = Ads.MoneyScreen.Instance.OrNull();
            if (screen is not null) screen.Open();
            else dialogs.ShowRewardedAds(reward);
        });
    }

    /// <summary>
    /// The order decides the outcome: a prop already standing in its own place is picked up without
    /// paying, one the registry already has is refused, and buying is reached only when the car
    /// holds no prop. With a prop in the car, an equal number gives SAME_THING_CAR and a different
    /// one NEED_DELIVER.
    /// </summary>
    private void ElectronicsRule(PropUnitTake prop, Action<bool>? callback)
    {
        if (prop.OwnPut is { IsPut: true })
        {
            GetInHands(prop);
            callback?.Invoke(true);
            return;
        }
        if (Registry?.HavePropPut(prop) == true)
        {
            Info(DialogTxt.SAME_THING_HOME);
            callback?.Invoke(false);
            return;
        }
        var inCar = Car?.PropUnitPut;
        if (inCar is null)
        {
            BuyProp(prop, callback);
            return;
        }
        Info(inCar.propData?.Num == prop.propData!.Num ? DialogTxt.SAME_THING_CAR : DialogTxt.NEED_DELIVER);
        callback?.Invoke(false);
    }

    private void BagRule(PropUnitTake prop, Action<bool>? callback)
    {
        if (prop.OwnPut is { IsPut: true })
        {
            GetInHands(prop);
            callback?.Invoke(true);
            return;
        }
        if (Car?.FoodBagPut is null)
        {
            BuyProp(prop, callback);
            return;
        }
        // The refusal is silent here: the caller gets false, but no dialog is shown.
        callback?.Invoke(false);
    }

    private void BoxRule(PropUnitTake prop, Action<bool>? callback)
    {
        var inCar = Car?.PropUnitPut;
        // A box already in its place can be picked up whatever the car holds; otherwise the car
        // must be empty.
        if (prop.OwnPut is { IsPut: true } || inCar is null)
        {
            GetInHands(prop);
            callback?.Invoke(true);
            return;
        }
        int num = prop.propData!.Num;
        // With box 150 wanted, box 120 in the car gives NEED_DELIVER and box 150 gives
        // COMPLETE_DELIVERY. An equal number outside 101 to 199 shows no message, only the false
        // result.
        if (inCar.propData?.Num != num) Info(DialogTxt.NEED_DELIVER);
        else if (num is >= 101 and <= 199) Info(DialogTxt.COMPLETE_DELIVERY);
        callback?.Invoke(false);
    }

    private void CarPartRule(PropUnitTake prop, Action<bool>? callback)
    {
        var parts = Registry?.carPartsMechList.OrNull();
        // A part that cannot be returned is never carried: the list marks it found, the hands stay
        // empty and the take still reports success. Returnable parts go into the hands once the
        // part they depend on is installed, or when there is no list to ask.
        if (!prop.canReturn)
        {
            parts?.CarPartMechFinded(prop);
            SetProp(null);
            callback?.Invoke(true);
            return;
        }
        if (parts is null || parts.TryToGetCarPartMech(prop))
        {
            GetInHands(prop);
            callback?.Invoke(true);
            return;
        }
        DialogsOf?.ShowDialogSprite(false, true, DialogTxt.MUST_INSTALL_BEFORE, Dialogs.OK_ONLY, prop.depends?.Ico);
        callback?.Invoke(false);
    }

    /// <summary>Sets the prop down at <paramref name="put"/>; true when it was put there.</summary>
    public bool PutProp(PropUnitPut? put)
    {
        var carried = _prop?.propData;
        var d = put.OrNull()?.propData;
        // Place and number must both match. The type must match too, unless the target is a
        // TransitionProp, which accepts any type but does not mark a consumable as consumed: only
        // the equal-type branch does that.
        if (carried is null || d is null || carried.Place != d.Place || carried.Num != d.Num) return false;
        if (carried.Type == d.Type)
        {
            if (_prop!.consumable) _prop.Consumed = true;
        }
        else if (d.Type != PropType.TransitionProp) return false;
        Registry?.PutProp(put!);
        SetProp(null);
        return true;
    }

    /// <summary>Empties the carrier when it holds a prop of this place and number (a key used up by its lock).</summary>
    public void PutProp(PropData? data)
    {
        var carried = _prop?.propData;
        // Type is not compared, and the registry is not told: the prop just leaves the hands.
        if (data is null || carried is null || carried.Place != data.Place || carried.Num != data.Num) return;
        SetProp(null);
    }

    public void ReturnProp()
    {
        var prop = _prop;
        if (prop is null || !prop.canReturn) return;
        DialogsOf?.ShowDialog(true, false, DialogTxt.RETURN_THING, Dialogs.YES_NO, btn =>
        {
            // The dialog may be answered after the hands have changed, so only the very prop that
            // was offered for return is put back.
            if (btn != 0 || !ReferenceEquals(_prop, prop)) return;
            prop.OwnPut?.SetPut(true);
            Registry?.ShowPropPut(prop, false);
            // Must come before SetProp(null), which clears currentPropGO and would leave the prop
            // hidden in the world.
            if (currentPropGO.Alive()) currentPropGO.SetActive(true);
            SetProp(null);
        });
    }

    public bool IsBagInHands() => _prop?.propData?.IsBag == true;

    /// <summary>
    /// A prop with a chain quest may come along into the car; any other held prop keeps the player
    /// out.
    /// </summary>
    public bool PlayerCanGetInCar() => IsEmpty || _prop!.chainQuest is not null;

    /// <summary>The prop becomes carried: the slot shows its icon and it leaves the world; its home glows.</summary>
    public void GetInHands(PropUnitTake prop)
    {
        // SetProp runs first because it points currentPropGO at the new prop, which the next line
        // hides.
        SetProp(prop);
        if (currentPropGO.Alive()) currentPropGO.SetActive(false);
        Registry?.ShowPropPut(prop, true);
    }

    /// <summary>
    /// Changes only the record and the slot. Callers show or hide the prop's own object themselves.
    /// </summary>
    public void SetProp(PropUnitTake? prop)
    {
        _prop = prop;
        currentPropGO = prop.OrNull()?.SceneObject;
        if (slotContainer.Alive()) slotContainer.Sprite = prop?.propData?.Ico;
        ShowSlot(prop is not null);
    }

    private void ShowSlot(bool on)
    {
        // Switches the parent of the slot image, so the whole panel disappears with the icon.
        var panel = slotContainer.OrNull()?.Transform.Parent;
        if (panel.Alive()) panel.SceneObject.SetActive(on);
    }
}

/// <summary>The pocket: a second pair of hands for small things, in practice a key.</summary>
public sealed class Pocket : Hands;
