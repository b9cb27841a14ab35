using System.Numerics;
using Roamtown.Game.Player;
using Roamtown.Platform;

namespace Roamtown.Playtests;

/// <summary>Walking and aiming as a player does: hold W (and Shift) towards each waypoint, look at a thing, press a key.</summary>
public static class PlayerMoves
{
    /// <summary>
    /// Keeps the streets free of pedestrians and lane traffic: the walker and the driver here do not steer round
    /// people or cars, and these playtests are about what the player carries.
    /// </summary>
    public static GameSession WithoutPedestrians(this GameSession game)
    {
        game.WithoutTraffic();
        int frame = 0;
        void Clear()
        {
            if (frame++ % 30 != 0) return;
            foreach (var spawner in SceneObject.FindObjectsOfType<Roamtown.Game.Traffic.CreateAIAddress>())
            {
                if (!spawner.createUnits && spawner.Units.Count == 0) continue;
                spawner.SetActive(false);
                spawner.ReleaseAllInstances();
            }
        }
        game.Host.BeforeFrame += Clear;
        return game;
    }

    /// <summary>Keeps the lanes empty: an autopilot driving a route does not steer round traffic.</summary>
    public static GameSession WithoutTraffic(this GameSession game)
    {
        int frame = 0;
        void Clear()
        {
            if (frame++ % 10 != 0) return;
            foreach (var m in SceneObject.FindObjectsOfType<Roamtown.Game.Traffic.TrafficManager>())
            {
                m.maxVehicles = 0;
                if (m.Active.Count > 0) m.ReturnAll();
            }
            // And the vehicles on paths (the bus, the delivery van, the cyclists).
            foreach (var s in SceneObject.FindObjectsOfType<Roamtown.Game.Traffic.CreateAIVehicle>())
            {
                s.Held = true;
                if (s.Units.Count > 0) s.ReleaseAllInstances();
            }
        }
        game.Host.BeforeFrame += Clear;
        return game;
    }

    public static Vector3 Feet(this GameSession game) => game.Controller.PlayerFps!.Transform.Position;

    /// <summary>Runs through the waypoints on foot; fails with where the walker got stuck.</summary>
    public static void WalkThrough(this GameSession game, params Vector3[] waypoints)
    {
        var rig = game.Controller.PlayerFps!.Transform;
        var look = rig.SceneObject.GetComponent<FpsLook>()!;
        look.enableIdleSway = false;
        foreach (var target in waypoints)
        {
            game.InputSource.KeyDown(Key.W);
            game.InputSource.KeyDown(Key.Shift);
            var last = rig.Position;
            double lastProgress = game.Host.Clock.RealSeconds;
            bool arrived = game.Host.RunUntil(() =>
            {
                var d = Vec3.WithY0(target - rig.Position);
                if (d.Length() < 0.4f) return true;
                look.HardResetWithYaw(MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg);
                if (Vec3.Distance(rig.Position, last) > 0.5f)
                {
                    last = rig.Position;
                    lastProgress = game.Host.Clock.RealSeconds;
                }
                else if (game.Host.Clock.RealSeconds - lastProgress > 0.5 && OpenDoorAhead(game, rig.Position))
                {
                    lastProgress = game.Host.Clock.RealSeconds;
                    game.InputSource.KeyDown(Key.W);
                    game.InputSource.KeyDown(Key.Shift);
                }
                Assert.True(game.Host.Clock.RealSeconds - lastProgress < 3, $"stuck at {rig.Position} on the way to {target}");
                return false;
            }, 120);
            game.InputSource.KeyUp(Key.W);
            game.InputSource.KeyUp(Key.Shift);
            Assert.True(arrived, $"did not reach {target} (at {rig.Position})");
        }
        game.Host.Step(10);
    }

    /// <summary>A closed door within reach stops the walk: the walker looks at it and opens it with E, as a player does.</summary>
    private static bool OpenDoorAhead(GameSession game, Vector3 feet)
    {
        var door = SceneObject.FindObjectsOfType<Roamtown.Game.World.DoorBase>()
            .Where(d => d.State == Roamtown.Game.Vehicles.DoorState.Closed && Vec3.Distance(Vec3.WithY0(d.Transform.Position), Vec3.WithY0(feet)) < 2.5f)
            .OrderBy(d => Vec3.Distance(d.Transform.Position, feet)).FirstOrDefault();
        var leaf = door?.GetComponentInChildren<InteractiveObject>();
        if (door is null || leaf is null) return false;
        game.InputSource.KeyUp(Key.W);
        game.InputSource.KeyUp(Key.Shift);
        game.LookAt(leaf.Transform.Position);
        game.Press(Key.E);
        game.Host.RunUntil(() => door.State == Roamtown.Game.Vehicles.DoorState.Opened, 2);
        return door.State == Roamtown.Game.Vehicles.DoorState.Opened;
    }

    /// <summary>Turns the view onto a point (yaw and pitch), as dragging the look pad would.</summary>
    public static void LookAt(this GameSession game, Vector3 target)
    {
        var look = game.Controller.PlayerFps!.GetComponent<FpsLook>()!;
        for (int i = 0; i < 2; i++)
        {
            var (eye, _) = game.Eye();
            var d = target - eye;
            look.HardResetWithYaw(MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg);
            look.pitch = look.pitchTarget = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
            look.enableIdleSway = false;
            game.Host.Step(4);
        }
    }

    public static void Press(this GameSession game, Key key)
    {
        game.InputSource.KeyDown(key);
        game.Host.Step(2);
        game.InputSource.KeyUp(key);
        game.Host.Step(3);
    }

    /// <summary>Looks at the point, checks the hand button offers it, and presses E.</summary>
    public static void Use(this GameSession game, Vector3 target, string what)
    {
        game.LookAt(target);
        if (!game.Controller.rayCaster!.handButton!.ActiveSelf)
        {
            var (eye, fwd) = game.Eye();
            string hit = Roamtown.Platform.Physics.PhysicsWorld.Raycast(eye, fwd, out var h, 1.5f, Roamtown.Platform.LayerMask.All, Roamtown.Platform.Physics.QueryTriggerInteraction.UseGlobal)
                ? h.Collider.SceneObject.Name + " at " + h.Distance.ToString("0.00") + " m" : "nothing within 1.5 m";
            Assert.Fail($"the hand button should offer {what}: the ray from {eye} hits {hit}; {what} is at {target}, {Vector3.Distance(eye, target):0.00} m away");
        }
        game.Press(Key.E);
    }

    /// <summary>Clicks a button of the dialog on screen by its index, as a pointer would.</summary>
    public static void Answer(this GameSession game, int button)
    {
        var d = game.Controller.dialogs!;
        Assert.True(d.IsShown, "a dialog should be asking");
        var b = (button == 0 ? d.textBtn1 : button == 1 ? d.textBtn2 : d.textBtn3)!.Transform.Parent!.SceneObject.GetComponent<Roamtown.Platform.UI.UiButton>()!;
        b.Press();
        game.Host.Step(3);
    }

    public static string Shown(this GameSession game)
    {
        var d = game.Controller.dialogs!;
        if (!d.IsShown) return "";
        return d.textDialog!.SceneObject.ActiveSelf ? d.textDialog.Text : d.firstLine!.Text + " | " + d.secondLine!.Text;
    }
}
