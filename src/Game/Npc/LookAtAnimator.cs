/*
 * Finds an animator on this object or below it, registers with it for IK callbacks and writes the
 * look-at and hand weights in each base-layer pass while a target lives. Acquire does the finding
 * and registering; it runs on enable, on SetTarget and in Update whenever the animator is gone, so
 * a model that is loaded late or replaced is picked up.
 */
using Roamtown.Platform;
using Roamtown.Platform.Animation;

namespace Roamtown.Game.Npc;

/// <summary>A plain look-at with fixed weights towards a target set by others (quest givers), plus fixed hand reach weights.</summary>
public sealed class LookAtAnimator : Behaviour, IAnimatorIKListener
{
    public float Weight = 0.95f;
    public float Body = 0.8f;
    public float Head = 1f;
    public float Eyes = 1f;
    public float Clamp = 0.75f;
    public float rightHand;
    public float leftHand;
    public Animator? animator;
    public Transform? target;

    private Animator? _listeningTo;

    public void SetTarget(Transform? newTarget)
    {
        Acquire();
        // A null or destroyed target is ignored and the previous one stays; only ResetTarget
        // clears it.
        if (newTarget.Alive()) target = newTarget;
    }

    public void ResetTarget() => target = null;

    protected override void OnEnable() => Acquire();

    protected override void Update()
    {
        if (!animator.Alive()) Acquire();
    }

    protected override void OnDisable()
    {
        if (_listeningTo.Alive()) _listeningTo.RemoveIKListener(this);
        _listeningTo = null;
    }

    private void Acquire()
    {
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        // An animator on this same object is used but not registered with; registration is for one
        // on a child. The _listeningTo check prevents registering twice with the same animator.
        if (!animator.Alive() || ReferenceEquals(_listeningTo, animator) || ReferenceEquals(animator.SceneObject, SceneObject)) return;
        if (_listeningTo.Alive()) _listeningTo.RemoveIKListener(this);
        animator.AddIKListener(this);
        _listeningTo = animator;
    }

    public void OnAnimatorIK(int layerIndex)
    {
        // Other layers are skipped, so the weights are set once per pass over the base layer.
        if (layerIndex != 0 || !animator.Alive() || !target.Alive()) return;
        animator.SetLookAtWeight(Weight, Body, Head, Eyes, Clamp);
        animator.SetLookAtPosition(target.Position);
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, rightHand);
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, leftHand);
    }
}
