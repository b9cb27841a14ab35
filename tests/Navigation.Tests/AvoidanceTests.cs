/*
 * Runs agents on small flat meshes and checks how closely they pass each other or an obstacle, and
 * whether they arrive. Each test opens an engine host first, since objects and meshes are created
 * in the running engine, then lays the floor, sets destinations and steps simulated time.
 * Distances between moving objects are sampled in a BeforeFrame handler, because the closest
 * moment lies somewhere in the middle of the run. Time limits leave slack: 26 m at 1.5 m/s takes
 * about 17 s.
 */
using System.Numerics;

namespace Roamtown.Platform.Navigation.Tests;

public class AvoidanceTests
{
    private static NavAgent Agent(Vector3 at, Action<NavAgent>? init = null)
    {
        var o = new SceneObject("walker");
        o.Transform.Position = at;
        // The shared speed and radius are set first, so a test's own init can override them.
        return o.AddComponent<NavAgent>(a =>
        {
            a.speed = 1.5f;
            a.radius = 0.3f;
            init?.Invoke(a);
        });
    }

    /// <summary>
    /// Height is dropped so that only ground distance counts.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void Two_agents_meeting_head_on_pass_each_other_without_walking_through()
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 30, 6);
        var a = Agent(new Vector3(2, 0, 3));
        var b = Agent(new Vector3(28, 0, 3));
        Assert.True(a.SetDestination(new Vector3(28, 0, 3)));
        Assert.True(b.SetDestination(new Vector3(2, 0, 3)));
        float closest = float.MaxValue;
        host.BeforeFrame += () => closest = MathF.Min(closest, Flat(a.Transform.Position, b.Transform.Position));
        host.StepSeconds(30);
        Assert.True(Flat(a.Transform.Position, new Vector3(28, 0, 3)) < 0.3f, "a stuck at " + a.Transform.Position);
        Assert.True(Flat(b.Transform.Position, new Vector3(2, 0, 3)) < 0.3f, "b stuck at " + b.Transform.Position);
        // Two radii of 0.3 m touch at 0.6 m, so this limit tolerates a slight overlap but not
        // walking through.
        Assert.True(closest > 0.45f, "passed within " + closest);
    }

    [Fact]
    public void An_agent_steps_round_a_standing_obstacle_and_one_with_separation_off_walks_through()
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 30, 6);
        var standing = new SceneObject("player");
        standing.Transform.Position = new Vector3(15, 0, 3);
        standing.AddComponent<NavObstacle>(o => o.radius = 0.3f);
        var a = Agent(new Vector3(2, 0, 3));
        // Starts 5 cm beside the other agent, so its straight line passes the obstacle's centre at
        // 0.05 m.
        var ghost = Agent(new Vector3(2, 0, 3.05f), g => g.separationWeight = 0f);
        a.SetDestination(new Vector3(28, 0, 3));
        float closest = float.MaxValue, ghostClosest = float.MaxValue;
        host.BeforeFrame += () =>
        {
            closest = MathF.Min(closest, Flat(a.Transform.Position, standing.Transform.Position));
            ghostClosest = MathF.Min(ghostClosest, Flat(ghost.Transform.Position, standing.Transform.Position));
        };
        // One frame's head start for the first agent, as the two begin almost on the same spot.
        host.Step();
        ghost.SetDestination(new Vector3(28, 0, 3.05f));
        host.StepSeconds(25);
        Assert.True(Flat(a.Transform.Position, new Vector3(28, 0, 3)) < 0.3f);
        Assert.True(closest > 0.5f, "came within " + closest);
        Assert.True(ghostClosest < 0.2f);
    }

    [Fact]
    public void An_agent_leaving_a_polygon_through_the_corner_where_a_wall_meets_a_portal_goes_on()
    {
        using var host = new EngineTestHost();
        // A yard whose top edge runs along part of a longer strip's bottom edge: the way on turns at their corner.
        var data = new NavMeshData();
        // The portal spans x 0 to 10 at z = 0. The straight line to the goal would leave the yard
        // at x = 0, z = -2.9, so the route has to turn at (0, 0), the portal's very end.
        data.AddRect(0, -10, 10, 0);
        data.AddRect(-10, 0, 10, 2);
        NavMesh.AddData(data);
        var a = Agent(new Vector3(5, 0, -5), x => x.separationWeight = 0f);
        var goal = new Vector3(-8, 0, 0.5f);
        Assert.True(a.SetDestination(goal));
        host.StepSeconds(20);
        Assert.True(Flat(a.Transform.Position, goal) < 0.2f, "stuck at " + a.Transform.Position);
    }
}
