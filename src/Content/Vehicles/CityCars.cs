using System.Numerics;
using Roamtown.Content.City;

namespace Roamtown.Content.Vehicles;

/// <summary>A drivable car's parking place: kerbside, on the right of its lane, driver's door to the road.</summary>
public sealed record CarSpot(int CarId, CarModel Model, Vector3 Position, float HeadingDeg, string Zone);

/// <summary>The four drivable cars of the city and where they wait for the player.</summary>
public static class CityCars
{
    public const int HatchbackId = 1, SedanId = 2, PickupId = 3, SportsCarId = 4;

    private const float StreetZ = 20f;

    // A parked car's side sits 0.3 m off the kerb.
    private static float NorthKerbSide(float roadAt, float roadWidth, CarModel m) => roadAt + roadWidth / 2f - 0.3f - m.Width / 2f;

    private static float SouthKerbSide(float roadAt, float roadWidth, CarModel m) => roadAt - roadWidth / 2f + 0.3f + m.Width / 2f;

    public static IReadOnlyList<CarSpot> Spots { get; } =
    [
        // Across the street from the home block's door, facing east into town (west, the street ends at the city's edge).
        new(HatchbackId, CarModels.Hatchback, new Vector3(-236f, 0f, SouthKerbSide(StreetZ, 7f, CarModels.Hatchback)), 90f, ZoneAScene.SceneName),
        // On the avenue outside the food and electronics shops.
        new(SedanId, CarModels.Sedan, new Vector3(-150f, 0f, NorthKerbSide(CityPlan.AvenueZ, 14f, CarModels.Sedan)), -90f, ZoneAScene.SceneName),
        // Outside the workshop.
        new(PickupId, CarModels.Pickup, new Vector3(-93f, 0f, NorthKerbSide(CityPlan.AvenueZ, 14f, CarModels.Pickup)), -90f, ZoneAScene.SceneName),
        // Downtown, on the plaza's north street, facing east on the south kerb.
        new(SportsCarId, CarModels.Sports, new Vector3(175f, 0f, SouthKerbSide(10f, 7f, CarModels.Sports)), 90f, ZoneBScene.SceneName),
    ];

    public static CarSpot Spot(int carId) => Spots.First(s => s.CarId == carId);

    /// <summary>Builds the cars parked in one zone; call while that zone's scene is being built, so they belong to it.</summary>
    public static List<CarNodes> Place(string zone)
    {
        var built = new List<CarNodes>();
        foreach (var s in Spots)
        {
            if (s.Zone != zone) continue;
            var car = DrivableCars.Build(s.Model, s.CarId, s.Position, s.HeadingDeg);
            Props.CarLoadSpace.Add(car.Root.Transform, s.Model, s.CarId);
            if (s.CarId == SedanId) Services.AchievementSpots.FirstRide(car.Root, "friend_car");
            built.Add(car);
        }
        return built;
    }
}
