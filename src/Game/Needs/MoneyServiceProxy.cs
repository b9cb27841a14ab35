using Roamtown.Platform;

namespace Roamtown.Game.Needs;

/// <summary>Lets scene-bound events (buttons, animation events) change the balance.</summary>
public sealed class MoneyServiceProxy : Behaviour
{
    /// <summary>Largest refund per call; 0 or less means uncapped.</summary>
    public int maxRefundPerOp;

    public void Refund(int amount)
    {
        if (amount <= 0) return;
        MoneyService.Add(maxRefundPerOp > 0 && maxRefundPerOp < amount ? maxRefundPerOp : amount);
    }

    public void Spend(int amount)
    {
        if (amount <= 0) return;
        MoneyService.TrySpend(amount);
    }

    public void Set(int amount) => MoneyService.Set(Math.Max(0, amount));
}

/// <summary>Loads the balance before any view or buyer touches it; stamps the last-played time on pause and quit.</summary>
public sealed class MoneyBootstrap : Behaviour
{
    protected override void Awake() => MoneyService.Init();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        _ = MoneyService.Value;
        LastPlayedTime.Stamp();
    }

    protected override void OnApplicationQuit() => LastPlayedTime.Stamp();
}
