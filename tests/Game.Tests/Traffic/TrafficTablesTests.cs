/*
 * Checks the data that feeds traffic: lane tables, car templates and the routes of larger
 * vehicles. Lane entries go from Assets.LoadSettings through LaneShapes.ForZone, which drops and
 * logs bad ones, to ZoneTraffic.BuildLane, which makes a LanePath that can be sampled. The first
 * tests feed in broken tables and count the log lines. The later ones walk the shipped routes in
 * small steps and compare points with the roads and blocks of CityPlan, so an edit to the tables
 * or the city plan can fail here without any code having changed.
 */
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.Traffic;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Tests.Traffic;

public class TrafficTablesTests
{
    /// <summary>
    /// Five entries belong to ZoneA and four of them are bad, each in a different way. A bad entry
    /// costs its own lane and one error, not the whole table.
    /// </summary>
    [Fact]
    public void A_bad_lane_is_logged_and_left_out_and_the_others_are_built()
    {
        using var host = TableHost.With("lanes", """
        { "lanes": [
          { "id": "one_point", "zone": "ZoneA", "points": [[0, 0, 0]] },
          { "id": "no_street", "zone": "ZoneA", "loop": true, "route": ["ZoneA street 9", "ZoneA cross -110"] },
          { "id": "bad_point", "zone": "ZoneA", "points": [[0, 0], [1, 0, 0]] },
          { "id": "good", "zone": "ZoneA", "loop": true, "route": ["ZoneA street 1", "ZoneA cross -30", "ZoneA street 2", "ZoneA cross -110"] },
          { "id": "wrong_way", "zone": "ZoneA", "loop": true, "route": ["ZoneA street 2", "ZoneA cross -190", "ZoneA street 1", "ZoneA one-way -150"] },
          { "id": "elsewhere", "zone": "ZoneB", "points": [[0, 0, 0], [9, 0, 0]] }
        ] }
        """);
        // Capture starts before the table is read, so errors from loading and from building shapes
        // are both counted.
        using var log = Log.Capture();
        var shapes = LaneShapes.ForZone(Assets.LoadSettings<LaneTable>(LaneTable.AssetName), CityPlan.ZoneA);
        Assert.Equal(["good"], shapes.Select(s => s.Entry.id));
        Assert.Equal(1, log.Count(LogLevel.Error, "lane \"one_point\" has fewer than two points; left out"));
        Assert.Equal(1, log.Count(LogLevel.Error, "lane \"no_street\" names street \"ZoneA street 9\""));
        Assert.Equal(1, log.Count(LogLevel.Error, "lane \"bad_point\" has a point that is not three numbers"));
        Assert.Equal(1, log.Count(LogLevel.Error, "lane \"wrong_way\" drives the one-way street \"ZoneA one-way -150\" against its way; left out"));
        // Four rounded corners of five points each.
        Assert.Equal(20, shapes[0].Points.Count);

        var lane = ZoneTraffic.BuildLane(new SceneObject("lanes").Transform, shapes[0]);
        // Anticlockwise round the block on the right of the streets' centre lines, so outside the block: 2 × (87 + 97)
        // less what the curves cut. It starts eastbound on street 1, 1.75 m to the south of its middle.
        Assert.InRange(lane.Length, 330f, 350f);
        // Distance 0 is the first point of the shape. Street 1 runs at z = 20, so driving 1.75 m
        // to its south gives z = 18.25.
        var start = lane.SamplePosition(0f);
        Assert.InRange(start.X, -37.5f, -36.5f);
        Assert.InRange(start.Z, 18.2f, 18.3f);
    }

    [Fact]
    public void A_lane_table_that_does_not_parse_is_said_once_and_nothing_is_built()
    {
        // The text breaks off inside the first entry. Whatever loading hands back is passed
        // straight to ForZone, which must give an empty list rather than throw.
        using var host = TableHost.With("lanes", "{ \"lanes\": [ { \"id\": ");
        using var log = Log.Capture();
        Assert.Empty(LaneShapes.ForZone(Assets.LoadSettings<LaneTable>(LaneTable.AssetName), CityPlan.ZoneA));
        Assert.Equal(1, log.Count(LogLevel.Error, "settings \"lanes\" could not be read"));
        // A second, separate error: the first says the text could not be read, this one which zone
        // goes without traffic because of it.
        Assert.Equal(1, log.Count(LogLevel.Error, "lanes.json: no lane table; ZoneA has no lane traffic"));
    }

    [Fact]
    public void A_car_template_with_a_negative_speed_is_left_out_and_the_rest_drive()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var table = new TrafficCarTable
        {
            cars =
            [
                new TrafficCarEntry { id = "reverse", model = "sedan", v0 = -3f },
                new TrafficCarEntry { id = "boat", model = "boat" },
                null,
                new TrafficCarEntry { id = "ok", model = "hatchback" },
                new TrafficCarEntry { id = "ok", model = "van" },
            ],
        };
        // Of five entries one survives. The null entry is reported as a template without an id,
        // and of the two called "ok" the first is kept, so the model is the hatchback and not the
        // van.
        var valid = TrafficCars.Validate(table);
        Assert.Equal("ok", Assert.Single(valid).id);
        Assert.Equal("hatchback", valid[0].model);
        Assert.Equal(1, log.Count(LogLevel.Error, "template \"reverse\" has a negative speed"));
        Assert.Equal(1, log.Count(LogLevel.Error, "template \"boat\" names unknown model"));
        Assert.Equal(1, log.Count(LogLevel.Error, "a template without an id"));
        Assert.Equal(1, log.Count(LogLevel.Error, "template \"ok\" is given twice"));
    }

    [Fact]
    public void Every_lane_car_wears_one_paint_all_over_its_doors_included()
    {
        using var host = new EngineTestHost();
        var keys = TrafficCars.Register();
        Assert.NotEmpty(keys);
        // The models' own paints and every template colour: a car showing two of them is painted in patches.
        var paints = new HashSet<Color32> { (Color32)new CarModel { Name = "plain" }.Paint, (Color32)CarModels.Sedan.Paint, (Color32)CarModels.Hatchback.Paint };
        // A colour that does not parse is passed over here, so it never counts as a paint in the
        // check below.
        foreach (var t in TrafficCars.Templates)
            foreach (var hex in t.colors ?? [])
                if (Color.TryParseHex(hex, out var c)) paints.Add(c);
        foreach (var key in keys)
        {
            // A template can list several colours and one instance shows just one choice, so
            // several are made of each key.
            for (int i = 0; i < 8; i++)
            {
                var car = Assets.Instantiate(key)!;
                var posed = car.GetComponent<PosedMesh>()!;
                // Glass and lamps are left out by material name, and of the remaining vertex
                // colours those in the paint set are kept, so tyres or trim in other colours do
                // not count.
                var colours = car.GetComponentsInChildren<MeshRenderer>()
                    .Where(r => !r.SharedMaterial!.Name.Contains("glass") && !r.SharedMaterial.Name.Contains("lamps"))
                    .SelectMany(r => r.Mesh!.Colors ?? [])
                    .Where(paints.Contains)
                    .Distinct()
                    .ToList();
                // Exactly one, not at most one: a count of zero would mean the body wears a colour
                // that no template or model names.
                Assert.True(colours.Count == 1, key + " shows " + colours.Count + " paints: " + string.Join(", ", colours));
                Assert.True(posed.GroupCount <= 3);
            }
        }
    }

    /// <summary>
    /// The half width differs by route because the bus is checked as 2.5 m wide and the other two
    /// as 2 m.
    /// </summary>
    [Theory]
    [InlineData("A_van_route", "ZoneA", 1.0f)]
    [InlineData("C_bus_route", "ZoneC", 1.25f)]
    [InlineData("C_tractor_lane", "ZoneC", 1.0f)]
    public void A_road_vehicle_s_path_keeps_its_whole_width_on_the_carriageway(string id, string zoneName, float halfWidth)
    {
        var shape = PathVehicles.Shape(id)!;
        var zone = CityPlan.Zones.Single(z => z.SceneName == zoneName);
        bool OnRoad(float x, float z) => zone.Roads.Any(r => r.Surface.Contains(x, z));
        for (int i = 0; i < shape.Count; i++)
        {
            var a = shape[i];
            // The modulo joins the last point to the first, so the route is checked as a closed
            // loop.
            var b = shape[(i + 1) % shape.Count];
            // Fifty steps a segment, so a 50 m stretch is tested every metre. Should rounding skip
            // t = 1, the next segment still tests that corner at its t = 0.
            for (float t = 0f; t <= 1f; t += 0.02f)
            {
                // Four points at half the width along the axes stand in for the body. On a stretch
                // along x or z, two of them are its sides.
                var p = System.Numerics.Vector3.Lerp(a, b, t);
                Assert.True(OnRoad(p.X - halfWidth, p.Z) && OnRoad(p.X + halfWidth, p.Z) && OnRoad(p.X, p.Z - halfWidth) && OnRoad(p.X, p.Z + halfWidth),
                    id + " leaves the road at " + p);
            }
        }
    }

    [Fact]
    public void Every_lane_of_the_city_keeps_a_car_on_its_own_half_of_the_street_off_the_blocks_and_shares_it_with_no_other()
    {
        using var host = new EngineTestHost();
        var table = Assets.LoadSettings<LaneTable>(LaneTable.AssetName);
        const float halfCar = 1f;
        foreach (var zone in CityPlan.Zones)
        {
            var root = new SceneObject(zone.SceneName).Transform;
            var lanes = LaneShapes.ForZone(table, zone).Select(s => ZoneTraffic.BuildLane(root, s)).ToList();
            // ForZone leaves bad entries out, so without this count a broken lane would simply
            // escape the checks below.
            Assert.Equal(table!.lanes.Count(e => e!.zone == zone.SceneName), lanes.Count);
            // Open lanes run on into the next zone's stretch of the avenue.
            var roads = CityPlan.Zones.SelectMany(z => z.Roads).ToList();
            // Sorted by their start so that neighbours in the list are neighbours on the ground.
            // The bridge test relies on this when it takes the gap between one's To and the next
            // one's From.
            var avenues = roads.Where(r => r.AlongX && r.At == CityPlan.AvenueZ).OrderBy(r => r.From).ToList();
            // Between two stretches of the avenue it crosses the river on the bridge.
            bool OnBridge(float x, float z) => Enumerable.Range(0, avenues.Count - 1).Any(i =>
                x >= avenues[i].To && x <= avenues[i + 1].From && MathF.Abs(z - CityPlan.AvenueZ) < avenues[i].Width / 2f);
            bool OnRoad(float x, float z) => roads.Any(r => r.Surface.Contains(x, z)) || OnBridge(x, z);
            // Distance on the ground to the nearest block. On each axis it is how far the point
            // lies outside the rectangle, or 0 if within: 3 m out in x and 4 m out in z gives 5,
            // and a point inside a block gives 0.
            float ToBlocks(Vector3 p) => CityPlan.Zones.SelectMany(z => z.Blocks).Min(b => new Vector2(
                MathF.Max(MathF.Max(b.Area.X0 - p.X, p.X - b.Area.X1), 0f), MathF.Max(MathF.Max(b.Area.Z0 - p.Z, p.Z - b.Area.Z1), 0f)).Length());
            // Where streets cross, lanes turn and cross each other: only the stretches between junctions are checked.
            bool NearJunction(Vector3 p) => roads.Any(a => a.AlongX && roads.Any(b => !b.AlongX
                && MathF.Abs(p.X - b.At) < b.Width / 2f + LaneShapes.CornerRadius + 1f && MathF.Abs(p.Z - a.At) < a.Width / 2f + LaneShapes.CornerRadius + 1f
                && b.At >= a.From - 1f && b.At <= a.To + 1f && a.At >= b.From - 1f && a.At <= b.To + 1f));
            foreach (var lane in lanes)
            {
                for (float s = 0f; s < lane.Length; s += 1f)
                {
                    var p = lane.SamplePosition(s);
                    string where = lane.Name + " at " + p;
                    // Round a corner a car may cut over the kerb's edge with its side, never with its wheels.
                    Assert.True(ToBlocks(p) > 0.5f, where + " runs onto a block");
                    // The block check above has already run, so it holds at junctions and on the
                    // bridge too. What follows needs a single street under the car, which neither
                    // place offers.
                    if (NearJunction(p) || OnBridge(p.X, p.Z)) continue;
                    foreach (var (dx, dz) in new[] { (-halfCar, 0f), (halfCar, 0f), (0f, -halfCar), (0f, halfCar) })
                        Assert.True(OnRoad(p.X + dx, p.Z + dz), where + " leaves the carriageway");
                    var road = roads.First(r => r.Surface.Contains(p.X, p.Z));
                    var d = lane.Direction(s, 1f);
                    // Metres to the right of the street's middle as the car drives. Heading +x,
                    // right is towards lower z: at z = 18.25 on a street at 20 this is -1.75 × -1
                    // = 1.75. Heading +z, right is towards higher x. Driving on the wrong side
                    // gives a negative number.
                    float side = road.AlongX ? (p.Z - road.At) * -MathF.Sign(d.X) : (p.X - road.At) * MathF.Sign(d.Z);
                    if (road.OneWay != 0)
                    {
                        Assert.True(MathF.Abs(side) < 0.1f, where + " is " + side + " m off the one-way street's middle");
                        // OneWay carries the permitted direction as a sign along the street's
                        // axis, so it compares directly with the sign of the lane's direction.
                        Assert.Equal(road.OneWay, road.AlongX ? MathF.Sign(d.X) : MathF.Sign(d.Z));
                    }
                    else Assert.True(side > 1f, where + " is not on the right of " + road.Name);
                    foreach (var other in lanes)
                    {
                        if (other == lane) continue;
                        // Measured to the nearest point of the other lane, with height left out.
                        // Opposite lanes 1.75 m either side of a middle line are 3.5 m apart and
                        // pass, while two lanes laid over each other give about 0.
                        float gap = Vector3.Distance(other.SamplePosition(other.ClosestS(p)).WithY0(), p.WithY0());
                        Assert.True(gap > 3f, where + " shares its stretch with " + other.Name + " (" + gap + " m)");
                    }
                }
            }
        }
    }
}
