/*
 * Forwards each call to the static HealthService and keeps no bar value of its own; Add and Reduce
 * also play a one-shot clip, while the set, max and init calls pass their values on unchecked and
 * silently.
 */
using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Game.Needs;

/// <summary>Lets scene-bound events (a drinking fountain, a bin of rotten food) change the hunger bar, with a sound.</summary>
public sealed class HealthServiceProxy : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip? addSfx;
    public AudioClip? reduceSfx;

    public void Add(float amount)
    {
        if (amount <= 0f) return;
        HealthService.Add(amount);
        Play(addSfx);
    }

    public void AddInt(int amount) => Add(amount);

    public void Reduce(float amount)
    {
        if (amount <= 0f) return;
        // Reducing is adding a negative amount: Reduce(20) calls HealthService.Add(-20). The guard
        // above stops a negative argument from flipping the direction, so Reduce(-20) does nothing
        // and stays silent.
        HealthService.Add(-amount);
        Play(reduceSfx);
    }

    public void ReduceInt(int amount) => Reduce(amount);

    public void SetTo(float value) => HealthService.Set(value);

    public void SetToInt(int value) => HealthService.Set(value);

    public void SetMax(float max, bool keepRatio) => HealthService.SetMax(max, keepRatio);

    public void InitWith(float max, float startPercent) => HealthService.Init(max, startPercent);

    private void Play(AudioClip? clip)
    {
        if (audioSource.Alive() && clip is not null) audioSource.PlayOneShot(clip);
    }
}
