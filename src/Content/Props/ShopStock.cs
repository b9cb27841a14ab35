using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Props;

/// <summary>
/// What the two ZoneA shops sell: foods 1–6 on display tables in front of the grocery shelves, appliances 0–5 in
/// the appliance shop. The take points live in the game scene so that they outlast the zone around them.
/// </summary>
public static class ShopStock
{
    public const float TABLE_HEIGHT = 0.9f;
    public const float ITEM_SPACING = 0.6f;

    public static float Floor => CityPlan.KerbHeight + 0.1f;

    /// <summary>The middle of the shelf row's front edge, as the shop builder lays the shelves out.</summary>
    public static Vector3 ShelfFront(Area shop, int row)
    {
        var inner = shop.Inset(1.5f);
        return new Vector3(inner.X0 + inner.Width * (row == 0 ? 0.25f : 0.75f), Floor, inner.Center.Y + inner.Depth * 0.15f - 0.25f);
    }

    /// <summary>The bottom of a display table's item slot: on the table in front of a shelf row, item i of n.</summary>
    public static Vector3 Slot(Area shop, int row, float along) => ShelfFront(shop, row) + new Vector3(along, TABLE_HEIGHT, -0.55f);

    /// <summary>Where a player stands to reach a slot (south of it, facing north).</summary>
    public static Vector3 StandFor(Vector3 slot) => new(slot.X, Floor, slot.Z - 1.0f);

    public static readonly (PropType type, int num, int row, float along)[] Grocery =
    [
        (PropType.Food, 1, 0, -ITEM_SPACING), (PropType.Food, 2, 0, 0f), (PropType.Food, 3, 0, ITEM_SPACING),
        (PropType.Food, 4, 1, -ITEM_SPACING), (PropType.Food, 5, 1, 0f), (PropType.Food, 6, 1, ITEM_SPACING),
    ];

    // The fridge and the washer stand on the floor at the end of the second table.
    public static readonly (PropType type, int num, int row, float along)[] Appliances =
    [
        (PropType.Electronics, 0, 0, -0.8f), (PropType.Electronics, 4, 0, 0.2f), (PropType.Electronics, 5, 0, 0.85f),
        (PropType.Electronics, 3, 1, -0.7f), (PropType.Electronics, 1, 1, 1.7f), (PropType.Electronics, 2, 1, 2.6f),
    ];

    public static Vector3 SlotOf(Area shop, (PropType type, int num, int row, float along) item)
    {
        var s = Slot(shop, item.row, item.along);
        return item.num is 1 or 2 && item.type == PropType.Electronics ? s with { Y = Floor } : s;
    }

    public static Dictionary<(PropType, int), PropUnitTake> Build(Transform parent)
    {
        var built = new Dictionary<(PropType, int), PropUnitTake>();
        Stock(parent, ZoneAScene.Grocery, Grocery, built, tables: 2, tableWidth: 2.2f);
        Stock(parent, ZoneAScene.ApplianceShop, Appliances, built, tables: 2, tableWidth: 2.4f);
        return built;
    }

    private static void Stock(Transform parent, Area shop, (PropType type, int num, int row, float along)[] items, Dictionary<(PropType, int), PropUnitTake> built, int tables, float tableWidth)
    {
        for (int row = 0; row < tables; row++)
        {
            var center = ShelfFront(shop, row) + new Vector3(0, 0, -0.55f);
            // The appliance table leaves room for the fridge and washer at its east end.
            var c = row == 1 && items == Appliances ? center + new Vector3(-0.5f, 0, 0) : center;
            Table(parent, "display table", c, new Vector3(row == 1 && items == Appliances ? 1.4f : tableWidth, TABLE_HEIGHT, 0.6f));
        }
        foreach (var item in items)
        {
            var data = PropCatalog.Current.Require(item.type, item.num);
            if (data is null) continue;
            var take = PropPoints.Take(data, SlotOf(shop, item), 0f, parent);
            PropPoints.Indoors(take.SceneObject);
            built[(item.type, item.num)] = take;
        }
    }

    private static readonly Material s_table = new(new Color(0.62f, 0.50f, 0.36f), "Display table");

    /// <summary>A plain table (its own renderer: it belongs to the game scene with the stock on it).</summary>
    public static SceneObject Table(Transform parent, string name, Vector3 bottomCenter, Vector3 size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = bottomCenter + new Vector3(0, size.Y / 2f, 0);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(size);
            r.SharedMaterial = s_table;
        });
        o.AddComponent<BoxCollider>(b => b.Size = size);
        PropPoints.Indoors(o);
        return o;
    }
}
