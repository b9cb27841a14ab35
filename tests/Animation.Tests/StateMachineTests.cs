/*
 * Checks the animator's state machine: fades, normalised time, triggers, conditions, exit times,
 * rebinding and culling. Most tests build a small controller with AnimatorController.Create, bind
 * it through Fixture.Animate and then alternate parameter writes with host steps, because
 * transitions are judged during an update. Play, CrossFade, Rebind and a new controller, by
 * contrast, show in the state info at once, without a step. Durations of 0 make a transition
 * finish in the step that fires it, so a test can check the current state directly.
 */
namespace Roamtown.Platform.Animation.Tests;

public class StateMachineTests
{
    [Fact]
    public void Cross_fade_of_a_quarter_second_is_in_transition_throughout_then_plays_the_new_state()
    {
        using var host = new EngineTestHost();
        var a = Fixture.Animate(Fixture.IdleWalk());
        host.Step();

        a.CrossFade("Walk", 0.25f);
        // The fade exists from the call on, before any step. Until it ends, the old state stays
        // current and the new one is reported as next.
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.True(a.GetNextStateInfo(0).IsName("Walk"));

        host.StepSeconds(0.2);
        Assert.True(a.IsInTransition(0));
        // 0.2 s of a 0.25 s fade is 0.8; the range leaves room for frame rounding.
        Assert.InRange(a.GetTransitionProgress(0), 0.75f, 0.85f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));

        host.StepSeconds(0.1);
        Assert.False(a.IsInTransition(0));
        // With no fade running, the next state info is still returned but marked invalid.
        Assert.False(a.GetNextStateInfo(0).IsValid);
        var walk = a.GetCurrentStateInfo(0);
        Assert.True(walk.IsName("Walk"));
        Assert.True(walk.IsName("Base.Walk"));
        Assert.Equal(Animator.StringToHash("Walk"), walk.ShortNameHash);
        // Walk has played since the call: 0.3 s of a 1 s state.
        Assert.Equal(0.3f, walk.NormalizedTime, 3);
    }

    /// <summary>
    /// Expected is seconds × stateSpeed × animatorSpeed / length. For the third row that is 1 × 2 ×
    /// 1 / 0.5 = 4, and a state speed of 0 holds the time at 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 1f, true, 1.0, 0.5f)]
    [InlineData(2f, 1f, 1f, true, 5.0, 2.5f)] // looping states count their cycles
    [InlineData(0.5f, 2f, 1f, false, 1.0, 4f)] // and the others keep growing past 1
    [InlineData(1f, 1f, 0.5f, true, 1.0, 0.5f)]
    [InlineData(1f, 0f, 1f, true, 1.0, 0f)]
    public void Normalised_time_advances_by_frame_time_times_speeds_over_length(float length, float stateSpeed, float animatorSpeed, bool loop, double seconds, float expected)
    {
        using var host = new EngineTestHost();
        var b = AnimatorController.Create("c");
        b.AddLayer("Base").AddState("S", length: length, loop: loop, speed: stateSpeed);
        var a = Fixture.Animate(b.Build());
        a.Speed = animatorSpeed;

        host.StepSeconds(seconds);

        var info = a.GetCurrentStateInfo(0);
        Assert.Equal(expected, info.NormalizedTime, 3);
        Assert.Equal(length, info.Length);
        Assert.Equal(loop, info.Loop);
    }

    [Fact]
    public void A_trigger_waits_for_a_transition_that_takes_it_and_fires_that_transition_once()
    {
        using var host = new EngineTestHost();
        var b = AnimatorController.Create("c").AddTrigger("Go");
        var layer = b.AddLayer("Base");
        layer.AddState("Wait", length: 0.5f, loop: false).AddTransition("Ready").ExitTime(1f).Duration(0f);
        layer.AddState("Ready").AddTransition("Done").If("Go").Duration(0f);
        // Would restart Done on every set trigger.
        layer.AddAnyStateTransition("Done").If("Go").CanTransitionToSelf().Duration(0f);
        // The event at time 0 counts entries into Done. A length of 10 keeps a second cycle, which
        // could raise it again, out of the 2 s the test runs.
        layer.AddState("Done", length: 10f).AddEvent(0f, "entered");
        var a = Fixture.Animate(b.Build());
        var entries = 0;
        a.OnAnimationEvent += n => { if (n == "entered") entries++; };

        // Resetting a trigger that isn't set must be harmless and leave Wait playing.
        a.ResetTrigger("Go");
        host.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Wait"));

        a.SetTrigger("Go");
        // Reading a trigger through GetBool doesn't use it up; it stays set until a transition
        // takes it.
        Assert.True(a.GetBool("Go"));
        host.StepSeconds(2);

        Assert.True(a.GetCurrentStateInfo(0).IsName("Done"));
        // One set trigger allows one entry. If it survived the transition that took it, the
        // any-state transition would enter Done again on later steps.
        Assert.Equal(1, entries);
        Assert.False(a.GetBool("Go"));
    }

    [Fact]
    public void A_reset_trigger_fires_nothing()
    {
        using var host = new EngineTestHost();
        var b = AnimatorController.Create("c").AddTrigger("Go");
        var layer = b.AddLayer("Base");
        layer.AddState("A").AddTransition("B").If("Go").Duration(0f);
        layer.AddState("B");
        var a = Fixture.Animate(b.Build());

        // Both calls come before a step, so by the time the transition is judged the trigger is
        // clear again.
        a.SetTrigger("Go");
        a.ResetTrigger("Go");
        host.Step(5);

        Assert.True(a.GetCurrentStateInfo(0).IsName("A"));
    }

    /// <summary>
    /// Greater and Less are strict, so a value equal to the threshold doesn't fire. The value
    /// column is a float for each parameter kind: it is cast for the int, and anything but 0 means
    /// true for the bool.
    /// </summary>
    [Theory]
    [InlineData("f", AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData("f", AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData("f", AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData("f", AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData("i", AnimatorConditionMode.Equals, 3f, 3f, true)]
    [InlineData("i", AnimatorConditionMode.Equals, 3f, 2f, false)]
    [InlineData("i", AnimatorConditionMode.NotEqual, 3f, 2f, true)]
    [InlineData("i", AnimatorConditionMode.NotEqual, 3f, 3f, false)]
    [InlineData("i", AnimatorConditionMode.Greater, 3f, 3f, false)]
    [InlineData("i", AnimatorConditionMode.Less, 3f, 2f, true)]
    [InlineData("b", AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData("b", AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData("b", AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData("b", AnimatorConditionMode.IfNot, 0f, 1f, false)]
    public void A_transition_fires_exactly_when_its_condition_holds(string parameter, AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        using var host = new EngineTestHost();
        var b = AnimatorController.Create("c").AddFloat("f").AddInt("i").AddBool("b");
        var layer = b.AddLayer("Base");
        layer.AddState("From").AddTransition("To").When(parameter, mode, threshold).Duration(0f);
        layer.AddState("To");
        var a = Fixture.Animate(b.Build());

        switch (parameter)
        {
            case "f": a.SetFloat("f", value); break;
            case "i": a.SetInteger("i", (int)value); break;
            default: a.SetBool("b", value != 0f); break;
        }
        // One step is enough for both outcomes: with a duration of 0 the switch completes in it,
        // leaving no fade in which From would still be current.
        host.Step();

        Assert.Equal(fires ? "To" : "From", a.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Every_condition_of_a_transition_must_hold()
    {
        using var host = new EngineTestHost();
        var b = AnimatorController.Create("c").AddFloat("f").AddBool("b");
        var layer = b.AddLayer("Base");
        layer.AddState("From").AddTransition("To").Greater("f", 0.5f).If("b").Duration(0f);
        layer.AddState("To");
        var a = Fixture.Animate(b.Build());

        a.SetFloat("f", 1f);
        // Three steps with only the float condition met show that a partial match doesn't fire
        // later either.
        host.Step(3);
        Assert.True(a.GetCurrentStateInfo(0).IsName("From"));

        a.SetBool("b", true);
        host.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("To"));
    }

    [Fact]
    public void Exit_time_of_a_state_that_does_not_loop_is_reached_once_and_stays_reached()
    {
        using var host = new EngineTestHost();
        var b = AnimatorController.Create("c").AddBool("Go");
        var layer = b.AddLayer("Base");
        var once = layer.AddState("Once", length: 1f, loop: false);
        // Declared before the transition to After. The last part of the test depends on this
        // order, since at 0.9 both exit times have passed and Late must win.
        once.AddTransition("Late").ExitTime(0.5f).If("Go").Duration(0f);
        once.AddTransition("After").ExitTime(0.75f).Duration(0f);
        layer.AddState("After");
        layer.AddState("Late");
        var a = Fixture.Animate(b.Build());

        // 0.72 lies past the 0.5 exit time of Late, which Go holds back, and just short of the
        // 0.75 of After. The next 0.06 s brings it to 0.78 and After fires.
        host.StepSeconds(0.72);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Once"));
        host.StepSeconds(0.06);
        Assert.True(a.GetCurrentStateInfo(0).IsName("After"));

        // Past its exit time, a transition waits for its conditions.
        a.Play("Once", 0, 0.9f);
        // The state was entered at 0.9, so the 0.5 mark was never crossed while playing, yet it
        // counts as reached once Go holds.
        a.SetBool("Go", true);
        host.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Late"));
    }

    [Fact]
    public void Exit_time_on_a_looping_state_recurs_every_cycle_and_is_not_a_threshold()
    {
        using var host = new EngineTestHost();
        var b = AnimatorController.Create("c").AddBool("Go");
        var layer = b.AddLayer("Base");
        layer.AddState("Loop", length: 1f, loop: true).AddTransition("To").ExitTime(0.5f).If("Go").Duration(0.1f);
        layer.AddState("To");
        var a = Fixture.Animate(b.Build());

        host.StepSeconds(0.6);
        // Go becomes true at 0.6 cycles, just after the first 0.5 mark. If the exit time were a
        // mere threshold, the transition would fire on the next step.
        a.SetBool("Go", true);
        host.StepSeconds(0.8); // 1.4 cycles: the next 0.5 mark is still ahead
        Assert.True(a.GetCurrentStateInfo(0).IsName("Loop"));
        Assert.False(a.IsInTransition(0));

        // Time goes from 1.4 to 1.52 and crosses the mark at 1.5. The fade of 0.1 s began at most
        // about 0.02 s ago, so it is still running when checked.
        host.StepSeconds(0.12);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextStateInfo(0).IsName("To"));
    }

    [Fact]
    public void Play_switches_at_once_and_keeps_the_time_of_a_state_already_playing()
    {
        using var host = new EngineTestHost();
        var a = Fixture.Animate(Fixture.IdleWalk());
        host.StepSeconds(0.5);
        a.CrossFade("Walk", 1f);

        // Play drops the running fade and makes Walk current at the given time, even though Walk
        // was already fading in.
        a.Play("Walk", 0, 0.25f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).NormalizedTime);

        host.StepSeconds(0.5);
        // Without a time, Play leaves a state that is already current alone: 0.25 plus 0.5 s of a
        // 1 s state is 0.75. Idle isn't current, so it starts from 0.
        a.Play("Walk");
        Assert.Equal(0.75f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
        a.Play("Idle");
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Cross_fading_to_the_state_already_fading_in_does_not_restart_the_fade()
    {
        using var host = new EngineTestHost();
        var a = Fixture.Animate(Fixture.IdleWalk());
        a.CrossFade("Walk", 0.5f);
        host.StepSeconds(0.25);

        // The second call comes halfway through the fade. 0.25 + 0.3 s exceeds the 0.5 s duration,
        // so the fade must be over; a restarted one would only be at 0.6.
        a.CrossFade("Walk", 0.5f);
        host.StepSeconds(0.3);

        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Walk"));
    }

    [Fact]
    public void Unknown_names_are_logged_once_per_controller_and_change_nothing()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var c = Fixture.IdleWalk();
        var a = Fixture.Animate(c);
        // A second animator on the same controller shows that the warnings are counted per
        // controller, not per animator.
        var b2 = Fixture.Animate(c, name: "other");

        for (int i = 0; i < 5; i++)
        {
            a.SetFloat("Speed", 1f);
            b2.SetFloat("Speed", 1f);
            a.Play("Run");
            a.SetBool("Forward", true);
        }
        host.Step();

        // "Speed" is written ten times, five by each animator, and warned about once. Using an
        // existing parameter as the wrong type gets a message of its own.
        Assert.Equal(1, log.Count(LogLevel.Warning, "\"Speed\" does not exist"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "\"Run\" does not exist"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "\"Forward\" is a Float, not a Bool"));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Build_leaves_out_broken_transitions_and_says_why()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var b = AnimatorController.Create("broken").AddBool("b").AddTrigger("t");
        var layer = b.AddLayer("Base");
        var s = layer.AddState("A");
        // The left-out transitions each break a different rule: a target state that doesn't exist,
        // a numeric comparison on a bool, an unknown parameter and, further down, an any-state
        // transition with no condition at all.
        s.AddTransition("Nowhere").If("b");
        s.AddTransition("B").Greater("b", 1f);
        s.AddTransition("B").If("missing");
        s.AddTransition("B").If("t");
        layer.AddAnyStateTransition("B");
        // B is added after the transitions that name it, so targets can only be resolved in Build,
        // not while the transitions are being declared.
        layer.AddState("B");

        var c = b.Build();

        var kept = Assert.Single(c.Layers[0].States[0].Transitions);
        Assert.Equal("t", kept.Conditions[0].Parameter);
        Assert.Empty(c.Layers[0].AnyStateTransitions);
        // Three transitions of A and the any-state one are dropped, each with its own error; Build
        // still returns a usable controller with the one on "t".
        Assert.Equal(4, log.Count(LogLevel.Error, "transition left out"));
    }

    [Fact]
    public void Rebind_returns_to_the_default_state_at_time_zero_with_default_parameters()
    {
        using var host = new EngineTestHost();
        var b = AnimatorController.Create("c").AddFloat("Forward", 0.25f).AddBool("OnGround", true);
        var layer = b.AddLayer("Base");
        layer.AddState("Idle", new HipsClip(0f));
        layer.AddState("Sit", new HipsClip(0.2f));
        var a = Fixture.Animate(b.Build(), rig: true);
        float standing = Fixture.HipsHeight(a);
        a.SetFloat("Forward", 1f);
        a.SetBool("OnGround", false);
        a.Play("Sit");
        host.StepSeconds(0.3);
        // Rebind is called with a fade running, so it has to clear the fade as well as the state,
        // time, parameters and pose.
        a.CrossFade("Idle", 1f);
        host.Step();

        a.Rebind();

        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(0.25f, a.GetFloat("Forward"));
        Assert.True(a.GetBool("OnGround"));
        // No step has run since Rebind, so it must put the bones back itself instead of leaving
        // that to the next update.
        Assert.Equal(standing, Fixture.HipsHeight(a), 5);

        a.UpdateNow(0f);
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Highlight_teardown_disable_remove_controller_rebind_and_zero_update_leaves_the_rest_pose()
    {
        using var host = new EngineTestHost();
        var b = AnimatorController.Create("c");
        b.AddLayer("Base").AddState("Low", new HipsClip(0.3f));
        var a = Fixture.Animate(b.Build(), rig: true);
        // Read before the first step, while the rig still has its rest pose. The check after the
        // step proves that the clip really moved the hips, otherwise the final comparison would
        // show nothing.
        float rest = Fixture.HipsHeight(a);
        host.Step();
        Assert.NotEqual(rest, Fixture.HipsHeight(a), 3);

        a.Enabled = false;
        a.Controller = null;
        a.Rebind();
        a.UpdateNow(0f);
        // Three more steps make sure that nothing writes the old pose back after the teardown.
        host.Step(3);

        Assert.Equal(rest, Fixture.HipsHeight(a), 5);
        Assert.False(a.GetCurrentStateInfo(0).IsValid);
        Assert.False(a.IsInTransition(0));
        a.SetTrigger("anything"); // no controller: ignored quietly
    }

    [Fact]
    public void A_new_controller_starts_in_its_default_state_and_a_disabled_animator_stands_still()
    {
        using var host = new EngineTestHost();
        var a = Fixture.Animate(Fixture.IdleWalk());
        host.StepSeconds(0.5);

        var b = AnimatorController.Create("other");
        b.AddLayer("Base").AddState("Stand", length: 1f);
        a.Controller = b.Build();
        // Assigning a controller enters its default state immediately, and the time gathered under
        // the previous controller is not carried over.
        Assert.True(a.GetCurrentStateInfo(0).IsName("Stand"));
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);

        a.Enabled = false;
        host.StepSeconds(0.5);
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);

        a.UpdateNow(0.25f); // explicit updates run even when disabled
        // 0.25 s of a 1 s state, counted from 0: the 0.5 s spent disabled is not made up later.
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    /// <summary>
    /// Idle is 2 s long, so one second of play is worth 0.5.
    /// </summary>
    [Theory]
    [InlineData(AnimatorCullingMode.CullCompletely, false, false)]
    [InlineData(AnimatorCullingMode.CullCompletely, true, true)]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, false, true)]
    public void Culled_completely_an_animator_does_not_advance_while_unseen(AnimatorCullingMode mode, bool visible, bool advances)
    {
        using var host = new EngineTestHost();
        var a = Fixture.Animate(Fixture.IdleWalk());
        a.CullingMode = mode;
        a.IsVisible = visible;

        host.StepSeconds(1);
        Assert.Equal(advances ? 0.5f : 0f, a.GetCurrentStateInfo(0).NormalizedTime, 3);

        a.IsVisible = true;
        host.StepSeconds(1);
        // An animator that was culled starts from 0 once visible and reaches 0.5, because time
        // spent unseen is lost and not caught up. The others go on from 0.5 to 1.
        Assert.Equal(advances ? 1f : 0.5f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void A_visibility_probe_overrides_the_flag()
    {
        using var host = new EngineTestHost();
        var a = Fixture.Animate(Fixture.IdleWalk());
        bool seen = false;
        a.CullingMode = AnimatorCullingMode.CullCompletely;
        // The probe closes over the local, so changing seen below changes its answer without
        // touching IsVisible or assigning the probe again.
        a.VisibilityProbe = () => seen;

        host.StepSeconds(0.5);
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);
        seen = true;
        host.StepSeconds(0.5);
        // Only the second half-second counts: 0.5 s of the 2 s Idle state is 0.25.
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
    }
}
