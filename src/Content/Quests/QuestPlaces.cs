using System.Numerics;
using Roamtown.Content.City;

namespace Roamtown.Content.Quests;

/// <summary>Where the quests happen, computed from the city plan: one place for each quest's coordinates.</summary>
public static class QuestPlaces
{
    public const float Kerb = CityPlan.KerbHeight;

    public static Area HomeLot => CityPlan.ZoneA.Lot(BlockUse.Home);

    /// <summary>Granny's cottage, west of the player's home on the same lot (Bob lives east of it), its porch facing the street.</summary>
    public static Area GrannyHouse => new(HomeLot.X0 + 1f, HomeLot.Z0 + 8f, CityPlan.HomeBuilding.X0 - 3f, HomeLot.Z0 + 16f);

    public static Vector3 GrannyDoor => GrannyHouse.PointOn(Face.South, GrannyHouse.Width / 2f, Kerb);

    /// <summary>Where Granny stands, on her porch east of the door, facing the street.</summary>
    public static Vector3 GrannyStand => GrannyDoor + new Vector3(1.5f, PorchHeight, -1.3f);

    public const float PorchHeight = 0.12f;
    public const float TableHeight = 0.75f;

    /// <summary>The bottom centre of the porch table, at its east end.</summary>
    public static Vector3 GrannyTable => GrannyDoor + new Vector3(3.3f, PorchHeight, -1.4f);

    public static Vector3 GrannyTableTop => GrannyTable + new Vector3(0f, TableHeight, 0f);

    /// <summary>Her old car, in front of the cottage's west half, nose to the street.</summary>
    public static Vector3 GrannyCar => new(GrannyHouse.X0 + 1.5f, Kerb, HomeLot.Z0 + 3.0f);

    /// <summary>The old crate behind her cottage the spare wheel lies on (in the long grass, but within reach).</summary>
    public static Vector3 BackyardCrate => new(GrannyHouse.X0 + 1.6f, Kerb, GrannyHouse.Z1 + 2.2f);

    public const float CrateHeight = 0.6f;

    public static Vector3 SpareWheelSpot => BackyardCrate + new Vector3(0f, CrateHeight, 0f);

    /// <summary>The grocery's little table of orders by the door, where quest goods wait.</summary>
    public static Vector3 GroceryOrders => PlaceLayout.Door(ZoneAScene.Grocery, Face.South, CityPlan.KerbHeight + 0.1f) + new Vector3(-3.0f, 0f, 2.2f);
}
