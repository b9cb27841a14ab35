/*
 * Checks that the lists of food, cash and coins keep their state as an encoded integer array in
 * Prefs and rebuild the scene from it. A PropsFixture supplies the registry and, through its
 * stored argument, the saved text that a later start finds. The List helper builds points and a
 * FoodList over them, and the list applies its saved or override state while it is being added, so
 * a test can look at the points straight away. Stored decodes what Prefs holds at that moment,
 * which separates what was written from what the list has in memory.
 */
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Props;

public class PropsListTests
{
    /// <summary>
    /// Food number i sits at index i, so a position in points is also a position in the saved
    /// array. By default the array has 100 entries for 8 points, so entries 8 to 99 have no object
    /// in the scene. The fields are set in the AddComponent callback because the list needs them as
    /// it starts.
    /// </summary>
    private static (FoodList list, PropUnitPut[] points) List(PropsFixture f, int[] overrides, int count = 8, int length = 100)
    {
        var points = Enumerable.Range(0, count).Select(i => PropsFixture.Point("p" + i, PropsFixture.FoodData(i, 10), usable: true).GetComponent<PropUnitPut>()!).ToArray();
        var list = new SceneObject("list").AddComponent<FoodList>(l =>
        {
            l.propUnitStr = "testStr";
            l.overrideStateNums = overrides;
            l.arrayLength = length;
            l.propUnitPut = points;
        });
        f.Registry.foodList = list;
        return (list, points);
    }

    private static int[] Stored() => PrefsArrays.DecodeIntArray(Prefs.GetString("testStr"))!;

    [Fact]
    public void A_fresh_save_fills_the_override_indices_and_writes_the_array_at_once()
    {
        using var f = new PropsFixture();
        var (list, points) = List(f, [2, 5]);
        Assert.Equal(new[] { false, false, true, false, false, true, false, false }, points.Select(p => p.SceneObject.ActiveSelf));
        var saved = Stored();
        Assert.Equal(100, saved.Length);
        Assert.Equal(new[] { 2, 5 }, Enumerable.Range(0, 100).Where(i => saved[i] == 1));
        // Visibility is settled at once, but the prop on a shown point is looked for after a few
        // frames, which gives the point time to run its own start.
        f.Host.Step(4);
        Assert.True(points[2].IsPut, "a point shown at start holds its prop");
        Assert.False(points[3].IsPut);
    }

    [Theory]
    [InlineData(new[] { 0, 0, 0, 1 }, new[] { 3 })]             // a later start: the saved state stands
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 2, 5 })]          // everything back at the default: the override again
    public void A_later_start_keeps_the_saved_array_unless_all_of_it_is_back_at_the_default(int[] head, int[] filled)
    {
        // The first case stores a 1 at index 3 and zeros elsewhere, so the overrides 2 and 5 are
        // ignored. The second stores 100 zeros, which counts as a fresh save, so 2 and 5 are
        // filled again.
        var stored = new int[100];
        head.CopyTo(stored, 0);
        using var f = new PropsFixture(stored: new Dictionary<string, string> { ["testStr"] = PrefsArrays.EncodeIntArray(stored) });
        var (_, points) = List(f, [2, 5]);
        Assert.Equal(filled, Enumerable.Range(0, 8).Where(i => points[i].SceneObject.ActiveSelf));
        Assert.Equal(filled, Enumerable.Range(0, 100).Where(i => Stored()[i] == 1));
    }

    [Theory]
    [InlineData("not base64 at all!", "is not an integer array")]
    [InlineData("AQ==", "holds 0 elements instead of 100")]       // type byte only
    [InlineData("AgEAAAA=", "is not an integer array")]          // wrong type code
    [InlineData("AQEAAAABAAAA", "holds 2 elements instead of 100")]
    public void A_stored_list_of_garbage_or_the_wrong_length_is_logged_and_read_as_defaults(string text, string logged)
    {
        using var f = new PropsFixture(stored: new Dictionary<string, string> { ["testStr"] = text });
        using var log = Log.Capture();
        var (list, points) = List(f, [0]);
        // Each bad text ends the same way: one warning, a full array of 100, and override 0
        // applied because the defaults that replace it are all zero.
        Assert.Equal(1, log.Count(LogLevel.Warning, logged));
        Assert.Equal(100, list.curPropUnitArray.Length);
        Assert.Equal(new[] { 0 }, Enumerable.Range(0, 8).Where(i => points[i].SceneObject.ActiveSelf));
        // The defaults (with the fresh-save override) replace the bad value.
        Assert.Equal(100, Stored().Length);
    }

    [Fact]
    public void Set_status_saves_even_for_an_item_the_list_does_not_hold_and_have_prop_put_ignores_negative_prices()
    {
        using var f = new PropsFixture();
        var (list, _) = List(f, []);
        list.SetPropStatus(PropType.Food, 3, true);
        Assert.Equal(1, Stored()[3]);
        // With the key removed first, HasKey below proves a new write. Item 42 fits the array of
        // 100 but has no point among the eight.
        Prefs.DeleteKey("testStr");
        list.SetPropStatus(PropType.Food, 42, true);
        Assert.True(Prefs.HasKey("testStr"));
        Assert.True(list.HavePropPut(f.Shelf(PropsFixture.FoodData(3, 10))));
        // Item 3 is marked as put, so the price of -1 alone makes this false. Item 4 fails below
        // because its entry is still 0.
        Assert.False(list.HavePropPut(f.Shelf(PropsFixture.FoodData(3, -1))));
        Assert.False(list.HavePropPut(f.Shelf(PropsFixture.FoodData(4, 10))));
        Assert.Null(f.Registry.GetPropsList(PropType.Money));
    }

    [Fact]
    public void Cash_numbered_alike_is_taken_together_and_stays_gone_after_a_restart_and_coins_show_the_tally()
    {
        string cashKey, coinKey;
        using (var f = new PropsFixture())
        {
            // Positions 3 and 4 share the number 3. The saved array goes by position, not by
            // number, so using cash[3] marks entries 3 and 4 and leaves position 5, which has
            // number 4. The money rises by 100, not 200: the twin disappears without paying.
            var cash = new[] { 0, 1, 2, 3, 3, 4 }.Select(n => new SceneObject("cash").AddComponent<MoneyCash>(c => { c.num = n; c.value = 100; })).ToArray();
            var money = new SceneObject("money").AddComponent<MoneyList>(l => l.moneyCash = cash);
            var coins = Enumerable.Range(0, 10).Select(n => new SceneObject("coin").AddComponent<Coin>(c => c.numCoin = n)).ToArray();
            var coinList = new SceneObject("coins").AddComponent<CoinsList>(l => l.coin = coins);
            f.Registry.moneyList = money;
            f.Registry.coinsList = coinList;
            cash[3].OnUse();
            Assert.False(cash[3].SceneObject.ActiveSelf);
            Assert.Equal(100, Roamtown.Game.Needs.MoneyService.Value);
            Assert.Equal(new[] { 0, 0, 0, 1, 1, 0, 0, 0, 0, 0 }, money.curMoneyArray);
            coins[0].Collected();
            coins[7].Collected();
            Assert.Equal("FIND_COIN", f.Shown);
            Assert.Equal("2 / 10", f.SecondLine);
            // The two coins together add 1000 to the 100 from the cash.
            Assert.Equal(1100, Roamtown.Game.Needs.MoneyService.Value);
            cashKey = Prefs.GetString(money.moneyStr);
            coinKey = Prefs.GetString(coinList.moneyStr);
        }
        // The keys are written out here, so they must equal the moneyStr fields read above, or
        // this start would find nothing saved.
        using (var again = new PropsFixture(stored: new Dictionary<string, string> { ["moneyStr"] = cashKey, ["coinsStr"] = coinKey }))
        {
            var cash = new[] { 0, 1, 2, 3, 3, 4 }.Select(n => new SceneObject("cash").AddComponent<MoneyCash>(c => c.num = n)).ToArray();
            new SceneObject("money").AddComponent<MoneyList>(l => l.moneyCash = cash);
            Assert.Equal(new[] { true, true, true, false, false, true }, cash.Select(c => c.SceneObject.ActiveSelf));
            var coins = Enumerable.Range(0, 10).Select(n => new SceneObject("coin").AddComponent<Coin>(c => c.numCoin = n)).ToArray();
            new SceneObject("coins").AddComponent<CoinsList>(l => l.coin = coins);
            Assert.Equal(new[] { 0, 7 }, Enumerable.Range(0, 10).Where(i => !coins[i].SceneObject.ActiveSelf));
        }
    }
}
