using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>
/// The floating marker over what the player should go to next: the current stage's target, or a fixed one set by
/// a chain quest. Hidden (its visual child) when there is nothing to point at.
/// </summary>
public sealed class QuestMarker : Behaviour
{
    public QuestManager? questManager;
    public SceneObject? visual;
    /// <summary>Set by wired events for a chain quest's giver; wins over the quest line.</summary>
    public SceneObject? fixedTarget;
    public float height = 2.6f;
    public float bob = 0.15f;

    public SceneObject? Target { get; private set; }

    private float _lift;

    public void PointAt(SceneObject? target) => fixedTarget = target;

    public void Clear() => fixedTarget = null;

    protected override void LateUpdate()
    {
        var target = fixedTarget.Alive() && fixedTarget.ActiveInHierarchy ? fixedTarget : questManager.OrNull()?.Current?.MarkerTarget;
        // People get the marker over their heads, things just above them; looked up once per new target.
        if (!ReferenceEquals(target, Target) && target is not null)
            _lift = target.GetComponent<CharacterQuestBase>() is not null || target.GetComponentInChildren<CharacterQuestBase>() is not null ? height : 1.2f;
        Target = target;
        bool on = target is not null;
        if (visual.Alive() && visual.ActiveSelf != on) visual.SetActive(on);
        if (!on) return;
        Transform.Position = target!.Transform.Position + new Vector3(0f, _lift + bob * MathF.Sin(Time.GameTime * 2.5f), 0f);
    }
}
