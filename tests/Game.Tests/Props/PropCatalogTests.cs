/*
 * Checks how PropCatalog turns the JSON prop table into props that are listed in All and found
 * with Get by type and number. Bad input is never thrown at the caller: a bad row costs only
 * itself, a table that can't be read gives an empty catalog, and both leave an error in the log.
 * That is why the tests capture the log before loading. The last test loads the game's own table,
 * so edits to that data can make it fail too.
 */
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Props;

public class PropCatalogTests
{
    /// <summary>
    /// Stands first in the table, so it is row 0 and the bad row after it is row 1. Its key, Food
    /// 1, is the one that the duplicate row below collides with.
    /// </summary>
    private const string Good = """{"itemId": "Bread", "place": "FoodBag", "type": "Food", "num": 1, "ico": "ico_bread", "price": 20}""";

    /// <summary>
    /// Type names must match a usable kind. "None" is refused although it is a member of the enum,
    /// and so is "3", which a plain enum parse would accept as a number.
    /// </summary>
    [Theory]
    [InlineData("""{"itemId": "Ghost", "place": "Hands", "type": "Spaceship", "num": 1}""", "unknown type \"Spaceship\"")]
    [InlineData("""{"itemId": "Ghost", "place": "Hands", "type": "None", "num": 1}""", "unknown type \"None\"")]
    [InlineData("""{"itemId": "Ghost", "place": "Hands", "type": "3", "num": 1}""", "unknown type \"3\"")]
    [InlineData("""{"itemId": "Ghost", "place": "Roof", "type": "Props", "num": 1}""", "unknown place \"Roof\"")]
    [InlineData("""{"itemId": "Ghost", "place": "Hands", "type": "Props", "num": "one"}""", "no whole num")]
    [InlineData("""{"itemId": "Ghost", "place": "Hands", "type": "Props", "num": 1, "price": 2.5}""", "price that is not a whole number")]
    [InlineData("""{"place": "Hands", "type": "Props", "num": 1}""", "no itemId")]
    [InlineData("""["not", "a", "row"]""", "not an object")]
    [InlineData("""{"itemId": "Bread twice", "place": "FoodBag", "type": "Food", "num": 1, "price": 5}""", "Food 1 is already \"Bread\"")]
    public void A_bad_row_is_logged_and_skipped_and_the_valid_rows_still_load(string bad, string logged)
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        // The bad row is placed between two valid ones, so the Kettle only loads if reading goes
        // on after the skip.
        var catalog = PropCatalog.FromJson("{\"props\": [" + Good + "," + bad + """,{"itemId": "Kettle", "place": "Hands", "type": "Electronics", "num": 4, "price": 300}]}""");
        Assert.Equal(1, log.Count(LogLevel.Error, "props row 1 skipped: "));
        Assert.Equal(1, log.Count(LogLevel.Error, logged));
        Assert.Equal(new[] { "Bread", "Kettle" }, catalog.All.Select(p => p.ItemId));
        // A price of 20 shows that the first row wins: the duplicate Food 1 with price 5 doesn't
        // replace it.
        Assert.Equal(20, catalog.Get(PropType.Food, 1)!.Price);
        Assert.Equal(PropPlace.Hands, catalog.Get(PropType.Electronics, 4)!.Place);
    }

    /// <summary>
    /// Three ways to fail: JSON that is cut off, text that isn't JSON, and valid JSON whose props
    /// value is a number instead of a list.
    /// </summary>
    [Theory]
    [InlineData("{\"props\": [")]
    [InlineData("garbage")]
    [InlineData("{\"props\": 7}")]
    public void A_table_that_does_not_parse_gives_an_empty_catalog_and_one_error(string json)
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var catalog = PropCatalog.FromJson(json);
        Assert.Empty(catalog.All);
        Assert.Equal(1, log.Count(LogLevel.Error, "[Props]"));
        // A lookup in the empty catalog gives null rather than an exception, so callers have to
        // expect a missing prop.
        Assert.Null(catalog.Get(PropType.Food, 1));
    }

    [Fact]
    public void Car_places_share_numbers_with_their_items_and_the_bag_place_is_told_apart_by_its_id()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        // All three rows have the type TransitionProp and number 0. The first two differ by itemId
        // and are both kept; the third repeats the id as well and is skipped as row 2, counting
        // from 0.
        var catalog = PropCatalog.FromJson("""
            {"props": [
              {"itemId": "CarSlot", "place": "Hands", "type": "TransitionProp", "num": 0},
              {"itemId": "Bag", "place": "Hands", "type": "TransitionProp", "num": 0},
              {"itemId": "CarSlot", "place": "Hands", "type": "TransitionProp", "num": 0}
            ]}
            """);
        Assert.Equal(2, catalog.All.Count);
        Assert.Equal(1, log.Count(LogLevel.Error, "props row 2 skipped"));
        // Without an id the lookup gives the ordinary car place, so code that wants the bag's
        // place must pass "Bag".
        Assert.Equal("CarSlot", catalog.Get(PropType.TransitionProp, 0)!.ItemId);
        Assert.Equal("Bag", catalog.Get(PropType.TransitionProp, 0, "Bag")!.ItemId);
    }

    [Fact]
    public void The_game_table_loads_without_errors_and_uses_every_kind()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var catalog = PropCatalog.FromFile();
        Assert.Equal(0, log.Count(LogLevel.Error, "[Props]"));
        // None is left out because the catalog refuses it as a type. A new member of PropType
        // fails here until the table has a row for it.
        foreach (var t in Enum.GetValues<PropType>().Where(t => t != PropType.None))
            Assert.Contains(catalog.All, p => p.Type == t);
        Assert.True(catalog.Get(PropType.Food, 0)!.IsBag);
        // The prices of foods 1 to 6 in order of their number, so the first value, 20, belongs to
        // food 1.
        Assert.Equal([20, 25, 40, 30, 60, 35], Enumerable.Range(1, 6).Select(n => catalog.Get(PropType.Food, n)!.Price));
        // The negative price marks food 7 as one that is taken without a price question.
        Assert.Equal(-1, catalog.Get(PropType.Food, 7)!.Price);
        Assert.Equal(PropPlace.Pocket, catalog.Get(PropType.Keys, 2)!.Place);
    }
}
