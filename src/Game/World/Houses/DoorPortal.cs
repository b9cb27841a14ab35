/*
 * Turns a door press into a sound and a request to the house controller. EnterPressed and
 * ExitPressed first play a random clip from their own pool, then ask the controller for the
 * switch; neither step looks at the other's outcome, so a muted sound does not hold back the
 * switch. Both pools share one audio source, set up in Awake, and one time stamp that limits how
 * often a sound may start.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Game.World;

/// <summary>A house's front door as a switch between inside and outside, with its door sounds.</summary>
public class DoorPortal : Behaviour
{
    public HouseInteriorExteriorController? controller;
    public AudioSource? source;
    public AudioClip?[]? openClips;
    public AudioClip?[]? closeClips;
    public float volume = 0.9f;
    public Vector2 pitchRange = new(0.98f, 1.02f);
    public bool force3D = true;
    public float minDistance = 1.5f;
    public float maxDistance = 15f;
    public AudioRolloffMode rolloff = AudioRolloffMode.Logarithmic;
    public float dopplerLevel;
    public float minInterval = 0.12f;

    private float _lastSoundTime;
    private bool _played;

    protected override void Awake()
    {
        source ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>(a => a.playOnAwake = false);
        source.playOnAwake = false;
        source.loop = false;
        if (!force3D) return;
        source.spatialBlend = 1f;
        source.rolloffMode = rolloff;
        source.minDistance = MathF.Max(minDistance, 0.01f);
        // Keeps the far distance above the near one: a minimum of 5 with a maximum of 3 gives
        // 5.01.
        source.maxDistance = MathF.Max(maxDistance, source.minDistance + 0.01f);
        source.dopplerLevel = dopplerLevel;
    }

    public void EnterPressed()
    {
        PlayOpenSound();
        controller?.EnterFromOutside();
    }

    public void ExitPressed()
    {
        PlayCloseSound();
        controller?.ExitToOutside();
    }

    public void PlayOpenSound() => Play(openClips);

    public void PlayCloseSound() => Play(closeClips);

    private void Play(AudioClip?[]? pool)
    {
        if (pool is null || pool.Length == 0 || source is null) return;
        float now = Time.GameTime;
        // The first sound is never held back by the start of the clock.
        if (_played && now - _lastSoundTime < minInterval) return;
        // Stamped before the clip is picked, so an empty slot in the pool uses up the interval
        // too. After a sound at 1.00, a press at 1.05 is silent, as 0.05 is below 0.12.
        _lastSoundTime = now;
        _played = true;
        var clip = pool.Length == 1 ? pool[0] : pool[Rand.Range(0, pool.Length)];
        if (clip is null) return;
        float pitch = source.pitch;
        source.pitch = MathUtil.Clamp(Rand.Range(pitchRange.X, pitchRange.Y), 0.5f, 2f);
        source.PlayOneShot(clip, MathUtil.Clamp01(volume));
        source.pitch = pitch;
    }
}
