using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Content.World;

/// <summary>One clip of data/audio_clips.json: the recipe that makes it, its length, pitch and variant.</summary>
public sealed class ClipEntry
{
    public string name = "";
    public string recipe = "";
    public float seconds;
    public float pitch = 1f;
    public int variant;
}

public sealed class ClipTable
{
    public List<ClipEntry> clips = new();
}

/// <summary>
/// The game's named sound clips, synthesised from the recipes of data/audio_clips.json and kept once made. A name
/// missing from the table (or a table that does not read) is made from the recipe of the same name with its
/// defaults; an unknown recipe is said once and gives a short click.
/// </summary>
public static class SoundClips
{
    private static readonly Dictionary<string, AudioClip> s_made = new(StringComparer.Ordinal);
    private static Dictionary<string, ClipEntry>? s_table;
    private static readonly HashSet<string> s_unknown = new(StringComparer.Ordinal);

    static SoundClips() => StaticState.Register(() =>
    {
        s_made.Clear();
        s_table = null;
        s_unknown.Clear();
    });

    public static IReadOnlyCollection<string> Names => Table.Keys;

    private static Dictionary<string, ClipEntry> Table
    {
        get
        {
            if (s_table is not null) return s_table;
            s_table = new Dictionary<string, ClipEntry>(StringComparer.Ordinal);
            var t = Assets.LoadSettings<ClipTable>("audio_clips");
            if (t?.clips is null) return s_table;
            foreach (var e in t.clips)
            {
                if (e is null || string.IsNullOrEmpty(e.name)) continue;
                s_table[e.name] = e;
            }
            return s_table;
        }
    }

    public static AudioClip Get(string name)
    {
        if (s_made.TryGetValue(name, out var clip)) return clip;
        var e = Table.TryGetValue(name, out var entry) ? entry : new ClipEntry { name = name, recipe = name };
        clip = ClipRecipes.Make(e.name, e.recipe, e.seconds, float.IsFinite(e.pitch) && e.pitch > 0f ? e.pitch : 1f, e.variant) ?? Unknown(e);
        s_made[name] = clip;
        return clip;
    }

    private static AudioClip Unknown(ClipEntry e)
    {
        if (s_unknown.Add(e.name)) Log.Error("[Sounds] clip \"" + e.name + "\" has no recipe \"" + e.recipe + "\"; a click stands in");
        return ClipSynth.Click();
    }
}
