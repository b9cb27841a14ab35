using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.People;
using Roamtown.Content.Traffic;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;

namespace Roamtown.Playtests;

public class PathVehicleTests
{
    [Fact]
    public void The_bus_shuttles_along_the_country_avenue_and_waits_at_its_shelter()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        game.GoToZone("ZoneC");
        game.StandAt(PathVehicles.BusStop + new Vector3(40f, CityPlan.KerbHeight, 9f), 270f);
        var stop = SceneObject.FindObjectsOfType<PathStopTrigger>().Single();
        Assert.True(game.Host.RunUntil(() => stop.Stops > 0, 240), "the bus never stopped at the shelter");
        var bus = SceneObject.FindObjectsOfType<AIVehicleControl>().Single(v => v.SceneObject.Name.StartsWith("spline_bus", StringComparison.Ordinal));
        var at = bus.Transform.Position;
        Assert.True(Vector3.Distance(at.WithY0(), PathVehicles.BusStop.WithY0()) < 8f, "stopped at " + at);
        game.Host.StepSeconds(7);
        Assert.True(Vector3.Distance(at, bus.Transform.Position) < 0.05f, "did not wait: " + bus.Transform.Position);
        game.Host.StepSeconds(4);
        Assert.True(Vector3.Distance(at, bus.Transform.Position) > 2f, "did not drive on");
    }

    [Fact]
    public void A_cyclist_rides_with_physics_near_the_player_and_on_its_path_far_off_without_a_jump_between()
    {
        using var log = Log.Capture();
        using var game = new GameSession();
        Assert.True(game.Ready);
        var lot = ZonePeople.ParkLot(CityPlan.ZoneA);
        var pond = PlaceLayout.Pond(lot, CityPlan.KerbHeight);
        // 70 m north of the pond, across the avenue: bicycles come out in the park.
        game.StandAt(pond + new Vector3(0f, 0f, 70f), 180f);
        TrafficHybridLOD? bike = null;
        Assert.True(game.Host.RunUntil(() => (bike = SceneObject.FindObjectsOfType<TrafficHybridLOD>().FirstOrDefault()) is not null, 60), "no bicycle came out");
        game.Host.StepSeconds(3);
        Assert.True(bike!.OnRail);
        // The far-away ride follows only paths tagged for bicycles: an unknown tag is refused and leaves it none.
        Assert.Equal(0, log.Count(LogLevel.Error, "unknown tag"));
        var last = bike.Transform.Position;
        float worst = 0f;
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                game.Host.Step(1);
                var p = bike.Transform.Position;
                worst = MathF.Max(worst, Vector3.Distance(p.WithY0(), last.WithY0()));
                last = p;
            }
        }
        // Walk up to the pond: within 45 m it rides with physics.
        game.StandAt(pond + new Vector3(-12f, 0f, -16f), 0f);
        last = bike.Transform.Position;
        Watch(60 * 8);
        Assert.False(bike.OnRail, "still on its path " + Vector3.Distance(bike.Transform.Position, game.Feet()) + " m from the player");
        var driver = bike.GetComponent<BicycleAIDriver>()!;
        // Its physics rider drives it now, its body no longer kinematic.
        Assert.True(driver.Enabled);
        Assert.False(bike.GetComponent<Roamtown.Platform.Physics.Rigidbody>()!.IsKinematic);
        // Away again: back on the path from where it is.
        game.StandAt(pond + new Vector3(0f, 0f, 80f), 180f);
        last = bike.Transform.Position;
        Watch(60 * 4);
        Assert.True(bike.OnRail);
        // Never more than a few frames' riding in one frame: no jump at either switch.
        Assert.True(worst < 0.5f, "jumped " + worst + " m in a frame");
    }

    [Fact]
    public void The_delivery_van_drives_round_the_shops_in_its_lanes()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        // Across street 1 from the shops, looking at them.
        var shops = CityPlan.ZoneA.Lot(BlockUse.Shops);
        game.StandAt(new Vector3(shops.Center.X, CityPlan.KerbHeight, 25f), 180f);
        AIVehicleControl? van = null;
        Assert.True(game.Host.RunUntil(() => (van = SceneObject.FindObjectsOfType<AIVehicleControl>().FirstOrDefault(v => v.SceneObject.Name.StartsWith("spline_van", StringComparison.Ordinal))) is not null, 120), "no van came out");
        var route = PathVehicles.VanRoute();
        float Off(Vector3 p) => OffRoute(route, p);
        // Round the block: past the middle of each side, never off its lanes.
        var sides = new HashSet<int>();
        float worst = 0f;
        bool Round()
        {
            var p = van!.Transform.Position;
            worst = MathF.Max(worst, Off(p));
            for (int i = 0; i < 4; i++)
                if (Vector3.Distance(p.WithY0(), route[4 * i + 3].WithY0()) < 6f) sides.Add(i);
            return sides.Count == 4;
        }
        Assert.True(game.Host.RunUntil(Round, 240), "the van only passed sides " + string.Join(",", sides) + ", now at " + van!.Transform.Position);
        Assert.True(worst < 1.5f, "left its lanes by " + worst + " m");
    }

    [Fact]
    public void The_farm_truck_drives_its_round_of_the_farm_tracks_with_the_country_traffic()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        game.GoToZone("ZoneC");
        var track = CityPlan.ZoneC.Roads.Single(r => r.Name == "Farm track");
        // In the field beside the track, looking across it.
        game.StandAt(new Vector3(track.Surface.X0 - 6f, 0f, (track.From + track.To) / 2f), 90f);
        AIVehicleControl? truck = null;
        Assert.True(game.Host.RunUntil(() => (truck = SceneObject.FindObjectsOfType<AIVehicleControl>().FirstOrDefault(v => v.SceneObject.Name.StartsWith("spline_farmtruck", StringComparison.Ordinal))) is not null, 120), "no farm truck came out");
        var route = PathVehicles.FarmTruckRoute()!;
        // Every point of its round passed, the farm track's and lane's included, and never off its lanes.
        var passed = new HashSet<int>();
        float worst = 0f;
        bool Round()
        {
            var p = truck!.Transform.Position;
            worst = MathF.Max(worst, OffRoute(route, p));
            for (int i = 0; i < route.Length; i++)
                if (Vector3.Distance(p.WithY0(), route[i].WithY0()) < 4f) passed.Add(i);
            return passed.Count == route.Length;
        }
        Assert.True(game.Host.RunUntil(Round, 240), "the truck passed " + passed.Count + " of " + route.Length + " points, now at " + truck!.Transform.Position);
        Assert.True(worst < 1.5f, "left its lanes by " + worst + " m");
    }

    [Fact]
    public void Cyclists_ride_the_river_path_along_the_bank_and_never_leave_its_gravel()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        game.GoToZone("ZoneC");
        var strip = CityPlan.RiverPath;
        bool OnStrip(Vector3 p, float margin) =>
            p.X >= strip.X0 - margin && p.X <= strip.X1 + margin && p.Z >= strip.Z0 - margin && p.Z <= strip.Z1 + margin;
        // On the bank beside the path's middle, looking along it: riders near him go with physics, far ones on the rail.
        game.StandAt(new Vector3(strip.X0 - 1.2f, 0f, strip.Center.Y), 0f);
        TrafficHybridLOD? bike = null;
        Assert.True(game.Host.RunUntil(() => (bike = SceneObject.FindObjectsOfType<TrafficHybridLOD>().FirstOrDefault(b => OnStrip(b.Transform.Position, 2f))) is not null, 120), "no cyclist came out on the river path");
        float zMin = float.MaxValue, zMax = float.MinValue, worst = 0f;
        for (int i = 0; i < 60 * 120; i++)
        {
            game.Host.Step(1);
            var p = bike!.Transform.Position;
            zMin = MathF.Min(zMin, p.Z);
            zMax = MathF.Max(zMax, p.Z);
            worst = MathF.Max(worst, MathF.Max(strip.X0 - p.X, p.X - strip.X1));
        }
        Assert.True(worst < 1f, "rode " + worst + " m off the path's gravel");
        Assert.True(zMax - zMin > 100f, "rode only from z " + zMin + " to " + zMax);
    }

    /// <summary>How far a point is from a closed path's polyline.</summary>
    private static float OffRoute(IReadOnlyList<Vector3> route, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < route.Count; i++)
        {
            var a = route[i].WithY0();
            var b = route[(i + 1) % route.Count].WithY0();
            var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(p.WithY0() - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p.WithY0(), a + ab * t));
        }
        return best;
    }
}
