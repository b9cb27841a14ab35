/*
 * Keeps a taken flag for each money or coin pickup in an int array stored in Prefs, and shows or
 * hides the scene objects from it. PickupList loads the flags and applies them in Awake, then
 * changes and saves them in SetPropStatus; MoneyList and CoinsList supply the key, count, object
 * and number it works with. Flags go by position in the pickup array while callers pass a pickup's
 * number, so reordering that array attaches saved flags to other pickups. CarList and CarsPosition
 * only hold scene references for the tuning cars.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Props;

/// <summary>Pickups that are gone for good once taken: element i is 1 when pickup i has been taken.</summary>
public abstract class PickupList : Behaviour
{
    /// <summary>
    /// When false, Awake shows the live pickups whatever the flags say and SetPropStatus writes
    /// nothing, though the flags in memory still change.
    /// </summary>
    public bool saveState = true;
    public int defaultValue;
    public int arrayLength = 10;
    public int[] curMoneyArray = [];

    protected abstract string Key { get; }

    protected abstract int PickupCount { get; }

    protected abstract SceneObject? PickupObject(int i);

    protected abstract int PickupNum(int i);

    protected override void Awake()
    {
        curMoneyArray = PropsList.ReadArray(Key, defaultValue, arrayLength, "[" + GetType().Name + "]");
        for (int i = 0; i < PickupCount; i++)
        {
            var o = PickupObject(i);
            // An index past the end of the flags counts as not taken, so that pickup is shown.
            if (o.Alive()) o.SetActive(!saveState || !(i < curMoneyArray.Length && curMoneyArray[i] == 1));
        }
    }

    /// <summary>Marks every pickup numbered <paramref name="num"/>: taken when <paramref name="enable"/> is false.</summary>
    public virtual void SetPropStatus(PropType type, int num, bool enable)
    {
        // There is no early exit, so pickups sharing a number are marked together.
        for (int i = 0; i < PickupCount && i < curMoneyArray.Length; i++)
            if (PickupNum(i) == num) curMoneyArray[i] = enable ? 0 : 1;
        if (!saveState) return;
        PrefsArrays.SetIntArray(Key, curMoneyArray);
        Prefs.Save();
    }
}

public sealed class MoneyList : PickupList
{
    public MoneyCash[] moneyCash = [];
    public string moneyStr = "moneyStr";

    protected override string Key => moneyStr;

    protected override int PickupCount => moneyCash.Length;

    protected override SceneObject? PickupObject(int i) => moneyCash[i].OrNull()?.SceneObject;

    /// <summary>
    /// A dead entry gets int.MinValue, which no ordinary pickup number matches.
    /// </summary>
    protected override int PickupNum(int i) => moneyCash[i].OrNull()?.num ?? int.MinValue;
}

public sealed class CoinsList : PickupList
{
    public Coin[] coin = [];
    public string moneyStr = "coinsStr";

    protected override string Key => moneyStr;

    protected override int PickupCount => coin.Length;

    protected override SceneObject? PickupObject(int i) => coin[i].OrNull()?.SceneObject;

    protected override int PickupNum(int i) => coin[i].OrNull()?.numCoin ?? int.MinValue;

    public override void SetPropStatus(PropType type, int num, bool enable)
    {
        base.SetPropStatus(type, num, enable);
        int found = 0;
        // Counted after the base call so the coin just taken is included: the third of 20 shows "3
        // / 20".
        foreach (int v in curMoneyArray)
            if (v == 1) found++;
        var dialogs = GameController.Instance.OrNull()?.dialogs.OrNull();
        if (dialogs is not null) dialogs.ShowDialog(false, true, DialogTxt.FIND_COIN, found + " / " + coin.Length, [ButtonTxt.YEAH]);
    }
}

/// <summary>A car that carries tuning put points, with its two positions.</summary>
public sealed class CarsPosition
{
    public Transform? car;
    public Transform? masterPosition;
    public Transform? slavePosition;
}

public sealed class CarList : Behaviour
{
    public CarsPosition[] cars = [];
}
