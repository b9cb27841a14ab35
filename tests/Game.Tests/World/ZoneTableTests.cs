/*
 * Builds the city's streaming manager from a zone table, faulty in one test and as shipped in the
 * other, and reads its gates back as text. A fault costs only the setting it touches: the built-in
 * value stands in there, and the rest of the table still applies.
 */
using Roamtown.Content;
using Roamtown.Content.World;
using Roamtown.Game.World;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.World;

public class ZoneTableTests
{
    private static string Describe(StreamingGate g) => $"{g.leftScene}|{g.rightScene} {g.preloadDistance}/{g.activateDistance}/{g.unloadDistance}";

    /// <summary>
    /// Both the fallback for a faulty gate and the content expected of the shipped table, so a
    /// change to the city's distances has to reach these too.
    /// </summary>
    private const string BuiltInAB = "ZoneA|ZoneB 150/40/180";
    private const string BuiltInBC = "ZoneB|ZoneC 150/40/180";

    // Tables written with single quotes, for reading.
    [Theory]
    [InlineData("{ 'gates': [ { 'id': ", BuiltInAB, BuiltInBC, 2, "zones.json: no zone table; the built-in gates stream the city")]
    [InlineData("{ 'gates': [ { 'id': 'gateAB', 'left': 'ZoneA', 'right': 'ZoneB', 'preloadDistance': 30, 'activateDistance': 40, 'unloadDistance': 180 },"
        + " { 'id': 'gateBC', 'left': 'ZoneB', 'right': 'ZoneC', 'preloadDistance': 160, 'activateDistance': 50, 'unloadDistance': 190 } ] }",
        BuiltInAB, "ZoneB|ZoneC 160/50/190", 2, "gate \"gateAB\" has distances that cannot stream (preload 30, activate 40, unload 180)")]
    [InlineData("{ 'maxLoadedZones': 1, 'gates': [ { 'id': 'tunnel', 'left': 'ZoneA', 'right': 'ZoneB' } ] }",
        BuiltInAB, BuiltInBC, 2, "gate \"tunnel\" is not a gate of the city; left out")]
    [InlineData("{ 'maxLoadedZones': 3, 'gates': [ { 'id': 'gateBC', 'left': 'ZoneB' } ] }",
        BuiltInAB, BuiltInBC, 3, "gate \"gateBC\" does not name the zones on both its sides")]
    public void A_bad_zone_table_is_said_once_and_the_city_keeps_both_gates(string json, string ab, string bc, int maxLoaded, string said)
    {
        using var host = TableHost.With(ZoneTable.AssetName, json.Replace('\'', '"'));
        using var log = Log.Capture();
        var manager = CityStreaming.Build(null, new SceneObject("player"));
        // In the second case gateAB would preload at 30, inside its activation distance of 40, so
        // it falls back whole while gateBC keeps its own 160/50/190.
        Assert.Equal(ab, Describe(manager.gateAB!));
        Assert.Equal(bc, Describe(manager.gateBC!));
        // A limit of 1 in the table comes out as 2, but 3 is kept.
        Assert.Equal(maxLoaded, manager.maxLoadedZones);
        Assert.Equal(1, log.Count(LogLevel.Error, said));
    }

    [Fact]
    public void The_shipped_table_is_the_city_s_own_streaming()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var manager = CityStreaming.Build(null, new SceneObject("player"));
        Assert.Equal(BuiltInAB, Describe(manager.gateAB!));
        Assert.Equal(BuiltInBC, Describe(manager.gateBC!));
        Assert.Equal(ZoneAScene.SceneName, manager.startZone);
        Assert.Equal(0, log.Count(LogLevel.Error, "zones.json"));
    }
}
