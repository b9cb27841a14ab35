using System.Numerics;
using Roamtown.Content.City;

namespace Roamtown.Content.Racing;

/// <summary>A gate of a course: a box across the road, its centre on the line the rivals drive.</summary>
public sealed record CourseGate(Vector3 Center, float HeadingDeg, float Width, float Depth = 4f);

/// <summary>A pose on the road: position on the ground and heading (degrees about +y from +z).</summary>
public readonly record struct RoadPose(Vector3 Position, float HeadingDeg);

/// <summary>
/// One race spot's place in the city: where its entry trigger and label stand, the start pose, the checkpoint gates
/// in driving order (the last is the finish line), the rivals' grid and the braking zones before tight corners.
/// </summary>
public sealed record RaceCourse(int RaceId, string Zone, Vector3 Trigger, RoadPose Start, IReadOnlyList<CourseGate> Gates,
    IReadOnlyList<RoadPose> Grid, IReadOnlyList<CourseGate> BrakeZones, string Container)
{
    /// <summary>An allowed car tooling drives in when none is named.</summary>
    public int ToolingCar { get; init; } = 4;

    /// <summary>Where a car waits to drive into the spot: 30 m before the trigger, facing it.</summary>
    public RoadPose Approach
    {
        get
        {
            var back = Vector3.Transform(-Vector3.UnitZ, Platform.Quat.AngleAxis(Start.HeadingDeg, Vector3.UnitY));
            return new RoadPose(Trigger + back * 30f, Start.HeadingDeg);
        }
    }
}

/// <summary>The courses of the five race spots, laid on the streets of the city plan.</summary>
public static class RaceCourses
{
    public const int CitySprintId = 1, TunnelTrialId = 2, TractorDerbyId = 3, KnockoutId = 4, DriftYardId = 5;

    private const float Lane = Road.LaneWidth;
    private static float Avenue => CityPlan.AvenueZ;
    private static readonly float AvenueWidth = 4 * Lane;
    private static readonly float StreetWidth = 2 * Lane;

    /// <summary>The inner eastbound lane of the avenue, and the line rivals drive on its eastbound half.</summary>
    private static float EastLane => Avenue - Lane / 2f;

    private static float EastLine => Avenue - 2f;

    private static float Street1 => CityPlan.ZoneB.Roads.First(r => r.Name == "ZoneB street 1").At;

    private static float CountryWest => CityPlan.ZoneC.Roads.First(r => r.Name == "Country west").At;

    private static float CountryEast => CityPlan.ZoneC.Roads.First(r => r.Name == "Country east").At;

    private static float CountryNorth => CityPlan.ZoneC.Roads.First(r => r.Name == "Country north").At;

    private static CourseGate Straight(float x, float z, float heading, float roadWidth) => new(new Vector3(x, 0f, z), heading, roadWidth + 2f);

    // A corner's gate covers the whole crossing, so a car cutting it or going wide both pass.
    private static CourseGate Corner(float x, float z, float heading, float size) => new(new Vector3(x, 0f, z), heading, size + 2f, size + 2f);

    /// <summary>"City Sprint": round the block west of the plaza, anticlockwise (left turns), from the avenue east of the tunnel.</summary>
    public static readonly RaceCourse CitySprint = new(CitySprintId, "ZoneB",
        // Before the grid, not after the finish: a car stopping past the line is not offered the race again.
        Trigger: new Vector3(60f, 0f, Avenue - 3.5f),
        Start: new RoadPose(new Vector3(88f, 0f, EastLane), 90f),
        Gates:
        [
            Straight(110f, EastLine, 90f, AvenueWidth / 2f),
            // From the wide avenue into the narrow street: the line is drawn to the inside of the turn.
            Corner(128.75f, Avenue - 0.5f, 0f, AvenueWidth),
            Straight(130f, -40f, 0f, StreetWidth),
            Corner(130f, Street1, -90f, StreetWidth),
            Straight(85f, Street1, -90f, StreetWidth),
            Corner(40f, Street1, 180f, StreetWidth),
            Corner(40f, Avenue, 90f, AvenueWidth),
            Straight(84f, EastLine, 90f, AvenueWidth / 2f),
        ],
        Grid:
        [
            new(new Vector3(88f, 0f, EastLane - Lane), 90f),
            new(new Vector3(80f, 0f, EastLane), 90f),
            new(new Vector3(80f, 0f, EastLane - Lane), 90f),
            new(new Vector3(72f, 0f, EastLane), 90f),
        ],
        BrakeZones:
        [
            new(new Vector3(122f, 0f, EastLine), 90f, 8f, 8f),
            new(new Vector3(130f, 0f, Street1 - 10f), 0f, 8f, 8f),
            new(new Vector3(48f, 0f, Street1), -90f, 8f, 8f),
            new(new Vector3(40f, 0f, Avenue + 14f), 180f, 8f, 8f),
        ],
        Container: "Races_ZoneB");

    /// <summary>"Tunnel Time Trial": east along the old town's avenue, under the railway and into downtown.</summary>
    public static readonly RaceCourse TunnelTrial = new(TunnelTrialId, "ZoneA",
        Trigger: new Vector3(-240f, 0f, Avenue - 3.5f),
        Start: new RoadPose(new Vector3(-218f, 0f, EastLane), 90f),
        Gates: Enumerable.Range(0, 10).Select(i => Straight(-200f + 24f * i, EastLine, 90f, AvenueWidth / 2f)).ToArray(),
        Grid: [],
        BrakeZones: [],
        Container: "Races_ZoneA");

    /// <summary>"Tractor Derby": round the fields on the country loop, anticlockwise from the west road.</summary>
    public static readonly RaceCourse TractorDerby = new(TractorDerbyId, "ZoneC",
        Trigger: new Vector3(CountryWest, 0f, Avenue + 17f),
        Start: new RoadPose(new Vector3(CountryWest + Lane / 2f, 0f, -40f), 0f),
        Gates:
        [
            Straight(CountryWest, 30f, 0f, StreetWidth),
            Corner(CountryWest, CountryNorth, 90f, StreetWidth),
            Corner(CountryEast, CountryNorth, 180f, StreetWidth),
            Corner(CountryEast, Avenue, -90f, AvenueWidth),
            Corner(CountryWest, Avenue, 0f, AvenueWidth),
            Straight(CountryWest, -46f, 0f, StreetWidth),
        ],
        Grid:
        [
            new(new Vector3(CountryWest - Lane / 2f, 0f, -40f), 0f),
            new(new Vector3(CountryWest - Lane / 2f, 0f, -50f), 0f),
        ],
        BrakeZones:
        [
            new(new Vector3(CountryWest, 0f, CountryNorth - 12f), 0f, 8f, 8f),
            new(new Vector3(CountryEast - 12f, 0f, CountryNorth), 90f, 8f, 8f),
            new(new Vector3(CountryEast, 0f, Avenue + 14f), 180f, 8f, 8f),
            new(new Vector3(CountryWest + 14f, 0f, EastLine), -90f, 8f, 8f),
        ],
        Container: "Races_ZoneC") { ToolingCar = 6 };

    /// <summary>"Knockout Night": three laps round the block east of the plaza, anticlockwise.</summary>
    public static readonly RaceCourse Knockout = new(KnockoutId, "ZoneB",
        Trigger: new Vector3(236f, 0f, Avenue - 3.5f),
        Start: new RoadPose(new Vector3(252f, 0f, EastLane), 90f),
        Gates:
        [
            Corner(308.75f, Avenue - 0.5f, 0f, AvenueWidth),
            Corner(310f, Street1, -90f, StreetWidth),
            Corner(220f, Street1, 180f, StreetWidth),
            Corner(220f, Avenue, 90f, AvenueWidth),
            Straight(248f, EastLine, 90f, AvenueWidth / 2f),
        ],
        Grid:
        [
            new(new Vector3(252f, 0f, EastLane - Lane), 90f),
            new(new Vector3(244f, 0f, EastLane), 90f),
            new(new Vector3(244f, 0f, EastLane - Lane), 90f),
        ],
        BrakeZones:
        [
            new(new Vector3(300f, 0f, EastLine), 90f, 8f, 8f),
            new(new Vector3(310f, 0f, Street1 - 10f), 0f, 8f, 8f),
            new(new Vector3(228f, 0f, Street1), -90f, 8f, 8f),
            new(new Vector3(220f, 0f, Avenue + 14f), 180f, 8f, 8f),
        ],
        Container: "Races_ZoneB");

    /// <summary>
    /// "Drift Yard": a lap on the clock round the south half of the club's car park, between the parked row across
    /// its middle and the yard's south edge (the club hall takes the north-west of the yard).
    /// </summary>
    public static readonly RaceCourse DriftYard = new(DriftYardId, "ZoneB",
        Trigger: new Vector3(356f, 0f, Avenue - 3.5f),
        Start: new RoadPose(new Vector3(YardWest + 8f, CityPlan.KerbHeight, YardNorth), 90f),
        Gates:
        [
            Corner(YardEast, YardNorth, 180f, 8f),
            Corner(YardEast, YardSouth, -90f, 8f),
            Corner(YardWest, YardSouth, 0f, 8f),
            Corner(YardWest, YardNorth, 90f, 8f),
            Straight(YardWest + 16f, YardNorth, 90f, 8f),
        ],
        Grid: [],
        BrakeZones: [],
        Container: "Races_ZoneB");

    private static Area ClubYard => CityPlan.ZoneB.Blocks.Where(b => b.Use == BlockUse.Depot).Skip(1).First().Area.Inset(CityPlan.SidewalkWidth);

    // The parked row stands across the middle of the yard (4.2 m cars): the lap keeps 5 m off it and off the edge.
    private static float YardNorth => ClubYard.Center.Y - 7f;

    private static float YardSouth => ClubYard.Z0 + 5f;

    private static float YardWest => ClubYard.X0 + 7.5f;

    private static float YardEast => ClubYard.X1 - 9f;

    public static IReadOnlyList<RaceCourse> All { get; } = [CitySprint, TunnelTrial, TractorDerby, Knockout, DriftYard];

    public static RaceCourse? Find(int raceId) => All.FirstOrDefault(c => c.RaceId == raceId);

    /// <summary>
    /// The straights of a course for a driver on the player's keys (playtests, tooling): from the start, each gate where
    /// the course turns, then on round; <paramref name="laps"/> times the course, ending past the finish line.
    /// </summary>
    public static IReadOnlyList<World.DriveLeg> DriveLegs(RaceCourse course, int laps, float straightKmh)
    {
        var points = course.Gates.Select(g => new Vector2(g.Center.X, g.Center.Z)).ToList();
        var legs = new List<World.DriveLeg>();
        var from = new Vector2(course.Start.Position.X, course.Start.Position.Z);
        for (int lap = 0; lap < laps; lap++)
        {
            for (int i = 0; i < points.Count; i++)
            {
                var at = points[i];
                bool last = lap == laps - 1 && i == points.Count - 1;
                var next = i + 1 < points.Count ? points[i + 1] : points[0];
                var a = at - from;
                var b = next - at;
                bool turns = a.LengthSquared() > 1f && b.LengthSquared() > 1f && Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)) < 0.85f;
                if (last) legs.Add(new World.DriveLeg(at + Vector2.Normalize(a) * 25f, straightKmh));
                else if (turns)
                {
                    // Slowed before the corner, out of it slowly along the new street, then speeding up again.
                    var exit = at + Vector2.Normalize(b) * 12f;
                    if (a.Length() > 25f) legs.Add(new World.DriveLeg(at - Vector2.Normalize(a) * 12f, straightKmh));
                    legs.Add(new World.DriveLeg(at, World.RouteDriver.CornerKmh));
                    legs.Add(new World.DriveLeg(exit, World.RouteDriver.CornerKmh + 5f));
                    from = exit;
                }
            }
        }
        return legs;
    }

    /// <summary>The start pose of a race spot: where its race puts the player's car.</summary>
    public static (Vector3 Position, float HeadingDeg) Start(int raceId) =>
        Find(raceId) is { } c ? (c.Start.Position, c.Start.HeadingDeg) : (Vector3.Zero, 0f);
}
