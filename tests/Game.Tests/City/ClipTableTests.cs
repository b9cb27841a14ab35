using Roamtown.Content.World;
using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Game.Tests.City;

/// <summary>The shipped clip table and what its recipes make: every clip made, and each sounding like what it names.</summary>
public class ClipTableTests
{
    private static List<ClipEntry> Shipped()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "data", "audio_clips.json");
        var table = System.Text.Json.JsonSerializer.Deserialize<ClipTable>(File.ReadAllText(path), SettingsJson.Options);
        return table!.clips;
    }

    private static AudioClip Make(string name)
    {
        var e = Shipped().Single(c => c.name == name);
        return ClipRecipes.Make(e.name, e.recipe, e.seconds, e.pitch, e.variant)!;
    }

    private static float Rms(AudioClip c, float from, float to)
    {
        var s = c.MonoData;
        int a = Math.Clamp((int)(from * c.SampleRate), 0, s.Length), b = Math.Clamp((int)(to * c.SampleRate), a, s.Length);
        double sum = 0;
        for (int i = a; i < b; i++) sum += s[i] * (double)s[i];
        return b > a ? (float)Math.Sqrt(sum / (b - a)) : 0f;
    }

    /// <summary>The level of one frequency in a stretch of the clip (a single-bin Fourier transform).</summary>
    private static float Tone(AudioClip c, float hz, float from, float to)
    {
        var s = c.MonoData;
        int a = (int)(from * c.SampleRate), b = Math.Min(s.Length, (int)(to * c.SampleRate));
        double re = 0, im = 0;
        for (int i = a; i < b; i++)
        {
            double ph = 2 * Math.PI * hz * i / c.SampleRate;
            re += s[i] * Math.Cos(ph);
            im += s[i] * Math.Sin(ph);
        }
        return (float)(2 * Math.Sqrt(re * re + im * im) / Math.Max(1, b - a));
    }

    /// <summary>The level of the sample-to-sample change over the level: about 2π·f/rate for a tone of frequency f.</summary>
    private static float Brightness(AudioClip c)
    {
        var s = c.MonoData;
        double d = 0, l = 0;
        for (int i = 1; i < s.Length; i++)
        {
            d += (s[i] - s[i - 1]) * (double)(s[i] - s[i - 1]);
            l += s[i] * (double)s[i];
        }
        return (float)Math.Sqrt(d / Math.Max(l, 1e-12));
    }

    [Fact]
    public void Every_clip_of_the_shipped_table_is_made_by_its_recipe_at_its_length_and_sounds()
    {
        var faults = new List<string>();
        foreach (var e in Shipped())
        {
            var clip = ClipRecipes.Make(e.name, e.recipe, e.seconds, e.pitch, e.variant);
            if (clip is null)
            {
                faults.Add(e.name + ": no recipe \"" + e.recipe + "\"");
                continue;
            }
            if (e.seconds > 0f && Math.Abs(clip.LengthSeconds - e.seconds) > 0.01f) faults.Add(e.name + ": " + clip.LengthSeconds + " s, not " + e.seconds);
            float peak = clip.MonoData.ToArray().Max(MathF.Abs);
            if (!clip.MonoData.ToArray().All(float.IsFinite) || peak > 1f || peak < 0.05f) faults.Add(e.name + ": peak " + peak);
        }
        Assert.Empty(faults);
        Assert.Equal(Shipped().Count, Shipped().Select(c => c.name).Distinct().Count());
    }

    [Theory]
    [InlineData("radio_loop")]
    [InlineData("club_loop")]
    [InlineData("tv_show")]
    [InlineData("lift_hum")]
    [InlineData("grill_crackle")]
    public void A_looping_clip_joins_its_end_to_its_start_without_a_click(string name)
    {
        var s = Make(name).MonoData;
        // The join is no bigger a step than the clip takes anywhere else (the 99.9th percentile of its steps).
        var steps = new float[s.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        float usual = steps[(int)(steps.Length * 0.999)];
        Assert.True(MathF.Abs(s[0] - s[^1]) <= usual + 1e-4f, name + ": the join steps " + MathF.Abs(s[0] - s[^1]) + ", the clip's steps stay under " + usual);
    }

    [Fact]
    public void Each_household_sound_has_the_shape_of_what_it_names()
    {
        // A doorbell: the high tone first, then the low one.
        var bell = Make("doorbell");
        Assert.True(Tone(bell, 659f, 0f, 0.4f) > 3 * Tone(bell, 523f, 0f, 0.4f), "ding");
        Assert.True(Tone(bell, 523f, 0.5f, 1.0f) > 3 * Tone(bell, 659f, 0.5f, 1.0f), "dong");
        // A kettle: a hiss that rises as the water heats.
        var kettle = Make("kettle_boil");
        Assert.True(Rms(kettle, 4.5f, 5.5f) > 3 * Rms(kettle, 0.2f, 1.2f), "the kettle's boil rises");
        // A church bell: a toll that decays.
        var toll = Make("church_bell");
        Assert.True(Rms(toll, 0.05f, 0.5f) > 3 * Rms(toll, 3f, 3.8f), "the toll decays");
        // A flush: a rush at once that drains away.
        var flush = Make("toilet_flush");
        Assert.True(Rms(flush, 0.1f, 0.6f) > 3 * Rms(flush, 1.9f, 2.4f), "the rush drains away");
        // A burp is low: sample to sample it changes as slowly as a tone under 700 Hz would (a buzz would not).
        Assert.True(Brightness(Make("burp")) < 0.1f, "a burp is low: brightness " + Brightness(Make("burp")));
        // A dumpster lid: a slam, loud at once, and over within the clip.
        var lid = Make("dumpster_lid");
        Assert.True(Rms(lid, 0f, 0.1f) > 10 * Rms(lid, 0.6f, 0.8f), "the lid slams and settles");
        // The piano's tune: sixteen notes, one starting every half second.
        var tune = Make("piano_melody");
        Assert.True(Tone(tune, 261.63f, 0.02f, 0.45f) > 3 * Tone(tune, 261.63f * MathF.Pow(2f, 4f / 12f), 0.02f, 0.45f), "it starts on C");
        Assert.True(Tone(tune, 261.63f * MathF.Pow(2f, 4f / 12f), 0.52f, 0.95f) > Tone(tune, 261.63f, 0.52f, 0.95f), "then E");
    }
}
