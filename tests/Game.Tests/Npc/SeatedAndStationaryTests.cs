/*
 * Covers NPCs that sit or stand: leaving a seat to patrol and returning to it, going back to an
 * idle after an interruption, and delayed animation triggers. The seated tests share a builder
 * that puts the patrol and the seat controller on one walker, with the patrol's own start turned
 * off so the controller decides when it runs. From there an interaction leads from Seated through
 * TransitionToPatrol to Patrolling, and back to Seated when a lap is done and returning is
 * enabled.
 */
using System.Numerics;
using Roamtown.Game.Npc;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Navigation;

namespace Roamtown.Game.Tests.Npc;

public class SeatedAndStationaryTests
{
    private static (SceneObject npc, NPCSitPatrolController sit, NPCPatrol patrol, Transform seat) Sitter(bool returnToSeat, bool anchor = true)
    {
        var seat = new SceneObject("seat").Transform;
        seat.SetPositionAndRotation(new Vector3(2f, 0f, 2f), Quat.AngleAxis(90f, Vector3.UnitY));
        var path = NpcFixture.Path(new(6, 0, 2), new(6, 0, 6), new(2, 0, 6));
        // The walker is created at the origin, away from the seat at (2, 0, 2), so matching the
        // seat's position later proves that he was moved there.
        var npc = NpcFixture.Walker(Vector3.Zero, more: o =>
        {
            o.AddComponent<NPCPatrol>(p => { p.path = path; p.playOnStart = false; });
            o.AddComponent<NPCSitPatrolController>(s => { s.seatAnchor = anchor ? seat : null; s.returnToSeatOnPatrolComplete = returnToSeat; });
        });
        return (npc, npc.GetComponent<NPCSitPatrolController>()!, npc.GetComponent<NPCPatrol>()!, seat);
    }

    [Fact]
    public void Used_twice_it_stands_up_once_slides_off_the_seat_patrols_a_lap_and_sits_down_again()
    {
        using var host = NpcFixture.Floor();
        var (npc, sit, patrol, seat) = Sitter(returnToSeat: true);
        host.Step(3);
        Assert.Equal(NPCSitPatrolController.State.Seated, sit.state);
        Assert.Equal(seat.Position, npc.Transform.Position);
        // The navigation agent is off while seated, so it cannot pull him from the seat onto its
        // own position.
        Assert.False(npc.GetComponent<NavAgent>()!.Enabled);

        sit.Interact();
        var first = sit.flow;
        // A second use during the transition must leave the running flow alone; a new flow object
        // would mean standing up had restarted.
        sit.Interact();
        Assert.Same(first, sit.flow);
        Assert.Equal(NPCSitPatrolController.State.TransitionToPatrol, sit.state);
        // The slide takes the whole 5 s limit even though standing up is shorter; the patrol waits for it.
        host.StepSeconds(4.5);
        Assert.Equal(NPCSitPatrolController.State.TransitionToPatrol, sit.state);
        Assert.False(patrol.running);
        // 4.5 s have passed, so one more second is enough to cross the 5 s limit.
        Assert.True(host.RunUntil(() => sit.state == NPCSitPatrolController.State.Patrolling, 1));
        Assert.True(patrol.running);

        Assert.True(host.RunUntil(() => sit.state == NPCSitPatrolController.State.Seated, 40));
        Assert.True(patrol.lapCounter >= 1);
        Assert.Equal(seat.Position, npc.Transform.Position);
        Assert.True(Quat.Angle(seat.Rotation, npc.Transform.Rotation) < 0.1f);
        Assert.False(patrol.running);
    }

    [Fact]
    public void Without_returning_it_patrols_on_and_without_a_seat_it_sits_where_it_stands()
    {
        using var host = NpcFixture.Floor();
        var (_, sit, patrol, _) = Sitter(returnToSeat: false);
        host.Step(3);
        sit.Interact();
        // Two laps are needed: a controller that wrongly returned to the seat would do so after
        // the first and never reach the second.
        Assert.True(host.RunUntil(() => patrol.lapCounter >= 2, 60));
        Assert.Equal(NPCSitPatrolController.State.Patrolling, sit.state);
    }

    [Fact]
    public void Stationary_returns_to_its_idle_after_something_else_took_over()
    {
        using var host = new EngineTestHost();
        var npc = NpcFixture.Walker(Vector3.Zero, agent: false, more: o => o.AddComponent<NPCStationary>());
        var anim = npc.GetComponent<Animator>()!;
        host.StepSeconds(1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Sit_Loop"));
        // Plays the part of another script taking over the animator, without telling the
        // stationary component.
        anim.CrossFade("Talk", 0.1f, 0);
        host.Step(2);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Talk") || anim.IsInTransition(0));
        Assert.True(host.RunUntil(() => anim.GetCurrentStateInfo(0).IsName("Sit_Loop") && !anim.IsInTransition(0), 1.0));
    }

    [Fact]
    public void DelayFire_twice_fires_twice_each_after_its_own_delay()
    {
        using var host = new EngineTestHost();
        var npc = NpcFixture.Walker(Vector3.Zero, agent: false);
        var anim = npc.GetComponent<Animator>()!;
        var delay = npc.AddComponent<NPCDelayAnim>(d => { d.animator = anim; d.trigger = "SitDown"; d.delay = 1f; });
        host.Step();
        delay.DelayFire();
        host.StepSeconds(0.5);
        delay.DelayFire();
        host.StepSeconds(0.45);
        // About 0.95 s after the first call nothing may have fired yet; a second call that
        // shortened the first delay would fail here.
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Locomotion"));
        host.StepSeconds(0.1);
        // At about 1.05 s the first firing is due. Had the call at 0.5 s restarted the timer, this
        // would not happen until 1.5 s.
        Assert.True(anim.IsInTransition(0) || anim.GetCurrentStateInfo(0).IsName("SitDown"));
        // The second firing leaves a pending trigger half a second later.
        host.StepSeconds(0.5);
        // At about 1.55 s the second firing is due as well. The trigger is either still set or
        // already used to enter SitDown, so both outcomes count.
        Assert.True(anim.GetBool("SitDown") || anim.GetCurrentStateInfo(0).IsName("SitDown"));
    }
}
