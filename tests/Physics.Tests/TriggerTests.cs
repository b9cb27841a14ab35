/*
 * Checks which trigger and collision callbacks the physics world raises, on which side and how
 * often. The tests start an EngineTestHost, build objects with Scene, attach ContactLog listeners,
 * step the host and compare the recorded events. Stay events depend on how many steps ran, so they
 * are filtered out or checked against a range, while enter and exit counts are exact.
 */
using System.Numerics;

namespace Roamtown.Platform.Physics.Tests;

public class TriggerTests
{
    public enum Removal { DisableCollider, DeactivateObject, DestroyObject, DestroyCollider }

    /// <summary>
    /// The visitor is a 1 m cube at the centre of a 4 m zone, so they overlap from the first step.
    /// Its body is kinematic and stays there until the test changes something. Call this after the
    /// host is created and step the host before expecting events.
    /// </summary>
    private static (ContactLog zone, ContactLog visitor, SceneObject visitorObject) ZoneWithVisitorInside()
    {
        var zone = Scene.Box("zone", Vector3.Zero, new Vector3(4), trigger: true).AddComponent<ContactLog>();
        var visitor = Scene.Box("visitor", new Vector3(0, 0, 0), Vector3.One);
        visitor.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        return (zone, visitor.AddComponent<ContactLog>(), visitor);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_enters_and_exits_once_on_both_sides()
    {
        using var host = new EngineTestHost();
        var zone = Scene.Box("zone", Vector3.Zero, new Vector3(2), trigger: true).AddComponent<ContactLog>();
        var body = new SceneObject("cart");
        body.Transform.Position = new Vector3(-5, 0, 0);
        // At 5 m/s from x = -5 the cart would reach x = 10 after 3 s, well past the zone, so both
        // the enter and the exit fall within the run.
        body.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Velocity = new Vector3(5, 0, 0); });
        var bodyLog = body.AddComponent<ContactLog>();
        // The collider sits on a child: the body's object hears about it too.
        var hull = Scene.Box("hull", Vector3.Zero, Vector3.One);
        // Keeping the local pose puts the hull at the cart, x = -5. Keeping the world pose would
        // leave it at the origin, already inside the zone.
        hull.Transform.SetParent(body.Transform, keepWorldPose: false);
        var hullLog = hull.AddComponent<ContactLog>();

        host.StepSeconds(3);

        Assert.Equal(1, zone.Count("enter"));
        Assert.Equal(1, zone.Count("exit"));
        // The 1 m hull touches the 2 m zone from x = -1.5 to 1.5, which is 3 m or 0.6 s at this
        // speed. The range leaves room for how steps fall at the edges.
        Assert.InRange(zone.Count("stay"), 10, 30);
        // The zone is told about the collider, so it records the child's name "hull" and not
        // "cart".
        Assert.Equal(["enter:hull", "exit:hull"], zone.events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal)));
        foreach (var log in new[] { bodyLog, hullLog })
        {
            Assert.Equal(1, log.Count("enter"));
            Assert.Equal(1, log.Count("exit"));
            Assert.Equal("enter:zone", log.events[0]);
        }
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyCollider)]
    public void Removing_a_collider_inside_raises_its_exit_once(Removal removal)
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var (zone, _, visitor) = ZoneWithVisitorInside();
        // The visitor has to be inside before it is removed, or there would be no exit to raise.
        host.Step(3);
        Assert.Equal(1, zone.Count("enter"));

        switch (removal)
        {
            case Removal.DisableCollider: visitor.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DeactivateObject: visitor.SetActive(false); break;
            case Removal.DestroyObject: SceneObject.Destroy(visitor); break;
            case Removal.DestroyCollider: SceneObject.Destroy(visitor.GetComponent<BoxCollider>()); break;
        }
        // More steps than one exit needs, so that a repeated exit or a second enter would show up
        // in the counts.
        host.Step(5);

        Assert.Equal(1, zone.Count("enter"));
        Assert.Equal(1, zone.Count("exit"));
        // The exit must be the last event, so no stay may follow it, and the name must still be
        // readable after the object or collider was destroyed.
        Assert.Equal("exit:visitor", zone.events[^1]);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Disabling_the_trigger_exits_its_occupants_and_enabling_it_enters_them_again()
    {
        using var host = new EngineTestHost();
        var (zone, visitor, _) = ZoneWithVisitorInside();
        host.Step(2);

        zone.GetComponent<BoxCollider>()!.Enabled = false;
        host.Step(2);
        zone.GetComponent<BoxCollider>()!.Enabled = true;
        host.Step(2);

        // Read from the visitor's log, which shows that the other side also hears about the zone
        // being switched off and on.
        Assert.Equal(["enter:zone", "exit:zone", "enter:zone"], visitor.events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal)));
    }

    [Fact]
    public void Each_collider_inside_counts_and_disabled_listeners_hear_nothing()
    {
        using var host = new EngineTestHost();
        var (zone, _, visitor) = ZoneWithVisitorInside();
        // A second collider on the same object, also wholly inside the zone, has to raise an enter
        // of its own: two colliders, two enters.
        visitor.AddComponent<SphereCollider>(s => s.Center = new Vector3(0.5f, 0, 0));
        var deaf = zone.AddComponent<ContactLog>(l => l.Enabled = false);

        host.Step(2);

        Assert.Equal(2, zone.Count("enter"));
        Assert.Empty(deaf.events);
    }

    [Fact]
    public void A_trigger_moved_by_its_transform_finds_a_standing_character()
    {
        using var host = new EngineTestHost();
        Scene.Ground();
        var player = Scene.Character(new Vector3(0, 0, 0));
        // This zone spans x = 9 to 11, out of reach of the character at x = 0, so the first steps
        // must record nothing.
        var zone = Scene.Box("zone", new Vector3(10, 1, 0), new Vector3(2), trigger: true).AddComponent<ContactLog>();
        host.Step(2);
        Assert.Empty(zone.events);

        zone.Transform.Position = new Vector3(0, 1, 0);
        host.Step(2);

        Assert.Equal("enter:player", zone.events[0]);
        // The ray meets the zone's face at z = -1 before the character at about z = -0.4. With
        // triggers ignored, the hit must be the character.
        Assert.True(PhysicsWorld.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var hit, 10f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(player, hit.Collider);
    }

    [Fact]
    public void Solid_contacts_raise_collision_enter_and_exit_on_both_sides()
    {
        using var host = new EngineTestHost();
        var ground = Scene.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        // The crate's underside starts at y = 0.5, so it falls half a metre and lands with a
        // measurable downward speed.
        var crate = Scene.Box("crate", new Vector3(0, 1, 0), Vector3.One);
        crate.AddComponent<Rigidbody>();
        var crateLog = crate.AddComponent<ContactLog>();

        host.StepSeconds(2);
        // Each side gets the normal pointing from the other collider towards itself: up for the
        // crate, down for the ground.
        Assert.True(crateLog.firstContact.Normal.Y > 0.9f, "normal " + crateLog.firstContact.Normal);
        Assert.True(groundLog.firstContact.Normal.Y < -0.9f, "normal " + groundLog.firstContact.Normal);
        Assert.Equal(0f, crateLog.firstContact.Point.Y, 1);
        Assert.True(crateLog.firstContact.RelativeVelocity.Y < -1f, "impact " + crateLog.firstContact.RelativeVelocity);
        // The destroyed ground records no exit, while the crate does. The crate must also start
        // falling again, even if it had come to rest.
        SceneObject.Destroy(ground);
        host.StepSeconds(0.5);

        Assert.Equal(["center:crate"], groundLog.events);
        Assert.Equal(["center:ground", "cexit:ground"], crateLog.events);
        Assert.True(crate.Transform.Position.Y < 0f, "the crate kept sleeping in the air");
    }
}
