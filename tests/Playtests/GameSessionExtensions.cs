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
        var look = rig.GetComponent<FpsLook>()!;
        look.HardResetWithYaw(yaw);
        look.pitch = look.pitchTarget = pitch;
        look.enableIdleSway = false;
        game.Host.Step(5);
    }

    /// <summary>The eye position and forward of the interaction ray.</summary>
    public static (Vector3 eye, Vector3 forward) Eye(this GameSession game)
    {
        var t = game.Controller.rayCaster!.Transform;
        return (t.Position, t.Forward);
    }
}
