using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>An item that may be taken only at its chain step (or once the router unlocks it); before, it asks for help.</summary>
public sealed class QuestGatedPickup : Behaviour
{
    public ChainQuest? quest;
    public string gateId = "gate_bbq_coal";
    public string itemId = "coal_bag";
    public bool useRouterUnlock = true;
    public readonly SceneEvent onTry = new();
    public readonly SceneEvent onTaken = new();
    public bool unlockedByRouter;

    public void Interact()
    {
        bool may = useRouterUnlock ? unlockedByRouter : quest.Alive() && quest.IsCurrentStep(StepType.Pickup, itemId, "");
        if (may)
        {
            // Taken means into the hands: with them full the item would be gone from the world and the step done without it.
            var hands = QuestParts.Hands;
            if (hands is { IsEmpty: false })
            {
                QuestParts.Info(DialogTxt.HANDS_BUSY);
                return;
            }
            if (quest.Alive()) quest.TryPickup(itemId);
            onTaken.Invoke();
            SceneObject.SetActive(false);
            return;
        }
        QuestParts.Info(DialogTxt.NEED_HELP);
        if (quest.Alive()) quest.PlayerAttemptsGate(gateId);
        onTry.Invoke();
    }

    public void Unlock() => unlockedByRouter = true;

    public void Lock() => unlockedByRouter = false;

    public void Hide() => SceneObject.SetActive(false);
}
