/*
 * Checks when animation events fire and what happens when a handler misbehaves. Both tests play a
 * controller with a looping and a one-shot state and let the host simulate seconds. Events are
 * observed through OnAnimationEvent handlers and through a receiver component on the animator's
 * object.
 */
namespace Roamtown.Platform.Animation.Tests;

public class EventTests
{
    static AnimatorController Stepping()
    {
        var b = AnimatorController.Create("c");
        var layer = b.AddLayer("Base");
        layer.AddState("Loop", length: 1f).AddEvent(0.5f, "step");
        // Added out of time order on purpose of the check: the event at 0 has to arrive before the
        // one at 0.5.
        layer.AddState("Once", length: 1f, loop: false).AddEvent(0.5f, "once").AddEvent(0f, "start");
        return b.Build();
    }

    [Fact]
    public void Events_fire_each_time_the_state_passes_them_to_handlers_and_receivers()
    {
        using var host = new EngineTestHost();
        var a = Fixture.Animate(Stepping());
        var receiver = a.AddComponent<EventRecorder>();
        var handled = new List<string>();
        a.OnAnimationEvent += handled.Add;

        host.StepSeconds(3.2);
        a.Play("Once");
        host.StepSeconds(3);

        // 3.2 s of a 1 s loop passes 0.5, 1.5 and 2.5, hence three steps; the one-shot state does
        // not repeat in its 3 s.
        Assert.Equal(["step", "step", "step", "start", "once"], handled);
        Assert.Equal(handled, receiver.names);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_a_handler_may_destroy_the_animator()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var a = Fixture.Animate(Stepping());
        var other = Fixture.Animate(Stepping(), name: "other");
        int seen = 0;
        a.OnAnimationEvent += _ => throw new InvalidOperationException("handler fault");
        a.OnAnimationEvent += _ => { seen++; SceneObject.Destroy(a.SceneObject); SceneObject.Destroy(other.SceneObject); };

        host.StepSeconds(2);

        // The throwing handler was added first, so a count of 1 shows the next one still ran, and
        // that nothing fired at 1.5 s after the destruction.
        Assert.Equal(1, seen);
        Assert.Equal(1, log.Count(LogLevel.Error, "handler fault"));
        Assert.Equal(0, host.Engine.GetOrAddModule<AnimationModule>().Count);
    }
}
