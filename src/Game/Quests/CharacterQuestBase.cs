using Roamtown.Platform;
using Roamtown.Platform.Animation;

namespace Roamtown.Game.Quests;

/// <summary>
/// The part of a quest giver that its streamed body talks to: the body's animator and the prop it carries are
/// handed over when the body arrives, and <see cref="CharacterBehavior"/> then starts what the giver does.
/// </summary>
public abstract class CharacterQuestBase : Behaviour
{
    public Animator? animator;
    public Component? rigidbodyProp;

    public virtual void SetRigidbodyProp(Component? prop) => rigidbodyProp = prop;

    /// <summary>The prop a freshly arrived body carries, if this kind of giver knows one.</summary>
    public virtual Component? FindCarriedProp(SceneObject model) => null;

    public virtual void CharacterBehavior()
    {
    }
}
