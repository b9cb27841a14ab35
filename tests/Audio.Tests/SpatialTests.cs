/*
 * Checks how distance and direction become gain and pan. The attenuation tests call Spatial
 * directly with numbers. The others place a source and a listener in a scene, step a frame and
 * read the gain or pan of the voice that reached the backend. Offsets are chosen so that the sign
 * of the pan shows which way the listener faces, or which listener is in use.
 */
using System.Numerics;

namespace Roamtown.Platform.Audio.Tests;

public class SpatialTests
{
    /// <summary>
    /// Logarithmic gain is min / distance, so 2 / 8 = 0.25, and linear gain is (max - distance) /
    /// (max - min), so (4 - 3) / (4 - 2) = 0.5. Inside the minimum both give 1, and from the
    /// maximum on both give 0. A distance that is not finite is silent.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f, 500f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 1f, 500f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 8f, 2f, 500f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 15f, 2f, 15f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 40f, 2f, 15f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 3f, 2f, 1f, 0f)] // max below min: taken as min + 0.01
    [InlineData(AudioRolloffMode.Linear, 1f, 2f, 4f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 3f, 2f, 4f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 4f, 2f, 4f, 0f)]
    [InlineData(AudioRolloffMode.Linear, float.NaN, 2f, 4f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, float.PositiveInfinity, 2f, 4f, 0f)]
    public void Attenuation_follows_the_rolloff(AudioRolloffMode mode, float distance, float min, float max, float expected)
    {
        Assert.Equal(expected, Spatial.Attenuation(mode, distance, min, max), 5);
    }

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic)]
    [InlineData(AudioRolloffMode.Linear)]
    public void Attenuation_falls_smoothly_to_silence_without_a_step(AudioRolloffMode mode)
    {
        float previous = 1f;
        // The walk runs beyond the maximum of 15, so it crosses both the minimum and the point
        // where sound ends.
        for (float d = 0f; d < 20f; d += 0.001f)
        {
            float g = Spatial.Attenuation(mode, d, 2f, 15f);
            Assert.True(g <= previous + 1e-6f, $"gain rises at {d}");
            // At min 2 the logarithmic curve falls by at most about 0.0005 per step. Plain min /
            // distance would still be 0.13 at the maximum, so cutting it off there would fail; it
            // has to fade out first.
            Assert.True(previous - g < 0.002f, $"gain jumps at {d}: {previous} -> {g}");
            previous = g;
        }
        Assert.Equal(0f, previous);
    }

    /// <summary>
    /// At yaw 0 the listener faces +z with +x on its right. Turning by 180 swaps the sides, and a
    /// source straight ahead has no pan.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f, 1)]
    [InlineData(0f, -3f, 0f, -1)]
    [InlineData(180f, 3f, 0f, -1)]
    [InlineData(90f, 0f, -3f, 1)] // facing +x, the right hand points to -z
    [InlineData(90f, 0f, 3f, -1)]
    [InlineData(0f, 0f, 3f, 0)]
    public void Pan_follows_the_listener_right_hand(float listenerYaw, float x, float z, int expectedSign)
    {
        using var f = new AudioFixture();
        // Away from the origin, so a pan taken from the source's world position instead of its
        // offset to the listener would fail.
        f.Listener!.Transform.Position = new Vector3(10f, 1f, 10f);
        f.Listener.Transform.Rotation = Quat.Euler(0f, listenerYaw, 0f);
        var src = AudioFixture.Source(ClipSynth.EngineLoop(), new Vector3(10f + x, 1f, 10f + z), s => { s.loop = true; s.spatialBlend = 1f; });
        src.Play();
        f.Host.Step();

        float pan = f.Backend.Last.Single().Pan;
        if (expectedSign == 0) Assert.Equal(0f, pan, 4);
        else Assert.True(MathF.Sign(pan) == expectedSign && MathF.Abs(pan) > 0.99f, $"pan {pan}");
    }

    /// <summary>
    /// The blend mixes full gain with the attenuated one. At distance 4 and minimum 2 attenuation
    /// is 0.5, so a blend of 0.5 gives 0.8 * (0.5 + 0.5 * 0.5) = 0.6.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, 0.4f)] // fully 3D at twice the minimum distance: half of the volume
    [InlineData(0f, 4f, 0.8f)] // 2D ignores distance
    [InlineData(0.5f, 4f, 0.6f)]
    [InlineData(1f, 600f, 0f)] // beyond the maximum
    public void Gain_blends_volume_with_distance(float spatialBlend, float distance, float expected)
    {
        using var f = new AudioFixture();
        var src = AudioFixture.Source(ClipSynth.EngineLoop(), new Vector3(0f, 0f, distance), s =>
        {
            s.loop = true;
            s.volume = 0.8f;
            s.spatialBlend = spatialBlend;
            s.minDistance = 2f;
        });
        src.Play();
        f.Host.Step();
        Assert.Equal(expected, f.Backend.Last.Single().Gain, 4);

        // Muting brings the gain to 0 but keeps the voice submitted and the source playing, so its
        // position is not lost.
        src.mute = true;
        f.Host.Step();
        Assert.Equal(0f, f.Backend.Last.Single().Gain);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void The_newest_listener_is_heard_and_disabling_it_hands_back()
    {
        using var f = new AudioFixture();
        var src = AudioFixture.Source(ClipSynth.EngineLoop(), new Vector3(0f, 0f, 0f), s => { s.loop = true; s.spatialBlend = 1f; });
        src.Play();
        // The two listeners stand on opposite sides of the source, so the sign of the pan proves
        // which one is heard.
        f.Listener!.Transform.Position = new Vector3(-5f, 0f, 0f); // source on its right

        // Capturing starts before the second listener is added, so the warning is caught whether
        // it comes on enabling or in the frame.
        using var log = Log.Capture();
        var second = new SceneObject("Car Camera").AddComponent<AudioListener>();
        second.Transform.Position = new Vector3(5f, 0f, 0f); // source on its left
        f.Host.Step();
        Assert.Equal(1, log.Count(LogLevel.Warning, "audio listeners are enabled"));
        Assert.Same(second, f.Module.Listener);
        Assert.True(f.Backend.Last.Single().Pan < -0.99f);

        second.Enabled = false;
        f.Host.Step();
        Assert.Same(f.Listener, f.Module.Listener);
        Assert.True(f.Backend.Last.Single().Pan > 0.99f);
    }

    [Fact]
    public void Without_a_listener_3D_sounds_are_silent_and_2D_sounds_are_heard()
    {
        using var f = new AudioFixture(listener: false);
        using var log = Log.Capture();
        var clip = ClipSynth.EngineLoop();
        AudioFixture.Source(clip, init: s => { s.loop = true; s.spatialBlend = 1f; }).Play();
        AudioFixture.Source(clip, init: s => s.loop = true).Play();
        f.Host.Step(3);

        // The 3D source was played first and so comes first. It is still submitted, at gain 0,
        // rather than dropped.
        Assert.Equal([0f, 1f], f.Backend.Last.Select(v => v.Gain).ToArray());
        // Three frames pass without a listener, yet the warning appears once.
        Assert.Equal(1, log.Count(LogLevel.Warning, "no enabled audio listener"));
    }
}
