/*
 * Computes sound clips sample by sample from a recipe name. Make settles the length and picks a
 * method; that method gets an array from Buffer, adds its waves and noise, and usually ends in
 * Done, which fades, scales and wraps the array. The looping recipes Hum, Club and Radio call
 * Normalize themselves instead, since a fade would be heard as a dip at each repeat. Noise comes
 * from a SeededRandom made afresh in the method with a set seed, so the number and order of draws
 * in a loop are part of the sound.
 */
using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Content.World;

/// <summary>
/// How each kind of sound is made: a doorbell two falling tones, a kettle a hiss that rises, a church bell a toll
/// of inharmonic partials that decays, a lift a hum with whole cycles so it loops, voices a buzz through two
/// formants. Mono at the default rate, the same for the same arguments.
/// </summary>
public static partial class ClipRecipes
{
    private const int Rate = AudioClip.DefaultSampleRate;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Returns null for a recipe it does not know; the match is exact, including case. Pitch
    /// multiplies the frequencies, 1 leaving them as written, and recipes that are not handed it,
    /// such as jingle and kettle, sound the same at any pitch.
    /// </summary>
    public static AudioClip? Make(string name, string recipe, float seconds, float pitch, int variant)
    {
        // Zero, negative, NaN or infinite seconds select the recipe's own length; other values are
        // held to 0.01 to 10 s. For "bell", 0 gives 4 s and 60 gives 10 s. The horn never asks and
        // stays at 0.6 s.
        float L(float dflt) => seconds > 0f && float.IsFinite(seconds) ? Math.Clamp(seconds, 0.01f, 10f) : dflt;
        return recipe switch
        {
            "footstep" => ClipSynth.Footstep(variant),
            "click" => ClipSynth.Click(),
            "chime" => ClipSynth.Chime(),
            "engine" => ClipSynth.EngineLoop(),
            "horn" => Tones(name, 0.6f, [(370f * pitch, 0f, 0.6f), (466f * pitch, 0f, 0.6f)], decay: 0f, square: true),
            "beep" => Tones(name, L(0.2f), [(1000f * pitch, 0f, L(0.2f))], decay: 0f),
            "doorbell" => Tones(name, L(1.2f), [(659f * pitch, 0f, 0.6f), (523f * pitch, 0.45f, L(1.2f) - 0.45f)], decay: 0.35f),
            "jingle" => Tones(name, L(0.45f), [(2637f, 0f, 0.2f), (3136f, 0.08f, 0.25f), (3951f, 0.16f, 0.29f)], decay: 0.08f),
            "bell" => Bell(name, L(4f), 220f * pitch),
            "hum" => Hum(name, L(1f), pitch),
            "kettle" => Kettle(name, L(6f)),
            "slide" => Slide(name, L(0.9f), pitch, variant),
            "door_open" => DoorOpen(name, L(0.7f), pitch, variant),
            "door_close" => Thud(name, L(0.45f), pitch, variant),
            "crunch" => Crunch(name, L(0.5f)),
            "gulp" => Gulp(name, L(0.35f)),
            "club" => Club(name, L(2f)),
            "radio" => Radio(name, L(4f)),
            "voice" => Voice(name, L(0.5f), pitch, variant),
            "flush" => Flush(name, L(2.5f)),
            "melody" => Melody(name, L(8f)),
            "burp" => Burp(name, L(0.7f)),
            "crackle" => Crackle(name, L(2f)),
            "sizzle" => Sizzle(name, L(1.5f)),
            "lid" => Lid(name, L(0.8f), pitch),
            "tv" => TvTalk(name, L(4f)),
            _ => null,
        };
    }

    /// <summary>
    /// The length is cut down to whole samples, but at least one is kept so that the divisions by
    /// s.Length have a divisor.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>
    /// The order matters: the peak is measured on the faded samples, so the loudest one lands on
    /// the wanted level even when the fade has shaved the attack. The array is changed in place and
    /// then handed to the clip.
    /// </summary>
    private static AudioClip Done(string name, float[] s, float peak = 0.8f, float fadeIn = 0.004f, float fadeOut = 0.02f)
    {
        Fade(s, fadeIn, fadeOut);
        Normalize(s, peak);
        return new AudioClip(name, s);
    }

    /// <summary>
    /// Both ramps, given in seconds, are half cosines that start at 0, so the first and last
    /// samples become 0 and the clip neither starts nor stops with a click.
    /// </summary>
    private static void Fade(float[] s, float a, float r)
    {
        // A ramp longer than the clip is cut to its length, and in a very short clip the two
        // overlap and multiply. A ramp under one sample gives a count of 0, which skips its loop
        // and the division by it.
        int na = Math.Min(s.Length, (int)(a * Rate)), nr = Math.Min(s.Length, (int)(r * Rate));
        for (int i = 0; i < na; i++) s[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / na);
        for (int i = 0; i < nr; i++) s[s.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / nr);
    }

    private static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        // A silent clip stays as it is; scaling it would divide by zero or blow rounding noise up
        // to full level.
        if (max < 1e-9f) return;
        for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
    }

    /// <summary>Tones (frequency, start, length), each struck and decaying with time constant <paramref name="decay"/> (0: held).</summary>
    private static AudioClip Tones(string name, float seconds, (float f, float start, float len)[] tones, float decay, bool square = false)
    {
        var s = Buffer(seconds);
        // Overlapping tones add up, as the doorbell's two do between 0.45 and 0.6 s. The sum may
        // pass 1 here because Done scales it back.
        foreach (var (f, start, len) in tones)
        {
            // A zero or negative length gives no samples, so the tone drops out. A doorbell of 0.3
            // s has a second tone of 0.3 - 0.45 = -0.15 s, and only the first is heard, cut where
            // the buffer ends.
            int i0 = (int)(start * Rate), n = (int)(len * Rate);
            for (int i = 0; i < n && i0 + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                float env = decay > 0f ? MathF.Exp(-t / decay) : 1f;
                // Each tone gets its own 4 ms attack and 10 ms release, because one that starts or
                // ends in mid-clip lies outside the fades in Done and would click.
                env *= MathF.Min(1f, t / 0.004f) * MathF.Min(1f, (len - t) / 0.01f);
                float w = MathF.Sin(TwoPi * f * t);
                // The horn's edge comes from a square wave with some sine mixed in; other tones
                // get a quarter of their second harmonic for warmth.
                if (square) w = MathF.Sign(w) * 0.6f + 0.4f * w;
                else w += 0.25f * MathF.Sin(TwoPi * 2f * f * t);
                s[i0 + i] += env * w;
            }
        }
        return Done(name, s, 0.7f);
    }

    /// <summary>
    /// Partials are given as a ratio to f0, a level and a decay time in seconds. The higher ones
    /// die sooner (0.4 s at 3.01 times f0, 2.2 s at half of it), so the toll starts bright and ends
    /// in its low hum.
    /// </summary>
    private static AudioClip Bell(string name, float seconds, float f0)
    {
        var s = Buffer(seconds);
        (float ratio, float amp, float decay)[] partials = [(0.5f, 0.5f, 2.2f), (1f, 1f, 1.6f), (1.19f, 0.6f, 1.2f), (1.56f, 0.5f, 1f), (2f, 0.45f, 0.8f), (2.66f, 0.3f, 0.5f), (3.01f, 0.25f, 0.4f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0f;
            foreach (var (r, a, d) in partials) v += a * MathF.Exp(-t / d) * MathF.Sin(TwoPi * f0 * r * t);
            // The clapper's strike.
            v += 0.6f * MathF.Exp(-t / 0.01f) * MathF.Sin(TwoPi * f0 * 5.3f * t);
            s[i] = v;
        }
        // The 1 ms fade-in keeps the strike sharp. The long fade-out is needed because the lowest
        // partial still rings at the end: after 4 s it stands at 0.5 * exp(-4 / 2.2), about 0.08.
        return Done(name, s, 0.8f, 0.001f, 0.2f);
    }

    /// <summary>A motor's hum: every partial makes whole cycles in the clip, so it loops seamlessly.</summary>
    private static AudioClip Hum(string name, float seconds, float pitch)
    {
        var s = Buffer(seconds);
        // Taken from the sample count and not from seconds, because Buffer may have dropped a
        // fraction of a sample and the cycles must fit the real length.
        float len = s.Length / (float)Rate;
        // Moves a frequency to the nearest one with a whole number of cycles in the clip, at least
        // one. In 0.5 s, 3 Hz would make 1.5 cycles; that rounds to 2, which gives 4 Hz.
        float Whole(float f) => MathF.Max(1f, MathF.Round(f * len)) / len;
        float f1 = Whole(100f * pitch), f2 = Whole(200f * pitch), f3 = Whole(300f * pitch), fm = Whole(3f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = (0.6f * MathF.Sin(TwoPi * f1 * t) + 0.3f * MathF.Sin(TwoPi * f2 * t) + 0.15f * MathF.Sin(TwoPi * f3 * t)) * (0.85f + 0.15f * MathF.Sin(TwoPi * fm * t));
        }
        Normalize(s, 0.5f);
        return new AudioClip(name, s);
    }

    /// <summary>A hiss that swells and brightens as the water heats, with bubbling at the end.</summary>
    private static AudioClip Kettle(string name, float seconds)
    {
        var s = Buffer(seconds);
        var rng = new SeededRandom(11);
        float y = 0f, y2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            float n = rng.Value * 2f - 1f;
            // Low-pass whose corner rises with the heat; the difference of two is a rising band.
            float c = 0.02f + 0.5f * u * u;
            y += c * (n - y);
            y2 += 0.01f * (y - y2);
            float hiss = (y - y2) * (0.15f + 0.85f * u);
            // The second draw happens only once u has passed 0.6, as && stops before it. Adding or
            // moving a draw therefore changes the hiss after it too. The chance of a one-sample
            // click climbs from 0 to 0.0015 * 0.4 * 10 = 0.006 per sample at the end.
            float bubbles = u > 0.6f && rng.Value < 0.0015f * (u - 0.6f) * 10f ? 1f : 0f;
            s[i] = hiss + bubbles * 0.5f;
        }
        return Done(name, s, 0.7f, 0.05f, 0.15f);
    }

    private static AudioClip Slide(string name, float seconds, float pitch, int variant)
    {
        var s = Buffer(seconds);
        var rng = new SeededRandom(21 + variant);
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate, u = i / (float)s.Length;
            y += 0.08f * pitch * (rng.Value * 2f - 1f - y);
            // The swell peaks at u = 0.425 and is back to zero at 0.85, where min holds it, so the
            // closing clunk is heard alone.
            float env = MathF.Sin(MathF.PI * MathF.Min(u / 0.85f, 1f));
            float motor = 0.3f * MathF.Sin(TwoPi * (variant == 0 ? 140f : 110f) * pitch * t);
            s[i] = env * (y + motor * 0.5f);
            // The leaves meet: a soft clunk at the end.
            if (u > 0.85f) s[i] += 0.8f * MathF.Exp(-(u - 0.85f) * seconds / 0.03f) * MathF.Sin(TwoPi * 90f * t);
        }
        return Done(name, s, 0.6f);
    }

    /// <summary>
    /// Two draws are made per sample, the latch's first and the grit's second; swapping them gives
    /// a different clip. The creak rises and falls over the whole length, while the latch is gone
    /// within a few hundredths of a second.
    /// </summary>
    private static AudioClip DoorOpen(string name, float seconds, float pitch, int variant)
    {
        var s = Buffer(seconds);
        var rng = new SeededRandom(31 + variant);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate, u = i / (float)s.Length;
            // The latch, then a hinge's creak: a wavering tone with grit.
            float latch = MathF.Exp(-t / 0.01f) * (rng.Value * 2f - 1f);
            float f = (420f + 180f * MathF.Sin(TwoPi * 1.3f * t)) * pitch;
            float creak = MathF.Sin(TwoPi * f * t + 0.8f * MathF.Sin(TwoPi * 37f * t)) * MathF.Sin(MathF.PI * u) * 0.35f;
            s[i] = latch + creak * (0.8f + 0.2f * (rng.Value * 2f - 1f));
        }
        return Done(name, s, 0.7f, 0.001f, 0.05f);
    }

    private static AudioClip Thud(string name, float seconds, float pitch, int variant)
    {
        var s = Buffer(seconds);
        var rng = new SeededRandom(41 + variant);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float body = MathF.Exp(-t / 0.08f) * MathF.Sin(TwoPi * 75f * pitch * t);
            float slam = MathF.Exp(-t / 0.012f) * (rng.Value * 2f - 1f);
            // The latch clicks 50 ms after the slam, so a clip no longer than that has none.
            float latch = t > 0.05f ? 0.5f * MathF.Exp(-(t - 0.05f) / 0.006f) * MathF.Sin(TwoPi * 2400f * t) : 0f;
            s[i] = body + 0.6f * slam + latch;
        }
        return Done(name, s, 0.8f, 0.0005f, 0.05f);
    }

    private static AudioClip Crunch(string name, float seconds)
    {
        var s = Buffer(seconds);
        var rng = new SeededRandom(51);
        // Five bites start 90 ms apart and last 50 ms each, leaving 40 ms of silence between them.
        // The last ends at 0.41 s, inside the default 0.5 s; in a shorter clip the later bites are
        // cut or skipped.
        for (int k = 0; k < 5; k++)
        {
            int i0 = (int)(k * 0.09f * Rate);
            for (int i = 0; i < 0.05f * Rate && i0 + i < s.Length; i++)
                s[i0 + i] += MathF.Exp(-i / (0.012f * Rate)) * (rng.Value * 2f - 1f);
        }
        return Done(name, s);
    }

    private static AudioClip Gulp(string name, float seconds)
    {
        var s = Buffer(seconds);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            // The phase is summed step by step, so the tone glides from 320 Hz down to about 100
            // Hz without a jump as the frequency changes.
            phase += TwoPi * (320f - 220f * u) / Rate;
            s[i] = MathF.Sin(phase) * MathF.Sin(MathF.PI * u);
        }
        return Done(name, s, 0.6f);
    }

    /// <summary>Four beats of a dance loop (kick on every beat, hat between); whole beats, so it loops.</summary>
    private static AudioClip Club(string name, float seconds)
    {
        var s = Buffer(seconds);
        var rng = new SeededRandom(61);
        // The buffer needs at least four samples, or beat is 0 and the remainder below throws. The
        // default 2 s gives beats of half a second.
        int beat = s.Length / 4;
        for (int i = 0; i < s.Length; i++)
        {
            int k = i % beat;
            float t = k / (float)Rate;
            float kick = MathF.Exp(-t / 0.12f) * MathF.Sin(TwoPi * (50f + 90f * MathF.Exp(-t / 0.03f)) * t);
            // This counter is zero in the middle of a beat, which puts the hat between kicks. At
            // the clip's start it is already half a beat along, so the hat's tail runs on across
            // the loop point.
            int h = (i + beat / 2) % beat;
            float hat = MathF.Exp(-h / (0.02f * Rate)) * (rng.Value * 2f - 1f) * 0.3f;
            s[i] = kick + hat;
        }
        Normalize(s, 0.6f);
        return new AudioClip(name, s);
    }

    /// <summary>
    /// A small radio playing a song: bass on the beat through a four-chord turn, a plucked tune over it, a soft hat,
    /// all through a small speaker (no deep bass, no sparkle) with a breath of static. Whole beats, so it loops.
    /// </summary>
    private static AudioClip Radio(string name, float seconds)
    {
        var s = Buffer(seconds);
        var rng = new SeededRandom(71);
        const int beats = 8;
        int beat = s.Length / beats;
        float[] roots = [130.81f, 110f, 87.31f, 98f];
        int[] tune = [0, 4, 7, 9, 7, 4, 2, 4, 0, 2, 4, 7, 9, 12, 9, 7];
        float hp = 0f, lp = 0f, prev = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            // The last % keeps b in range for the few samples left over when the length does not
            // divide by eight.
            int b = i / beat % beats, k = i % beat, half = beat / 2;
            float tb = k / (float)Rate, th = (k % half) / (float)Rate;
            // Each root lasts two beats, so the four fill the eight beats once.
            float root = roots[b / 2 % roots.Length];
            float bass = MathF.Exp(-tb / 0.25f) * MathF.Sin(TwoPi * root * tb);
            // The tune holds semitone steps above 523.25 Hz, two notes to a beat, so 12 gives
            // 1046.5 Hz. With an odd beat, k / half reaches 2 on the last sample, and the % keeps
            // the index inside the table.
            float f = 523.25f * MathF.Pow(2f, tune[(b * 2 + k / half) % tune.Length] / 12f);
            float pluck = MathF.Min(1f, th / 0.004f) * MathF.Exp(-th / 0.12f) * (MathF.Sin(TwoPi * f * th) + 0.3f * MathF.Sin(2f * TwoPi * f * th));
            float hat = MathF.Exp(-(((k + half) % beat) / (float)Rate) / 0.015f) * (rng.Value * 2f - 1f);
            float x = 0.8f * bass + 0.5f * pluck + 0.12f * hat + 0.015f * (rng.Value * 2f - 1f);
            // The speaker: a high-pass near 200 Hz and a low-pass near 3.5 kHz.
            hp = 0.97f * (hp + x - prev);
            prev = x;
            lp += 0.4f * (hp - lp);
            s[i] = lp;
        }
        Normalize(s, 0.5f);
        return new AudioClip(name, s);
    }

    /// <summary>A short voiced syllable: a buzz at speaking pitch through two formants, with a pitch contour per variant.</summary>
    private static AudioClip Voice(string name, float seconds, float pitch, int variant)
    {
        var s = Buffer(seconds);
        (float f1, float f2, float rise)[] shapes = [(700f, 1200f, 0.25f), (600f, 1800f, -0.2f), (400f, 900f, -0.35f), (350f, 800f, 0f)];
        // A variant outside the table takes the nearest end: -1 speaks as 0, and 9 as 3.
        var (f1, f2, rise) = shapes[Math.Clamp(variant, 0, shapes.Length - 1)];
        float phase = 0f, b1 = 0f, b2 = 0f, c1 = 0f, c2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            // The contour is a triangle that is zero at both ends and full in the middle. With
            // rise 0.25 and pitch 1 the voice goes from 160 Hz to 200 Hz and back.
            float f0 = 160f * pitch * (1f + rise * (u < 0.5f ? u : 1f - u) * 2f);
            // Phase counts cycles here, not radians, so its fraction tells where in the buzz the
            // sample lies; the pulse is on for the first 8% of each cycle.
            phase += f0 / Rate;
            float pulse = phase % 1f < 0.08f ? 1f : 0f;
            // Two resonators.
            float r = 0.995f;
            float a1 = 2f * r * MathF.Cos(TwoPi * f1 / Rate), a2 = 2f * r * MathF.Cos(TwoPi * f2 / Rate);
            // Each resonator feeds back its last two outputs, b the newest and c the one before.
            // With r below 1 the ringing dies away; at 1 or more it would not. In the shift that
            // follows, c must take b before b is overwritten.
            float y1 = pulse + a1 * b1 - r * r * c1;
            c1 = b1;
            b1 = y1;
            float y2 = pulse + a2 * b2 - r * r * c2;
            c2 = b2;
            b2 = y2;
            s[i] = (y1 + 0.5f * y2) * MathF.Sin(MathF.PI * u);
        }
        return Done(name, s, 0.6f, 0.01f, 0.05f);
    }
}
