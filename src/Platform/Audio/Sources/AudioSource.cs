namespace Roamtown.Platform.Audio;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, looping or not, pausable, seekable) and any
/// number of overlapping one-shots. Settings are public fields read live every frame, so content may change them at
/// any time; a new <see cref="clip"/> takes effect at the next play. Timing runs on the audio clock whether or not a
/// sound device exists.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The main clip. Default none.</summary>
    public AudioClip? clip;

    /// <summary>0..1. Default 1.</summary>
    public float volume = 1f;

    /// <summary>Whose volume setting also scales this source. Default <see cref="AudioGroup.Effects"/>.</summary>
    public AudioGroup group = AudioGroup.Effects;

    /// <summary>Playback speed, 1 = as recorded; applied within 0.01..3 (so a clip lasts length / max(pitch, 0.01)). Default 1.</summary>
    public float pitch = 1f;

    /// <summary>Whether the main clip repeats. Default false.</summary>
    public bool loop;

    /// <summary>Play the main clip whenever the source becomes enabled and active. Default true.</summary>
    public bool playOnAwake = true;

    /// <summary>0 = 2D (no distance, no direction) .. 1 = fully 3D. Default 0.</summary>
    public float spatialBlend;

    /// <summary>Stereo position of the 2D part, -1 left .. 1 right. Default 0.</summary>
    public float panStereo;

    /// <summary>Metres within which a 3D sound is at full volume. Default 1.</summary>
    public float minDistance = 1f;

    /// <summary>Metres beyond which a 3D sound is silent. Default 500.</summary>
    public float maxDistance = 500f;

    /// <summary>Default logarithmic.</summary>
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    /// <summary>Kept for content; the mix applies no doppler shift. Default 1.</summary>
    public float dopplerLevel = 1f;

    /// <summary>Silent but still playing on the timeline. Default false.</summary>
    public bool mute;

    /// <summary>Keeps playing while the listener is paused (menus, dialogs). Default false.</summary>
    public bool ignoreListenerPause;

    internal Voice? _main;
    internal Voice? _voices;
    private AudioModule? _module;
    private bool _warnedNoClip;
    private bool _warnedInactive;

    private static readonly TaggedLog s_log = new("Audio");

    /// <summary>True while the main clip or a one-shot sounds or waits for its scheduled start, and is not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            for (var v = _voices; v is not null; v = v.Next) if (!v.Paused) return true;
            return false;
        }
    }

    /// <summary>True when there is something to resume: every voice of the source is paused.</summary>
    public bool IsPaused => _voices is not null && !IsPlaying;

    /// <summary>True while the main clip waits for its scheduled start.</summary>
    public bool IsScheduled => _main is { } v && v.StartDsp > Module.DspTime;

    /// <summary>
    /// Position of the main clip in seconds (0 when stopped, held while paused). Setting it seeks the main clip when
    /// there is one; a position at or past the end of a non-looping clip ends it on the next frame.
    /// </summary>
    public float Time
    {
        get => _main is { } v ? (float)v.Position : 0f;
        set
        {
            if (_main is not { } v || !float.IsFinite(value)) return;
            double length = v.Clip.LengthSeconds;
            v.Position = v.Loop ? ((value % length) + length) % length : Math.Clamp(value, 0d, length);
            v.Generation++;
        }
    }

    /// <summary>The playback rate the timeline uses.</summary>
    internal double Rate => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 3f) : 1d;

    internal AudioModule Module => _module ??= Engine.Current.GetOrAddModule<AudioModule>();

    /// <summary>Plays the main clip from the start now, restarting it when it already plays. One-shots go on.</summary>
    public void Play() => PlayScheduled(Module.DspTime);

    /// <summary>Plays the main clip after <paramref name="seconds"/> of audio time.</summary>
    public void PlayDelayed(float seconds) =>
        PlayScheduled(Module.DspTime + (float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f));

    /// <summary>
    /// Plays the main clip from the start at audio time <paramref name="dspTime"/> (<see cref="AudioSettings.DspTime"/>);
    /// a time already past starts it now. <see cref="IsPlaying"/> is true from this call on.
    /// </summary>
    public void PlayScheduled(double dspTime)
    {
        if (!CanPlay(clip)) return;
        var module = Module;
        if (_main is not null) module.End(_main);
        _main = module.StartVoice(this, clip!, true, double.IsFinite(dspTime) ? dspTime : module.DspTime, 1f);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever plays, at volume × <paramref name="volumeScale"/>; <see cref="clip"/> is untouched.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay(oneShot)) return;
        float scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 4f) : 0f;
        Module.StartVoice(this, oneShot!, false, Module.DspTime, scale);
    }

    /// <summary>Stops the main clip and every one-shot; the position returns to 0.</summary>
    public void Stop()
    {
        var module = _module;
        if (module is null) return;
        while (_voices is { } v) module.End(v);
        _main = null;
    }

    /// <summary>Holds every voice of the source where it is; a scheduled start keeps the rest of its wait.</summary>
    public void Pause()
    {
        for (var v = _voices; v is not null; v = v.Next) v.Paused = true;
    }

    public void UnPause()
    {
        for (var v = _voices; v is not null; v = v.Next) v.Paused = false;
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    private bool CanPlay(AudioClip? c)
    {
        if (!IsActiveAndEnabled)
        {
            if (!_warnedInactive)
            {
                _warnedInactive = true;
                s_log.Warn("'" + Name + "': cannot play a disabled or inactive audio source");
            }
            return false;
        }
        if (c is null || c.Samples == 0)
        {
            if (!_warnedNoClip)
            {
                _warnedNoClip = true;
                s_log.Warn("'" + Name + "': nothing to play (" + (c is null ? "no clip" : "clip '" + c.Name + "' is empty") + ")");
            }
            return false;
        }
        return true;
    }
}
