using Roamtown.Game.Npc;
using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>A standing quest giver: plays its numbered reactions and looks at its target once its body is there.</summary>
public class CharacterQuest : CharacterQuestBase
{
    public AnimationBehaviour[] animationBehaviours = [];
    public InstantiateCharacter? instantiateCharacter;
    public Transform? lookTarget;

    protected override void Start() => CharacterBehavior();

    protected override void OnEnable()
    {
        if (instantiateCharacter is not null) instantiateCharacter.OnInstantiated += BodyArrived;
    }

    protected override void OnDisable()
    {
        // Pending delayed reactions are routines: the engine stops them with the component.
        if (instantiateCharacter is not null) instantiateCharacter.OnInstantiated -= BodyArrived;
    }

    public void SetTarget(Transform? target)
    {
        lookTarget = target;
        PassLookTarget();
    }

    private void BodyArrived(object? sender, EventArgs e)
    {
        if (lookTarget is not null) PassLookTarget();
    }

    private void PassLookTarget()
    {
        var look = GetComponentInChildren<LookAtAnimator>(includeInactive: true);
        if (look.Alive()) look.SetTarget(lookTarget);
    }

    public override void SetAnimation(int num)
    {
        CharacterBehavior();
        if (!animator.Alive() || num < 0 || num >= animationBehaviours.Length) return;
        PlayReaction(animationBehaviours[num]);
    }
}
