/*
 * Checks how a settings table maps a character id to a body asset, with the caller's own asset as
 * the fallback.
 */
using Roamtown.Content.People;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.People;

public class CharacterTableTests
{
    [Fact]
    public void A_table_that_does_not_parse_is_logged_once_and_every_character_keeps_its_own_body()
    {
        // The JSON breaks off inside the first entry, so even Guard, which it names, must fall
        // back. Two lookups with one logged error show that the failed read is not reported again.
        using var host = TableHost.With("characters", "{ \"characters\": [ { \"id\": \"Guard\", ");
        using var log = Log.Capture();
        Assert.Equal("chr_guard", CharacterTable.AssetFor("Guard", "chr_guard"));
        Assert.Equal("chr_clerk", CharacterTable.AssetFor("Clerk", "chr_clerk"));
        Assert.Equal(1, log.Count(LogLevel.Error, "settings \"characters\" could not be read"));
    }

    [Fact]
    public void The_table_chooses_a_body_or_leaves_a_character_out()
    {
        using var host = TableHost.With("characters", """{ "characters": [ { "id": "Guard", "asset": "chr_ped_03" }, { "id": "Clerk", "enabled": false }, { "id": "Gardener", "asset": "" } ] }""");
        using var log = Log.Capture();
        Assert.Equal("chr_ped_03", CharacterTable.AssetFor("Guard", "chr_guard"));
        // Null means the character is left out, which differs from the fallback used for an empty
        // asset or an id missing from the table.
        Assert.Null(CharacterTable.AssetFor("Clerk", "chr_clerk"));
        Assert.Equal("chr_gardener", CharacterTable.AssetFor("Gardener", "chr_gardener"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "\"Gardener\" names no asset"));
        Assert.Equal("chr_old_man", CharacterTable.AssetFor("Old man", "chr_old_man"));
    }
}
