/*
 * Keeps the balance in a static field backed by the preferences store. Public reads and writes go
 * through Init first, so callers need no set order and a change never starts from an unloaded
 * zero. Accepted changes end in Save, which writes the store, stamps the last-played time and then
 * calls the handlers.
 */
using Roamtown.Platform;

namespace Roamtown.Game.Needs;

/// <summary>The player's one money balance: loaded once per process, saved and announced on every change.</summary>
public static class MoneyService
{
    public const string PrefsKey = "moneys";

    private static bool _inited;
    private static int _money;
    private static Action<int>? _changed;
    private static readonly Lock s_handlersLock = new();

    static MoneyService() => StaticState.Register(() =>
    {
        _inited = false;
        _money = 0;
        _changed = null;
    });

    /// <summary>Raised after every saved change, with the new balance.</summary>
    public static event Action<int> Changed
    {
        add { lock (s_handlersLock) _changed += value; }
        remove { lock (s_handlersLock) _changed -= value; }
    }

    public static void Init()
    {
        if (_inited) return;
        _inited = true;
        // A negative stored balance is loaded as 0.
        _money = Math.Max(0, Prefs.GetInt(PrefsKey, 0));
        LastPlayedTime.Stamp();
    }

    public static int Value
    {
        get
        {
            Init();
            return _money;
        }
    }

    public static void Add(int delta)
    {
        Init();
        if (delta < 1) return;
        // Widened to long so the sum can't wrap: int.MaxValue + 5 is clamped back to int.MaxValue.
        long sum = (long)_money + delta;
        _money = (int)Math.Clamp(sum, 0, int.MaxValue);
        Save();
    }

    public static bool IsEnoughMoney(int amount) => Value >= amount;

    public static bool TrySpend(int amount)
    {
        Init();
        // With 30 in hand, spending 50 returns false and changes nothing. Spending 0 succeeds, and
        // is saved and announced like any other change.
        if (amount < 0 || amount > _money) return false;
        _money -= amount;
        Save();
        return true;
    }

    public static void Set(int newValue)
    {
        Init();
        _money = Math.Max(0, newValue);
        Save();
    }

    public static void ResetToZero()
    {
        Init();
        if (_money == 0) return;
        _money = 0;
        Save();
    }

    private static void Save()
    {
        Prefs.SetInt(PrefsKey, _money);
        Prefs.Save();
        LastPlayedTime.Stamp();
        var handlers = Volatile.Read(ref _changed);
        if (handlers is null) return;
        foreach (Action<int> h in handlers.GetInvocationList())
        {
            // Handlers are called one by one, so one that throws is logged and the rest still hear
            // of the change.
            try { h(_money); }
            catch (Exception e) { Log.Error("[Money] change handler failed: " + e); }
        }
    }
}
