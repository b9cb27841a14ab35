/*
 * Steps a test host frame by frame to check first-person looking: the pitch limit, yaw smoothing,
 * hard reset and footstep events. Rig supplies the host, look and pivot, with idle sway and head
 * bob off unless the test's callback turns them on, and the test disposes the host. Input goes in
 * through Aim or SetMoveAmount01 before a step, and results are read from the look's fields, its
 * step event or the pivot's forward vector.
 */
using System.Numerics;
using Roamtown.Game.Player;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Player;

public class FpsLookTests
{
    private static (EngineTestHost host, FpsLook look, Transform pivot) Rig(Action<FpsLook>? init = null)
    {
        var host = new EngineTestHost();
        var rig = new SceneObject("rig");
        var pivot = new SceneObject("pivot", rig.Transform).Transform;
        var look = rig.AddComponent<FpsLook>(l =>
        {
            l.camPivot = pivot;
            l.enableIdleSway = false;
            l.enableHeadBob = false;
            // Runs after the defaults, so a test's own settings win.
            init?.Invoke(l);
        });
        return (host, look, pivot);
    }

    [Fact]
    public void Pitch_stays_within_its_limits_and_yaw_smooths_along_the_shorter_way()
    {
        var (host, look, pivot) = Rig(l => l.smoothTime = 0f);
        using var _ = host;
        // Pushes far past the limit, so the clamp and not the amount of input decides the final
        // pitch.
        for (int i = 0; i < 200; i++)
        {
            look.Aim(new Vector2(0, -50));
            host.Step();
        }
        Assert.Equal(80f, look.pitch, 3);
        // With smoothing off the pivot follows at once: +80 pitch about x tilts forward downwards.
        Assert.True(pivot.Forward.Y < -0.9f);

        look.smoothTime = 0.06f;
        look.yaw = look.yawTarget = 0;
        // Dividing by the sensitivity makes this aim worth 350° whatever sensX is.
        look.Aim(new Vector2(350f / look.sensX, 0));
        host.Step();
        Assert.True(look.yaw < 0f, "350° ahead is 10° back");
    }

    [Fact]
    public void Hard_reset_looks_level_along_the_given_yaw_with_nothing_carried_over()
    {
        var (host, look, pivot) = Rig(l => { l.enableHeadBob = true; l.enableIdleSway = true; });
        using var _ = host;
        look.Aim(new Vector2(300, 200));
        look.SetMoveAmount01(1);
        host.Step(30);
        look.HardResetWithYaw(90f);
        // With input and sway off, the next step adds no new motion, so a leftover bob would have
        // to come from before the reset.
        look.SetMoveAmount01(0);
        look.enableIdleSway = false;
        host.Step();
        Assert.Equal(0f, look.pitch);
        Assert.Equal(0f, look.bobBlend, 1);
        Assert.True(Vector3.Distance(Vector3.UnitX, pivot.Forward) < 1e-3f, pivot.Forward.ToString());
    }

    [Theory]
    [InlineData(0.1f, 0)]
    [InlineData(1.0f, 4)]
    public void Footsteps_fire_only_when_walking_above_the_threshold(float move, int atLeast)
    {
        var (host, look, _) = Rig(l => l.enableHeadBob = true);
        using var __ = host;
        int steps = 0;
        look.onStep.AddListener(() => steps++);
        look.SetMoveAmount01(move);
        host.StepSeconds(2);
        if (atLeast == 0) Assert.Equal(0, steps);
        else Assert.InRange(steps, atLeast, 12);
    }
}
