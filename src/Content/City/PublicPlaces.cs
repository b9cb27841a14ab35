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
    public const string GrannysGate = "Granny's gate";
    public const string GrannysPorch = "Granny's porch";
    public const string BobsGate = "Bob's gate";
    public const string BobsSidePath = "Bob's side path";
    public const string BobsYard = "Bob's yard";
    public const string BobsShed = "Bob's shed";
    public const string WorkshopDoor = "Workshop door";
    public const string Workshop = "Workshop";
    public const string WorkshopCorner = "Workshop corner";
    public const string WorkshopAlley = "Workshop alley";
    public const string GrannysSidePath = "Granny's side path";
    public const string GrannysBackyard = "Granny's backyard";
    public const string TunnelTrial = "Tunnel Time Trial";
    public const string TunnelTrialFinish = "Tunnel Time Trial finish";
    public const string CitySprint = "City Sprint";
    public const string CitySprintCheckpoint = "City Sprint checkpoint ";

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
        // Bob lives east of home; his yard is behind his house, up the gap between the two.
        (BobsGate, new Vector3(CityPlan.HomeBuilding.X1 + 1f, CityPlan.KerbHeight + 0.1f, CityPlan.HomeDoor.Z - 3f)),
        (BobsSidePath, new Vector3(CityPlan.HomeBuilding.X1 + 1f, CityPlan.KerbHeight + 0.1f, World.NeighbourHouse.House.Center.Y)),
        (BobsYard, new Vector3(CityPlan.HomeBuilding.X1 + 1f, CityPlan.KerbHeight + 0.1f, World.NeighbourHouse.Yard.Center.Y + 1.5f)),
        // Before the door of the shed at the back of his yard.
        (BobsShed, World.NeighbourHouse.ShedDoor with { Y = CityPlan.KerbHeight + 0.1f, Z = World.NeighbourHouse.ShedDoor.Z - 1.2f }),
        // The workshop's roller door opens on the avenue's sidewalk.
        (WorkshopDoor, new Vector3(WorkshopRoller, CityPlan.KerbHeight + 0.1f, ZoneAScene.Workshop.Z0 - 1.5f)),
        (Workshop, new Vector3(WorkshopRoller, CityPlan.KerbHeight + 0.1f, ZoneAScene.Workshop.Z0 + 4f)),
        // The alley behind the workshop, in from the side street west of it.
        (WorkshopCorner, new Vector3(ZoneAScene.Workshop.X0 - 15f, CityPlan.KerbHeight, ZoneAScene.Workshop.Z0 - 2.5f)),
        (WorkshopAlley, new Vector3(ZoneAScene.Workshop.X0 - 15f, CityPlan.KerbHeight, ZoneAScene.Workshop.Z1 + 2.5f)),
        // On foot from the grocery to the farm: the avenue's north sidewalk through the tunnel; the race office's
        // booth fills the sidewalk, so round it by the kerb; over the bridge inside its rail; north up the farm road.
        ("Avenue by the grocery", new Vector3(ZoneAScene.Grocery.Center.X, CityPlan.KerbHeight, NorthWalk)),
        ("Tunnel west", new Vector3(CityPlan.GateAB - 9f, CityPlan.KerbHeight, NorthWalk)),
        ("Tunnel east", new Vector3(CityPlan.GateAB + 9f, CityPlan.KerbHeight, NorthWalk)),
        ("Race office kerb west", new Vector3(Quests.QuestPlaces.RaceOffice.X - 38f, 0.05f, CityPlan.AvenueZ + 6f)),
        ("Race office kerb east", new Vector3(Quests.QuestPlaces.RaceOffice.X + 16f, 0.05f, CityPlan.AvenueZ + 6f)),
        ("Avenue by the depot", new Vector3(Quests.QuestPlaces.RaceOffice.X + 19f, CityPlan.KerbHeight, NorthWalk)),
        ("Bridge west", new Vector3(CityPlan.GateBC - 4f, CityPlan.KerbHeight, NorthWalk)),
        ("Bridge deck west", new Vector3(CityPlan.GateBC - 1f, CityPlan.KerbHeight, NorthWalk - 1.8f)),
        ("Bridge deck middle", new Vector3(CityPlan.GateBC + 18f, CityPlan.KerbHeight + 0.2f, NorthWalk - 1.8f)),
        ("Bridge deck east", new Vector3(CityPlan.GateBC + 36f, CityPlan.KerbHeight, NorthWalk - 1.8f)),
        ("Country avenue", new Vector3(CityPlan.GateBC + 45f, CityPlan.KerbHeight, NorthWalk - 1.8f)),
        ("Farm road", new Vector3(Quests.QuestPlaces.BarnCrate.X, CityPlan.KerbHeight, NorthWalk)),
        ("Farm field", new Vector3(Quests.QuestPlaces.BarnCrate.X, 0.05f, Quests.QuestPlaces.FarmField.Z0 + 16f)),
        // Granny's cottage stands west of home on the same lot: in from the street by the gap between the two.
        (GrannysGate, new Vector3(Quests.QuestPlaces.GrannyHouse.X1 + 1.5f, CityPlan.KerbHeight + 0.1f, CityPlan.HomeDoor.Z - 3f)),
        (GrannysPorch, new Vector3(Quests.QuestPlaces.GrannyStand.X + 1f, CityPlan.KerbHeight + 0.1f, Quests.QuestPlaces.GrannyHouse.Z0 - 3f)),
        // Up the gap to behind her cottage.
        (GrannysSidePath, new Vector3(Quests.QuestPlaces.GrannyHouse.X1 + 1.5f, CityPlan.KerbHeight + 0.1f, Quests.QuestPlaces.GrannyHouse.Center.Y)),
        (GrannysBackyard, new Vector3(Quests.QuestPlaces.GrannyHouse.X1 + 1.5f, CityPlan.KerbHeight + 0.1f, Quests.QuestPlaces.GrannyHouse.Z1 + 2.2f)),
        // The time trial's spot on the old town's avenue, and the road a little past its line in downtown.
        (TunnelTrial, Racing.RaceCourses.TunnelTrial.Trigger),
        (TunnelTrialFinish, PastTheLine(Racing.RaceCourses.TunnelTrial)),
        (CitySprint, Racing.RaceCourses.CitySprint.Trigger),
        // The sprint's checkpoints in driving order, as the course shows them; the last is the line.
        .. Racing.RaceCourses.CitySprint.Gates.Select((g, i) => (CitySprintCheckpoint + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), g.Center)),
    ];

    /// <summary>The avenue's north sidewalk.</summary>
    private const float NorthWalk = CityPlan.AvenueZ + 9.5f;

    private static float WorkshopRoller => ZoneAScene.Workshop.X0 + World.ShopFronts.RollerAlong;

    private static Vector3 PastTheLine(Racing.RaceCourse c)
    {
        var last = c.Gates[^1];
        float h = last.HeadingDeg * MathF.PI / 180f;
        return last.Center + new Vector3(MathF.Sin(h), 0f, MathF.Cos(h)) * 40f;
    }

    private static Vector3 InsideOf(Area building) => new(building.Center.X, CityPlan.KerbHeight + 0.1f, building.Center.Y);
}
