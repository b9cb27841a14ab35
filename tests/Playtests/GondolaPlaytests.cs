/*
 * Rides the gondola from the pavement to the depot office's ledge and back down. The stops are
 * computed from the city plan by the same layout helpers for every step, while the platform
 * reports its target waypoint, whether it moves and how many it carries. The carried count shows
 * whether he is aboard, and his feet's height shows that he really travelled.
 */
using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Content.World;
using Roamtown.Game.World;
using Roamtown.Platform;

namespace Roamtown.Playtests;

public class GondolaPlaytests
{
    private static Area Office
    {
        get
        {
            // The office is derived from an area inset in the depot lot: with X0 at 100 it spans X
            // 104 to 140, while its depth follows the lot's own Z0 and Z1.
            var lot = CityPlan.ZoneB.Lot(BlockUse.Depot);
            return DepotElevator.Office(new Area(lot.X0 + 4f, lot.Z0 + 6f, lot.X0 + 40f, lot.Z1 - 4f), lot);
        }
    }

    [Fact]
    public void He_rides_the_gondola_up_the_depot_office_steps_onto_the_ledge_and_calls_it_back_down()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        game.GoToZone("ZoneB");
        var bottom = DepotGondola.Bottom(Office);
        var gondola = SceneObject.Find("Gondola")!.GetComponent<MovingPlatform>()!;
        Assert.Equal(0, gondola.TargetWaypointsIndex);

        // Onto it from the pavement through its open north end.
        game.StandAt(bottom + new Vector3(0, 0.1f, 3f), 180f);
        game.WalkThrough(bottom + new Vector3(-0.1f, 0.2f, 0.1f));
        Assert.Equal(1, gondola.CarriedCount);
        game.Use(SceneObject.Find("Gondola up")!.Transform.Position, "the gondola's up button");
        // The target index names the goal, not the arrival, so the platform must also have
        // stopped.
        Assert.True(game.Host.RunUntil(() => gondola.TargetWaypointsIndex == 1 && !gondola.IsMoving, 20), "the gondola reaches the ledge");
        Assert.InRange(game.Feet().Y, bottom.Y + DepotGondola.Rise - 0.1f, bottom.Y + DepotGondola.Rise + 0.4f);

        var ledge = DepotGondola.Ledge(Office);
        game.WalkThrough(ledge + new Vector3(-0.1f, 0.1f, 0f));
        // Stepping onto the ledge must release him, or he would still count as cargo.
        Assert.Equal(0, gondola.CarriedCount);
        Assert.InRange(game.Feet().Y, ledge.Y - 0.1f, ledge.Y + 0.3f);
        // Stepping back on, the down button takes him to the street again.
        game.WalkThrough(DepotGondola.Top(Office) + new Vector3(-0.1f, 0.2f, 0.1f));
        game.Use(SceneObject.Find("Gondola down")!.Transform.Position, "the gondola's down button");
        Assert.True(game.Host.RunUntil(() => gondola.TargetWaypointsIndex == 0 && !gondola.IsMoving, 20), "the gondola comes down");
        Assert.InRange(game.Feet().Y, bottom.Y - 0.1f, bottom.Y + 0.4f);
        game.WalkThrough(bottom + new Vector3(0, 0.1f, 3f));
        Assert.Equal(Roamtown.Content.GameScene.SceneName, game.Controller.PlayerFps!.Scene.Name);
    }
}
