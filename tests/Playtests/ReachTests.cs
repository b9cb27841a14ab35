using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Playtests;

/// <summary>Content stands where a player can get at it: usables within the ray's reach of open ground, parked cars on lots and kerb lanes.</summary>
public class ReachTests
{
    private const float RayLength = 1.5f;
    private static readonly int s_notPlayer = ~(1 << GameLayers.Player);
    // The layers the player's use ray sees (PlayerRig): trigger volumes on other layers let it through.
    private static readonly int s_useRay = (1 << GameLayers.InteractiveCity) | (1 << Layers.Default) | (1 << Layers.Vehicle);

    [Fact]
    public void Every_usable_object_in_the_loaded_city_can_be_hit_by_the_ray_from_open_ground()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var targets = SceneObject.FindObjectsOfType<InteractiveObject>().Select(o => o.SceneObject)
            .Concat(SceneObject.FindObjectsOfType<HintObject>().Select(o => o.SceneObject))
            .Distinct()
            .ToList();
        Assert.NotEmpty(targets);
        var unreachable = new List<string>();
        foreach (var target in targets)
        {
            var collider = target.GetComponent<Collider>();
            if (collider is null || !collider.Enabled) continue; // what the ray cannot hit is found some other way
            if (!Reachable(collider, collider.Bounds.Center)) unreachable.Add(target.Name + " at " + collider.Bounds.Center);
        }
        Assert.Empty(unreachable);
    }

    /// <summary>Some spot of open, walkable ground around the object from whose eye height the ray hits it first.</summary>
    private static bool Reachable(Collider collider, Vector3 at)
    {
        for (float r = 0.3f; r <= RayLength; r += 0.15f)
        {
            for (int k = 0; k < 24; k++)
            {
                float a = k * MathF.PI / 12f;
                // From a little above the object down: indoors that stays under the ceiling.
                var probe = new Vector3(at.X + r * MathF.Sin(a), at.Y + 1.2f, at.Z + r * MathF.Cos(a));
                if (!PhysicsWorld.Raycast(probe, -Vector3.UnitY, out var ground, 4f, s_notPlayer, QueryTriggerInteraction.Ignore)) continue;
                if (ground.Normal.Y < 0.9f || ground.Point.Y > at.Y + 0.3f) continue;
                var feet = ground.Point;
                // Room to stand: nothing solid where the body would be.
                if (PhysicsWorld.CheckSphere(feet + new Vector3(0, 0.6f, 0), 0.3f, s_notPlayer, QueryTriggerInteraction.Ignore)) continue;
                if (PhysicsWorld.CheckSphere(feet + new Vector3(0, 1.4f, 0), 0.3f, s_notPlayer, QueryTriggerInteraction.Ignore)) continue;
                var eye = feet + new Vector3(0, 1.65f, 0);
                // Aimed at the middle, the ray meets the object's surface first: that is what must lie within reach.
                if (PhysicsWorld.Raycast(eye, Vector3.Normalize(at - eye), out var hit, RayLength, s_useRay) && ReferenceEquals(hit.Collider, collider)) return true;
            }
        }
        return false;
    }

    [Fact]
    public void Every_parked_car_in_the_loaded_city_stands_on_a_lot_or_a_kerb_lane()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var cars = SceneObject.FindObjectsOfType<BoxCollider>().Select(c => c.SceneObject).Where(o => o.Name == "parked car")
            .Concat(SceneObject.FindObjectsOfType<DrivableCar>().Select(d => d.SceneObject))
            .Distinct()
            .ToList();
        Assert.Contains(cars, c => c.Name == "parked car");
        Assert.Contains(cars, c => c.GetComponent<DrivableCar>() is not null);
        var misplaced = cars.Where(c => !OnLotOrKerbLane(c.Transform.Position)).Select(c => c.Name + " at " + c.Transform.Position).ToList();
        Assert.Empty(misplaced);
    }

    private static bool OnLotOrKerbLane(Vector3 p)
    {
        foreach (var zone in CityPlan.Zones)
        {
            if (zone.Blocks.Any(b => ZonePlan.Lot(b).Contains(p.X, p.Z))) return true;
            foreach (var road in zone.Roads)
            {
                var s = road.Surface;
                if (!s.Contains(p.X, p.Z)) continue;
                // Within a lane width of either kerb.
                float fromKerb = road.AlongX ? MathF.Min(p.Z - s.Z0, s.Z1 - p.Z) : MathF.Min(p.X - s.X0, s.X1 - p.X);
                if (fromKerb < Road.LaneWidth) return true;
            }
        }
        return false;
    }
}
