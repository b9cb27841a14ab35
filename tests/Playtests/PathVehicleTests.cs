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
}
