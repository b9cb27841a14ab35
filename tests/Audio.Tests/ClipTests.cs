/*
 * Checks the synthesized clips and the cleaning that AudioClip does on its input. Clips are named
 * by string in the theory data and built through Make, so one theory can measure length, peak,
 * edges and repeatability for them all. The engine loop gets its own test for the seam between its
 * last and first sample. The remaining tests feed bad numbers to Beep and to the AudioClip
 * constructor and check what comes out.
 */
namespace Roamtown.Platform.Audio.Tests;

public class ClipTests
{
    /// <summary>
    /// Name, then the shortest and longest length accepted in seconds. The footsteps have a range
    /// because their length may depend on the variant; the other clips have one fixed length.
    /// </summary>
    public static TheoryData<string, float, float> SynthClips => new()
    {
        { "click", 0.012f, 0.012f },
        { "beep", 0.15f, 0.15f },
        { "horn", 0.6f, 0.6f },
        { "engine", 1f, 1f },
        { "footstep0", 0.14f, 0.18f },
        { "footstep5", 0.14f, 0.18f },
        { "chime", 1.2f, 1.2f },
    };

    private static AudioClip Make(string name) => name switch
    {
        "click" => ClipSynth.Click(),
        "beep" => ClipSynth.Beep(),
        "horn" => ClipSynth.Horn(),
        "engine" => ClipSynth.EngineLoop(),
        "footstep0" => ClipSynth.Footstep(0),
        "footstep5" => ClipSynth.Footstep(5),
        "chime" => ClipSynth.Chime(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(SynthClips))]
    public void Synth_clips_have_their_length_and_clean_samples(string name, float minLength, float maxLength)
    {
        var clip = Make(name);
        var s = clip.Data;

        Assert.Equal(1, clip.Channels);
        // The slack of 1e-4 s is about four samples at 44100 Hz, enough for rounding to a whole
        // sample count.
        Assert.InRange(clip.Length, minLength - 1e-4f, maxLength + 1e-4f);
        float peak = 0f;
        foreach (float v in s)
        {
            Assert.True(float.IsFinite(v));
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        Assert.InRange(peak, 0.3f, 0.95f);
        // The engine clip is exempt because it loops: its edges need to meet each other, not
        // silence.
        if (name != "engine")
        {
            // One-shots start and end at silence, so neither edge clicks.
            Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"edges {s[0]} {s[^1]}");
        }
        // A second synthesis must give the same samples, so a clip depends on nothing but its
        // arguments.
        Assert.Equal(s.ToArray(), Make(name).Data.ToArray());
    }

    [Fact]
    public void The_engine_loop_joins_like_any_other_pair_of_samples()
    {
        var s = ClipSynth.EngineLoop().Data;
        var steps = new float[s.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // After sorting, the middle entry is the median step, which a few large jumps inside the
        // loop can't inflate as they would a mean.
        float typical = steps[steps.Length / 2];
        float join = MathF.Abs(s[0] - s[^1]);

        Assert.True(join <= 2f * typical, $"join {join} vs median step {typical}");
    }

    [Fact]
    public void Footstep_variants_differ()
    {
        Assert.NotEqual(ClipSynth.Footstep(1).Data.ToArray(), ClipSynth.Footstep(2).Data.ToArray());
    }

    [Theory]
    [InlineData(float.NaN, float.NaN, 880f, 0.15f)]
    [InlineData(-5f, -1f, 20f, 0.005f)]
    [InlineData(1e6f, 1e6f, AudioClip.DefaultSampleRate * 0.45f, 10f)]
    public void Beep_keeps_bad_arguments_in_range(float frequency, float seconds, float expectedFrequency, float expectedSeconds)
    {
        var clip = ClipSynth.Beep(frequency, seconds);
        Assert.Equal(expectedSeconds, clip.Length, 3);
        // Zero crossings count the cycles, away from the fades.
        var s = clip.Data;
        int crossings = 0;
        // A full cycle changes sign twice, and zero counts as positive. 880 Hz for 0.15 s is 132
        // cycles, so about 264 crossings.
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0f) != (s[i] < 0f)) crossings++;
        float measured = crossings / 2f / clip.Length;
        // The extra 100 Hz is for the shortest clip: 20 Hz for 0.005 s is a tenth of a cycle,
        // where a single crossing already measures as 100 Hz.
        Assert.InRange(measured, expectedFrequency * 0.9f - 100f, expectedFrequency * 1.1f + 100f);
    }

    [Fact]
    public void Clips_clean_bad_input()
    {
        using var log = Log.Capture();
        // Seven values in two channels make three whole frames, so the trailing 0.75 is dropped.
        // NaN and infinity become 0, while 2 and -3 are clamped to 1 and -1.
        var clip = new AudioClip("bad", [0.5f, float.NaN, 2f, -3f, float.PositiveInfinity, 0.25f, 0.75f], sampleRate: 0, channels: 2);

        Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
        Assert.Equal(3, clip.Samples);
        Assert.Equal([0.5f, 0f, 1f, -1f, 0f, 0.25f], clip.Data.ToArray());
        // Mono is the mean of the two channels: (0.5 + 0) / 2 = 0.25, (1 - 1) / 2 = 0 and (0 +
        // 0.25) / 2 = 0.125.
        Assert.Equal([0.25f, 0f, 0.125f], clip.MonoData.ToArray());
        Assert.Equal(1, log.Count(LogLevel.Warning, "sample rate 0"));
    }
}
