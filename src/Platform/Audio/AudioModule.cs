namespace Roamtown.Platform.Audio;

/// <summary>
/// The audio timeline of one engine. It keeps the audio clock, which advances with real (unscaled) time, so time
/// scale 0 does not hold sounds; moves every voice along its clip at the start of each frame and ends the ones that
/// ran out; and at the end of the frame, when everything has moved, works out each voice's gain and pan from the
/// listener and hands the mix to the backend. The timeline is the same with or without a sound device.
/// </summary>
public sealed class AudioModule : IEngineModule
{
    private static readonly TaggedLog s_log = new("Audio");

    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _pool = new();
    private readonly List<AudioListener> _listeners = new();
    private VoiceMix[] _mix = new VoiceMix[64];
    private int _mixCount;
    private int _nextId = 1;
    private int _ended;
    private bool _warnedNoListener;
    private bool _shutDown;
    private float _volume = 1f;
    private IAudioBackend _backend = NullAudioBackend.Instance;
    private readonly double _startReal = Time.RealtimeSinceStartupAsDouble;

    /// <summary>Late in each phase: the mix is taken after every other module has moved things.</summary>
    public int Order => 900;

    /// <summary>The running engine's module, or null; never adds it (<see cref="Engine.GetOrAddModule{T}"/> does).</summary>
    public static AudioModule? Current => Engine.CurrentModule<AudioModule>();

    /// <summary>Seconds of audio time since the module started: real time, unscaled, read once at the start of each frame.</summary>
    public double DspTime { get; private set; }

    public IAudioBackend Backend => _backend;

    /// <summary>The listener the mix is heard from: the most recently enabled one.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Holds every voice whose source does not ignore the listener pause.</summary>
    public bool Paused { get; set; }

    private readonly float[] _groupVolumes = [1f, 1f, 1f];

    /// <summary>Volume 0..1 of one group of sources, under the master volume.</summary>
    public float GetGroupVolume(AudioGroup group) => (uint)group < (uint)_groupVolumes.Length ? _groupVolumes[(int)group] : 1f;

    public void SetGroupVolume(AudioGroup group, float volume)
    {
        if ((uint)group >= (uint)_groupVolumes.Length || !float.IsFinite(volume)) return;
        _groupVolumes[(int)group] = Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>Master volume 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Voices on the timeline, including scheduled and paused ones.</summary>
    public int VoiceCount => _voices.Count - _ended;

    /// <summary>What the backend was handed at the end of the last frame.</summary>
    public ReadOnlySpan<VoiceMix> LastMix => _mix.AsSpan(0, _mixCount);

    /// <summary>Switches the backend; the previous one is shut down. Null means silent.</summary>
    public void UseBackend(IAudioBackend? backend)
    {
        var next = backend ?? NullAudioBackend.Instance;
        if (ReferenceEquals(next, _backend)) return;
        var old = _backend;
        _backend = next;
        ShutdownBackend(old);
        s_log.Info("output: " + next.Name);
    }

    // ------------------------------------------------------------ engine phases

    void IEngineModule.Input() => AdvanceTo(Time.RealtimeSinceStartupAsDouble - _startReal);

    void IEngineModule.EndFrame() => Mix();

    void IEngineModule.Shutdown()
    {
        _shutDown = true;
        for (int i = 0; i < _voices.Count; i++) End(_voices[i]);
        Compact();
        _listeners.Clear();
        _mixCount = 0;
        ShutdownBackend(_backend);
        _backend = NullAudioBackend.Instance;
    }

    /// <summary>Moves the clock and every voice on by <paramref name="seconds"/> of audio time.</summary>
    internal void Advance(double seconds) => AdvanceTo(DspTime + seconds);

    /// <summary>Moves the clock to <paramref name="dspTime"/> (never back) and every voice with it.</summary>
    internal void AdvanceTo(double dspTime)
    {
        double prev = DspTime;
        double now = double.IsFinite(dspTime) && dspTime > prev ? dspTime : prev;
        DspTime = now;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Ended) continue;
            if (v.Paused || (Paused && !v.Source.ignoreListenerPause))
            {
                // A held voice that has not started yet keeps the rest of its wait.
                if (v.StartDsp > prev) v.StartDsp += now - prev;
                continue;
            }
            if (now <= v.StartDsp) continue;
            v.Position += (now - Math.Max(prev, v.StartDsp)) * v.Source.Rate;
            double length = v.Clip.LengthSeconds;
            if (v.Position < length) continue;
            if (v.Loop) v.Position %= length;
            else End(v);
        }
        Compact();
    }

    /// <summary>Gain and pan of every voice from the listener, then the backend.</summary>
    internal void Mix()
    {
        Compact();
        if (_mix.Length < _voices.Count) _mix = new VoiceMix[Math.Max(_voices.Count, _mix.Length * 2)];
        var listener = Listener;
        bool hasListener = listener is not null;
        var lp = hasListener ? listener!.Transform.Position : default;
        var lr = hasListener ? listener!.Transform.Right : default;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            var s = v.Source;
            float gain = s.mute ? 0f : MathUtil.ClampFinite(s.volume, 0f, 1f) * v.VolumeScale * _volume * GetGroupVolume(s.group);
            float pan = MathUtil.ClampFinite(s.panStereo, -1f, 1f);
            float blend = MathUtil.ClampFinite(s.spatialBlend, 0f, 1f);
            if (blend > 0f)
            {
                float att = 0f, pan3 = 0f;
                if (hasListener)
                {
                    var sp = s.Transform.Position;
                    att = Spatial.Attenuation(s.rolloffMode, System.Numerics.Vector3.Distance(sp, lp), s.minDistance, s.maxDistance);
                    pan3 = Spatial.Pan(lp, lr, sp);
                }
                else if (!_warnedNoListener)
                {
                    _warnedNoListener = true;
                    s_log.Warn("no enabled audio listener: 3D sounds are silent");
                }
                gain *= 1f + (att - 1f) * blend;
                pan += (pan3 - pan) * blend;
            }
            bool held = v.Paused || (Paused && !s.ignoreListenerPause);
            _mix[i] = new VoiceMix(v.Id, v.Generation, v.Clip, v.StartDsp, v.Position, (float)s.Rate, gain, pan, v.Loop, held);
        }
        _mixCount = _voices.Count;
        try
        {
            _backend.Submit(DspTime, LastMix);
        }
        catch (Exception e)
        {
            s_log.Error("output '" + _backend.Name + "' failed, continuing silently: " + e.Message);
            var failed = _backend;
            _backend = NullAudioBackend.Instance;
            ShutdownBackend(failed);
        }
    }

    // ------------------------------------------------------------ voices (called by sources)

    internal Voice? StartVoice(AudioSource source, AudioClip clip, bool isMain, double startDsp, float volumeScale)
    {
        if (_shutDown) return null;
        var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
        v.Id = _nextId++;
        v.Source = source;
        v.Clip = clip;
        v.IsMain = isMain;
        v.StartDsp = Math.Max(startDsp, DspTime);
        v.VolumeScale = volumeScale;
        v.Next = source._voices;
        source._voices = v;
        _voices.Add(v);
        return v;
    }

    internal void End(Voice v)
    {
        if (v.Ended) return;
        v.Ended = true;
        _ended++;
        var s = v.Source;
        if (ReferenceEquals(s._main, v)) s._main = null;
        if (ReferenceEquals(s._voices, v)) s._voices = v.Next;
        else
        {
            for (var p = s._voices; p is not null; p = p.Next)
            {
                if (!ReferenceEquals(p.Next, v)) continue;
                p.Next = v.Next;
                break;
            }
        }
        v.Next = null;
    }

    /// <summary>Drops ended voices, keeping the rest in start order (backends rely on increasing ids).</summary>
    private void Compact()
    {
        if (_ended == 0) return;
        _ended = 0;
        int w = 0;
        for (int r = 0; r < _voices.Count; r++)
        {
            var v = _voices[r];
            if (v.Ended)
            {
                v.Reset();
                _pool.Push(v);
            }
            else _voices[w++] = v;
        }
        _voices.RemoveRange(w, _voices.Count - w);
    }

    // ------------------------------------------------------------ listeners

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
        _warnedNoListener = false;
        if (_listeners.Count > 1)
        {
            s_log.Warn(_listeners.Count + " audio listeners are enabled; the one on '" + listener.Name + "' is used");
        }
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    private static void ShutdownBackend(IAudioBackend backend)
    {
        try { backend.Shutdown(); }
        catch (Exception e) { s_log.Error("output '" + backend.Name + "' failed to shut down: " + e.Message); }
    }


}
