using System.Numerics;
using Roamtown.Content;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.UI;

namespace Roamtown.Playtests;

public class WalkingTests
{
    [Fact]
    public void Holding_forward_walks_along_the_camera_heading_at_the_motor_speed()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var rig = game.Controller.PlayerFps!.Transform;
        game.Host.StepSeconds(1); // settle on the sidewalk
        var start = rig.Position;
        Assert.InRange(start.Y, 0.1f, 0.3f);
        var heading = Vec3.Normalize(Vec3.WithY0(game.Controller.fpsCamPivot!.Forward));

        game.InputSource.KeyDown(Key.W);
        game.Host.StepSeconds(3);
        game.InputSource.KeyUp(Key.W);
        var moved = rig.Position - start;
        float along = Vector3.Dot(Vec3.WithY0(moved), heading);
        // 3 m/s walking speed × 1.5 multiplier for 3 s, minus the acceleration from rest.
        Assert.InRange(along, 11.5f, 13.6f);
        Assert.True(MathF.Abs(Vector3.Dot(Vec3.WithY0(moved), Vector3.Cross(Vector3.UnitY, heading))) < 0.5f);
    }
}
