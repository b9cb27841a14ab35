/*
 * Tests the money balance: its limits, its change event, its storage and the proxy component that
 * wraps it. Fresh creates the host, optionally stores a balance and then subscribes to the event,
 * so the list holds only what the test itself causes. Most checks compare three things: the value,
 * the stored number and the announced amounts.
 */
using Roamtown.Game.Needs;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Needs;

public class MoneyServiceTests
{
    /// <summary>
    /// The balance has to be stored before the service is first used, so that the test starts from
    /// it. The caller disposes the host.
    /// </summary>
    private static (EngineTestHost host, List<int> events) Fresh(int? stored = null)
    {
        var host = new EngineTestHost();
        if (stored is not null) Prefs.SetInt(MoneyService.PrefsKey, stored.Value);
        var events = new List<int>();
        MoneyService.Changed += events.Add;
        return (host, events);
    }

    [Fact]
    public void A_fresh_install_starts_at_zero_and_writes_nothing_until_the_first_change()
    {
        var (host, events) = Fresh();
        using var _ = host;
        Assert.Equal(0, MoneyService.Value);
        Assert.False(Prefs.HasKey(MoneyService.PrefsKey));
        // Adding nothing, adding a negative amount and resetting a zero balance are no changes, so
        // they neither store nor announce.
        MoneyService.Add(0);
        MoneyService.Add(-5);
        MoneyService.ResetToZero();
        Assert.False(Prefs.HasKey(MoneyService.PrefsKey));
        Assert.Empty(events);
        MoneyService.Add(40);
        Assert.Equal(40, Prefs.GetInt(MoneyService.PrefsKey));
        Assert.Equal(new[] { 40 }, events);
    }

    /// <summary>
    /// In the first row the plain sum would pass the largest int by 50 and wrap to a negative
    /// balance; it must stop at the maximum instead.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 50, 100, int.MaxValue)]
    [InlineData(0, int.MaxValue, int.MaxValue)]
    [InlineData(10, 5, 15)]
    public void Additions_clamp_at_the_largest_balance(int start, int add, int expected)
    {
        var (host, _) = Fresh(start);
        using var __ = host;
        MoneyService.Add(add);
        Assert.Equal(expected, MoneyService.Value);
        Assert.Equal(expected, Prefs.GetInt(MoneyService.PrefsKey));
    }

    /// <summary>
    /// Spending 0 succeeds and still announces the unchanged 100. A refused amount, too large or
    /// negative, changes nothing and raises no event.
    /// </summary>
    [Theory]
    [InlineData(100, 0, true, 100)]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 101, false, 100)]
    [InlineData(100, -1, false, 100)]
    public void Spending_succeeds_only_within_the_balance(int start, int spend, bool ok, int after)
    {
        var (host, events) = Fresh(start);
        using var _ = host;
        Assert.Equal(ok, MoneyService.TrySpend(spend));
        Assert.Equal(after, MoneyService.Value);
        Assert.Equal(ok ? new[] { after } : Array.Empty<int>(), events);
    }

    [Fact]
    public void Set_always_announces_and_never_goes_negative_and_the_store_is_flushed_before_the_event()
    {
        var (host, events) = Fresh(30);
        using var _ = host;
        int seenInStore = -1;
        // Reads the store from inside the event, with -1 for a missing key, so the 0 seen below
        // proves that the value was written before the listeners ran.
        MoneyService.Changed += _ => seenInStore = Prefs.GetInt(MoneyService.PrefsKey, -1);
        MoneyService.Set(30);
        MoneyService.Set(-10);
        Assert.Equal(new[] { 30, 0 }, events);
        Assert.Equal(0, seenInStore);
        Assert.NotNull(LastPlayedTime.Read());
    }

    /// <summary>
    /// A cap of 250 cuts a refund of 1000 to 250, a cap of 0 means no limit, and a cap above the
    /// refund has no effect.
    /// </summary>
    [Theory]
    [InlineData(250, 1000, 250)]
    [InlineData(0, 1000, 1000)]
    [InlineData(2000, 1000, 1000)]
    public void Proxy_refunds_are_capped_by_max_refund_per_op(int cap, int refund, int expected)
    {
        var (host, _) = Fresh();
        using var __ = host;
        var proxy = new SceneObject("proxy").AddComponent<MoneyServiceProxy>(p => p.maxRefundPerOp = cap);
        proxy.Refund(refund);
        proxy.Refund(-3);
        // One more than the balance must be refused; together with the ignored negative refund
        // this leaves the value as it was.
        proxy.Spend(expected + 1);
        Assert.Equal(expected, MoneyService.Value);
    }

    [Fact]
    public void The_balance_survives_a_restart_of_the_process()
    {
        using var host = new EngineTestHost(sqlitePrefs: true);
        MoneyService.Add(725);
        // The reset clears static state, so the backend is held here and attached again, as a new
        // process would reopen the same store.
        var backend = Prefs.Backend;
        StaticState.ResetAll(); // what a new process starts with
        Prefs.Use(backend);
        Assert.Equal(725, MoneyService.Value);
    }
}
