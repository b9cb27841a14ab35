/*
 * Checks geometry taken from the city plan: named places against lots, roads and each other, and
 * parked cars against streets, lanes and blocks. Place and Zone turn the names in the test data
 * into areas and plans, and the tests then compare rectangles or the four corners of a car on the
 * ground plane. Distance and OnEdge supply the lane and kerb measurements for the car test.
 */
using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Content.Vehicles;

namespace Roamtown.Game.Tests.City;

/// <summary>The named places and the parked cars come from the plan: each stands where the plan has room for it.</summary>
public class CityPlacesTests
{
    public static TheoryData<string, string, BlockUse> Places => new()
    {
        { "home", "ZoneA", BlockUse.Home },
        { "grocery", "ZoneA", BlockUse.Shops },
        { "appliance shop", "ZoneA", BlockUse.Shops },
        { "workshop", "ZoneA", BlockUse.Workshop },
    };

    /// <summary>
    /// A name outside the first three arms gives the workshop, so a new place needs an arm here, a
    /// row in Places and an entry in the overlap list.
    /// </summary>
    private static Area Place(string name) => name switch
    {
        "home" => CityPlan.HomeBuilding,
        "grocery" => ZoneAScene.Grocery,
        "appliance shop" => ZoneAScene.ApplianceShop,
        _ => ZoneAScene.Workshop,
    };

    private static ZonePlan Zone(string name) => CityPlan.Zones.Single(z => z.SceneName == name);

    [Theory]
    [MemberData(nameof(Places))]
    public void Each_place_lies_in_its_blocks_lot_off_every_road_and_sidewalk_and_clear_of_the_others(string name, string zone, BlockUse use)
    {
        var place = Place(name);
        Assert.True(place.Width > 0 && place.Depth > 0, name);
        Assert.True(Zone(zone).Lot(use).Contains(place), $"{name} {place} is not inside its lot {Zone(zone).Lot(use)}");
        // Roads and blocks of all zones are tried, not just the place's own, so a place that
        // spills into a neighbouring zone is caught too.
        foreach (var z in CityPlan.Zones)
        {
            foreach (var r in z.Roads) Assert.False(r.Surface.Overlaps(place), $"{name} stands on {r.Name}");
            foreach (var b in z.Blocks)
            {
                // The sidewalk ring is the block minus its lot.
                if (b.Area.Overlaps(place)) Assert.True(ZonePlan.Lot(b).Contains(place), $"{name} reaches onto the sidewalk of {b.Use}");
            }
        }
        foreach (var other in new[] { "home", "grocery", "appliance shop", "workshop" })
        {
            if (other != name) Assert.False(Place(other).Overlaps(place), $"{name} overlaps {other}");
        }
    }

    [Theory]
    [InlineData(CityCars.HatchbackId)]
    [InlineData(CityCars.SedanId)]
    [InlineData(CityCars.PickupId)]
    [InlineData(CityCars.SportsCarId)]
    public void Each_drivable_car_waits_on_the_kerb_lane_of_a_street_facing_the_way_that_lane_drives(int carId)
    {
        var spot = CityCars.Spot(carId);
        var zone = Zone(spot.Zone);
        // Heading 0 faces +Z and heading 90 faces +X. The right vector below follows from it:
        // facing +Z, right is +X.
        var forward = new Vector3(MathF.Sin(spot.HeadingDeg * MathF.PI / 180f), 0f, MathF.Cos(spot.HeadingDeg * MathF.PI / 180f));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        // The spot is taken as the middle of the car, so each corner lies half the length (Front
        // minus Rear) and half the width away from it.
        var corners = new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) }
            .Select(c => spot.Position + forward * (c.Item1 * (spot.Model.Front - spot.Model.Rear) / 2f) + right * (c.Item2 * spot.Model.Width / 2f))
            .ToArray();

        // One street must hold all four corners: none gives null and fails below, and two make
        // SingleOrDefault throw, so a car inside a crossing of two streets fails as well.
        var road = zone.Roads.SingleOrDefault(r => corners.All(c => r.Surface.Contains(c.X, c.Z)));
        Assert.True(road is not null, $"car {carId} at {spot.Position} is not wholly on one street");
        // On the outer lane, right of its centre line, driving the lane's way.
        var lane = road!.Lanes().OrderBy(l => Distance(l, spot.Position)).First();
        Assert.True(Distance(lane, spot.Position) < Road.LaneWidth / 2f, $"car {carId} is not on a lane");
        var laneDir = Vector3.Normalize(lane.End - lane.Start);
        // A dot product of 0.99 allows about 8 degrees between the car and its lane.
        Assert.True(Vector3.Dot(laneDir, forward) > 0.99f, $"car {carId} faces against its lane");
        // For a lane running along +Z the second vector is +X, so a positive result puts the car
        // to the right of the centre line.
        Assert.True(Vector3.Dot(spot.Position - lane.Start, new Vector3(laneDir.Z, 0, -laneDir.X)) > 0f, $"car {carId} is left of its lane's centre");
        // A corner exactly on the kerb line counts as contained in the block, so edge corners are
        // let off.
        foreach (var b in zone.Blocks) Assert.DoesNotContain(corners, c => b.Area.Contains(c.X, c.Z) && !OnEdge(b.Area, c));
    }

    /// <summary>
    /// Measures to the endless line through the lane by removing the part of v that runs along it;
    /// the lane's ends do not limit it.
    /// </summary>
    private static float Distance(Lane l, Vector3 p)
    {
        var d = Vector3.Normalize(l.End - l.Start);
        var v = p - l.Start;
        return (v - d * Vector3.Dot(v, d)).Length();
    }

    /// <summary>
    /// Compares with each edge's line alone, within 0.001, so it means "on the edge" only for a
    /// point already known to be in the area.
    /// </summary>
    private static bool OnEdge(Area a, Vector3 c) =>
        MathF.Abs(c.X - a.X0) < 1e-3f || MathF.Abs(c.X - a.X1) < 1e-3f || MathF.Abs(c.Z - a.Z0) < 1e-3f || MathF.Abs(c.Z - a.Z1) < 1e-3f;
}
