/*
 * Checks how a quest giver plays its reactions and how a walking giver moves through its
 * waypoints. Giver assembles an inactive object with a usable child and, if wanted, a body with an
 * Animator, then activates it; Gestures supplies the controller that the giver hands to that
 * Animator. The tests step the host to let time pass and read the outcome through State, the
 * child's Alive and isReady. A reaction needs a body, and its delay holds back the animation but
 * not the loss of interaction.
 */
using System.Numerics;
using Roamtown.Game.Player;
using Roamtown.Game.Quests;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Tests.Quests;

public class QuestGiverTests
{
    /// <summary>
    /// Both gestures start from Idle without blending, and no transition leads back. Once a gesture
    /// has begun, State keeps reporting it however late a test looks.
    /// </summary>
    private static AnimatorController Gestures()
    {
        var b = AnimatorController.Create("giver").AddTrigger("Wave").AddTrigger("Cheer");
        var layer = b.AddLayer("Base");
        var idle = layer.AddState("Idle", length: 1f);
        layer.AddState("Wave", length: 1f);
        layer.AddState("Cheer", length: 1f);
        idle.AddTransition("Wave").If("Wave").Duration(0f);
        idle.AddTransition("Cheer").If("Cheer").Duration(0f);
        layer.SetDefaultState("Idle");
        return b.Build();
    }

    /// <summary>
    /// During a transition the state being entered counts, so a gesture is seen from the moment it
    /// is triggered.
    /// </summary>
    private static string State(Animator a) => a.GetNextStateInfo(0).IsValid ? a.GetNextStateInfo(0).Name : a.GetCurrentStateInfo(0).Name;

    private static (CharacterQuest giver, Animator? animator, InteractiveObject use) Giver(bool withBody = true, params AnimationBehaviour[] reactions)
    {
        var o = new SceneObject("giver", null, active: false);
        var use = new SceneObject("Use", o.Transform).AddComponent<InteractiveObject>();
        Animator? animator = null;
        if (withBody) animator = new SceneObject("body", o.Transform).AddComponent<Animator>();
        var controller = Gestures();
        var g = o.AddComponent<CharacterQuest>(c =>
        {
            c.animator = animator;
            c.controller = controller;
            c.animationBehaviours = reactions;
        });
        o.SetActive(true);
        return (g, animator, use);
    }

    [Fact]
    public void A_delayed_reaction_plays_after_its_delay_and_disabling_the_giver_first_cancels_it()
    {
        using var host = new EngineTestHost();
        var (g, a, _) = Giver(true, new AnimationBehaviour { animation = "Wave", delayAnim = 1.5f });
        host.Step(2);
        Assert.True(g.isReady);
        g.SetAnimation(0);
        // The delay is 1.5 seconds: after 1.3 the giver is still idle, and after 1.7 in all it
        // waves.
        host.StepSeconds(1.3);
        Assert.Equal("Idle", State(a!));
        host.StepSeconds(0.4);
        Assert.Equal("Wave", State(a!));

        var (g2, a2, _) = Giver(true, new AnimationBehaviour { animation = "Wave", delayAnim = 1.5f });
        host.Step(2);
        g2.SetAnimation(0);
        host.StepSeconds(0.5);
        // Disabled at 0.5 seconds, the giver is watched until 2.5, well past the moment when the
        // wave was due.
        g2.Enabled = false;
        host.StepSeconds(2);
        Assert.Equal("Idle", State(a2!));
    }

    [Fact]
    public void Disabling_interaction_is_at_once_out_of_range_reactions_only_prepare_and_no_body_ignores_reactions()
    {
        using var host = new EngineTestHost();
        var (g, a, use) = Giver(true, new AnimationBehaviour { animation = "Cheer", delayAnim = 2f, disableInteractive = true });
        host.Step(2);
        // With one reaction the valid index is 0. Neither 5 nor -1 may throw or remove the
        // interaction.
        g.SetAnimation(5);
        g.SetAnimation(-1);
        host.Step(2);
        Assert.True(use.Alive());
        g.SetAnimation(0);
        host.Step(1);
        Assert.False(use.Alive(), "unusable at once, though the cheer waits");
        Assert.Equal("Idle", State(a!));

        var (bodiless, _, use2) = Giver(false, new AnimationBehaviour { disableInteractive = true });
        host.Step(2);
        bodiless.SetAnimation(0);
        host.Step(1);
        Assert.True(use2.Alive(), "without a body the giver ignores reactions");
        Assert.False(bodiless.isReady);
        // The body arrives after the giver has started, so CharacterBehavior is called directly to
        // prepare it, which includes handing over the controller.
        bodiless.animator = new SceneObject("late body", bodiless.Transform).AddComponent<Animator>();
        bodiless.CharacterBehavior();
        Assert.True(bodiless.isReady, "prepared as soon as the body is there");
        Assert.Same(bodiless.controller, bodiless.animator.Controller);
    }

    [Fact]
    public void A_walking_giver_walks_to_its_waypoints_in_order_and_the_last_one_repeats()
    {
        using var host = new EngineTestHost();
        var points = Enumerable.Range(0, 3).Select(i =>
        {
            var p = new SceneObject("waypoint " + i);
            p.Transform.Position = new Vector3(i * 3f, 0f, 2f);
            var c = p.AddComponent<SphereCollider>(s => s.IsTrigger = true);
            // The colliders begin disabled, so finding the current target's enabled later proves
            // that the giver switched it on.
            c.Enabled = false;
            return (Collider?)c;
        }).ToArray();
        var o = new SceneObject("walker", null, active: false);
        new SceneObject("body", o.Transform).AddComponent<Animator>();
        var ai = o.AddComponent<CharacterQuestAI>(c =>
        {
            c.waypoints = points;
            c.animator = o.GetComponentInChildren<Animator>();
        });
        o.SetActive(true);
        host.Step(2);
        var visited = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            ai.SetNextWayPoint(0f);
            visited.Add(Array.IndexOf(points, ai.waypoint));
            Assert.True(ai.waypoint!.Enabled);
        }
        // Five requests over three waypoints: the index stops at 2 and does not wrap round to 0.
        Assert.Equal([0, 1, 2, 2, 2], visited);
        o.SetActive(false);
        Assert.False(points[2]!.Enabled, "its target's collider is off while it is away");
    }
}
