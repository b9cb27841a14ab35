using System.Text.Json;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Props;

/// <summary>The props table as stored: rows are read one by one so that one bad row costs only itself.</summary>
public sealed class PropTableFile
{
    public JsonElement[] props = [];
}

/// <summary>
/// Every prop kind of the game, from the "props" table. A row with an unknown type or place, a missing field or a
/// (type, num) already taken is logged and skipped; the valid rows still load. Car places share their numbers
/// with the items they accept, so for them the item id is part of the identity (the bag's place is "Bag").
/// </summary>
public sealed class PropCatalog
{
    public const string AssetName = "props";

    private static PropCatalog? s_current;

    static PropCatalog() => StaticState.Register(() => s_current = null);

    private readonly List<PropData> _rows = [];
    private readonly Dictionary<(PropType, int, string), PropData> _byKey = [];

    /// <summary>Turns an icon id into a sprite; set by content before the table is first read.</summary>
    public static Func<string, UiSprite?>? IconResolver;

    /// <summary>The table of the data folder, read once.</summary>
    public static PropCatalog Current => s_current ??= FromFile();

    public IReadOnlyList<PropData> All => _rows;

    public static PropCatalog FromFile()
    {
        var file = Assets.LoadSettings<PropTableFile>(AssetName);
        var catalog = new PropCatalog();
        if (file?.props is null)
        {
            Log.Error("[Props] no props table: every take and put point is without a kind");
            return catalog;
        }
        catalog.AddRows(file.props);
        return catalog;
    }

    public static PropCatalog FromJson(string json)
    {
        var catalog = new PropCatalog();
        try
        {
            var file = JsonSerializer.Deserialize<PropTableFile>(json, SettingsJson.Options);
            if (file?.props is not null) catalog.AddRows(file.props);
        }
        catch (JsonException e)
        {
            Log.Error("[Props] the props table could not be read: " + e.Message);
        }
        return catalog;
    }

    /// <summary>The kind (type, num); for a car place the first row, unless the item id is given.</summary>
    public PropData? Get(PropType type, int num, string? itemId = null)
    {
        if (itemId is not null) return _byKey.GetValueOrDefault((type, num, KeyId(type, itemId)));
        foreach (var p in _rows)
            if (p.Type == type && p.Num == num) return p;
        return null;
    }

    /// <summary>The kind, or a logged error and null: content asks for kinds the table must hold.</summary>
    public PropData? Require(PropType type, int num, string? itemId = null)
    {
        var p = Get(type, num, itemId);
        if (p is null) Log.Error($"[Props] the props table has no {type} {num}" + (itemId is null ? "" : $" \"{itemId}\""));
        return p;
    }

    private static string KeyId(PropType type, string itemId) => type == PropType.TransitionProp ? itemId : "";

    private void AddRows(JsonElement[] rows)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            string? error = Parse(row, out var data);
            if (error is not null)
            {
                Log.Error($"[Props] props row {i} skipped: {error}");
                continue;
            }
            var key = (data!.Type, data.Num, KeyId(data.Type, data.ItemId));
            if (!_byKey.TryAdd(key, data))
            {
                Log.Error($"[Props] props row {i} skipped: {data.Type} {data.Num} is already \"{_byKey[key].ItemId}\"");
                continue;
            }
            _rows.Add(data);
        }
    }

    private static string? Parse(JsonElement row, out PropData? data)
    {
        data = null;
        if (row.ValueKind != JsonValueKind.Object) return "not an object";
        string? itemId = Text(row, "itemId");
        if (string.IsNullOrWhiteSpace(itemId)) return "no itemId";
        string? typeName = Text(row, "type");
        if (!Enum.TryParse<PropType>(typeName, ignoreCase: false, out var type) || !Enum.IsDefined(type) || type == PropType.None || int.TryParse(typeName, out _))
            return $"\"{itemId}\" has an unknown type \"{typeName}\"";
        string? placeName = Text(row, "place");
        if (!Enum.TryParse<PropPlace>(placeName, ignoreCase: false, out var place) || !Enum.IsDefined(place) || int.TryParse(placeName, out _))
            return $"\"{itemId}\" has an unknown place \"{placeName}\"";
        if (!Int(row, "num", out int num)) return $"\"{itemId}\" has no whole num";
        int price = 0;
        if (Has(row, "price") && !Int(row, "price", out price)) return $"\"{itemId}\" has a price that is not a whole number";
        string ico = Text(row, "ico") ?? "";
        data = new PropData(itemId, place, type, num, ico, price, ico.Length > 0 ? IconResolver?.Invoke(ico) : null);
        return null;
    }

    private static bool Has(JsonElement row, string name) => Find(row, name) is not null;

    private static JsonElement? Find(JsonElement row, string name)
    {
        foreach (var p in row.EnumerateObject())
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p.Value;
        return null;
    }

    private static string? Text(JsonElement row, string name) =>
        Find(row, name) is { ValueKind: JsonValueKind.String } v ? v.GetString() : null;

    private static bool Int(JsonElement row, string name, out int value)
    {
        value = 0;
        return Find(row, name) is { ValueKind: JsonValueKind.Number } v && v.TryGetInt32(out value);
    }
}
