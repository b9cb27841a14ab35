using System.Collections;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Audio;

namespace Roamtown.Game.Quests;

/// <summary>
/// The part of a quest giver that its streamed body talks to: the body's animator and the prop it carries are
/// handed over when the body arrives, and <see cref="CharacterBehavior"/> then prepares the giver.
/// </summary>
public abstract class CharacterQuestBase : Behaviour
{
    public Animator? animator;
    public AnimatorController? controller;
    public bool nonInteractive;
    public RigidbodyProp? rigidbodyProp;
    public bool isReady;

    public RigidbodyProp? RigidbodyProp => rigidbodyProp.OrNull();

    public Animator? Animator => animator.OrNull();

    public void SetAnimator(Animator? a) => animator = a;

    public virtual void SetRigidbodyProp(RigidbodyProp? prop)
    {
        if (prop is null) return;
        rigidbodyProp = prop;
        prop.Init();
    }

    public void ResetRigidbodyProp() => rigidbodyProp = null;

    /// <summary>The prop a freshly arrived body carries: the first one in it.</summary>
    public virtual RigidbodyProp? FindCarriedProp(SceneObject model) => model.GetComponentInChildren<RigidbodyProp>(includeInactive: true);

    public void ShowRigidbodyProp(bool on) => RigidbodyProp?.ShowRigidbody(on);

    public void ActivateRigidbodyProp(float delay) => RigidbodyProp?.ActivateRigidbody(delay);

    /// <summary>One-time preparation, repeated until the body's animator is there.</summary>
    public virtual void CharacterBehavior()
    {
        if (isReady) return;
        if (nonInteractive) RemoveInteractive();
        if (animator.Alive() && controller is not null)
        {
            animator.Controller = controller;
            isReady = true;
        }
        if (rigidbodyProp.Alive()) rigidbodyProp.Init();
    }

    /// <summary>Plays reaction <paramref name="num"/>; the base only prepares.</summary>
    public virtual void SetAnimation(int num) => CharacterBehavior();

    protected void RemoveInteractive()
    {
        var use = GetComponentInChildren<InteractiveObject>(includeInactive: true);
        if (use.Alive()) SceneObject.Destroy(use);
    }

    protected void PlayReaction(AnimationBehaviour b)
    {
        if (b.disableInteractive) RemoveInteractive();
        if (!string.IsNullOrEmpty(b.animation)) StartRoutine(Trigger(b.delayAnim, b.animation));
        if (b.soundFX is not null) StartRoutine(Sound(b.delaySound, b.soundFX));
    }

    private IEnumerator Trigger(float delay, string name)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        if (animator.Alive()) animator.SetTrigger(name);
    }

    private IEnumerator Sound(float delay, AudioClip clip)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        var source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.spatialBlend = 1f;
        });
        source.PlayOneShot(clip);
    }
}
