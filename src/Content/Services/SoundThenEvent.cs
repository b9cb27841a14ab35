using System.Collections;
using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Content.Services;

/// <summary>Plays its clip once and raises <see cref="onCompleted"/> when the clip has played through.</summary>
public sealed class SoundThenEvent : Behaviour
{
    public AudioSource? source;
    public AudioClip? clip;
    public SceneEvent onCompleted = new();

    /// <summary>Seconds before the clip starts.</summary>
    public float delay;

    private Routine? _running;

    public bool Playing => _running is { IsRunning: true };

    public void Play()
    {
        if (Playing) return;
        _running = StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        if (source.Alive() && clip is not null) source.PlayOneShot(clip);
        yield return Wait.Seconds(clip?.Length ?? 0f);
        _running = null;
        onCompleted.Invoke();
    }
}
