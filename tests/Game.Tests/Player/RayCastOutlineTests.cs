/*
 * Checks the timing of the outline on the object looked at, with 0.02 s frames and hits handed in
 * directly instead of cast. Frame advances time and then reports a hit or null, so the number of
 * calls in a row sets how long a target is held or lost.
 */
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Tests.Player;

public class RayCastOutlineTests
{
    [Fact]
    public void An_outline_needs_a_short_dwell_survives_a_short_loss_and_a_quick_sweep_outlines_nothing()
    {
        using var host = new EngineTestHost(frameSeconds: 0.02f);
        var outline = new SceneObject("ray").AddComponent<RayCastOutline>();
        var a = new SceneObject("a").AddComponent<InteractiveObject>();
        var b = new SceneObject("b").AddComponent<InteractiveObject>();
        var c = new SceneObject("c").AddComponent<InteractiveObject>();
        void Frame(InteractiveObject? hit)
        {
            host.Step();
            outline.ShowOutline(hit);
        }

        // The target changes on each frame, so none is held long enough.
        foreach (var t in new[] { a, b, c, a, b, c }) Frame(t);
        Assert.False(outline.IsShowing);

        for (int i = 0; i < 5; i++) Frame(a);
        Assert.True(outline.IsShowing);
        Assert.Same(a, outline.Current);
        var effect = a.SceneObject.GetComponent<Outline>()!;
        Assert.Equal(new Color(0, 1, 0, 1), effect.OutlineColor);

        Frame(null);
        Frame(null);
        Assert.True(outline.IsShowing, "within the 0.08 s grace");
        // Two misses came 0.04 s after the last hit; these three bring it to 0.10 s, past the
        // grace.
        Frame(null);
        Frame(null);
        Frame(null);
        Assert.False(outline.IsShowing);
        Assert.False(effect.Enabled);

        for (int i = 0; i < 5; i++) Frame(b);
        // Hides with no grace: no frame passes before the check.
        outline.ForceHide();
        Assert.False(outline.IsShowing);
    }
}
