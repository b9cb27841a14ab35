/*
 * Checks how BuildingCatalogue.Load merges a table into the built-in catalogue. A null table
 * returns the built-in catalogue itself, and the entries of a real table are laid over the
 * built-in ones by key. Log.Capture collects the error lines so that the tests can count them, and
 * the last test compares the table on disk with the built-in keys.
 */
using Roamtown.Content.World;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.City;

public class BuildingCatalogueTests
{
    [Fact]
    public void A_table_that_gave_nothing_is_logged_and_the_built_in_catalogue_stands()
    {
        using var log = Log.Capture();
        var got = BuildingCatalogue.Load(null);
        Assert.Same(BuildingCatalogue.BuiltIn, got);
        Assert.Equal(1, log.Count(LogLevel.Error, "[CityBuildings] data/building_assets.json gave no buildings: the built-in catalogue is used"));
    }

    [Fact]
    public void A_nonsense_entry_is_skipped_with_its_key_named_and_the_good_ones_replace_their_built_in_entries()
    {
        using var log = Log.Capture();
        var table = new BuildingAssetTable
        {
            buildings =
            [
                new() { key = "bld_kiosk", kind = "kiosk", width = 4f, depth = 3f },
                new() { key = "bld_silo", width = -2f },
                new() { key = "bld_new", floors = 0 },
            ],
        };
        // ToDictionary throws on a repeated key, so an override that was added beside its built-in
        // entry would fail here.
        var got = BuildingCatalogue.Load(table).ToDictionary(b => b.key);
        Assert.Equal(4f, got["bld_kiosk"].width);
        Assert.Equal(BuildingCatalogue.BuiltIn.Single(b => b.key == "bld_silo").width, got["bld_silo"].width);
        Assert.False(got.ContainsKey("bld_new"));
        // The kiosk replaces an entry, the silo keeps its built-in one and bld_new is dropped, so
        // the count stays the same.
        Assert.Equal(BuildingCatalogue.BuiltIn.Count, got.Count);
        Assert.Equal(1, log.Count(LogLevel.Error, "entry \"bld_silo\" is not a building"));
        Assert.Equal(1, log.Count(LogLevel.Error, "entry \"bld_new\" is not a building"));
    }

    [Fact]
    public void The_shipped_table_parses_and_names_every_key_of_the_catalogue()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "data", BuildingCatalogue.TableName + ".json");
        var table = System.Text.Json.JsonSerializer.Deserialize<BuildingAssetTable>(File.ReadAllText(path), SettingsJson.Options);
        // Both key lists are sorted, so order is free but a missing, extra or repeated key fails.
        Assert.Equal(BuildingCatalogue.BuiltIn.Select(b => b.key).Order(), table!.buildings.Select(b => b.key).Order());
    }
}
