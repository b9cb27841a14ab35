/*
 * Plays the sounds of props under different rules for a source that is already busy. SoundFX,
 * SoundFXExt and SoundFX2 go through SoundRule, which ignores a use while the source plays.
 * SoundPlayer restarts or resumes its clip, and SoundFXExact schedules one on the audio clock
 * while a coroutine watches for its end. Where a component waits in a coroutine, it stops the
 * earlier one before it starts the next.
 */
using System.Collections;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Game.World;

/// <summary>The shared sound rule: play the clip on the source unless it is already playing.</summary>
internal static class SoundRule
{
    public static void Play(AudioSource? source, AudioClip? clip, bool is3D)
    {
        // Leaves before the clip is touched, so of two components that share a source, the one
        // that started first is heard out.
        if (source is null || source.IsPlaying) return;
        source.clip = clip;
        source.spatialBlend = is3D ? 1f : 0f;
        source.Play();
    }
}

/// <summary>A usable sound (a doorbell): used, it plays unless it is still playing.</summary>
public class SoundFX : UsableProp
{
    public AudioSource? audioSource;
    public AudioClip? audioClip;
    public bool is3D;

    private Routine? _delayed;

    public override void OnUse()
    {
        if (canUse) SoundRule.Play(audioSource, audioClip, is3D);
    }

    public void PlayDelayed(float delay)
    {
        // A new call replaces the pending one: PlayDelayed(2), called again a second later, plays
        // once, at 3 s.
        StopRoutine(_delayed);
        _delayed = StartRoutine(Later(delay));
    }

    private IEnumerator Later(float delay)
    {
        yield return Wait.Seconds(delay);
        // canUse is tested now, after the wait, and the call is virtual, so SoundFXExt raises its
        // event for a delayed play too.
        OnUse();
    }
}

/// <summary>As <see cref="SoundFX"/>, and every use raises <see cref="onUse"/> (a radio's light blinks).</summary>
public class SoundFXExt : SoundFX
{
    public SceneEvent onUse = new();

    public override void OnUse()
    {
        base.OnUse();
        // Does not depend on the sound: a use while the clip still plays starts nothing but raises
        // the event.
        if (canUse) onUse.Invoke();
    }
}

/// <summary>The sound rule without the usable test (a horn button).</summary>
public class SoundFX2 : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip? audioClip;
    public bool is3D;

    private Routine? _delayed;

    public void OnUse() => SoundRule.Play(audioSource, audioClip, is3D);

    public void PlayDelayed(float delay)
    {
        StopRoutine(_delayed);
        _delayed = StartRoutine(Later(delay));
    }

    private IEnumerator Later(float delay)
    {
        yield return Wait.Seconds(delay);
        OnUse();
    }
}

/// <summary>A jukebox: play resumes a paused clip, or starts it over; pause holds it.</summary>
public class SoundPlayer : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip? audioClip;
    public bool is3D;

    /// <summary>
    /// Tells a clip held by PauseSound from one that ended or never started, since the source is
    /// not playing in either case.
    /// </summary>
    private bool _paused;
    private bool _wasPlaying;

    public bool IsPlaying => audioSource is { IsPlaying: true };

    public void PlaySound()
    {
        if (audioSource is null) return;
        audioSource.clip ??= audioClip;
        // Resumes only what is silent and was paused here; pressing play during playback starts
        // the clip over.
        if (audioSource.IsPlaying || !_paused)
        {
            audioSource.spatialBlend = is3D ? 1f : 0f;
            audioSource.Play();
        }
        else
        {
            audioSource.UnPause();
            _paused = false;
        }
    }

    public void PauseSound()
    {
        if (audioSource is null) return;
        audioSource.clip ??= audioClip;
        if (audioSource.IsPlaying && !_paused)
        {
            audioSource.Pause();
            _paused = true;
        }
    }

    /// <summary>
    /// A paused jukebox counts as not playing, so it stays silent when enabled again.
    /// </summary>
    protected override void OnDisable() => _wasPlaying = audioSource is { IsPlaying: true };

    protected override void OnEnable()
    {
        _paused = false;
        if (_wasPlaying && audioSource is not null) audioSource.Play();
    }
}

/// <summary>A one-shot sound with exact start and completion events on the audio clock (a kettle's boil).</summary>
public class SoundFXExact : Behaviour
{
    public AudioSource? source;
    public AudioClip? clip;
    public bool is3D = true;
    public bool allowRetriggerWhilePlaying;
    public float startDelaySec;
    public SceneEvent onStarted = new();
    public SceneEvent onCompleted = new();
    public SceneEvent onInterrupted = new();

    private Routine? _waitCo;
    /// <summary>
    /// Planned end in seconds on the audio clock; -1 while nothing is scheduled.
    /// </summary>
    private double _scheduledEndDsp = -1;

    public bool IsWaiting => _waitCo is { IsRunning: true };

    protected override void Awake() => source ??= GetComponent<AudioSource>();

    public void OnUse()
    {
        if (source is null || clip is null)
        {
            Log.Warn(Name + ": audio source or clip is missing; nothing to play.", this);
            return;
        }
        if (source.loop)
        {
            Log.Warn(Name + ": 'loop' is ON; completion event will never fire.", this);
            return;
        }
        if (IsWaiting && !allowRetriggerWhilePlaying) return;
        source.clip = clip;
        source.spatialBlend = is3D ? 1f : 0f;
        double start = AudioSettings.DspTime + MathF.Max(startDelaySec, 0f);
        // Pitch shortens the playing time: a 3 s clip at pitch 1.5 lasts 2 s, so a start at 10.5
        // ends at 12.5. The floor of 0.01 avoids dividing by zero.
        _scheduledEndDsp = start + clip.LengthSeconds / MathF.Max(source.pitch, 0.01f);
        source.Stop();
        source.PlayScheduled(start);
        onStarted.Invoke();
        // On a retrigger the old waiter goes without raising onInterrupted, and only the new one
        // is left to report the end.
        StopRoutine(_waitCo);
        _waitCo = StartRoutine(WaitForEnd());
    }

    private IEnumerator WaitForEnd()
    {
        while (true)
        {
            double now = AudioSettings.DspTime;
            // Silence counts as an interruption only if it comes more than 20 ms before the
            // planned end. With an end at 12.5, silence at 12.3 interrupts, while at 12.49 the
            // loop waits on and completes from 12.498.
            if (source is not { IsPlaying: true } && now < _scheduledEndDsp - 0.02)
            {
                // State is cleared before the event, so a handler may call OnUse again: it finds
                // nothing waiting, and its new schedule is not wiped afterwards.
                End();
                onInterrupted.Invoke();
                yield break;
            }
            if (now >= _scheduledEndDsp - 0.002)
            {
                End();
                onCompleted.Invoke();
                yield break;
            }
            yield return null;
        }
    }

    private void End()
    {
        _waitCo = null;
        _scheduledEndDsp = -1;
    }

    public void StopNow()
    {
        StopRoutine(_waitCo);
        _waitCo = null;
        if (source is { IsPlaying: true }) source.Stop();
        _scheduledEndDsp = -1;
        onInterrupted.Invoke();
    }

    protected override void OnDisable()
    {
        // StopNow raises onInterrupted even when nothing is pending, so it is called only if a
        // wait is on.
        if (_waitCo is not null) StopNow();
    }
}
