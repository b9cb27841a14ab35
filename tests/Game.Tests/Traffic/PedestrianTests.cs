/*
 * Checks pedestrians at three levels: the choice of a wander target, the walk and removal over
 * time, and the body's response to a velocity. The first two need the fixture's floor to walk on;
 * the last drives the character directly, without an agent. Move is called before each host step
 * there, as the animator parameters settle over many steps.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.Traffic;
using Roamtown.Game.Tests.Npc;
using Roamtown.Platform;
using Roamtown.Platform.Animation;

namespace Roamtown.Game.Tests.Traffic;

public class PedestrianTests
{
    [Fact]
    public void Wander_steps_are_capped_by_the_radius_and_never_far_behind_the_facing()
    {
        using var host = NpcFixture.Floor();
        var ped = NpcFixture.Walker(Vector3.Zero, more: o => o.AddComponent<AICharacterControl>(a => { a.wanderRadius = 4f; a.needHide = false; }));
        var brain = ped.GetComponent<AICharacterControl>()!;
        host.Step();
        // The host isn't stepped in this loop, so the hundred picks start from one place and one
        // facing.
        for (int i = 0; i < 100; i++)
        {
            Assert.True(brain.TryPickTarget(out var t));
            var d = t - ped.Transform.Position;
            // With a radius of 4, steps still come out between 4 and 5 m; the extra 0.01 is
            // tolerance.
            Assert.InRange(Vec3.WithY0(d).Length(), 3.99f, 5.01f);
            // Mirrored when more than about 104° away from the facing.
            Assert.True(Vector3.Dot(Vector3.Normalize(Vec3.WithY0(d)), ped.Transform.Forward) >= -0.2501f);
        }
    }

    [Fact]
    public void A_pedestrian_wanders_on_and_one_without_a_spawner_is_simply_deactivated_when_far()
    {
        using var host = NpcFixture.Floor();
        var player = new SceneObject("player") { Tag = GameTags.PlayerFps };
        player.AddComponent<PlayerAnchor>();
        var ped = NpcFixture.Walker(new Vector3(2f, 0f, 0f), more: o => o.AddComponent<AICharacterControl>(a => a.clearDistance = 15f));
        var start = ped.Transform.Position;
        host.StepSeconds(8);
        Assert.True(Vector3.Distance(start, ped.Transform.Position) > 2f, "it never set off");
        Assert.True(ped.ActiveSelf);
        // Sixty metres off is well past the clear distance of 15, even after eight seconds of
        // wandering.
        player.Transform.Position = new Vector3(0f, 0f, -60f);
        host.StepSeconds(4.5);
        Assert.False(ped.ActiveSelf);
    }

    [Fact]
    public void Move_with_no_velocity_keeps_the_facing_and_brings_the_parameters_to_rest()
    {
        using var host = new EngineTestHost();
        var ped = NpcFixture.Walker(Vector3.Zero, 30f, agent: false);
        var body = ped.GetComponent<ThirdPersonCharacter>()!;
        var anim = ped.GetComponent<Animator>()!;
        body.MaxDesiredSpeed = 0f;
        // Zero is not kept: the setter raises it to 0.01.
        Assert.Equal(0.01f, body.MaxDesiredSpeed);
        body.MaxDesiredSpeed = 1.5f;
        for (int i = 0; i < 30; i++)
        {
            body.Move(new Vector3(1.5f, 0f, 0f));
            host.Step();
        }
        Assert.True(anim.GetFloat("Forward") > 0.9f);
        // Taken after the turn towards +x, so the exact comparison below shows that 90 idle calls
        // add no rotation.
        var facing = ped.Transform.Rotation;
        for (int i = 0; i < 90; i++)
        {
            body.Move(Vector3.Zero);
            host.Step();
        }
        Assert.Equal(facing, ped.Transform.Rotation);
        Assert.True(anim.GetFloat("Forward") < 0.01f);
        Assert.True(MathF.Abs(anim.GetFloat("Turn")) < 0.01f);
    }
}
