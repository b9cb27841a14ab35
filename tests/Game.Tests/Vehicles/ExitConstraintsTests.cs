/*
 * Checks when ExitConstraints allows a car's door to open and its driver to get out. Opening needs
 * a speed within the limit and a clear ray from the driver to the exit point; getting out also
 * needs free space in a sphere around that point. Build makes a floating car with both nodes and
 * collects the polled changes in one list. Tests either ask for the current answers directly or
 * let the host run and read that list.
 */
using System.Numerics;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Tests.Vehicles;

public class ExitConstraintsTests
{
    // The driver sits inside the body box; the exit point is 1.2 m to the car's left, level with the driver.
    private static readonly Vector3 Driver = new(-0.4f, 1.0f, 0f);
    private static readonly Vector3 Exit = new(-1.6f, 1.0f, 0f);

    private sealed class Fixture : IDisposable
    {
        public readonly EngineTestHost Host = new();
        public SceneObject Car = null!;
        public Rigidbody Body = null!;
        public ExitConstraints Checks = null!;
        /// <summary>
        /// One list for both events, so the order between an "open" and an "exit" report can be
        /// checked as well.
        /// </summary>
        public readonly List<(string which, bool value)> Reports = new();

        public void Dispose() => Host.Dispose();
    }

    private static Fixture Build(bool withSource = true, bool withAnchor = true, float maxSpeedKmh = 5f)
    {
        var f = new Fixture();
        f.Car = new SceneObject("car") { Layer = Layers.Vehicle };
        // There is no ground in this scene; with gravity the car and its exit point would fall
        // away from the obstacles.
        f.Body = f.Car.AddComponent<Rigidbody>(rb => rb.UseGravity = false);
        f.Car.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(1.8f, 1.4f, 4.2f);
            b.Center = new Vector3(0, 0.9f, 0);
        });
        // A wheel arch reaching into the exit sphere: the car's own, so it must not count.
        var arch = new SceneObject("arch", f.Car.Transform) { Layer = Layers.Vehicle };
        // The nearest corner of this box is (-1.5, 0.95, 0.1), about 0.15 m from the exit point.
        arch.Transform.LocalPosition = new Vector3(-1.4f, 0.85f, 0.2f);
        arch.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.2f, 0.2f, 0.2f));
        var source = new SceneObject("source", f.Car.Transform);
        source.Transform.LocalPosition = Driver;
        var anchor = new SceneObject("exitAnchor", f.Car.Transform);
        anchor.Transform.LocalPosition = Exit;
        f.Checks = f.Car.AddComponent<ExitConstraints>(c =>
        {
            // A missing node is passed as null, which has to switch off the check that depends on
            // it and not throw.
            c.source = withSource ? source.Transform : null;
            c.exitAnchor = withAnchor ? anchor.Transform : null;
            c.maxSpeedKmh = maxSpeedKmh;
            // Before it is enabled: the first poll runs at once.
            c.OnCanOpenChanged += v => f.Reports.Add(("open", v));
            c.OnCanExitChanged += v => f.Reports.Add(("exit", v));
        });
        f.Host.Step(1);
        return f;
    }

    /// <summary>
    /// A separate object on the default layer, not a child of the car, so it counts as foreign.
    /// Callers run at least one frame before they ask for an answer.
    /// </summary>
    private static SceneObject Obstacle(string name, Vector3 at, float radius, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>(s =>
        {
            s.Radius = radius;
            s.IsTrigger = trigger;
        });
        return o;
    }

    [Theory]
    [InlineData(5f, 0f, true)]
    [InlineData(5f, 5f, true)]      // the limit itself is allowed
    [InlineData(5f, 5.2f, false)]
    [InlineData(5f, 40f, false)]
    [InlineData(0f, 100f, true)]    // 0 turns the speed check off
    [InlineData(-1f, 100f, true)]
    [InlineData(20f, 15f, true)]
    public void The_speed_limit_decides_both_answers(float maxSpeedKmh, float speedKmh, bool allowed)
    {
        using var f = Build(maxSpeedKmh: maxSpeedKmh);
        // Velocity is in metres a second, so 5 km/h is set as 1.39. No frame follows: the answers
        // must read the body's speed now and not a polled value.
        f.Body.Velocity = new Vector3(0, 0, speedKmh / 3.6f);
        Assert.Equal(speedKmh, f.Checks.CurrentSpeedKmh, 0.01f);
        Assert.Equal(allowed, f.Checks.CanOpenDoorNow());
        Assert.Equal(allowed, f.Checks.CanExitNow());
    }

    // Offsets from the exit point, in the car's frame.
    [Theory]
    [InlineData("nothing", 0f, 0f, 0f, true, true)]
    [InlineData("post between driver and exit", 0.6f, 0f, 0.08f, false, false)]
    [InlineData("post just beyond the exit point, within the ray's extra reach", -0.2f, 0f, 0.05f, false, false)]
    [InlineData("pedestrian beside the exit point, off the ray", 0f, 0.3f, 0.15f, true, false)]
    [InlineData("something just outside the sphere", 0f, 0.55f, 0.15f, true, true)]
    [InlineData("post beyond the ray's reach", -0.6f, 0f, 0.05f, true, true)]
    public void The_path_ray_and_the_exit_sphere_see_what_is_in_the_way(string what, float towardsCar, float along, float radius, bool canOpen, bool canExit)
    {
        using var f = Build();
        // The ray runs 1.2 m along -x from the driver to the exit point and a little further: a
        // post whose near face is 0.15 m beyond the point blocks it, one at 0.55 m doesn't.
        // Likewise the sphere catches a pedestrian whose surface is 0.15 m from the point but not
        // one at 0.4 m. Radius 0 means no obstacle.
        if (radius > 0f) Obstacle(what, Exit + new Vector3(towardsCar, 0f, along), radius);
        f.Host.Step(1);
        Assert.Equal(canOpen, f.Checks.CanOpenDoorNow());
        Assert.Equal(canExit, f.Checks.CanExitNow());
        // The car stands still, so no speed line comes first and the report starts with the
        // blocker exactly when the ray is blocked.
        Assert.Equal(!canOpen, f.Checks.DebugWhyCantExit().StartsWith("Raycast blocked by: " + what, StringComparison.Ordinal));
    }

    [Fact]
    public void Triggers_and_the_car_itself_never_block_and_without_nodes_only_speed_counts()
    {
        using (var f = Build())
        {
            // Encloses the whole exit sphere and the end of the ray, so it would block both checks
            // if triggers counted.
            Obstacle("zone trigger", Exit, 1.5f, trigger: true);
            f.Host.Step(1);
            Assert.True(f.Checks.CanExitNow());
        }
        using (var f = Build(withSource: false, withAnchor: false))
        {
            Obstacle("wall", Exit, 1f);
            f.Host.Step(1);
            Assert.True(f.Checks.CanOpenDoorNow());
            Assert.True(f.Checks.CanExitNow());
            // 3 m/s is 10.8 km/h, above the limit of 5. The report below lists the speed first and
            // then the two missing nodes, one to a line.
            f.Body.Velocity = new Vector3(0, 0, 3f);
            Assert.False(f.Checks.CanExitNow());
            Assert.Equal("Speed too high: 10.80 km/h > 5\nSource transform is NULL\nExitAnchor transform is NULL", f.Checks.DebugWhyCantExit());
        }
    }

    [Fact]
    public void Polling_reports_the_first_answers_then_only_changes()
    {
        using var f = Build();
        // The first poll reports its answers even though both are good, with "open" ahead of
        // "exit".
        Assert.Equal([("open", true), ("exit", true)], f.Reports);
        f.Reports.Clear();
        f.Host.StepSeconds(1);
        Assert.Empty(f.Reports);

        // Beside the exit point and off the ray, so "open" stays true and just "exit" is reported.
        var pedestrian = Obstacle("pedestrian", Exit + new Vector3(0, 0, 0.3f), 0.15f);
        f.Host.StepSeconds(0.2);
        Assert.Equal([("exit", false)], f.Reports);
        f.Reports.Clear();
        // 36 km/h forbids both, but "exit" was already false and is not reported a second time.
        f.Body.Velocity = new Vector3(0, 0, 10f);
        f.Host.StepSeconds(0.2);
        Assert.Equal([("open", false)], f.Reports);
        f.Reports.Clear();
        f.Body.Velocity = Vector3.Zero;
        // Speed and obstacle go before the next poll, so both answers turn good together.
        SceneObject.Destroy(pedestrian);
        f.Host.StepSeconds(0.2);
        Assert.Equal([("open", true), ("exit", true)], f.Reports);

        // Disabled: no polling, and the stored answers stay.
        f.Reports.Clear();
        f.Checks.Enabled = false;
        // The car rolled while it was fast: place the post by where its exit point is now.
        Obstacle("post", f.Checks.exitAnchor!.Position + new Vector3(0.6f, 0, 0), 0.08f);
        f.Host.StepSeconds(0.5);
        Assert.Empty(f.Reports);
        // Enabling polls again within a frame and compares with the answers kept from before,
        // which were both true, so the blocked ray yields two reports.
        f.Checks.Enabled = true;
        f.Host.Step(1);
        Assert.Equal([("open", false), ("exit", false)], f.Reports);
    }

    [Fact]
    public void The_report_names_what_blocks_the_way()
    {
        using var f = Build();
        Obstacle("lamp post", Exit + new Vector3(0.6f, 0, 0), 0.08f);
        f.Host.Step(1);
        var lines = f.Checks.DebugWhyCantExit().Split('\n');
        Assert.Equal("Raycast blocked by: lamp post [layer=Default]", lines[0]);
        // The car's own arch is listed too, though it does not block.
        Assert.Equal(["OverlapSphere hits 1:", " - arch (layer=Vehicle) trigger=False"], lines[1..]);
        Assert.False(f.Checks.CanExitNow());
    }
}
