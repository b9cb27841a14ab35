/*
 * Drives NavAgent frame by frame on small meshes built in code and compares its path, speed and
 * position with values worked out by hand. The engine host comes first, then as a rule the mesh,
 * then the agent, which places itself on the mesh when it is added. Setting a destination plans at
 * once; movement follows as the host steps, and BeforeFrame hooks sample the agent along the way
 * to catch faults that an end position would hide. The simulated position lies on the mesh, while
 * the transform stands above it by the base offset.
 */
using System.Numerics;

namespace Roamtown.Platform.Navigation.Tests;

public class AgentTests
{
    /// <summary>
    /// The transform is set before the component is added, because the agent looks for the mesh
    /// from there as it is enabled; tests read IsOnNavMesh right after this without stepping a
    /// frame.
    /// </summary>
    private static NavAgent Agent(Vector3 at, Action<NavAgent>? init = null)
    {
        var o = new SceneObject("walker");
        o.Transform.Position = at;
        return o.AddComponent<NavAgent>(init);
    }

    /// <summary>
    /// Distance on the ground plane, leaving out Y so that height does not count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.5f, true)]
    [InlineData(0f, false)]
    [InlineData(2f, false)]
    public void Agent_walks_to_its_destination_and_stops_within_the_stopping_distance(float stopping, bool braking)
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 30, 10);
        var agent = Agent(new Vector3(2, 0, 5), a =>
        {
            a.stoppingDistance = stopping;
            a.autoBraking = braking;
        });
        var goal = new Vector3(25, 0, 5);

        // The path is ready when SetDestination returns: nothing is pending and the 23 m from x 2
        // to x 25 can be read before any frame has run.
        Assert.True(agent.SetDestination(goal));
        Assert.False(agent.PathPending);
        Assert.Equal(23f, agent.RemainingDistance, 3);

        float last = agent.RemainingDistance;
        bool decreasing = true;
        host.BeforeFrame += () =>
        {
            // The small tolerance lets rounding through; a real step back from the goal still
            // fails.
            decreasing &= agent.RemainingDistance <= last + 1e-4f;
            last = agent.RemainingDistance;
        };
        host.StepSeconds(12);

        Assert.True(decreasing);
        float stoppedAt = Flat(agent.Transform.Position, goal);
        // Without braking it coasts on into the stopping distance, by up to v²/2a (0.77 m), never past the end.
        float coast = braking ? 0.05f : agent.speed * agent.speed / (2f * agent.acceleration) + 0.05f;
        // With a stopping distance of 2 and no braking the range is about 1.18 to 2.05 m. With a
        // stopping distance of 0 the lower bound is cut to 0, since a distance cannot be negative.
        Assert.InRange(stoppedAt, MathF.Max(0f, stopping - coast), stopping + 0.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        // Arriving does not clear the path; the agent stands still but still has it, complete.
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
    }

    [Fact]
    public void Agent_reaches_top_speed_and_takes_plausible_time()
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 40, 10);
        var agent = Agent(new Vector3(1, 0, 5));
        agent.SetDestination(new Vector3(36, 0, 5));
        float top = 0f;
        int frames = 0;
        host.BeforeFrame += () => top = MathF.Max(top, agent.Velocity.Length());

        // The predicate doubles as the frame counter, which relies on it being asked once a frame;
        // the time below is that count over 60.
        Assert.True(host.RunUntil(() => { frames++; return agent.RemainingDistance < 0.01f; }, 20));

        Assert.Equal(agent.speed, top, 2);
        // 35 m at 3.5 m/s is 10 s; speeding up and braking at 8 m/s² add about 0.44 s.
        Assert.InRange(frames / 60f, 10.2f, 10.8f);
    }

    [Fact]
    public void Agent_walks_around_the_hole_and_never_over_it()
    {
        using var host = new EngineTestHost();
        Meshes.Ring();
        var agent = Agent(new Vector3(5, 0, 15));
        Assert.True(agent.SetDestination(new Vector3(25, 0, 15)));
        bool crossed = false;
        // Sampled each frame, as the end position alone would not show a short cut across the
        // hole.
        host.BeforeFrame += () => crossed |= Meshes.InsideHole(agent.Transform.Position);

        Assert.True(host.RunUntil(() => agent.RemainingDistance < 0.01f, 15));

        Assert.False(crossed);
        Assert.True(Flat(agent.Transform.Position, new Vector3(25, 0, 15)) < 0.01f);
    }

    [Fact]
    public void Agent_climbs_a_ramp_at_the_height_of_the_mesh()
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 10, 10);
        Meshes.Surface("ramp", s =>
        {
            // Rises 5 m over the 10 m from x 10 to x 20, then meets a flat top at height 5. Its
            // edges coincide with those of its neighbours, so the three pieces join into one
            // walkable way.
            s.AddQuad(new(10, 0, 0), new(20, 5, 0), new(20, 5, 10), new(10, 0, 10));
            s.AddRect(20, 0, 30, 10, 5f);
        });
        var agent = Agent(new Vector3(5, 0, 5), a => a.baseOffset = 1f);
        agent.SetDestination(new Vector3(25, 5, 5));
        float worst = 0f;
        host.BeforeFrame += () =>
        {
            var p = agent.Transform.Position;
            // The height expected under the agent: at x 14 it is (14 - 10) × 0.5 = 2, and the
            // clamp gives 0 before the ramp and 5 beyond it.
            float ground = Math.Clamp((p.X - 10f) * 0.5f, 0f, 5f);
            worst = MathF.Max(worst, MathF.Abs(p.Y - 1f - ground));
        };

        Assert.True(host.RunUntil(() => agent.RemainingDistance < 0.01f, 15));

        Assert.True(worst < 1e-3f, "off the ground by " + worst);
        Assert.Equal(6f, agent.Transform.Position.Y, 3);
    }

    [Fact]
    public void Agent_sent_to_an_island_stops_at_the_edge_with_a_partial_path()
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 10, 10);
        Meshes.Rect(30, 0, 40, 10);
        var agent = Agent(new Vector3(2, 0, 5));

        // An unreachable goal that lies on a mesh is still accepted; the path then leads to the
        // reachable point nearest to it, here the edge at x 10.
        Assert.True(agent.SetDestination(new Vector3(35, 0, 5)));
        host.StepSeconds(5);

        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        Assert.True(Flat(agent.Transform.Position, new Vector3(10, 0, 5)) < 0.01f);
    }

    [Fact]
    public void Agent_off_the_mesh_refuses_destinations_and_target_off_the_mesh_is_invalid()
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 10, 10);
        var lost = Agent(new Vector3(50, 0, 50));
        var agent = Agent(new Vector3(5, 0, 5));

        Assert.False(lost.IsOnNavMesh);
        Assert.False(lost.SetDestination(new Vector3(5, 0, 5)));
        Assert.True(agent.IsOnNavMesh);
        // The goal is 40 m outside the mesh on both axes, so unlike an island it has no point to
        // plan towards: the call fails and no path is left.
        Assert.False(agent.SetDestination(new Vector3(50, 0, 50)));
        Assert.Equal(NavMeshPathStatus.PathInvalid, agent.PathStatus);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Warp_moves_onto_the_mesh_clears_the_path_and_refuses_points_far_from_it()
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 10, 10);
        Meshes.Rect(30, 0, 40, 10);
        var agent = Agent(new Vector3(1, 0, 1), a => a.baseOffset = 0.5f);
        agent.SetDestination(new Vector3(9, 0, 9));
        // Gets the agent moving first, so that the cleared path and zero velocity after the warp
        // prove something.
        host.Step(10);

        // The asked height of 1 is dropped to the mesh at 0; the transform then gets the offset of
        // 0.5, while NextPosition stays on the mesh.
        Assert.True(agent.Warp(new Vector3(35, 1, 5)));
        Assert.Equal(new Vector3(35, 0.5f, 5), agent.Transform.Position);
        Assert.Equal(new Vector3(35, 0, 5), agent.NextPosition);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // The point is 10 m from either rectangle, and a refused warp leaves the agent where it
        // was.
        Assert.False(agent.Warp(new Vector3(20, 0, 5)));
        Assert.Equal(new Vector3(35, 0.5f, 5), agent.Transform.Position);

        // On the island now: the old destination is out of reach.
        Assert.True(agent.SetDestination(new Vector3(9, 0, 9)));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
    }

    [Fact]
    public void Agent_that_moves_but_does_not_rotate_leaves_the_turning_to_its_caller()
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 20, 20);
        var turning = Agent(new Vector3(1, 0, 1));
        var still = Agent(new Vector3(1, 0, 3), a => a.UpdateRotation = false);
        var facing = Quat.Euler(0, 30, 0);
        still.Transform.Rotation = facing;

        turning.SetDestination(new Vector3(15, 0, 1));
        still.SetDestination(new Vector3(15, 0, 3));
        host.StepSeconds(2);

        Assert.True(still.Transform.Position.X > 5f);
        Assert.True(Quat.Angle(facing, still.Transform.Rotation) < 1e-3f);
        // A dot product above 0.999 means facing within about 2.6° of the direction of travel.
        Assert.True(Vector3.Dot(turning.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void Agent_that_does_not_update_its_position_simulates_and_follows_its_next_position()
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 20, 20);
        var agent = Agent(new Vector3(1, 0, 1), a => a.UpdatePosition = false);
        agent.SetDestination(new Vector3(15, 0, 1));
        host.StepSeconds(1);

        Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position);
        // The simulation has walked on without the transform, so the two positions now differ.
        Assert.True(agent.NextPosition.X > 2f);

        // A caller holding the agent in place resets its simulated position each frame.
        agent.NextPosition = agent.Transform.Position;
        Assert.Equal(new Vector3(1, 0, 1), agent.NextPosition);
        // The 14 m from x 1 to x 15 count again in full, because the distance is measured from the
        // position just set.
        Assert.True(agent.RemainingDistance > 13.9f);
    }

    [Fact]
    public void Stopped_agent_brakes_and_keeps_its_path_until_released()
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 30, 10);
        var agent = Agent(new Vector3(1, 0, 5));
        agent.SetDestination(new Vector3(25, 0, 5));
        host.StepSeconds(1);

        agent.IsStopped = true;
        // Braking from 3.5 m/s at 8 m/s² takes about 0.44 s, so the agent is at rest well before
        // this second ends and the next one must not move it at all.
        host.StepSeconds(1);
        var held = agent.Transform.Position;
        host.StepSeconds(1);

        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);

        agent.IsStopped = false;
        // The wish to move returns with the release itself, before a frame has run, as the kept
        // path needs no new planning.
        Assert.Equal(agent.speed, agent.DesiredVelocity.Length(), 3);
        Assert.True(host.RunUntil(() => agent.RemainingDistance < 0.01f, 10));
    }

    [Fact]
    public void Setting_velocity_to_zero_stops_the_agent_dead_for_that_step()
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 30, 10);
        var agent = Agent(new Vector3(1, 0, 5));
        agent.SetDestination(new Vector3(25, 0, 5));
        host.StepSeconds(1);
        var before = agent.Transform.Position;

        agent.Velocity = Vector3.Zero;
        host.Step();

        // From rest, one frame of acceleration moves it 8 × (1/60)² m at most.
        Assert.True(Vector3.Distance(before, agent.Transform.Position) < 0.003f);
    }

    [Fact]
    public void Agent_shoved_against_the_edge_of_the_mesh_slides_along_it()
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 10, 10);
        var agent = Agent(new Vector3(5, 0, 5));
        bool left = false;
        host.BeforeFrame += () =>
        {
            // Pushed east and a little north each frame: it meets the east edge after 0.83 s at z 6.7.
            agent.Velocity = new Vector3(6, 0, 2);
            var p = agent.Transform.Position;
            left |= p.X < -1e-3f || p.X > 10.001f || p.Z < -1e-3f || p.Z > 10.001f;
        };

        host.StepSeconds(1.5);
        // The edge takes only the eastward part of the push: north goes on at 2 m/s, so 1.5 s
        // brings z from 5 to about 8. The further 3 s carry it into the corner, where both edges
        // hold it.
        Assert.Equal(10f, agent.Transform.Position.X, 3);
        Assert.InRange(agent.Transform.Position.Z, 7.8f, 8.2f);
        host.StepSeconds(3);

        Assert.False(left);
        Assert.True(Flat(agent.Transform.Position, new Vector3(10, 0, 10)) < 0.01f, "at " + agent.Transform.Position);
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void Agent_enabled_before_the_mesh_exists_places_itself_once_it_does()
    {
        using var host = new EngineTestHost();
        var agent = Agent(new Vector3(5, 0.5f, 5));
        host.Step();
        Assert.False(agent.IsOnNavMesh);

        Meshes.Rect(0, 0, 10, 10);
        // The agent looks for a mesh again as frames run, so it takes one after the mesh appears;
        // it then drops from height 0.5 onto the surface.
        host.Step();

        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(5, 0, 5), agent.Transform.Position);
    }

    [Fact]
    public void Agent_is_off_the_mesh_when_its_zone_unloads_and_a_disabled_agent_does_nothing()
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 10, 10);
        Scenes.Register("ZoneB", _ =>
        {
            // Built inside the zone's loader so that the surface belongs to the zone and goes when
            // it unloads. The first rectangle stays, but is too far away to hold the agent.
            Meshes.Rect(100, 0, 110, 10);
            return null;
        });
        Scenes.LoadAsync("ZoneB", additive: true);
        host.Step(2);
        var agent = Agent(new Vector3(105, 0, 5));
        Assert.True(agent.IsOnNavMesh);

        Scenes.UnloadAsync("ZoneB");
        host.Step(2);
        Assert.False(agent.IsOnNavMesh);

        agent.Enabled = false;
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        // The target lies on the rectangle that is still loaded, so it is the disabled state that
        // refuses the warp.
        Assert.False(agent.Warp(new Vector3(5, 0, 5)));
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Agent_moved_by_its_transform_goes_with_it_and_plans_again()
    {
        using var host = new EngineTestHost();
        Meshes.Ring();
        var agent = Agent(new Vector3(5, 0, 5));
        agent.SetDestination(new Vector3(25, 0, 25));
        host.Step(5);

        agent.Transform.Position = new Vector3(25, 0, 5);
        host.Step();

        // From its new place the goal is 20 m straight along x 25; a distance still measured along
        // the old path would be longer.
        Assert.True(agent.RemainingDistance < 20.1f);
        Assert.True(host.RunUntil(() => agent.RemainingDistance < 0.01f, 10));
        Assert.True(Flat(agent.Transform.Position, new Vector3(25, 0, 25)) < 0.01f);
    }
}
