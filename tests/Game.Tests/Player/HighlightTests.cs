/*
 * Checks two visual effects on renderers: the helper highlight, which swaps materials and drives a
 * pulse, and the two blink components. The highlight tests build objects with Part, switch the
 * effect on and off, and compare materials, outline and animator with the state before. The blink
 * tests use 10 ms frames and sample the emission colour over time, from the property block for
 * Blink and from the renderer's own material for Blink1.
 */
using System.Numerics;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Tests.Player;

public class HighlightTests
{
    private static readonly Material Helper = new(new Color(0, 1, 1, 0.5f), "helper");
    private static readonly AnimatorController Pulse = StockControllers.Pulse(MaterialProperties.EmissionColor, new Color(0, 1, 1), 0.5f, 1.5f, 1f);

    private static MeshRenderer Part(string name, Transform? parent, params Material[] materials)
    {
        var o = new SceneObject(name, parent);
        // Mesh and materials are set while the renderer is being added, so a highlight or blink
        // added later finds them in place.
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(1, 1, 1);
            r.SharedMaterials = materials;
        });
    }

    [Fact]
    public void Highlighting_swaps_every_material_down_the_children_and_switching_off_puts_everything_back()
    {
        using var host = new EngineTestHost();
        // The root and the door share this material, and the root and the handle share the glass
        // one, so restoring has to cope with one material being met on several renderers.
        var body = new Material(new Color(0.8f, 0.2f, 0.1f), "body");
        body.SetColor(MaterialProperties.EmissionColor, new Color(0.1f, 0.1f, 0.1f));
        body.EnableKeyword(MaterialProperties.EmissionKeyword);
        var glass = new Material(new Color(0.6f, 0.7f, 0.9f, 0.4f), "glass");
        var root = Part("fridge", null, body, glass);
        var door = Part("door", root.Transform, body);
        var handle = Part("handle", door.Transform, glass);
        var h = root.AddComponent<HelperHighlight>(x => { x.helperMat = Helper; x.helperAnim = Pulse; });

        h.Highlight(true);
        // A repeated switch-on must not record the helper material as the original, or switching
        // off would put the helper back.
        h.Highlight(true);
        Assert.True(h.IsHighlighted);
        Assert.Equal([Helper, Helper], root.SharedMaterials);
        Assert.Equal([Helper], handle.SharedMaterials); // grandchildren through their parent
        // The test adds a highlight to the root alone, so the door's component was created by
        // highlighting the root.
        Assert.True(door.GetComponent<HelperHighlight>()!.IsHighlighted);
        // The overrides come from the animator, which needs frames to run before a property block
        // appears.
        host.Step(10);
        Assert.True(root.HasPropertyBlock, "the pulse drives the renderer's overrides");
        Assert.True(handle.HasPropertyBlock);
        // The pulse leaves the shared materials alone; change them meanwhile to see they are put back.
        body.SetColor(MaterialProperties.Color, Color.Black);
        body.DisableKeyword(MaterialProperties.EmissionKeyword);

        h.Highlight(false);
        Assert.False(h.IsHighlighted);
        Assert.Equal([body, glass], root.SharedMaterials);
        Assert.Equal([body], door.SharedMaterials);
        Assert.Equal([glass], handle.SharedMaterials);
        Assert.False(root.HasPropertyBlock);
        Assert.False(handle.HasPropertyBlock);
        Assert.Equal(new Color(0.8f, 0.2f, 0.1f), body.Color);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f), body.GetColor(MaterialProperties.EmissionColor));
        Assert.True(body.IsKeywordEnabled(MaterialProperties.EmissionKeyword));
        // The glass never had the keyword, so restoring must give a material its own earlier state
        // and not simply turn emission on.
        Assert.False(glass.IsKeywordEnabled(MaterialProperties.EmissionKeyword));

        // White is written after the restore. If the second switch-off restored again, the colour
        // would go back to (0.8, 0.2, 0.1) and the check below would fail.
        body.SetColor(MaterialProperties.Color, Color.White);
        h.Highlight(false); // a second switch-off does nothing
        Assert.Equal(Color.White, body.Color);
    }

    /// <summary>
    /// Both starting states are needed: an outline that was merely enabled on switch-off would pass
    /// the true case and fail the false one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_outline_is_off_while_highlighted_and_gets_its_own_state_back(bool outlineOn)
    {
        using var host = new EngineTestHost();
        var r = Part("box", null, new Material());
        var outline = r.AddComponent<Outline>();
        outline.Enabled = outlineOn;
        var h = r.AddComponent<HelperHighlight>(x => x.helperMat = Helper);
        h.Highlight(true);
        Assert.False(outline.Enabled);
        h.Highlight(false);
        Assert.Equal(outlineOn, outline.Enabled);
    }

    [Fact]
    public void An_animator_the_object_had_stays_without_controller_and_one_added_for_the_effect_goes()
    {
        using var host = new EngineTestHost();
        var own = Part("own", null, new Material());
        // This object has an animator before the highlight arrives, while the bare one below gets
        // its animator from the highlight. Switching off must tell the two apart: keep the first,
        // remove the second.
        var animator = own.AddComponent<Animator>();
        var h1 = own.AddComponent<HelperHighlight>(x => { x.helperMat = Helper; x.helperAnim = Pulse; });
        var bare = Part("bare", null, new Material());
        var h2 = bare.AddComponent<HelperHighlight>(x => { x.helperMat = Helper; x.helperAnim = Pulse; });
        h1.Highlight(true);
        h2.Highlight(true);
        Assert.Same(Pulse, animator.Controller);
        Assert.NotNull(bare.GetComponent<Animator>());
        host.Step();
        h1.Highlight(false);
        h2.Highlight(false);
        // A frame passes before the checks, so removal of the added animator may take until then
        // to complete.
        host.Step();
        Assert.Same(animator, own.GetComponent<Animator>());
        Assert.Null(animator.Controller);
        // The kept animator also ends up disabled, not just without a controller.
        Assert.False(animator.Enabled);
        Assert.Null(bare.GetComponent<Animator>());
    }

    [Fact]
    public void Blink_once_flashes_after_its_delay_and_returns_to_the_block_emission()
    {
        using var host = new EngineTestHost(frameSeconds: 0.01f);
        var mat = new Material("button");
        var r = Part("call button", null, mat);
        var blink = r.AddComponent<Blink>();
        // Reads the renderer's override and not the material, into a new block on each call so
        // that no earlier value can linger.
        Color Emission()
        {
            var b = new MaterialPropertyBlock();
            r.GetPropertyBlock(b);
            return b.GetColor(MaterialProperties.EmissionColor);
        }
        blink.BlinkOnce();
        Assert.True(mat.IsKeywordEnabled(MaterialProperties.EmissionKeyword));
        // The waits add up to samples at 0.45 s, 0.52 s and 0.58 s: black, then grey, then black.
        // The flash therefore has to begin after the first sample and be over by the third, which
        // the 10 ms frames are fine enough to resolve.
        host.StepSeconds(0.45);
        Assert.Equal(Color.Black, Emission());
        host.StepSeconds(0.07);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0f), Emission());
        host.StepSeconds(0.06);
        Assert.Equal(Color.Black, Emission());

        r.SceneObject.SetActive(false);
        blink.BlinkOnce(); // inactive: nothing starts
        r.SceneObject.SetActive(true);
        host.StepSeconds(0.6);
        Assert.Equal(Color.Black, Emission());
    }

    [Fact]
    public void Blink1_flashes_only_in_view_restores_when_hidden_and_warns_without_emission()
    {
        using var host = new EngineTestHost(frameSeconds: 0.01f);
        using var log = Log.Capture();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var mat = new Material("coin");
        var coin = Part("coin", null, mat);
        coin.Transform.Position = new Vector3(0, 0, -10); // behind the camera
        coin.AddComponent<Blink1>();
        var seen = new List<Color>();
        // Samples after each of 120 frames, 1.2 s in all, because a short flash could slip between
        // sparser readings.
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            seen.Add(coin.Material.GetColor(MaterialProperties.EmissionColor));
        }
        // A throwaway instance supplies the default blink colour, so the test follows that default
        // if it changes.
        Assert.DoesNotContain(new Blink1().blinkColor, seen);
        Assert.NotSame(mat, coin.SharedMaterial); // its own copy: the shared coin material never blinks
        Assert.Equal(Color.Black, mat.GetColor(MaterialProperties.EmissionColor));

        // Now in front of the camera, which stands at the origin; nothing but the position differs
        // from the first half.
        coin.Transform.Position = new Vector3(0, 0, 10);
        seen.Clear();
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            seen.Add(coin.Material.GetColor(MaterialProperties.EmissionColor));
        }
        Assert.Contains(new Blink1().blinkColor, seen);

        var crate = Part("plain crate", null, new Material("crate", ShaderKind.Unlit));
        crate.Transform.Position = new Vector3(0, 0, 10);
        crate.AddComponent<Blink1>();
        // No step runs after the component is added, so the warning has to be logged while it is
        // being added.
        Assert.Equal(1, log.Count(LogLevel.Warning, "plain crate: Shader has no _EmissionColor; blink ignored."));
    }
}
