using System.Numerics;

namespace Roamtown.Content.City;

/// <summary>The places anyone in town can name and find: what a walkthrough tells a new player. No hidden things here.</summary>
public static class PublicPlaces
{
    public const string Home = "Home";
    public const string HomeHall = "Home hall";
    public const string HomeKitchen = "Home kitchen";
    public const string BedroomDoor = "Bedroom door";
    public const string Bedroom = "Bedroom";
    public const string YourCar = "Your car";
    public const string Grocery = "Grocery";
    public const string Farm = "Farm";

    public static IReadOnlyList<(string Name, Vector3 Position)> All { get; } =
    [
        (Home, CityPlan.HomeDoor),
        // Its door opens on the south street; the hall is a few steps in.
        (HomeHall, CityPlan.HomeDoor + new Vector3(0f, 0.1f, 2.6f)),
        // The kitchen is the south-west room, through the hall; this is just inside its doorway.
        (HomeKitchen, new Vector3(CityPlan.HomeBuilding.X0 + 9.5f, CityPlan.KerbHeight + 0.1f, CityPlan.HomeBuilding.Z0 + 3.6f)),
        // The bedroom (north-west) opens off the kitchen: its door, from the kitchen side, and a step inside.
        (BedroomDoor, new Vector3(CityPlan.HomeBuilding.X0 + 6f, CityPlan.KerbHeight + 0.1f, CityPlan.HomeBuilding.Z0 + 4.5f)),
        (Bedroom, new Vector3(CityPlan.HomeBuilding.X0 + 6f, CityPlan.KerbHeight + 0.1f, CityPlan.HomeBuilding.Z0 + 9.5f)),
        // The hatchback the player starts with, at the kerb by home.
        (YourCar, Vehicles.CityCars.Spot(Vehicles.CityCars.HatchbackId).Position),
        (Grocery, InsideOf(ZoneAScene.Grocery)),
        // The farmyard beyond the bridge, off the country loop road.
        (Farm, ZoneCScene.Farm),
    ];

    private static Vector3 InsideOf(Area building) => new(building.Center.X, CityPlan.KerbHeight + 0.1f, building.Center.Y);
}
