using System.Numerics;
using Roamtown.Bot;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Content.Vehicles;
using Roamtown.Perception;

namespace Roamtown.Desktop.Tests;

/// <summary>The bot's drives are planned over the lanes a driver reads off the road: with the traffic, never against it.</summary>
public class BotDrivingRouteTests
{
    private static readonly LaneView[] s_city = [.. CityPlan.Zones.SelectMany(z => z.Roads).SelectMany(r => r.Lanes()).Select(l => new LaneView(l.Id, l.Start, l.End, l.SpeedLimit))];

    /// <summary>The lane a leg ends on, whose line holds both its ends, driven its way; null when the leg goes against every lane.</summary>
    private static LaneView? LaneOf(IReadOnlyList<LaneView> lanes, Vector3 a, Vector3 b)
    {
        var d = Vector3.Normalize((b - a) with { Y = 0f });
        foreach (var l in lanes)
        {
            if (Vector3.Dot(l.Direction, d) < 0.99f) continue;
            float Off(Vector3 p)
            {
                var rel = (p - l.Start) with { Y = 0f };
                return (rel - Vector3.Dot(rel, l.Direction) * l.Direction).Length();
            }
            // Its end on the lane (or where a crossing lane's line meets it, just past its end).
            float at = Vector3.Dot((b - l.Start) with { Y = 0f }, l.Direction);
            if (Off(a) < 0.05f && Off(b) < 0.05f && at > 0f && at <= l.Length + DrivingRoute.EndSlack) return l;
        }
        return null;
    }

    [Fact]
    public void From_home_to_the_farm_the_drive_keeps_to_the_lanes_and_crosses_the_tunnel_and_the_bridge_on_the_avenue()
    {
        var car = CityCars.Spot(CityCars.HatchbackId);
        var route = DrivingRoute.Plan(s_city, car.Position, car.HeadingDeg, ZoneCScene.Farm);
        Assert.True(route.Count >= 3, "no drive planned");
        for (int i = 1; i < route.Count; i++)
        {
            var (a, b) = (route[i - 1].Position, route[i].Position);
            var lane = LaneOf(s_city, a, b);
            Assert.True(lane is not null, $"leg {i} from {a} to {b} follows no lane its way");
            Assert.Equal(lane.Value.SpeedLimit, route[i].SpeedLimit);
        }
        // East on the avenue's inner lane (the kerb lane is where cars stand parked), over both gates.
        var avenue = route.Where(w => MathF.Abs(w.Position.Z - CityPlan.AvenueZ) < 8f).ToList();
        Assert.All(avenue, w => Assert.Equal(CityPlan.AvenueZ - Road.LaneWidth / 2f, w.Position.Z, 0.01f));
        Assert.Contains(avenue, w => w.Position.X <= CityPlan.GateAB);
        Assert.Contains(avenue, w => w.Position.X > CityPlan.GateBC + 15f);
        // It ends on the road past the farm, as near the farm as a lane comes.
        float nearest = s_city.Min(l => Distance(l, ZoneCScene.Farm));
        Assert.Equal(nearest, Skills.Flat(route[^1].Position, ZoneCScene.Farm), 0.1f);
    }

    [Fact]
    public void Asked_to_arrive_facing_home_the_drive_to_the_farm_goes_round_the_country_loop_the_other_way()
    {
        var car = CityCars.Spot(CityCars.HatchbackId);
        var route = DrivingRoute.Plan(s_city, car.Position, car.HeadingDeg, ZoneCScene.Farm, arriveHeadingDeg: -90f);
        Assert.True(route.Count >= 3, "no drive planned");
        Assert.Equal(-90f, Skills.YawTo(route[^2].Position, route[^1].Position), 1f);
        var back = DrivingRoute.Plan(s_city, route[^1].Position, -90f, car.Position);
        Assert.True(back.Count >= 3, "no way home from there");
        // Home without going round by the country road's far east side, where the way there ran.
        float east = CityPlan.ZoneC.Roads.First(r => r.Name == "Country east").At;
        Assert.All(back, w => Assert.True(w.Position.X < east - 10f, $"goes back by the east road at {w.Position}"));
    }

    private static float Distance(LaneView l, Vector3 p)
    {
        float s = Math.Clamp(Vector3.Dot((p - l.Start) with { Y = 0f }, l.Direction), 0f, l.Length);
        return Skills.Flat(l.Start + l.Direction * s, p);
    }

    /// <summary>Two one-way lanes crossing at the origin: east along z = 0 and north along x = 0.</summary>
    private static readonly LaneView[] s_cross =
    [
        new("east", new Vector3(-50, 0, 0), new Vector3(50, 0, 0), 10f),
        new("north", new Vector3(0, 0, -50), new Vector3(0, 0, 50), 8f),
    ];

    [Fact]
    public void From_home_to_the_time_trial_the_drive_comes_onto_the_avenue_heading_east_without_a_U_turn()
    {
        var car = CityCars.Spot(CityCars.HatchbackId);
        var route = DrivingRoute.Plan(s_city, car.Position, car.HeadingDeg, Content.Racing.RaceCourses.TunnelTrial.Trigger);
        Assert.True(route.Count >= 3, "no drive planned");
        // Two turns a lane's width apart are a U-turn through the stub of a side street.
        for (int i = 2; i < route.Count; i++)
            Assert.True(Skills.Flat(route[i - 1].Position, route[i].Position) >= DrivingRoute.MinRun, $"turns twice within {Skills.Flat(route[i - 1].Position, route[i].Position):0.0} m at {route[i - 1].Position}");
        Assert.Equal(90f, Skills.YawTo(route[^2].Position, route[^1].Position), 1f);
    }

    [Theory]
    // Heading east on the east lane to a point north of the crossing: left at the crossing.
    [InlineData(-40f, 0f, 90f, 0f, 40f, "-40,0 0,0 0,40")]
    // Already past the crossing: the only lane going there is behind, so there is no way (no U-turn, no wrong way).
    [InlineData(20f, 0f, 90f, 0f, 40f, "")]
    // Standing in the junction a little past the crossing point (where a lane's end stops it): it still turns there.
    [InlineData(1.5f, 0f, 90f, 0f, 40f, "2,0 0,0 0,40")]
    // Heading west, against the only lane there: no start.
    [InlineData(-40f, 0f, -90f, 40f, 0f, "")]
    // Straight on east: no turn on the way.
    [InlineData(-40f, 0f, 90f, 45f, 0f, "-40,0 45,0")]
    public void A_drive_turns_only_where_lanes_cross_and_never_goes_against_a_lane(float x, float z, float heading, float tx, float tz, string expected)
    {
        var route = DrivingRoute.Plan(s_cross, new Vector3(x, 0, z), heading, new Vector3(tx, 0, tz));
        Assert.Equal(expected, string.Join(" ", route.Select(w => $"{w.Position.X:0},{w.Position.Z:0}")));
    }
}
