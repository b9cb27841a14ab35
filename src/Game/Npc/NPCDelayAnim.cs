using System.Collections;
using Roamtown.Platform;
using Roamtown.Platform.Animation;

namespace Roamtown.Game.Npc;

/// <summary>Fires an animator trigger <see cref="delay"/> seconds after each call of <see cref="DelayFire"/>.</summary>
public sealed class NPCDelayAnim : Behaviour
{
    public Animator? animator;
    public string trigger = "";
    public float delay = 2f;

    public void DelayFire() => StartRoutine(FireLater());

    private IEnumerator FireLater()
    {
        yield return Wait.Seconds(delay);
        if (!animator.Alive()) animator = GetComponentInChildren<Animator>(includeInactive: true);
        if (animator.Alive() && !string.IsNullOrEmpty(trigger)) animator.SetTrigger(trigger);
    }
}
