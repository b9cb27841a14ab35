/*
 * Drives followers along waypoint containers and checks order, speed, pauses, laps and behaviour
 * without a path. Path builds a container from points and Follower attaches a car to it;
 * StartMoving must then be called before frames move anything. Expected positions come from speed
 * times stepped time, with 5 m/s where a test sets no speed, and tolerances allow for one frame of
 * travel. Straight legs are used wherever a length has to be exact, since smoothing changes the
 * length of the curve.
 */
using System.Numerics;

namespace Roamtown.Platform.Navigation.Tests;

public class PathFollowerTests
{
    /// <summary>A container with numbered waypoint children at the given points, in that order.</summary>
    private static PathContainer Path(params Vector3[] points)
    {
        // The root stays at the origin and only the children are placed, so local and world
        // positions of the waypoints agree.
        var root = new SceneObject("path");
        for (int i = 0; i < points.Length; i++)
        {
            var w = new SceneObject("Waypoint" + i, root.Transform);
            w.Transform.Position = points[i];
        }
        // Added last, once the children exist.
        return root.AddComponent<PathContainer>();
    }

    private static PathFollower Follower(PathContainer path, Action<PathFollower>? init = null) =>
        new SceneObject("car").AddComponent<PathFollower>(f =>
        {
            // Assigned before the test's own init runs, so init can rely on it or replace it.
            f.pathContainer = path;
            init?.Invoke(f);
        });

    [Fact]
    public void Waypoints_are_the_numbered_children_sorted_by_number()
    {
        using var host = new EngineTestHost();
        var root = new SceneObject("path");
        // Created out of order on purpose. Sorting as text would put Waypoint10 before Waypoint2;
        // Sign and WaypointX carry no number and must be left out.
        foreach (var name in new[] { "Waypoint10", "Waypoint2", "Sign", "Waypoint 3 ", "Waypoint1", "WaypointX" })
            new SceneObject(name, root.Transform);
        var path = root.AddComponent<PathContainer>();

        Assert.Equal(["Waypoint1", "Waypoint2", "Waypoint 3 ", "Waypoint10"], path.Waypoints.Select(t => t.SceneObject.Name));

        // The argument is a place in the sorted list, not the number in the name: place 3 holds
        // Waypoint10.
        SceneObject.Destroy(path.GetWaypoint(3)!.SceneObject);
        new SceneObject("Waypoint0", root.Transform);

        // No frame is stepped in between, so the list has to notice both the destroyed child and
        // the new one by itself.
        Assert.Equal(["Waypoint0", "Waypoint1", "Waypoint2", "Waypoint 3 "], path.Waypoints.Select(t => t.SceneObject.Name));
        // Four waypoints fill places 0 to 3; a place past the end gives null, not an exception.
        Assert.Null(path.GetWaypoint(4));
    }

    /// <summary>
    /// Outer and inner spaces are tolerated, but the prefix is case-sensitive and nothing may
    /// follow the digits. A refused name leaves the number at 0.
    /// </summary>
    [Theory]
    [InlineData("Waypoint7", true, 7)]
    [InlineData("  Waypoint 12 ", true, 12)]
    [InlineData("Waypoint", false, 0)]
    [InlineData("waypoint3", false, 0)]
    [InlineData("Waypoint3b", false, 0)]
    public void Waypoint_numbers_are_read_from_names(string name, bool ok, int number)
    {
        Assert.Equal(ok, PathContainer.TryParseWaypointNumber(name, out int n));
        Assert.Equal(number, n);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Follower_runs_an_open_path_to_its_end_at_speed_and_stops_there(bool smooth)
    {
        using var host = new EngineTestHost();
        var path = Path(new(0, 0, 0), new(10, 0, 0), new(10, 0, 10));
        var f = Follower(path, x =>
        {
            x.loop = false;
            x.smooth = smooth;
            x.speed = 6f;
        });
        int ends = 0;
        f.onEndReached.AddListener(() => ends++);

        Assert.True(f.StartMoving());
        host.StepSeconds(1);
        // Constant speed along the curve, whatever its shape.
        Assert.Equal(6f, f.Distance, 1);
        // The straight path is 20 m, about 3.3 s at 6 m/s; ten seconds leave room for a longer
        // smooth curve.
        Assert.True(host.RunUntil(() => !f.IsMoving, 10));
        // A further second after the stop would reveal a repeated end event or a drift past the
        // end.
        host.StepSeconds(1);

        Assert.Equal(1, ends);
        // Compared exactly: the last frame has to land on the end point, not overshoot it by a
        // part of a step.
        Assert.Equal(new Vector3(10, 0, 10), f.Transform.Position);
        Assert.Equal(2, f.CurrentWaypointIndex);
        // The last leg runs along +Z, and the follower must still face that way after stopping.
        Assert.True(Vector3.Dot(f.Transform.Forward, Vector3.UnitZ) > 0.99f);
        if (!smooth) Assert.Equal(20f, f.PathLength, 3);
    }

    [Fact]
    public void Smooth_path_passes_through_every_waypoint()
    {
        using var host = new EngineTestHost();
        var points = new Vector3[] { new(0, 0, 0), new(10, 0, 2), new(14, 0, 12), new(4, 0, 20) };
        var path = Path(points);
        var f = Follower(path, x => x.loop = false);
        // Smallest distance seen so far to each waypoint, starting at the maximum so that any
        // sample replaces it.
        var passes = new float[points.Length];
        Array.Fill(passes, float.MaxValue);
        f.StartMoving();
        host.BeforeFrame += () =>
        {
            for (int i = 0; i < points.Length; i++) passes[i] = MathF.Min(passes[i], Vector3.Distance(points[i], f.Transform.Position));
        };

        // With 8 cm between samples, a waypoint on the curve is at most about 4 cm from the nearer
        // one, which is why 5 cm is the limit below.
        Assert.True(host.RunUntil(() => !f.IsMoving, 20));

        // Frames sample the motion 8 cm apart at 5 m/s.
        Assert.All(passes, d => Assert.True(d < 0.05f, "missed a waypoint by " + d));
    }

    [Fact]
    public void Follower_starts_at_its_start_waypoint_and_picks_up_speed_changes_each_frame()
    {
        using var host = new EngineTestHost();
        var path = Path(new(0, 0, 0), new(10, 0, 0), new(20, 0, 0), new(30, 0, 0));
        var f = Follower(path, x =>
        {
            x.startIndex = 2;
            x.smooth = false;
            x.loop = false;
            // At zero speed the follower stays where StartMoving put it, so its position shows the
            // start waypoint itself.
            x.speed = 0f;
        });

        f.StartMoving();
        host.Step(10);
        Assert.Equal(new Vector3(20, 0, 0), f.Transform.Position);
        Assert.Equal(2, f.CurrentWaypointIndex);

        // Changed while moving, without a restart: one second at 3 m/s leads from x = 20 to 23.
        f.speed = 3f;
        host.StepSeconds(1);
        Assert.Equal(23f, f.Transform.Position.X, 1);
    }

    [Fact]
    public void Pause_holds_for_its_time_or_until_resumed()
    {
        using var host = new EngineTestHost();
        // Long enough that no step below reaches the end and stops the follower for another
        // reason.
        var path = Path(new(0, 0, 0), new(100, 0, 0));
        var f = Follower(path, x =>
        {
            x.smooth = false;
            x.loop = false;
        });
        f.StartMoving();
        host.StepSeconds(1);

        // Far longer than the test runs, so only Resume can end this pause.
        f.Pause(600f);
        var held = f.Transform.Position;
        host.StepSeconds(3);
        Assert.Equal(held, f.Transform.Position);
        Assert.True(f.IsPaused);

        f.Resume();
        host.StepSeconds(1);
        Assert.Equal(held.X + 5f, f.Transform.Position.X, 1);

        // This pause runs out by itself. Half of the next second is left for travel: 5 m since the
        // resume plus 2.5 m gives 7.5 m.
        f.Pause(0.5f);
        host.StepSeconds(1);
        Assert.False(f.IsPaused);
        // Within a frame (8 cm at 5 m/s) of half a second of travel.
        Assert.InRange(f.Transform.Position.X, held.X + 7.5f - 0.01f, held.X + 7.5f + 0.09f);
    }

    [Fact]
    public void Looping_follower_goes_round_and_reports_each_lap()
    {
        using var host = new EngineTestHost();
        var path = Path(new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10));
        // The loop setting is left at its default, which this test relies on being on.
        var f = Follower(path, x =>
        {
            x.smooth = false;
            x.speed = 10f;
        });
        int laps = 0;
        f.onEndReached.AddListener(() => laps++);

        f.StartMoving();
        // Three legs of 10 m plus the closing one from the last waypoint back to the first.
        Assert.Equal(40f, f.PathLength, 3);
        // 85 m at 10 m/s: two laps of 40 m and 5 m into the third, which is the distance expected
        // below, as it restarts with each lap.
        host.StepSeconds(8.5);

        Assert.Equal(2, laps);
        Assert.True(f.IsMoving);
        Assert.Equal(5f, f.Distance, 0);
    }

    [Fact]
    public void Stop_and_the_other_operations_never_fail_without_a_path()
    {
        using var host = new EngineTestHost();
        var f = Follower(null!);
        var empty = Follower(new SceneObject("empty").AddComponent<PathContainer>());
        var one = Follower(Path(new Vector3(3, 0, 3)));

        f.Stop();
        f.Pause(600f);
        f.Resume();
        Assert.False(f.StartMoving());
        Assert.False(empty.StartMoving());
        // A single waypoint is enough to start: the follower is put there and, with no length to
        // travel, is no longer moving after a few frames.
        Assert.True(one.StartMoving());
        // Stop and the properties read below have to work on a destroyed follower too.
        SceneObject.Destroy(f.SceneObject);
        f.Stop();
        host.Step(3);

        Assert.False(f.IsMoving);
        Assert.Equal(-1, f.CurrentWaypointIndex);
        Assert.Equal(new Vector3(3, 0, 3), one.Transform.Position);
        Assert.False(one.IsMoving);
    }

    [Fact]
    public void Container_is_found_up_the_hierarchy_else_nearest()
    {
        using var host = new EngineTestHost();
        var near = Path(new(0, 0, 0), new(10, 0, 0));
        var far = Path(new(0, 0, 50), new(10, 0, 50));
        var node = far.GetWaypoint(1)!;
        var loose = new SceneObject("loose");
        // Both container roots sit at the origin, so their own positions cannot decide. The
        // nearest waypoints are about 20.6 m away for one and 30.4 m for the other.
        loose.Transform.Position = new Vector3(5, 0, 20);

        // A waypoint belongs to the container above it, which is looked for before any distance is
        // compared.
        Assert.Same(far, PathContainer.FindFor(node));
        Assert.Same(near, PathContainer.FindFor(loose.Transform));
    }
}
