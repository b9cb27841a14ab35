/*
 * Checks how animator parameters are written and read: damped and instant floats, refused values,
 * and access by name or hash. Each test creates an EngineTestHost first, then an animator, and
 * reads the result back through the getters. In the settling test a component writes during the
 * host's steps; the other tests call the setters directly and pass their own frame time where
 * damping needs one.
 */
namespace Roamtown.Platform.Animation.Tests;

public class ParameterTests
{
    /// <summary>
    /// Records the highest value read after each write, so an overshoot between the two checks is
    /// caught even if the value has come back by then.
    /// </summary>
    sealed class Damper : Behaviour
    {
        public Animator? animator;
        public float target = 1f;
        public float peak;

        protected override void Update()
        {
            animator!.SetFloat("Forward", target, 0.1f, Time.DeltaTime);
            peak = MathF.Max(peak, animator.GetFloat("Forward"));
        }
    }

    // A critically damped spring with time constant 0.1 s: 1 − (1 + t/0.05)·e^(−t/0.05).
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void Damped_set_float_settles_on_its_time_constant_at_any_frame_rate(int fps)
    {
        using var host = new EngineTestHost(1f / fps);
        var a = Fixture.Animate(Fixture.IdleWalk());
        var d = a.AddComponent<Damper>(x => x.animator = a);

        host.StepSeconds(0.1);
        // At t = 0.1 the formula gives 1 − (1 + 2)·e^(−2), about 0.594. At 0.5 s it gives about
        // 0.9995, inside the later range.
        float expected = 1f - 3f * MathF.Exp(-2f);
        Assert.InRange(a.GetFloat("Forward"), expected - 0.03f, expected + 0.03f);

        host.StepSeconds(0.4);
        Assert.InRange(a.GetFloat("Forward"), 0.99f, 1f);
        Assert.True(d.peak <= 1f, "overshot to " + d.peak);
    }

    [Fact]
    public void An_instant_set_stops_the_damping_motion()
    {
        using var host = new EngineTestHost();
        var a = Fixture.Animate(Fixture.IdleWalk());
        // Six frames of 1/60 s make 0.1 s, so the value is still moving when the instant set
        // arrives.
        for (int i = 0; i < 6; i++) a.SetFloat("Forward", 1f, 0.1f, 1f / 60f);
        Assert.InRange(a.GetFloat("Forward"), 0.3f, 0.9f);

        a.SetFloat("Forward", 0.5f);
        // Value and target are equal here, so only leftover speed could carry the value off 0.5.
        a.SetFloat("Forward", 0.5f, 0.1f, 1f / 60f);

        Assert.Equal(0.5f, a.GetFloat("Forward"));
    }

    [Fact]
    public void A_zero_frame_time_leaves_a_damped_float_where_it_is_and_non_finite_values_are_refused()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var a = Fixture.Animate(Fixture.IdleWalk());
        a.SetFloat("Forward", 0.4f);

        a.SetFloat("Forward", 1f, 0.1f, 0f);
        Assert.Equal(0.4f, a.GetFloat("Forward"));

        a.SetFloat("Forward", float.NaN);
        a.SetFloat("Forward", float.PositiveInfinity, 0.1f, 0.02f);
        Assert.Equal(0.4f, a.GetFloat("Forward"));
        // Two writes were refused, but the warning is logged once.
        Assert.Equal(1, log.Count(LogLevel.Warning, "non-finite"));
    }

    [Fact]
    public void Hash_and_name_overloads_reach_the_same_parameter()
    {
        using var host = new EngineTestHost();
        var b = AnimatorController.Create("c").AddFloat("f").AddInt("i").AddBool("b").AddTrigger("t");
        b.AddLayer("Base").AddState("S");
        var a = Fixture.Animate(b.Build());

        a.SetFloat(Animator.StringToHash("f"), 2.5f);
        a.SetInteger(Animator.StringToHash("i"), 7);
        a.SetBool(Animator.StringToHash("b"), true);
        a.SetTrigger(Animator.StringToHash("t"));

        Assert.Equal(2.5f, a.GetFloat("f"));
        Assert.Equal(7, a.GetInteger("i"));
        Assert.True(a.GetBool("b"));
        Assert.True(a.GetBool("t"));
        Assert.True(a.HasParameter("t"));
        Assert.False(a.HasParameter("x"));
    }
}
