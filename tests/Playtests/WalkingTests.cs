/*
 * Drives the first-person player through simulated keys and touches and measures where the rig
 * ends up or how far the view turns. Each test builds its own GameSession, feeds input, steps the
 * host for a fixed time and compares the result with a range, since acceleration and smoothing
 * keep the figures from being exact. Keys stay down until released, so the stepped time between
 * KeyDown and KeyUp is the length of the walk.
 */
using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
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
        // Flattened before normalizing, so a camera tilted up or down still gives a full-length
        // heading on the ground.
        var heading = Vec3.Normalize(Vec3.WithY0(game.Controller.fpsCamPivot!.Forward));

        game.InputSource.KeyDown(Key.W);
        game.Host.StepSeconds(3);
        game.InputSource.KeyUp(Key.W);
        var moved = rig.Position - start;
        float along = Vector3.Dot(Vec3.WithY0(moved), heading);
        // 3 m/s walking speed × 1.5 multiplier for 3 s, minus the acceleration from rest.
        Assert.InRange(along, 11.5f, 13.6f);
        // The cross product with up is the sideways axis, so this bounds the drift to either side
        // at half a metre.
        Assert.True(MathF.Abs(Vector3.Dot(Vec3.WithY0(moved), Vector3.Cross(Vector3.UnitY, heading))) < 0.5f);
    }

    [Fact]
    public void Holding_shift_runs_faster_than_walking_and_letting_go_walks_again()
    {
        using var game = new GameSession();
        var rig = game.Controller.PlayerFps!.Transform;
        game.Host.StepSeconds(1);
        var origin = rig.Position;
        float yaw = game.Controller.PlayerFps.GetComponent<FpsLook>()!.yaw;
        // Puts the player back on the same spot and yaw before measuring, so the three runs cover
        // the same ground and differ in the Shift key alone. The last second lets the player come
        // to rest, or leftover speed would lengthen the next run.
        float Distance(bool run)
        {
            game.StandAt(origin, yaw);
            var start = rig.Position;
            if (run) game.InputSource.KeyDown(Key.Shift);
            game.InputSource.KeyDown(Key.W);
            game.Host.StepSeconds(2);
            game.InputSource.KeyUp(Key.W);
            game.InputSource.KeyUp(Key.Shift);
            float d = Vec3.WithY0(rig.Position - start).Length();
            game.Host.StepSeconds(1);
            return d;
        }
        float walk = Distance(run: false);
        float run = Distance(run: true);
        float walkAgain = Distance(run: false);
        Assert.InRange(run / walk, 1.45f, 1.7f);
        Assert.InRange(walkAgain / walk, 0.95f, 1.05f);
    }

    [Fact]
    public void A_building_wall_stops_the_player()
    {
        using var game = new GameSession();
        var home = CityPlan.HomeBuilding;
        // Starts 2 m in front of the wall, facing +z. Three seconds of walking would cover more
        // than 11 m, so a stop just short of Z0 is the wall's doing.
        game.StandAt(new Vector3(home.X0 + 3f, CityPlan.KerbHeight, home.Z0 - 2f), 0f);
        game.InputSource.KeyDown(Key.W);
        game.Host.StepSeconds(3);
        game.InputSource.KeyUp(Key.W);
        float z = game.Controller.PlayerFps!.Transform.Position.Z;
        Assert.InRange(z, home.Z0 - 0.5f, home.Z0 - 0.25f);
    }

    [Fact]
    public void A_drag_on_the_look_pad_turns_the_yaw_by_the_expected_amount()
    {
        using var game = new GameSession();
        game.StandAt(CityPlan.PlayerStart, 0f);
        var look = game.Controller.PlayerFps!.GetComponent<FpsLook>()!;
        float before = look.yawTarget;
        // The lower-right look pad; 300 pixels to the right in 10 frames.
        var at = new Vector2(1100, 560);
        game.InputSource.TouchDown(1, at);
        // One frame with the finger down and still, so the drag starts from a touch that is
        // already registered.
        game.Host.Step();
        for (int i = 0; i < 10; i++)
        {
            game.InputSource.TouchMoveBy(1, new Vector2(30, 0));
            game.Host.Step();
        }
        game.InputSource.TouchUp(1);
        // The yaw eases towards yawTarget, so it gets half a second to catch up; its range below
        // is still a degree wider at the lower end.
        game.Host.StepSeconds(0.5);
        // 300 px × 0.1 × pad sensitivity 10 × look factor 1 × 0.15 °/unit = 45°.
        Assert.InRange(look.yawTarget - before, 44f, 46f);
        Assert.InRange(MathUtil.DeltaAngle(before, look.yaw), 43f, 46f);
    }
}
