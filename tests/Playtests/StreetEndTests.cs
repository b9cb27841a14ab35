/*
 * Tests the ends of the streets with rays and the bridge with a driven car. The first test visits
 * each zone and has AssertBarrier look along its dead ends; the second places the hatchback before
 * the river, puts the game into the Car state directly and holds the gas until it is across. Both
 * call GoToZone first, since the colliders they need are there only while the zone is streamed in.
 */
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Playtests;

/// <summary>Where the streets end and where the avenue crosses the river: what a driver meets.</summary>
public class StreetEndTests
{
    /// <summary>
    /// The number of dead ends is checked before the loops, because with none found they would pass
    /// without testing anything.
    /// </summary>
    [Fact]
    public void Every_street_that_leads_nowhere_ends_at_a_barrier_a_driver_can_see()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        // The streets into the embankment, into the river and to the city's edge, and the avenue at both edges.
        Assert.True(CityPlan.Zones.SelectMany(StreetEnds.Of).Count() >= 8);
        foreach (var zone in CityPlan.Zones)
        {
            // Zones stream: stand in each so that its streets are there.
            game.GoToZone(zone.SceneName);
            foreach (var end in StreetEnds.Of(zone)) AssertBarrier(end);
        }
    }

    private static void AssertBarrier(DeadEnd end)
    {
        foreach (float side in new[] { -1.5f, 1.5f })
        {
            var across = end.Road.AlongX ? Vector3.UnitZ : Vector3.UnitX;
            // Starts 20 m before the barrier and 0.6 m up, 1.5 m to either side of the middle. At
            // 25 m long the ray reaches 5 m past the barrier; triggers are ignored because they
            // stop no car.
            var from = end.BarrierAt - end.Outwards * 20f + across * side + Vector3.UnitY * 0.6f;
            Assert.True(PhysicsWorld.Raycast(from, end.Outwards, out var hit, 25f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore),
                end.Road.Name + ": nothing stops a car at its end");
            Assert.True(hit.Collider.SceneObject.Name == "street end barrier", end.Road.Name + " at " + end.Point + ": first hit " + hit.Collider.SceneObject.Name + " at " + hit.Point);
        }
    }

    [Fact]
    public void The_bridge_carries_a_car_over_the_river_on_its_deck_and_ramps()
    {
        using var game = new GameSession();
        Assert.True(game.Host.RunUntil(() => DrivableCar.Find(CityCars.HatchbackId) is not null, 20));
        var car = DrivableCar.Find(CityCars.HatchbackId)!;
        game.GoToZone(CityPlan.ZoneB.SceneName);
        var lane = CityPlan.ZoneB.Roads[0].Lanes().First();
        var rb = car.Rigidbody!;
        // Kinematic while it is moved, so that physics does not act on the body meanwhile. Yaw 90
        // points it along +X, towards the gate 25 m ahead.
        rb.IsKinematic = true;
        car.Transform.SetPositionAndRotation(new Vector3(CityPlan.GateBC - 25f, 0.05f, lane.Start.Z), Quat.AngleAxis(90f, Vector3.UnitY));
        rb.IsKinematic = false;
        var gc = game.Controller;
        // Stands in for getting in through the door. The controller is given the car before
        // ChangeState, so that the Car state has one to work with.
        car.Enabled = true;
        car.CanControl = true;
        car.StartEngine();
        car.GetComponentInChildren<InOutCar>(includeInactive: true)!.isInCar = true;
        gc.CarController = car;
        gc.ChangeState(GameState.Car);
        game.Host.StepSeconds(0.5);

        game.InputSource.KeyDown(Key.W);
        float lowestOnDeck = float.MaxValue;
        bool across = game.Host.RunUntil(() =>
        {
            var pos = car.Transform.Position;
            // Measured only from 5 to 15 m past the gate, to leave the ramps out. If no frame
            // falls in there the value stays at MaxValue and the range check fails.
            if (pos.X > CityPlan.GateBC + 5f && pos.X < CityPlan.GateBC + 15f) lowestOnDeck = MathF.Min(lowestOnDeck, pos.Y);
            return pos.X > CityPlan.GateBC + 35f;
        }, 15);
        game.InputSource.KeyUp(Key.W);
        Assert.True(across, "the car did not cross; it is at " + car.Transform.Position);
        // The car's pivot is on its wheels' ground: on the deck, that is the deck's top.
        Assert.InRange(lowestOnDeck, Places.DeckTop - 0.08f, Places.DeckTop + 0.15f);
    }
}
