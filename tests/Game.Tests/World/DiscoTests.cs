/*
 * Covers the moving and blinking stage lights: a lamp that pulses its emission, a projector beam
 * that sweeps between random-looking targets, and a row of heads that swing about centres set by a
 * group layout. The tests step frames and sample what the renderer or transform shows, so they
 * measure visible behaviour rather than internal timers. Phase, speed and pause variation is
 * switched off where a test needs exact numbers. The two light components are also disabled at the
 * end to check that the renderer gets its given material back.
 */
using System.Numerics;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Tests.World;

public class DiscoTests
{
    private static MeshRenderer Lamp(string name, Material m) => new SceneObject(name).AddComponent<MeshRenderer>(r =>
    {
        r.Mesh = Mesh.Box(0.3f, 0.3f, 0.3f);
        r.SharedMaterial = m;
    });

    /// <summary>
    /// Duty is measured as lit frames over 180 sampled frames. The 0.5 case gets a margin of 0.05
    /// because the sample need not hold a whole number of intervals, while 2 and -1 must give
    /// exactly 1 and 0, since a clamped lamp is lit in all frames or in none.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.45f, 0.55f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(-1f, 0f, 0f)]
    public void A_disco_lamp_glows_for_its_duty_share_of_each_interval_with_duty_held_to_0_to_1(float duty, float min, float max)
    {
        using var host = new EngineTestHost();
        var r = Lamp("lamp", new Material(Color.White));
        var lamp = r.SceneObject.AddComponent<DiscoLamp>(d =>
        {
            d.duty = duty;
            // There is no camera in this test, so a lamp that waited to be visible could not be
            // relied on to blink.
            d.onlyWhenVisible = false;
            d.randomizeStartPhase = false;
        });
        int lit = 0, frames = 0;
        host.Step();
        for (; frames < 180; frames++)
        {
            host.Step();
            if (r.Material.GetColor(MaterialProperties.EmissionColor).r > 0.5f) lit++;
        }
        Assert.True(lamp.IsBlinking);
        Assert.InRange(lit / (float)frames, min, max);
        // Switched off, the lamp's own glow comes back and its material is the one it was given.
        lamp.Enabled = false;
        Assert.Equal("Material", r.SharedMaterial!.Name);
    }

    [Fact]
    public void A_disco_lamp_on_a_material_without_emission_warns_once_and_never_blinks()
    {
        using var log = Log.Capture();
        using var host = new EngineTestHost();
        var r = Lamp("Lamp 6", new Material(Color.White, "flat", ShaderKind.Unlit));
        var lamp = r.SceneObject.AddComponent<DiscoLamp>(d => d.onlyWhenVisible = false);
        // A full second of frames gives a warning raised per frame plenty of chances to repeat, so
        // the count of 1 below means something.
        host.StepSeconds(1);
        Assert.False(lamp.IsBlinking);
        Assert.Equal(1, log.Count(LogLevel.Warning, "Lamp 6: Shader has no _EmissionColor; disco will be skipped."));
    }

    [Fact]
    public void The_projector_sweeps_to_each_target_and_moves_its_colour_on_red_green_blue_on_a_runtime_copy()
    {
        using var host = new EngineTestHost();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var beam = Lamp("beam", new Material(Color.White, "Beam"));
        beam.Transform.Position = new Vector3(0, 0, 6);
        var light = beam.SceneObject.AddComponent<DiscoLight>(l => l.lightFx = beam);
        host.Step(2);
        Assert.Equal("Beam (Runtime)", beam.SharedMaterial!.Name);
        var seen = new List<int>();
        var target = light.TargetEuler;
        seen.Add(Dominant(light.CurrentColor));
        for (int i = 0; i < 6; i++)
        {
            // The target changes only on arrival, so at this moment the local variable still holds
            // the old target and the beam must stand within 1.5 degrees of it. DeltaAngle wraps,
            // so a yaw read as 350 matches a target of -10.
            Assert.True(host.RunUntil(() => light.TargetEuler != target, 10), "reaches its target and picks the next");
            Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(target.Y, beam.Transform.EulerAngles.Y)), 0f, 1.5f);
            Assert.InRange(MathUtil.DeltaAngle(0f, light.TargetEuler.Y), -20f, 20f);
            target = light.TargetEuler;
            seen.Add(Dominant(light.CurrentColor));
        }
        // Seven samples give six changes, and the modulo carries blue (2) back round to red (0).
        for (int i = 1; i < seen.Count; i++) Assert.Equal((seen[i - 1] + 1) % 3, seen[i]);
        Assert.Equal(light.CurrentColor, beam.SharedMaterial.Color);
        light.Enabled = false;
        Assert.Equal("Beam", beam.SharedMaterial!.Name);
        _ = cam;
    }

    /// <summary>
    /// Red is tested first and blue is the fallback, so a colour with neither red nor green at 0.5
    /// counts as blue.
    /// </summary>
    private static int Dominant(Color c) => c.r >= 0.5f ? 0 : c.g >= 0.5f ? 1 : 2;

    [Fact]
    public void Heads_laid_on_an_arc_face_outward_and_each_runner_swings_about_its_new_centre_and_one_without_range_stays()
    {
        using var host = new EngineTestHost();
        var group = new SceneObject("heads");
        var units = Enumerable.Range(0, 5).Select(i => new SceneObject("head " + i, group.Transform)).ToArray();
        var runners = units.Select(u => u.AddComponent<ProjectorYRunner>(r =>
        {
            r.randomizeSpeed = false;
            r.startPhaseJitter = 0f;
            r.endPauseJitter = 0f;
        })).ToArray();
        // Set before the layout runs, so this head is still placed at 60 degrees and only its
        // swing is missing.
        runners[4].range = 0f;
        var layout = group.AddComponent<ProjectorYGroupLayout>(l => l.units = units.Select(u => (Transform?)u.Transform).ToArray());
        layout.ArrangeNow();
        float[] yaws = [-60f, -30f, 0f, 30f, 60f];
        for (int i = 0; i < 5; i++)
        {
            Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(yaws[i], units[i].Transform.LocalEulerAngles.Y)), 0f, 0.01f);
            // The runner's centre must follow the layout. If it kept its old centre of 0, the
            // first frame would pull the head away from its place on the arc.
            Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(yaws[i], runners[i].CenterY)), 0f, 0.01f);
        }
        var still = units[4].Transform.LocalRotation;
        // Starting from the opposite extremes lets the first sampled frame set both values.
        float least = float.MaxValue, most = float.MinValue;
        for (int f = 0; f < 180; f++)
        {
            host.Step();
            float d = MathUtil.DeltaAngle(yaws[2], units[2].Transform.LocalEulerAngles.Y);
            least = MathF.Min(least, d);
            most = MathF.Max(most, d);
        }
        // 60°/s over 3 s: both ends of the ±30° swing reached, never past them.
        Assert.InRange(least, -30.01f, -29f);
        Assert.InRange(most, 29f, 30.01f);
        Assert.Equal(still, units[4].Transform.LocalRotation);
    }
}
