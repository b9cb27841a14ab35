/*
 * Decides which chain quest runs in this scene and brings the world in line with it. Awake marks
 * the listed quests as managed, Start switches them off and picks the active index, and
 * ApplyWorldState switches that one on and raises router events for the others. With
 * freezeUntilReload the index picked in Start holds until the scene starts again.
 */
using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>Orders chain quests: only the first unfinished one is live; the next becomes live at the next scene start.</summary>
public sealed class QuestSequenceManager : Behaviour
{
    public sealed class Slot
    {
        public ChainQuest? quest;
        public string hideEvent = "";
    }

    public QuestEventRouter? router;
    public Slot[] order = [];
    public bool freezeUntilReload = true;
    public bool debugOverrideActiveQuest;
    public int debugActiveIndex;
    /// <summary>
    /// Here -1 means no active slot: nothing picked yet, or every quest finished.
    /// </summary>
    public int _activeAtSceneStart = -1;

    public int ActiveAtSceneStart => _activeAtSceneStart;

    protected override void Awake()
    {
        if (!router.Alive()) router = SceneObject.FindObjectOfType<QuestEventRouter>();
        foreach (var s in order)
        {
            if (s?.quest is not null) s.quest.SetManagedStart(true);
        }
    }

    protected override void Start()
    {
        foreach (var s in order)
        {
            if (s?.quest.Alive() == true) s.quest.Enabled = false;
        }
        // The debug index is clamped to the list: with 3 slots, 7 becomes 2. An empty list gives
        // 0, which matches no slot.
        _activeAtSceneStart = debugOverrideActiveQuest ? Math.Clamp(debugActiveIndex, 0, Math.Max(0, order.Length - 1)) : FirstUnfinished();
        ApplyWorldState();
    }

    /// <summary>The active slot: the one fixed at scene start, or the first unfinished one now.</summary>
    public int ActiveIndex => freezeUntilReload ? _activeAtSceneStart : FirstUnfinished();

    /// <summary>
    /// Slots without a live quest are passed over, so they never hold up the ones after them.
    /// </summary>
    private int FirstUnfinished()
    {
        for (int i = 0; i < order.Length; i++)
        {
            var q = order[i]?.quest;
            if (q.Alive() && !q.IsHardCompleted()) return i;
        }
        return -1;
    }

    /// <summary>
    /// With slot 1 of three active, slot 0 raises "Final_" plus its quest id, slot 1 is enabled and
    /// started, and slot 2 raises its hideEvent if it has one. With -1 each live quest raises its
    /// final event, so under freezeUntilReload this must not run before Start has picked the index.
    /// </summary>
    public void ApplyWorldState()
    {
        int active = ActiveIndex;
        for (int i = 0; i < order.Length; i++)
        {
            var slot = order[i];
            var q = slot?.quest;
            if (!q.Alive()) continue;
            if (active == -1 || i < active)
            {
                Raise("Final_" + q.QuestId);
            }
            else if (i == active)
            {
                q.Enabled = true;
                q.ManagedStartApplyReset(true, router);
            }
            else if (!string.IsNullOrEmpty(slot!.hideEvent)) Raise(slot.hideEvent);
        }
    }

    private void Raise(string evt)
    {
        if (router.Alive()) router.InvokeByKey(evt);
    }
}
