using System.Text.Json.Serialization;
using Roamtown.Platform;

namespace Roamtown.Game.Racing;

/// <summary>The settings of one race spot, a row of the race table. Read-only at run time.</summary>
public sealed class RaceInfo
{
    public RaceType raceType = RaceType.Classic;
    public int raceID;
    public string raceName = "";
    /// <summary>Picture id shown on the welcome panel.</summary>
    public string raceIcon = "";
    public int raceReward;
    public int totalLaps = 1;
    public int totalRivals;
    public List<int> requiredOwnedCarIds = new();
    /// <summary>Picture ids of the allowed cars, in the order of <see cref="requiredOwnedCarIds"/>.</summary>
    public List<string> requiredCarIco = new();
    /// <summary>Rival template ids (the rival table) the spot draws its candidates from, one per start position.</summary>
    public List<string> rivalCandidates = new();

    [JsonIgnore] public RaceType RaceType => raceType;
    [JsonIgnore] public int RaceID => raceID;
    [JsonIgnore] public string RaceName => raceName;
    [JsonIgnore] public string RaceIcon => raceIcon;
    [JsonIgnore] public int RaceReward => raceReward;
    [JsonIgnore] public int TotalLaps => totalLaps;
    [JsonIgnore] public int TotalRivals => totalRivals;
    [JsonIgnore] public IReadOnlyList<int> RequiredOwnedCarIds => requiredOwnedCarIds;
    [JsonIgnore] public IReadOnlyList<string> RequiredCarIco => requiredCarIco;
    [JsonIgnore] public IReadOnlyList<string> RivalCandidates => rivalCandidates;
}

/// <summary>The race table, data/races.json: one <see cref="RaceInfo"/> per race spot.</summary>
public sealed class RaceTable
{
    public const string AssetName = "races";

    public List<RaceInfo?> races = new();

    private static readonly TaggedLog s_log = new("Racing");
    private static RaceTable? s_cached;
    private static bool s_loaded;

    static RaceTable() => StaticState.Register(() =>
    {
        s_cached = null;
        s_loaded = false;
    });

    /// <summary>The table, read once; an empty table (logged) when the file is missing or does not parse.</summary>
    public static RaceTable Current
    {
        get
        {
            if (s_loaded) return s_cached!;
            s_loaded = true;
            var t = Assets.LoadSettings<RaceTable>(AssetName);
            if (t is null) s_log.Error("race table \"" + AssetName + "\" unavailable: every race spot stays inactive");
            s_cached = Validated(t ?? new RaceTable());
            return s_cached;
        }
    }

    /// <summary>Uses a table made in code (tests, the dev scene).</summary>
    public static void Use(RaceTable table)
    {
        s_cached = Validated(table);
        s_loaded = true;
    }

    public RaceInfo? Find(int raceID)
    {
        foreach (var r in races) if (r is not null && r.raceID == raceID) return r;
        return null;
    }

    // A null row, or lists written as null, would fail later in play: they are dropped or emptied here.
    private static RaceTable Validated(RaceTable t)
    {
        t.races ??= new();
        t.races.RemoveAll(r => r is null);
        var seen = new HashSet<int>();
        foreach (var r in t.races.ToArray())
        {
            r!.requiredOwnedCarIds ??= new();
            r.requiredCarIco ??= new();
            r.rivalCandidates ??= new();
            r.raceName ??= "";
            r.raceIcon ??= "";
            if (!seen.Add(r.raceID))
            {
                s_log.Error("race " + r.raceID + " is in the race table twice: the second row is ignored");
                t.races.Remove(r);
            }
        }
        return t;
    }
}
