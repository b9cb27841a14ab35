using Roamtown.Platform;

namespace Roamtown.Content.World;

/// <summary>One streaming gate as "zones.json" gives it: the zones on each side and its distances (m).</summary>
public sealed class ZoneGateEntry
{
    public string id = "";
    public string left = "";
    public string right = "";
    public float preloadDistance = CityStreaming.PreloadDistance;
    public float activateDistance = CityStreaming.ActivateDistance;
    public float unloadDistance = CityStreaming.UnloadDistance;
}

/// <summary>
/// How the city streams. The gates stand where the plan puts the tunnel and the bridge, so the table names them by
/// id; what it may change is which zones they join and at what distances.
/// </summary>
public sealed class ZoneTable
{
    public const string AssetName = "zones";

    public int maxLoadedZones = 2;

    public List<ZoneGateEntry?> gates = new();

    private static readonly TaggedLog s_log = Log.Tagged("ZoneStream");

    /// <summary>The city's own streaming: what the game was built with, and what a bad table falls back to.</summary>
    public static ZoneTable BuiltIn() => new()
    {
        gates =
        [
            new ZoneGateEntry { id = CityStreaming.GateABName, left = ZoneAScene.SceneName, right = ZoneBScene.SceneName },
            new ZoneGateEntry { id = CityStreaming.GateBCName, left = ZoneBScene.SceneName, right = ZoneCScene.SceneName },
        ],
    };

    /// <summary>
    /// The table made safe to stream with: a missing table or gate, or a gate whose distances cannot work, is
    /// logged and replaced by the built-in one, so the city always has both gates.
    /// </summary>
    public static ZoneTable Checked(ZoneTable? table)
    {
        var builtIn = BuiltIn();
        if (table?.gates is null)
        {
            s_log.Error("zones.json: no zone table; the built-in gates stream the city");
            return builtIn;
        }
        var result = new ZoneTable { maxLoadedZones = table.maxLoadedZones };
        // Crossing a gate needs the zones on both sides at once.
        if (result.maxLoadedZones < 2)
        {
            s_log.Error("zones.json: maxLoadedZones " + table.maxLoadedZones + " is below 2; 2 is used");
            result.maxLoadedZones = 2;
        }
        foreach (var g in table.gates)
        {
            if (g is null) continue;
            if (builtIn.gates.All(b => b!.id != g.id))
            {
                s_log.Error("zones.json: gate \"" + g.id + "\" is not a gate of the city; left out");
                continue;
            }
            if (result.gates.Any(r => r!.id == g.id))
            {
                s_log.Error("zones.json: gate \"" + g.id + "\" is given twice; the first is used");
                continue;
            }
            if (string.IsNullOrWhiteSpace(g.left) || string.IsNullOrWhiteSpace(g.right))
            {
                s_log.Error("zones.json: gate \"" + g.id + "\" does not name the zones on both its sides; the built-in gate is used");
                continue;
            }
            // The zone across must load before it activates, and unload farther out than it activates.
            bool sane = float.IsFinite(g.preloadDistance + g.activateDistance + g.unloadDistance)
                && g.activateDistance > 0f && g.preloadDistance > g.activateDistance && g.unloadDistance > g.activateDistance;
            if (!sane)
            {
                s_log.Error("zones.json: gate \"" + g.id + "\" has distances that cannot stream (preload " + g.preloadDistance + ", activate " + g.activateDistance + ", unload " + g.unloadDistance + "); the built-in distances are used");
                result.gates.Add(new ZoneGateEntry { id = g.id, left = g.left, right = g.right });
                continue;
            }
            result.gates.Add(g);
        }
        foreach (var b in builtIn.gates)
        {
            if (result.gates.Any(r => r!.id == b!.id)) continue;
            result.gates.Add(b);
        }
        return result;
    }

    public ZoneGateEntry Gate(string id) => gates.First(g => g!.id == id)!;
}
