namespace Roamtown.Platform.Audio;

/// <summary>
/// Renders the submitted voices into interleaved stereo floats for a device stream. Each voice keeps its own cursor
/// from the moment it is first submitted; scheduled starts are placed relative to the submit, gains and pans ramp
/// over a few milliseconds so moving sources and pauses do not click, and a voice that leaves the submission fades
/// out. Resampling is linear. Main thread only; no allocation once its arrays have grown.
/// </summary>
public sealed class SoftwareMixer
{
    /// <summary>Gain changes ramp over this long, so moving sources and stops do not click.</summary>
    public const float RampSeconds = 0.005f;

    private MixVoice[] _voices = new MixVoice[32];
    private MixVoice[] _merge = new MixVoice[32];
    private int _count;
    private readonly int _rampSamples;

    public SoftwareMixer(int sampleRate = AudioClip.DefaultSampleRate)
    {
        SampleRate = sampleRate > 0 ? sampleRate : AudioClip.DefaultSampleRate;
        _rampSamples = Math.Max(1, (int)(RampSeconds * SampleRate));
    }

    public int SampleRate { get; }

    /// <summary>Voices being rendered, including ones fading out.</summary>
    public int VoiceCount => _count;

    /// <summary>Takes the timeline's voices (in increasing id) at <paramref name="dspTime"/>.</summary>
    public void Submit(double dspTime, ReadOnlySpan<VoiceMix> voices)
    {
        int need = _count + voices.Length;
        if (_merge.Length < need) _merge = new MixVoice[Math.Max(need, _merge.Length * 2)];
        int i = 0, j = 0, k = 0;
        while (i < _count || j < voices.Length)
        {
            if (j == voices.Length || (i < _count && _voices[i].Id < voices[j].Id))
            {
                // Gone from the timeline: fade out, then drop.
                var v = _voices[i++];
                v.Released = true;
                if (!v.Finished && !v.IsSilent) _merge[k++] = v;
            }
            else if (i == _count || voices[j].Id < _voices[i].Id)
            {
                _merge[k++] = Start(dspTime, voices[j++]);
            }
            else
            {
                var v = _voices[i++];
                var m = voices[j++];
                if (m.Generation != v.Generation || !ReferenceEquals(m.Clip, v.Clip)) v = Start(dspTime, m);
                else Follow(ref v, m);
                _merge[k++] = v;
            }
        }
        Array.Clear(_voices, 0, _count);
        (_voices, _merge) = (_merge, _voices);
        _count = k;
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, ...) with the next frames of the mix, clamped to -1..1.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        for (int n = 0; n < _count; n++) RenderVoice(ref _voices[n], stereo, frames);
        for (int s = 0; s < stereo.Length; s++) stereo[s] = Math.Clamp(stereo[s], -1f, 1f);
    }

    private MixVoice Start(double dspTime, in VoiceMix m)
    {
        var clip = m.Clip;
        bool started = m.StartDsp <= dspTime;
        var v = new MixVoice
        {
            Id = m.Id,
            Generation = m.Generation,
            Clip = clip,
            Data = clip.Mono,
            Pos = started ? m.Position * clip.SampleRate : 0,
            Delay = started ? 0 : (int)Math.Round((m.StartDsp - dspTime) * SampleRate),
        };
        int n = v.Data.Length;
        if (!(v.Pos >= 0)) v.Pos = 0;
        if (v.Pos >= n)
        {
            if (m.Loop && n > 0) v.Pos %= n;
            else v.Finished = true;
        }
        Follow(ref v, m);
        // A fresh sound begins at its own level; its clip carries its attack.
        v.Left = m.Held ? 0f : v.TargetLeft;
        v.Right = m.Held ? 0f : v.TargetRight;
        return v;
    }

    private void Follow(ref MixVoice v, in VoiceMix m)
    {
        v.Step = Math.Clamp(m.Rate, 0.01f, 3f) * (double)v.Clip.SampleRate / SampleRate;
        v.Loop = m.Loop;
        v.Held = m.Held;
        var (l, r) = Spatial.Balance(m.Pan);
        float g = float.IsFinite(m.Gain) ? Math.Max(0f, m.Gain) : 0f;
        v.TargetLeft = g * l;
        v.TargetRight = g * r;
    }

    private void RenderVoice(ref MixVoice v, Span<float> stereo, int frames)
    {
        if (v.Finished) return;
        int n = v.Data.Length;
        if (n == 0)
        {
            v.Finished = true;
            return;
        }
        bool quiet = v.Held || v.Released;
        if (v.Held && (v.IsSilent || v.Delay > 0)) return;
        int start = 0;
        if (v.Delay > 0)
        {
            if (v.Delay >= frames)
            {
                v.Delay -= frames;
                return;
            }
            start = v.Delay;
            v.Delay = 0;
        }
        float tl = quiet ? 0f : v.TargetLeft;
        float tr = quiet ? 0f : v.TargetRight;
        if (v.IsSilent && tl == 0f && tr == 0f)
        {
            // Out of earshot or muted: keep time without touching the samples.
            Skip(ref v, frames - start, n);
            return;
        }
        var data = v.Data;
        float left = v.Left, right = v.Right;
        double pos = v.Pos, step = v.Step;
        // Level changes ramp linearly over a few milliseconds from the start of each block.
        int ramp = left != tl || right != tr ? Math.Min(frames - start, _rampSamples) : 0;
        float dl = ramp > 0 ? (tl - left) / ramp : 0f, dr = ramp > 0 ? (tr - right) / ramp : 0f;
        for (int f = start; f < frames; f++)
        {
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            float s0 = data[i0];
            float s1 = i0 + 1 < n ? data[i0 + 1] : (v.Loop ? data[0] : 0f);
            float s = s0 + (s1 - s0) * frac;
            if (ramp > 0)
            {
                left += dl;
                right += dr;
                if (--ramp == 0) (left, right) = (tl, tr);
            }
            stereo[2 * f] += s * left;
            stereo[2 * f + 1] += s * right;
            pos += step;
            if (pos < n) continue;
            if (v.Loop) pos %= n;
            else
            {
                v.Finished = true;
                break;
            }
        }
        v.Pos = pos;
        v.Left = left;
        v.Right = right;
    }

    private static void Skip(ref MixVoice v, int frames, int n)
    {
        v.Pos += v.Step * frames;
        if (v.Pos < n) return;
        if (v.Loop) v.Pos %= n;
        else v.Finished = true;
    }

    private struct MixVoice
    {
        public int Id;
        public int Generation;
        public AudioClip Clip;
        public float[] Data;
        public double Pos;
        public double Step;
        public int Delay;
        public float Left, Right, TargetLeft, TargetRight;
        public bool Loop, Held, Released, Finished;

        public readonly bool IsSilent => Left == 0f && Right == 0f;
    }
}
