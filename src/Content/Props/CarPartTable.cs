using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Content.Props;

/// <summary>One car part of the assembly as "car_parts.json" gives it.</summary>
public sealed class CarPartRow
{
    public int num;
    public string itemId = "";

    /// <summary>The part that must be installed first, or null.</summary>
    public int? depends;

    /// <summary>Where it is hidden: a zone and a named spot of the city plan; empty for a part that starts at the workshop.</summary>
    public string hiddenZone = "";
    public string hiddenSpot = "";

    /// <summary>Hidden in a closed space: the radar points at a marker outside it.</summary>
    public bool hasProxy;
}

/// <summary>
/// "car_parts.json": the ten parts of the workshop's car, in list order. A table that is missing, unreadable or not
/// a consistent set of parts is logged once and the built-in table is used: the search never breaks on a bad file.
/// </summary>
public sealed class CarPartTable
{
    public const string AssetName = "car_parts";

    public List<CarPartRow> parts = new();

    /// <summary>Parts that start found, waiting at the workshop.</summary>
    public static readonly int[] StartFound = [0, 1];

    public static readonly CarPartRow[] BuiltIn =
    [
        Row(0, "Engine", null, "", ""),
        Row(1, "Gearbox", 0, "", ""),
        Row(2, "WheelFL", null, "ZoneA", "park"),
        Row(3, "WheelFR", null, "ZoneA", "alley"),
        Row(4, "WheelRL", null, "ZoneB", "depot_roof"),
        Row(5, "WheelRR", null, "ZoneB", "garage", proxy: true),
        Row(6, "Battery", 0, "ZoneC", "barn"),
        Row(7, "Radiator", 0, "ZoneC", "field_edge"),
        Row(8, "DoorL", null, "ZoneB", "gondola_ledge"),
        Row(9, "DoorR", 8, "ZoneC", "bus_stop"),
    ];

    private static CarPartRow Row(int num, string id, int? dep, string zone, string spot, bool proxy = false) =>
        new() { num = num, itemId = id, depends = dep, hiddenZone = zone, hiddenSpot = spot, hasProxy = proxy };

    private static readonly TaggedLog s_log = Log.Tagged("CarParts");

    /// <summary>The table's rows, or the built-in ones when the file is unusable.</summary>
    public static IReadOnlyList<CarPartRow> Rows()
    {
        var table = Assets.LoadSettings<CarPartTable>(AssetName);
        if (table?.parts is null) return BuiltIn;
        var problem = Problem(table.parts, PropCatalog.Current);
        if (problem is null) return table.parts;
        s_log.Error("car_parts.json " + problem + "; using the built-in parts");
        return BuiltIn;
    }

    /// <summary>Why a set of rows cannot be used, or null: parts numbered 0..n-1 in order, each in the props table, each dependency one of them.</summary>
    public static string? Problem(IReadOnlyList<CarPartRow?> rows, PropCatalog catalog)
    {
        if (rows.Count == 0) return "lists no parts";
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r is null) return "has an empty row " + i;
            if (r.num != i) return $"row {i} has num {r.num}";
            if (catalog.Get(PropType.CarPartMech, r.num) is null) return $"part {r.num} is not in the props table";
            if (r.depends is { } dep && (dep < 0 || dep >= rows.Count || dep == r.num)) return $"part {r.num} depends on {dep}, which is not another part";
            if (!StartFound.Contains(r.num) && string.IsNullOrEmpty(r.hiddenSpot)) return $"part {r.num} is hidden nowhere";
        }
        return null;
    }

    /// <summary>The parts' prop rows, in list order.</summary>
    public static IReadOnlyList<PropData> Parts() =>
        [.. Rows().Select(r => PropCatalog.Current.Get(PropType.CarPartMech, r.num)).OfType<PropData>()];
}
