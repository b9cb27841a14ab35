using System.Numerics;
using Roamtown.Game.Player;
using Roamtown.Platform;

namespace Roamtown.Playtests;

public static class GameSessionExtensions
{
    /// <summary>Puts the player on foot at a spot, looking along a yaw and pitch, and lets a few frames settle.</summary>
    public static void StandAt(this GameSession game, Vector3 feet, float yaw, float pitch = 0f)
    {
        var rig = game.Controller.PlayerFps!;
        rig.Transform.Position = feet;
        // A jump, not a walk through a door: houses look again at where the player now stands.
        Roamtown.Game.World.HouseInteriorExteriorController.ReconcileAll();
        var look = rig.GetComponent<FpsLook>()!;
        look.HardResetWithYaw(yaw);
        look.pitch = look.pitchTarget = pitch;
        look.enableIdleSway = false;
        game.Host.Step(5);
    }

    /// <summary>
    /// Puts the player on the avenue's north sidewalk in the middle of a zone and waits until the streamer has it
    /// loaded and current (zones stream: only those near the player are loaded).
    /// </summary>
    public static void GoToZone(this GameSession game, string zone)
    {
        var plan = Roamtown.Content.City.CityPlan.Zones.First(z => z.SceneName == zone);
        game.StandAt(new Vector3(plan.Bounds.Center.X, Roamtown.Content.City.CityPlan.KerbHeight, Roamtown.Content.City.CityPlan.AvenueZ + 8.5f), 90f);
        Assert.True(game.Host.RunUntil(() => Roamtown.Game.World.ZoneStreamManager.Instance?.CurrentZone == zone && Scenes.GetByName(zone) is { IsLoaded: true }, 10), zone + " did not stream in");
        game.Host.Step(5);
    }

    /// <summary>The eye position and forward of the interaction ray.</summary>
    public static (Vector3 eye, Vector3 forward) Eye(this GameSession game)
    {
        var t = game.Controller.rayCaster!.Transform;
        return (t.Position, t.Forward);
    }
}
