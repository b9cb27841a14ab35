using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content;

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

    /// <summary>The appliance shop's orders table, placed as the grocery's.</summary>
    public static Vector3 ApplianceOrders => PlaceLayout.Door(ZoneAScene.ApplianceShop, Face.South, CityPlan.KerbHeight + 0.1f) + new Vector3(-3.0f, 0f, 2.2f);

    public static Area Workshop => ZoneAScene.Workshop;

    /// <summary>The workshop's bench top (east wall) and the pegboard on its front wall, inside.</summary>
    public static Vector3 WorkshopBench => new(Workshop.X1 - 2f, CityPlan.KerbHeight + 0.1f + 0.95f, Workshop.Center.Y - 1.5f);

    public static Vector3 ToolWall => new(Workshop.X0 + 14f, CityPlan.KerbHeight + 1.25f, Workshop.Z0 + 0.5f);

    /// <summary>The alley behind the workshop, where the wrench was dropped.</summary>
    public static Vector3 AlleyCrate => new(Workshop.X0 + 4f, Kerb, Workshop.Z1 + 2.5f);

    /// <summary>The toolbox waits on a crate at the home's east corner.</summary>
    public static Vector3 HomeCrate => new(CityPlan.HomeBuilding.X1 - 1.5f, Kerb, CityPlan.HomeBuilding.Z0 - 0.9f);

    public static Vector3 Farm => ZoneCScene.Farm;

    public static Vector3 BarnDoor => World.FarmFittings.BarnDoor(Farm);

    public static Vector3 FarmerStand => BarnDoor + new Vector3(-3.5f, 0f, -2.5f);

    public static Vector3 BarnCrate => BarnDoor + new Vector3(2.6f, 0f, -0.9f);

    public static Vector3 Scarecrow => Farm + new Vector3(-14f, 0f, -22f);

    public static Vector3 FieldPost => Farm + new Vector3(-26f, 0f, -34f);

    /// <summary>The field in front of the barn and the farmhouse, where the farmer walks: clear of both.</summary>
    public static Area FarmField => new(Farm.X - 30f, Farm.Z - 36f, Farm.X, Farm.Z - 7f);

    /// <summary>Where the tractor is filled: a drum by the barn's east end.</summary>
    public static Vector3 TractorDrum => BarnDoor + new Vector3(12.5f, 0f, -1.5f);

    public static Vector3 PickupKeyPost => BarnDoor + new Vector3(-1.6f, 0f, -0.9f);

    public static Area DepotLot => ZonePlan.Lot(CityPlan.ZoneB.Block(BlockUse.Depot));

    public static Area DepotHall => ZoneBScene.DepotHall(DepotLot);

    public static Area DepotOffice => World.DepotElevator.Office(DepotHall, DepotLot);

    /// <summary>On the box stack inside the depot hall.</summary>
    public static Vector3 DepotBoxTop => new(DepotHall.X0 + 5.8f, Kerb + 0.1f + 0.8f, DepotHall.Z0 + 3f);

    public static Vector3 RoofCrate => new(DepotOffice.Center.X + 2.5f, Kerb + World.DepotElevator.FloorStep * 2f, DepotOffice.Center.Y - 2f);

    /// <summary>The race office: a booth on the avenue's north pavement by race 1's start.</summary>
    public static Vector3 RaceOffice => new(96f, Kerb, CityPlan.AvenueZ + 9.2f);

    public static Vector3 PostmanStand => new(70f, Kerb, CityPlan.AvenueZ + 8.6f);
}
