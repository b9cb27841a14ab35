using System.Numerics;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Props;

/// <summary>
/// The neighbour's cake on the little table on his porch, beside his front door east of the home: free, carried
/// home in the food bag, and once it stands on the home table it never comes back.
/// </summary>
public static class NeighbourCake
{
    public const int FOOD_NUM = 7;

    /// <summary>The table's foot: on the porch, to the west of the neighbour's front door.</summary>
    public static Vector3 TableFoot => World.NeighbourHouse.FrontDoor + new Vector3(-2.4f, 0f, -1.0f);

    public const float TABLE_HEIGHT = 0.75f;

    public static Vector3 CakeSpot => TableFoot + new Vector3(0, TABLE_HEIGHT, 0);

    private static readonly Material s_table = new(new Color(0.62f, 0.45f, 0.30f), "Porch table");

    public static PropUnitTake? Build(Transform parent)
    {
        var data = PropCatalog.Current.Require(PropType.Food, FOOD_NUM);
        if (data is null) return null;
        ShopStock.Table(parent, "porch table", TableFoot, new Vector3(0.8f, TABLE_HEIGHT, 0.6f)).GetComponent<MeshRenderer>()!.SharedMaterial = s_table;
        var cake = PropPoints.Take(data, CakeSpot, 0f, parent, consumable: true);
        PropPoints.NearOnly(cake.SceneObject);
        return cake;
    }
}
