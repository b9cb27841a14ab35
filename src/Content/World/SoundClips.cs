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
    public const string TableName = "audio_clips";

    // Guards s_made and s_generation: a worker may make clips while the scenes are built.
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, AudioClip> s_made = new(StringComparer.Ordinal);
    private static Dictionary<string, ClipEntry>? s_table;
    private static readonly HashSet<string> s_unknown = new(StringComparer.Ordinal);
    private static int s_generation;

    static SoundClips() => StaticState.Register(() =>
    {
        lock (s_lock)
        {
            s_made.Clear();
            s_generation++;
        }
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
            var t = Assets.LoadSettings<ClipTable>(TableName);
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
        lock (s_lock)
        {
            if (s_made.TryGetValue(name, out var made)) return made;
        }
        var e = Table.TryGetValue(name, out var entry) ? entry : new ClipEntry { name = name, recipe = name };
        var clip = Make(e) ?? Unknown(e);
        lock (s_lock)
        {
            // Made meanwhile by the worker: every caller gets the same clip.
            if (s_made.TryGetValue(name, out var made)) return made;
            s_made[name] = clip;
        }
        return clip;
    }

    /// <summary>
    /// Makes every clip of the table on a worker thread (synthesis is a few hundred milliseconds of one core), so
    /// the scenes built meanwhile find them made. The table is read here, on the caller's thread.
    /// </summary>
    public static Task PrepareInBackground()
    {
        var entries = Table.Values.ToArray();
        int generation;
        lock (s_lock) generation = s_generation;
        return Task.Run(() =>
        {
            foreach (var e in entries)
            {
                lock (s_lock)
                {
                    if (generation != s_generation) return;
                    if (s_made.ContainsKey(e.name)) continue;
                }
                // Unknown recipes are left to Get, which says so on the main thread.
                if (Make(e) is not { } clip) continue;
                lock (s_lock)
                {
                    if (generation != s_generation) return;
                    s_made.TryAdd(e.name, clip);
                }
            }
        });
    }

    private static AudioClip? Make(ClipEntry e) =>
        ClipRecipes.Make(e.name, e.recipe, e.seconds, float.IsFinite(e.pitch) && e.pitch > 0f ? e.pitch : 1f, e.variant);

    private static AudioClip Unknown(ClipEntry e)
    {
        if (s_unknown.Add(e.name)) Log.Error("[Sounds] clip \"" + e.name + "\" has no recipe \"" + e.recipe + "\"; a click stands in");
        return ClipSynth.Click();
    }
}
