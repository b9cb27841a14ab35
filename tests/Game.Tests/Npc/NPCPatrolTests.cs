/*
 * Exercises waypoint patrols on a flat navigation floor: visiting order per mode, lap counting,
 * actions and waits at nodes, and recovery from bad paths. Most tests build a path and a walker
 * through the fixture, subscribe to the patrol's events and run the host until enough visits or a
 * condition is seen, with a time limit so a stuck patrol fails instead of hanging. The random-mode
 * test instead calls the index methods directly and needs no walking. Listeners are attached after
 * the walker is activated but before the first step, so the first visit is still recorded.
 */
using System.Numerics;
using Roamtown.Game.Npc;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Npc;

public class NPCPatrolTests
{
    private static readonly Vector3[] Three = [new(0, 0, 0), new(4, 0, 0), new(4, 0, 4)];

    /// <summary>
    /// The laps are a lower bound for the visits listed: Loop comes back to 0 twice in seven
    /// visits, PingPong turns at 2 and again at 0, and Once finishes without a lap being required.
    /// </summary>
    [Theory]
    [InlineData(NPCPatrol.Mode.Loop, new[] { 0, 1, 2, 0, 1, 2, 0 }, 2)]
    [InlineData(NPCPatrol.Mode.PingPong, new[] { 0, 1, 2, 1, 0, 1, 2 }, 2)]
    [InlineData(NPCPatrol.Mode.Once, new[] { 0, 1, 2 }, 0)]
    public void Visits_points_in_the_order_of_its_mode_and_counts_laps(NPCPatrol.Mode mode, int[] expected, int laps)
    {
        using var host = NpcFixture.Floor();
        var path = NpcFixture.Path(Three);
        var visits = new List<int>();
        int finished = 0;
        var npc = NpcFixture.Walker(Three[0], more: o => o.AddComponent<NPCPatrol>(p => { p.path = path; p.mode = mode; }));
        var patrol = npc.GetComponent<NPCPatrol>()!;
        patrol.onWaypointChanged.AddListener(visits.Add);
        patrol.onPathFinishedOnce.AddListener(() => finished++);
        // In Once mode the third visit alone is not enough, because the finish event may come
        // after it; the other modes stop as soon as the expected visits are in.
        Assert.True(host.RunUntil(() => visits.Count >= expected.Length && (mode != NPCPatrol.Mode.Once || finished > 0), 60));
        // The patrol may have gone past the expected visits by now, so just the leading ones are
        // compared.
        Assert.Equal(expected, visits.Take(expected.Length));
        if (mode == NPCPatrol.Mode.Once)
        {
            // Finished at the last point, without coming back, and the agent holds.
            host.StepSeconds(2);
            Assert.Equal(expected, visits);
            Assert.False(patrol.running);
            Assert.True(Vector3.Distance(npc.Transform.Position, Three[2]) < 0.35f);
            // Counted after two further seconds, so a finish event repeated while standing at the
            // end would be caught.
            Assert.Equal(1, finished);
        }
        else Assert.True(patrol.lapCounter >= laps, "laps " + patrol.lapCounter);
    }

    [Fact]
    public void Random_never_picks_the_same_point_twice_in_a_row_and_a_single_point_never_moves_the_index()
    {
        using var host = NpcFixture.Floor();
        // Automatic start is off so that the index changes through the direct calls below and not
        // through walking.
        var npc = NpcFixture.Walker(Vector3.Zero, more: o => o.AddComponent<NPCPatrol>(p => { p.path = NpcFixture.Path(Three); p.mode = NPCPatrol.Mode.Random; p.playOnStart = false; }));
        var patrol = npc.GetComponent<NPCPatrol>()!;
        host.Step();
        // Random picks could differ from the current index by luck; 200 rounds over three points
        // make a repeat very likely to surface.
        for (int i = 0; i < 200; i++)
        {
            int before = patrol.index;
            patrol.AdvanceIndex();
            Assert.NotEqual(before, patrol.index);
        }
        // With one point there is no different index to pick, so the no-repeat rule has to give
        // way and return 0 instead of searching on.
        patrol.path = NpcFixture.Path(new Vector3(3, 0, 3));
        patrol.index = 0;
        foreach (var mode in Enum.GetValues<NPCPatrol.Mode>())
        {
            patrol.mode = mode;
            patrol.AdvanceIndex();
            Assert.Equal(0, patrol.index);
            Assert.Equal(0, patrol.PeekNextIndex());
        }
    }

    [Fact]
    public void Node_actions_turn_act_and_raise_the_event_before_the_wait()
    {
        using var host = NpcFixture.Floor();
        var path = NpcFixture.Path(new(0, 0, 0), new(6, 0, 0));
        var node = path.Get(1)!.SceneObject.AddComponent<WaypointNode>(n =>
        {
            n.arrivalFacing = ArrivalFacing.NodeForward;
            n.waitSeconds = 1f;
            n.faceNextWhileWaiting = false;
            // The negative wait time means the action does not hold the patrol for an animation
            // state, so the one-second node wait is what keeps him here.
            n.animatorActions = [new AnimatorAction { type = AnimatorAction.Type.SetBool, name = "Talk", boolValue = true, waitNormalizedTime = -1f }];
        });
        // A yaw of -90° turns the node's forward to -X, opposite to the walker's travel along +X,
        // so facing it requires a real turn on arrival.
        node.Transform.Rotation = Quat.AngleAxis(-90f, Vector3.UnitY);
        float reachedAt = -1f;
        node.onReached.AddListener(() => reachedAt = Time.GameTime);
        var npc = NpcFixture.Walker(Vector3.Zero, more: o => o.AddComponent<NPCPatrol>(p => p.path = path));
        var patrol = npc.GetComponent<NPCPatrol>()!;
        Assert.True(host.RunUntil(() => reachedAt > 0f, 10));
        // The event has just fired, and the bool and the facing are already in place: turning and
        // acting come before it.
        Assert.True(npc.GetComponent<Roamtown.Platform.Animation.Animator>()!.GetBool("Talk"));
        Assert.True(Vector3.Dot(npc.Transform.Forward, -Vector3.UnitX) > 0.999f, "faces the node's forward");
        // Held in place for the wait, then on to the next point.
        var at = npc.Transform.Position;
        // 0.8 s stays inside the one-second wait; the next check then allows 2 s for the wait to
        // end and the index to wrap from 1 to 0.
        host.StepSeconds(0.8);
        Assert.True(patrol.isWaiting);
        Assert.True(Vector3.Distance(at, npc.Transform.Position) < 0.01f);
        Assert.True(host.RunUntil(() => patrol.index == 0 && !patrol.isWaiting, 2));
    }

    [Fact]
    public void An_action_waiting_for_a_state_that_never_comes_holds_the_patrol_at_that_point()
    {
        using var host = NpcFixture.Floor();
        var path = NpcFixture.Path(new(0, 0, 0), new(3, 0, 0));
        // This action waits for its state to reach 0.9 of its length. The state is never entered,
        // so the wait has no end and the patrol stays at index 1.
        path.Get(1)!.SceneObject.AddComponent<WaypointNode>(n => n.animatorActions = [AnimatorAction.Trigger("Talk", 0.9f)]);
        var npc = NpcFixture.Walker(Vector3.Zero, more: o => o.AddComponent<NPCPatrol>(p => p.path = path));
        var patrol = npc.GetComponent<NPCPatrol>()!;
        // Twenty seconds is far longer than the 3 m walk needs, so still being at the point shows
        // a hold and not a slow arrival.
        host.StepSeconds(20);
        Assert.Equal(1, patrol.index);
        Assert.True(patrol.isWaiting);
    }

    [Fact]
    public void Bad_paths_are_reported_and_an_unreachable_point_is_skipped()
    {
        using var host = NpcFixture.Floor();
        using var log = Log.Capture();
        NpcFixture.Walker(Vector3.Zero, more: o => o.AddComponent<NPCPatrol>());
        host.Step(2);
        Assert.Contains(log.Lines, l => l.Message.Contains("NPCPatrol — не задан path"));

        // A point on a roof 30 m up is off the mesh: warned, handled where he stands, and the round goes on.
        var path = NpcFixture.Path(new(0, 0, 0), new(5, 30, 5), new(-5, 0, 0));
        var visits = new List<int>();
        var npc = NpcFixture.Walker(Vector3.Zero, more: o => o.AddComponent<NPCPatrol>(p => p.path = path));
        npc.GetComponent<NPCPatrol>()!.onWaypointChanged.AddListener(visits.Add);
        // Four visits on a three-point path mean the patrol passed the unreachable P1 and started
        // a second round.
        Assert.True(host.RunUntil(() => visits.Count >= 4, 20));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("путь к P1 недоступен (PathInvalid), пропускаю точку."));
    }
}
