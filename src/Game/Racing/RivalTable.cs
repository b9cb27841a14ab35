using Roamtown.Platform;

namespace Roamtown.Game.Racing;

/// <summary>One rival car template of the rival table.</summary>
public sealed class RivalTemplate
{
    public string id = "";
    /// <summary>The car model it is built on (a drivable model's name).</summary>
    public string model = "";
    /// <summary>Unique: the racer's key in the standings.</summary>
    public string racerName = "";
    public bool usePresetColors;
    public bool useRandomMetallic = true;
    /// <summary>Rim sets and spoilers it may wear (one of each chosen at random).</summary>
    public int rimSets = 3;
    public int spoilers = 2;
    public AIProfile profile = new();
    public int randomSeed;
    /// <summary>The AI driver's cruising and corner speeds, km/h.</summary>
    public float targetSpeedKmh = 70f;
    public float cornerSpeedKmh = 26f;
}

/// <summary>The rival table, data/rivals.json.</summary>
public sealed class RivalTable
{
    public const string AssetName = "rivals";

    public List<RivalTemplate?> rivals = new();

    private static readonly TaggedLog s_log = new("RaceRivals");
    private static RivalTable? s_cached;

    static RivalTable() => StaticState.Register(() => s_cached = null);

    /// <summary>The table, read once; empty (logged) when missing or broken. Rows without an id, and second rows of an id, are dropped.</summary>
    public static RivalTable Current => s_cached ??= Validated(Assets.LoadSettings<RivalTable>(AssetName));

    public static void Use(RivalTable? table) => s_cached = Validated(table);

    public RivalTemplate? Find(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (var r in rivals) if (r is not null && r.id == id) return r;
        return null;
    }

    private static RivalTable Validated(RivalTable? t)
    {
        if (t is null) s_log.Error("rival table \"" + AssetName + "\" unavailable: races with rivals stay inactive");
        t ??= new RivalTable();
        t.rivals ??= new();
        var ids = new HashSet<string>();
        var names = new HashSet<string>();
        t.rivals.RemoveAll(r =>
        {
            if (r is null || string.IsNullOrEmpty(r.id)) return true;
            r.profile ??= new AIProfile();
            r.racerName ??= r.id;
            if (!ids.Add(r.id))
            {
                s_log.Error("rival template \"" + r.id + "\" is in the table twice: the second row is ignored");
                return true;
            }
            if (!names.Add(r.racerName)) s_log.Warn("rival name \"" + r.racerName + "\" is used twice: only the first racer of that name is ranked");
            return false;
        });
        return t;
    }
}
