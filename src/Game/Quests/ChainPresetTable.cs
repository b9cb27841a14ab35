/*
 * Turns the settings table of chain quests into ChainPreset objects. Load fetches the JSON and
 * passes it to Parse, which hands each entry to ParsePreset and logs the reason when one is
 * refused. One bad step rejects its whole quest, because dropping just that step would shift the
 * order ChainQuest walks through.
 */
using System.Text.Json.Nodes;
using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>
/// Reads chain presets from their table one quest at a time: a quest with a step of an unknown type, or without an
/// id, is left out with one error line, and the others load.
/// </summary>
public static class ChainPresetTable
{
    public const string AssetName = "chain_presets";

    private static readonly TaggedLog s_log = Log.Tagged("ChainQuest");

    public static List<ChainPreset> Load() => Parse(Assets.LoadSettings<JsonNode>(AssetName));

    public static List<ChainPreset> Parse(JsonNode? root)
    {
        var result = new List<ChainPreset>();
        if (root?["presets"] is not JsonArray presets)
        {
            // A null root gives an empty list without this error; the message is for a table that
            // exists but lacks the list.
            if (root is not null) s_log.Error(AssetName + ": no \"presets\" list; no chain quest loaded");
            return result;
        }
        for (int i = 0; i < presets.Count; i++)
        {
            var preset = ParsePreset(presets[i], out string why);
            // Ids must be unique because ChainQuest builds its save keys from them. The first
            // preset with an id wins and later ones are refused.
            if (preset is null) s_log.Error(AssetName + ": preset " + i + " left out: " + why);
            else if (result.Any(p => p.questId == preset.questId)) s_log.Error(AssetName + ": preset " + i + " left out: quest id \"" + preset.questId + "\" is used twice");
            else result.Add(preset);
        }
        return result;
    }

    private static ChainPreset? ParsePreset(JsonNode? node, out string why)
    {
        why = "";
        if (node is not JsonObject o)
        {
            why = "not an object";
            return null;
        }
        string id = Text(o, "questId");
        if (id.Length == 0)
        {
            why = "no questId";
            return null;
        }
        var steps = new List<ChainPreset.Step>();
        // Absent steps are accepted and give a preset with none, which ChainQuest.Begin then
        // declines to start.
        if (o["steps"] is JsonArray list)
        {
            for (int k = 0; k < list.Count; k++)
            {
                if (list[k] is not JsonObject s)
                {
                    why = "\"" + id + "\" step " + k + " is not an object";
                    return null;
                }
                string type = Text(s, "type");
                // Enum.TryParse also accepts numbers, so "3" would pass as Place; the int.TryParse
                // test refuses it. Case matters too: "place" is unknown.
                if (!Enum.TryParse<StepType>(type, ignoreCase: false, out var st) || !Enum.IsDefined(st) || int.TryParse(type, out _))
                {
                    why = "\"" + id + "\" step " + k + " has unknown type \"" + type + "\"";
                    return null;
                }
                steps.Add(new ChainPreset.Step
                {
                    id = Text(s, "id"),
                    type = st,
                    npcId = Text(s, "npcId"),
                    itemId = Text(s, "itemId"),
                    placePointId = Text(s, "placePointId"),
                    gateId = Text(s, "gateId"),
                    onAcquireEvent = Text(s, "onAcquireEvent"),
                    onPlaceEvent = Text(s, "onPlaceEvent"),
                    onCompleteEvent = Text(s, "onCompleteEvent"),
                });
            }
        }
        // Refunding is the default, so a missing or non-boolean value counts as true.
        bool refund = o["refundIfNotCompleted"] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : true;
        return new ChainPreset { questId = id, refundIfNotCompleted = refund, steps = [.. steps] };
    }

    /// <summary>
    /// A missing or non-string value becomes empty text, which StepMatches never matches.
    /// </summary>
    private static string Text(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
}
