/*
 * Tests the small scene helpers one by one: delayed layer forcing, tag-filtered triggers, object
 * swapping, event relays, teleporting, a scrolling texture and a billboard. Each test builds just
 * the objects its helper needs, steps the host and reads the result from layers, active flags,
 * events or transforms. Where timing or movement matters, the frame length is chosen so that the
 * expected moment can be worked out by hand.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Tests.Core;

public class SceneUtilsTests
{
    [Fact]
    public void Forced_layer_applies_after_the_delay_then_at_each_repeat_and_stops_when_disabled()
    {
        const double frame = 1.0 / 128; // exact in binary: the times below are not blurred by rounding
        using var host = new EngineTestHost(frameSeconds: (float)frame);
        var root = new SceneObject("prefab") { Layer = Layers.Vehicle };
        var child = new SceneObject("part", root.Transform) { Layer = Layers.Vehicle };
        // Two repeats mean three applications in all: one after the 1 s delay and two more at 0.1
        // s intervals.
        var force = root.AddComponent<ForceLayerAfterDelay>(f => f.repeatTimes = 2);
        var applied = new List<double>();
        double t = 0;
        // 256 frames are 2 s, well past the last expected time of 1.2 s, so a fourth application
        // would be caught.
        for (int i = 0; i < 256; i++)
        {
            host.Step();
            t += frame;
            if (root.Layer != Layers.Default) continue;
            Assert.Equal(Layers.Default, child.Layer);
            applied.Add(t);
            // Putting both objects back on the vehicle layer is what makes the next application
            // visible.
            root.Layer = child.Layer = Layers.Vehicle;
        }
        Assert.Equal(3, applied.Count);
        double[] expected = [1.0, 1.1, 1.2];
        // Each wait ends on the first frame at or after its time.
        for (int i = 0; i < 3; i++) Assert.InRange(applied[i], expected[i], expected[i] + 2 * frame);

        // Enabled again and disabled before the delay ends: nothing is applied.
        force.Enabled = false;
        force.Enabled = true;
        // Half a second is less than the 1 s delay. The further second after disabling runs past
        // the moment when the layer would have changed.
        host.StepSeconds(0.5);
        force.Enabled = false;
        host.StepSeconds(1);
        Assert.Equal(Layers.Vehicle, root.Layer);
    }

    [Fact]
    public void An_unknown_layer_name_is_reported_and_nothing_changes()
    {
        using var host = new EngineTestHost(frameSeconds: 0.02f);
        using var log = Log.Capture();
        var o = new SceneObject("prefab") { Layer = Layers.Vehicle };
        o.AddComponent<ForceLayerAfterDelay>(f => { f.layerName = "NoSuchLayer"; f.initialDelay = 0f; });
        host.Step(3);
        Assert.Equal(Layers.Vehicle, o.Layer);
        // The warning must come exactly once although three frames are run.
        Assert.Equal(1, log.Count(LogLevel.Warning, "[ForceLayerAfterDelay] Layer 'NoSuchLayer' not found, set Tags & Layers first."));
    }

    /// <summary>
    /// Without a change the trigger listens for the PlayerFps tag, so a visitor tagged Player
    /// passes unnoticed until colliderTag is set to match.
    /// </summary>
    [Theory]
    [InlineData(GameTags.PlayerFps, null, 1)]
    [InlineData(GameTags.Player, null, 0)]
    [InlineData(GameTags.Player, GameTags.Player, 1)]
    public void The_trigger_relays_only_colliders_with_its_tag(string visitorTag, string? colliderTag, int expected)
    {
        using var host = new EngineTestHost(frameSeconds: 0.02f);
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2); b.IsTrigger = true; });
        var trigger = zone.AddComponent<UniversalTrigger>(u => { if (colliderTag is not null) u.colliderTag = colliderTag; });
        int enters = 0, exits = 0;
        trigger.onTriggerEnter.AddListener(() => enters++);
        trigger.onTriggerExit.AddListener(() => exits++);
        var visitor = new SceneObject("visitor") { Tag = visitorTag };
        visitor.Transform.Position = new Vector3(-5, 0, 0);
        visitor.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        // At 5 units per second the visitor goes from x = -5 to x = 10 in 3 s. The boxes reach 1
        // and 0.5 from their centres, so they overlap from x = -1.5 to 1.5, about 0.7 s to 1.3 s,
        // which gives one enter and one exit. Gravity is off to keep it on that line.
        visitor.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Velocity = new Vector3(5, 0, 0); });
        host.StepSeconds(3);
        Assert.Equal(expected, enters);
        Assert.Equal(expected, exits);
    }

    [Fact]
    public void Replace_objects_always_start_restored_and_switch_both_sets()
    {
        using var host = new EngineTestHost();
        // Both objects begin in the opposite of the restored state, so the checks after the first
        // frame pass only if the component sets them itself.
        var wreck = new SceneObject("wreck", null, active: false);
        var car = new SceneObject("car");
        var swap = new SceneObject("swap").AddComponent<ReplaceObjects>(r =>
        {
            // The null entry checks that an empty slot in the list is skipped.
            r.masterObjects = [wreck, null];
            r.replaceObjects = [car];
        });
        host.Step();
        Assert.True(wreck.ActiveSelf);
        Assert.False(car.ActiveSelf);
        swap.Replace();
        Assert.False(wreck.ActiveSelf);
        Assert.True(car.ActiveSelf);
    }

    [Fact]
    public void Small_relays_layer_fix_and_teleport_do_their_one_thing()
    {
        using var host = new EngineTestHost();
        var events = new List<string>();
        var relay = new SceneObject("board").AddComponent<UniversalEvents>();
        relay.onEnable.AddListener(() => events.Add("enable"));
        relay.onDisable.AddListener(() => events.Add("disable"));
        // The listeners were added after the component was already enabled, so the first recorded
        // event is this disable.
        relay.Enabled = false;
        relay.Enabled = true;
        Assert.Equal(["disable", "enable"], events);

        var marker = new SceneObject("spawn marker");
        marker.AddComponent<DisableAtStart>();
        host.Step();
        Assert.False(marker.ActiveSelf);

        var inCar = new SceneObject("box") { Layer = Layers.Vehicle };
        inCar.AddComponent<LayerChanger>();
        var onStreet = new SceneObject("crate") { Layer = GameLayers.InteractiveCity };
        onStreet.AddComponent<LayerChanger>();
        // No frame is stepped before this check: the layer must be right as soon as the component
        // is added. Only the vehicle layer is turned into the default one; the city layer stays.
        Assert.Equal(Layers.Default, inCar.Layer);
        Assert.Equal(GameLayers.InteractiveCity, onStreet.Layer);

        var player = new SceneObject("player") { Tag = GameTags.PlayerFps };
        var home = new SceneObject("home door");
        home.Transform.Position = new Vector3(10, 0.15f, -4);
        var teleport = new SceneObject("button").AddComponent<TranslateObject>();
        teleport.Translate(); // no spawn point: nothing happens
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        teleport.spawnPoint = home.Transform;
        teleport.Translate();
        Assert.Equal(home.Transform.Position, player.Transform.Position);
    }

    [Fact]
    public void The_scrolling_wall_moves_its_shared_material_and_wraps_and_a_wall_without_renderer_stops()
    {
        using var host = new EngineTestHost(frameSeconds: 0.1f);
        var shared = new Material("ad");
        // The offset starts away from zero, so the checks also prove that it is reset in both
        // axes.
        shared.SetTextureOffset(MaterialProperties.MainTex, new Vector2(0.7f, 0.3f));
        MeshRenderer Screen(string name) => new SceneObject(name).AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(1, 1, 1); r.SharedMaterial = shared; });
        Screen("screen").AddComponent<WallUpdate2>(w => w.scrollSpeed = 0.5f);
        var tv = Screen("tv");
        host.Step(); // Start resets the offset to (0, 0); the first update adds 0.05
        Assert.Equal(0.05f, shared.GetTextureOffset(MaterialProperties.MainTex).X, 4);
        Assert.Equal(0f, shared.GetTextureOffset(MaterialProperties.MainTex).Y);
        // Twenty more frames add 20 * 0.05 = 1.0, which brings the offset to 1.05 and past the
        // wrap.
        host.Step(20);
        Assert.Equal(0.05f, shared.GetTextureOffset(MaterialProperties.MainTex).X, 4); // 1.05 wrapped
        Assert.Same(shared, tv.SharedMaterial);

        var bare = new SceneObject("bare").AddComponent<WallUpdate2>();
        host.Step();
        // With no renderer to scroll, the component switches itself off in its first frame.
        Assert.False(bare.Enabled);
    }

    [Fact]
    public void A_billboard_faces_the_player_only_while_it_is_seen()
    {
        using var host = new EngineTestHost();
        var camObj = new SceneObject("cam");
        camObj.AddComponent<Camera>();
        var player = new SceneObject("player") { Tag = GameTags.PlayerFps };
        player.Transform.Position = new Vector3(10, 0, 10);
        var board = new SceneObject("board");
        // The board is straight ahead of the camera at the origin, and the player stands level
        // with it in z, 10 units along x, so facing the player means facing +x.
        board.Transform.Position = new Vector3(0, 0, 10);
        board.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(1, 1, 1); r.SharedMaterial = new Material(); });
        board.AddComponent<LookOnPlayer>();
        host.Step(3);
        Assert.Equal(Vector3.UnitX.X, board.Transform.Forward.X, 4); // faces +x, where the player is

        camObj.Transform.Rotation = Quat.AngleAxis(180f, Vector3.UnitY); // looking away
        // These frames run before the player moves, so the board is already out of view when the
        // new position could matter.
        host.Step(2);
        // From the board the player is now towards +z. A forward vector that still points along +x
        // shows that the unseen board did not turn.
        player.Transform.Position = new Vector3(0, 0, 20);
        host.Step(3);
        Assert.Equal(1f, board.Transform.Forward.X, 4);
    }
}
