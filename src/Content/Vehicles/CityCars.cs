using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.World;

namespace Roamtown.Content.Vehicles;

/// <summary>A drivable car's parking place: kerbside, on the right of its lane, driver's door to the road.</summary>
public sealed record CarSpot(int CarId, CarModel Model, Vector3 Position, float HeadingDeg, string Zone);

/// <summary>The drivable cars of the city and where they wait for the player.</summary>
public static class CityCars
{
    public const int HatchbackId = 1, SedanId = 2, PickupId = 3, SportsCarId = 4, ProjectCarId = 5, TractorId = 6;

    public static IReadOnlyList<CarSpot> Spots { get; } =
    [
        // Across the street from the home block's door, facing east into town (west, the street ends at the city's edge).
        AtKerb(HatchbackId, CarModels.Hatchback, CityPlan.ZoneA, BlockUse.Home, Face.South, Face.South, CityPlan.HomeDoor.X - 6f),
        // The car-rental lot just past the gate into town: the avenue's south kerb, west of cross 40 where the races turn.
        AtKerb(SedanId, CarModels.Sedan, CityPlan.ZoneB, RentalBlock.Use, Face.North, Face.South, 20f),
        // Outside the workshop.
        AtKerb(PickupId, CarModels.Pickup, CityPlan.ZoneA, BlockUse.Workshop, Face.South, Face.North, ZoneAScene.Workshop.X0 + 7f),
        // Downtown, on the plaza's north street, facing east on the south kerb.
        AtKerb(SportsCarId, CarModels.Sports, CityPlan.ZoneB, BlockUse.Plaza, Face.North, Face.South, CityPlan.ZoneB.Lot(BlockUse.Plaza).Center.X),
        ProjectCar.Spot,
        TractorFarm.FieldSpot,
    ];

    /// <summary>The block whose pavement holds the car-rental lot: the first town block past the gate, south of the avenue.</summary>
    public static Block RentalBlock => CityPlan.ZoneB.Block(BlockUse.Town);

    /// <summary>A spot on the street along one side of a block, on that street's kerb on <paramref name="kerb"/>.</summary>
    public static CarSpot AtKerb(int carId, CarModel model, ZonePlan zone, BlockUse block, Face side, Face kerb, float along)
    {
        var road = zone.RoadBeside(zone.Block(block), side)
            ?? throw new InvalidOperationException($"no street on the {side} of the {block} block of {zone.SceneName}");
        var (position, heading) = road.KerbSpot(kerb, along, model.Width);
        return new CarSpot(carId, model, position, heading, zone.SceneName);
    }

    public static CarSpot Spot(int carId) => Spots.First(s => s.CarId == carId);

    /// <summary>Builds the cars parked in one zone into the scene being built.</summary>
    public static List<CarNodes> Place(string zone) => Build(Spots.Where(s => s.Zone == zone));

    /// <summary>
    /// Builds every car into the scene being built (the game scene). Each is held kinematic while the zone under it
    /// is not loaded, so it waits where it was left.
    /// </summary>
    public static List<CarNodes> PlaceAll() => Build(Spots);

    private static List<CarNodes> Build(IEnumerable<CarSpot> spots)
    {
        var built = new List<CarNodes>();
        var bound = new List<(CarSpot, CarNodes)>();
        foreach (var s in spots)
        {
            bool questCar = Array.IndexOf(CarOwnership.QuestCars, s.CarId) >= 0;
            bool locked = questCar || Array.IndexOf(CarOwnership.LockedCars, s.CarId) >= 0;
            var car = DrivableCars.Build(s.Model, s.CarId, s.Position, s.HeadingDeg, lockedDoors: locked);
            if (questCar) car.Root.AddComponent<Game.Vehicles.LockedUntilOwned>(l => l.carId = s.CarId);
            Props.CarLoadSpace.Add(car.Root.Transform, s.Model, s.CarId);
            if (s.CarId == SedanId)
            {
                Services.AchievementSpots.FirstRide(car.Root, "friend_car");
                // Its rental lot is downtown: while that zone is away the car cannot be reached.
                car.DriverDoorHandle.AddComponent<Props.ShownWithZone>();
            }
            if (s.CarId == ProjectCarId)
            {
                ProjectCar.Fit(car, s.Model, Props.CarPartTable.Parts());
                Services.AchievementSpots.FirstRide(car.Root, "garage_car");
            }
            if (s.CarId == TractorId)
            {
                TractorFarm.Fit(car);
                // It waits out in the country: while that zone is away the tractor cannot be reached, so its handle
                // is not offered.
                car.DriverDoorHandle.AddComponent<Props.ShownWithZone>();
            }
            if (s.CarId == SportsCarId) SportsCarTuning.Fit(car, s.Model);
            car.Root.AddComponent<ZoneKinematicHold>();
            built.Add(car);
            bound.Add((s, car));
        }
        CarOwnership.Build(bound);
        return built;
    }
}
