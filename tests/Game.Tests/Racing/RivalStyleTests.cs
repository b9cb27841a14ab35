/*
 * Checks two things that vary between rival drivers: their handling of gas and steering, and their
 * paint. Driving inputs are passed straight to the behaviour and the results compared with the
 * allowed range; paint is read back from the renderer's property block after activation.
 */
using Roamtown.Game.Racing;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Tests.Racing;

public class RivalStyleTests
{
    [Fact]
    public void The_driving_style_keeps_inputs_in_range()
    {
        using var host = new EngineTestHost();
        var b = new SceneObject("r").AddComponent<AIDriverBehaviour>(x =>
        {
            x.speedFactor = 1.1f;
            x.steeringJitter = 0.05f;
        });
        // 0.95 × 1.1 = 1.045 is cut to 1, while 0.5 × 1.1 = 0.55 passes unchanged.
        Assert.Equal(1f, b.ModifyGas(0.95f));
        Assert.Equal(0.55f, b.ModifyGas(0.5f), 4);
        for (int i = 0; i < 200; i++)
        {
            // Steering is sampled over 10 s of game time; 0.99 plus a jitter of 0.05 would reach
            // 1.04 without a limit.
            host.StepSeconds(0.05);
            Assert.InRange(b.ModifySteer(0.99f), -1f, 1f);
        }
    }

    [Fact]
    public void A_preset_coloured_rival_always_wears_one_of_the_eight_presets()
    {
        using var host = new EngineTestHost();
        for (int i = 0; i < 20; i++)
        {
            // Built inactive, so the preset flag and the renderer list are in place before the
            // rival wakes.
            var o = new SceneObject("rival", active: false);
            var r = new SceneObject("body", o.Transform).AddComponent<MeshRenderer>();
            var c = o.AddComponent<RivalColor>(x =>
            {
                x.usePresetColors = true;
                x.rends.Add(r);
            });
            o.SetActive(true);
            host.Step(1);
            Assert.Contains(c.Chosen, RivalColor.PresetColors);
            Assert.True(r.PropertyBlock!.TryGetColor("_Color", out var painted) && painted == c.Chosen);
            Assert.True(r.PropertyBlock.TryGetFloat("_Metallic", out var metal) && metal is >= 0.6f and <= 1f);
        }
    }
}
