using System.Globalization;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Needs;

/// <summary>A simple label over the stored balance with its own copy; the game's buyers and earners use <see cref="MoneyService"/>.</summary>
public sealed class PlayerMoney : Behaviour
{
    public int moneyAmount;
    public UiText? moneyTxt;
    public string prefsName = MoneyService.PrefsKey;

    protected override void Start()
    {
        moneyAmount = Prefs.GetInt(prefsName, 0);
        ShowMoney();
    }

    public bool IsEnoughMoney(int price) => moneyAmount >= price;

    /// <summary>Adds to the copy, saves it under its key at once and refreshes the label. A sum past the integer range stops at its end instead of wrapping.</summary>
    public void AddMoney(int value)
    {
        moneyAmount = (int)Math.Clamp((long)moneyAmount + value, int.MinValue, int.MaxValue);
        Prefs.SetInt(prefsName, moneyAmount);
        Prefs.Save();
        ShowMoney();
    }

    public void ShowMoney()
    {
        if (moneyTxt.Alive()) moneyTxt.Text = moneyAmount.ToString(CultureInfo.InvariantCulture);
    }
}
