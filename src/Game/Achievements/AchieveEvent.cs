/*
 * Plays a ring clip once for its object: GetAchieve starts a routine that waits out the delay,
 * then plays on the audio source Awake found or added.
 */
using System.Collections;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Achievements;

/// <summary>The older per-object badge: only a ring after a delay, once.</summary>
public sealed class AchieveEvent : Behaviour
{
    public AchieveType achiveType;
    public UiSprite? ico;
    public AudioSource? audioSource;
    public AudioClip? ringClip;
    public bool gotAchieve;

    protected override void Awake()
    {
        if (audioSource.Alive()) return;
        audioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>(a => a.playOnAwake = false);
    }

    public void GetAchieve(float delay)
    {
        if (gotAchieve) return;
        // Set before the wait, so a second call during the delay starts no second ring.
        gotAchieve = true;
        StartRoutine(Ring(delay));
    }

    private IEnumerator Ring(float delay)
    {
        yield return Wait.Seconds(delay);
        if (ringClip is not null && audioSource.Alive()) audioSource.PlayOneShot(ringClip);
    }
}
