using Roamtown.Platform;

namespace Roamtown.Content.People;

/// <summary>One named character as the table gives it: which body it wears, and whether it is in the city at all.</summary>
public sealed class CharacterEntry
{
    public string id = "";
    public string asset = "";
    public string zone = "";
    public bool enabled = true;
}

/// <summary>
/// "characters.json": the named characters' bodies by id. Where they stand and what they do comes from the city
/// plan; the table only chooses. A missing or unreadable table (logged once by the asset service) leaves every
/// character with its own body, so the city is never emptied by a bad file.
/// </summary>
public sealed class CharacterTable
{
    public const string AssetName = "characters";

    public List<CharacterEntry> characters = new();

    private static readonly TaggedLog s_log = Log.Tagged("People");

    /// <summary>The body for <paramref name="id"/>: the table's when it names one, else <paramref name="builtIn"/>; null when the table turns the character off.</summary>
    public static string? AssetFor(string id, string builtIn)
    {
        var table = Assets.LoadSettings<CharacterTable>(AssetName);
        var entry = table?.characters?.FirstOrDefault(e => e is not null && string.Equals(e.id, id, StringComparison.Ordinal));
        if (entry is null) return builtIn;
        if (!entry.enabled) return null;
        if (string.IsNullOrEmpty(entry.asset))
        {
            s_log.Warn("characters.json: \"" + id + "\" names no asset; it keeps \"" + builtIn + "\"");
            return builtIn;
        }
        return entry.asset;
    }
}
