using Roamtown.Content.City;
using Roamtown.Content.Traffic;
using Roamtown.Content.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Tests.Traffic;

public class TrafficTablesTests
{
    [Fact]
    public void A_bad_lane_is_logged_and_left_out_and_the_others_are_built()
    {
        using var host = TableHost.With("lanes", """
        { "lanes": [
          { "id": "one_point", "zone": "ZoneA", "points": [[0, 0, 0]] },
          { "id": "no_street", "zone": "ZoneA", "loop": true, "route": ["ZoneA street 9", "ZoneA cross -110"] },
          { "id": "bad_point", "zone": "ZoneA", "points": [[0, 0], [1, 0, 0]] },
          { "id": "good", "zone": "ZoneA", "loop": true, "route": ["ZoneA street 1", "ZoneA cross -30", "ZoneA street 2", "ZoneA cross -110"] },
          { "id": "elsewhere", "zone": "ZoneB", "points": [[0, 0, 0], [9, 0, 0]] }
        ] }
        """);
        using var log = Log.Capture();
        var shapes = LaneShapes.ForZone(Assets.LoadSettings<LaneTable>(LaneTable.AssetName), CityPlan.ZoneA);
        Assert.Equal(["good"], shapes.Select(s => s.Entry.id));
        Assert.Equal(1, log.Count(LogLevel.Error, "lane \"one_point\" has fewer than two points; left out"));
        Assert.Equal(1, log.Count(LogLevel.Error, "lane \"no_street\" names street \"ZoneA street 9\""));
        Assert.Equal(1, log.Count(LogLevel.Error, "lane \"bad_point\" has a point that is not three numbers"));
        // Four rounded corners of five points each.
        Assert.Equal(20, shapes[0].Points.Count);

        var lane = ZoneTraffic.BuildLane(new SceneObject("lanes").Transform, shapes[0]);
        // Anticlockwise round the block on the right of the streets' centre lines, so outside the block: 2 × (87 + 97)
        // less what the curves cut. It starts eastbound on street 1, 1.75 m to the south of its middle.
        Assert.InRange(lane.Length, 330f, 350f);
        var start = lane.SamplePosition(0f);
        Assert.InRange(start.X, -37.5f, -36.5f);
        Assert.InRange(start.Z, 18.2f, 18.3f);
    }

    [Fact]
    public void A_lane_table_that_does_not_parse_is_said_once_and_nothing_is_built()
    {
        using var host = TableHost.With("lanes", "{ \"lanes\": [ { \"id\": ");
        using var log = Log.Capture();
        Assert.Empty(LaneShapes.ForZone(Assets.LoadSettings<LaneTable>(LaneTable.AssetName), CityPlan.ZoneA));
        Assert.Equal(1, log.Count(LogLevel.Error, "settings \"lanes\" could not be read"));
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
        foreach (var t in TrafficCars.Templates)
            foreach (var hex in t.colors ?? [])
                if (Color.TryParseHex(hex, out var c)) paints.Add(c);
        foreach (var key in keys)
        {
            for (int i = 0; i < 8; i++)
            {
                var car = Assets.Instantiate(key)!;
                var posed = car.GetComponent<PosedMesh>()!;
                var colours = car.GetComponentsInChildren<MeshRenderer>()
                    .Where(r => !r.SharedMaterial!.Name.Contains("glass") && !r.SharedMaterial.Name.Contains("lamps"))
                    .SelectMany(r => r.Mesh!.Colors ?? [])
                    .Where(paints.Contains)
                    .Distinct()
                    .ToList();
                Assert.True(colours.Count == 1, key + " shows " + colours.Count + " paints: " + string.Join(", ", colours));
                Assert.True(posed.GroupCount <= 3);
            }
        }
    }

    [Theory]
    [InlineData("A_van_route", "ZoneA", 1.0f)]
    [InlineData("C_bus_route", "ZoneC", 1.25f)]
    public void A_road_vehicle_s_path_keeps_its_whole_width_on_the_carriageway(string id, string zoneName, float halfWidth)
    {
        var shape = PathVehicles.Shape(id)!;
        var zone = CityPlan.Zones.Single(z => z.SceneName == zoneName);
        bool OnRoad(float x, float z) => zone.Roads.Any(r => r.Surface.Contains(x, z));
        for (int i = 0; i < shape.Count; i++)
        {
            var a = shape[i];
            var b = shape[(i + 1) % shape.Count];
            for (float t = 0f; t <= 1f; t += 0.02f)
            {
                var p = System.Numerics.Vector3.Lerp(a, b, t);
                Assert.True(OnRoad(p.X - halfWidth, p.Z) && OnRoad(p.X + halfWidth, p.Z) && OnRoad(p.X, p.Z - halfWidth) && OnRoad(p.X, p.Z + halfWidth),
                    id + " leaves the road at " + p);
            }
        }
    }
}
