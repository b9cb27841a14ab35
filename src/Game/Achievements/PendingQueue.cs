using System.Text.Json;
using System.Text.Json.Nodes;
using Roamtown.Platform;

namespace Roamtown.Game.Achievements;

/// <summary>
/// Unlocks and increments waiting for a sign-in. Only the unlocks are stored; increments live as long as the program.
/// </summary>
public sealed class PendingQueue
{
    public readonly List<string> unlocks = new();
    public readonly Dictionary<string, int> increments = new(StringComparer.Ordinal);

    public bool IsEmpty => unlocks.Count == 0 && increments.Count == 0;

    /// <summary>Appends an id once; false when it was already queued.</summary>
    public bool AddUnlock(string id)
    {
        if (unlocks.Contains(id)) return false;
        unlocks.Add(id);
        return true;
    }

    public void AddSteps(string id, int steps)
    {
        increments.TryGetValue(id, out int queued);
        increments[id] = (int)Math.Min((long)queued + steps, int.MaxValue);
    }

    public string ToJson()
    {
        var list = new JsonArray();
        foreach (var id in unlocks) list.Add(id);
        return new JsonObject { ["unlocks"] = list }.ToJsonString();
    }

    /// <summary>
    /// Reads the stored text. Garbage gives an empty queue; inside a readable list only the entries that are not
    /// ids are dropped, so one bad entry does not cost the valid ones. <paramref name="problem"/> says what was wrong.
    /// </summary>
    public static PendingQueue Parse(string? json, out string? problem)
    {
        problem = null;
        var q = new PendingQueue();
        if (string.IsNullOrEmpty(json)) return q;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            problem = "not JSON (" + e.Message + ")";
            return q;
        }
        if (root is not JsonObject obj)
        {
            problem = "not a JSON object";
            return q;
        }
        if (obj["unlocks"] is not JsonArray arr)
        {
            if (obj.ContainsKey("unlocks")) problem = "\"unlocks\" is not a list";
            return q;
        }
        int dropped = 0;
        foreach (var node in arr)
        {
            if (node is JsonValue v && v.TryGetValue(out string? id) && !string.IsNullOrWhiteSpace(id)) q.AddUnlock(id);
            else dropped++;
        }
        if (dropped > 0) problem = dropped + " entries that are not ids dropped";
        return q;
    }
}

/// <summary>The ids known to be unlocked, stored joined by '|'.</summary>
public static class UnlockedCache
{
    /// <summary>Fills <paramref name="into"/>; returns how many parts were dropped for not looking like an id.</summary>
    public static int Read(string? text, HashSet<string> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return 0;
        int dropped = 0;
        foreach (var part in text.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (LooksLikeId(part)) into.Add(part);
            else dropped++;
        }
        return dropped;
    }

    /// <summary>Service ids are short words of letters, digits and a few marks.</summary>
    public static bool LooksLikeId(string s)
    {
        if (s.Length is 0 or > 128) return false;
        foreach (char c in s)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ':')) return false;
        }
        return true;
    }

    public static void Write(string key, HashSet<string> ids)
    {
        if (ids.Count == 0) Prefs.DeleteKey(key);
        else Prefs.SetString(key, string.Join("|", ids));
        Prefs.Save();
    }
}
