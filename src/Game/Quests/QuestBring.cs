/*
 * Drives one errand: the giver starts it, the player takes the prop, paying if it has a price, and
 * puts it at the marked place. LoadQuest hides the quest's objects at start-up, then QuestManager
 * sets isEnabled on the current stage, and only then does StartQuest act. TakeProp swaps the prop
 * for the place, and PutProp retires the place and saves completion.
 */
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>A stage where a quest prop is bought or taken and brought to a place.</summary>
public sealed class QuestBring : Quest
{
    public SceneObject? character;
    public SceneObject? tip;
    public SceneObject? questPropMaster;
    public SceneObject? questPropSlave;
    public SceneObject? questPropHelper;
    public bool isQuestUnlockKey;
    public KeyQuest? questKey;

    public override SceneObject? MarkerTarget => QuestParts.Target(isEnabled, IsCompleted, inProgress, character, questPropSlave, questPropMaster);

    public override void LoadQuest()
    {
        Show(tip.OrNull()?.Transform.Parent?.SceneObject, false);
        Show(questPropMaster, false);
        // Such a prop may be in use outside this quest, so only a plain one is hidden until
        // StartQuest shows it.
        Show(questPropHelper, false);
        // A prop that is also a usable object of its own stays as the scene placed it.
        if (questPropSlave.Alive() && questPropSlave.GetComponent<InteractiveObjectExt>() is null) questPropSlave.SetActive(false);
    }

    public override void StartQuest()
    {
        // A repeated talk to the giver ends here, so onStarted and the tip are not raised twice.
        if (!isEnabled || IsCompleted || inProgress) return;
        onStarted.Invoke();
        QuestParts.ShowTip(tip, true);
        Show(questPropMaster, false);
        Show(questPropSlave, true);
        Show(questPropHelper, true);
        QuestParts.Info(DialogTxt.NEED_HELP);
        inProgress = true;
    }

    public override void TakeProp()
    {
        var hands = QuestParts.Hands;
        if (hands is null) return;
        if (!hands.IsEmpty)
        {
            QuestParts.Info(DialogTxt.HANDS_BUSY);
            return;
        }
        var take = questPropSlave.OrNull()?.GetComponent<PropUnitTake>();
        // A prop without PropUnitTake or propData counts as costing 0.
        int price = take?.propData?.Price ?? 0;
        if (!MoneyService.IsEnoughMoney(price))
        {
            Hands.NoMoney(hands.rewardForAds);
            return;
        }
        // The world changes only once the hands report success; after a refusal the prop stays
        // visible and can be tried again.
        hands.TakeProp(take, ok =>
        {
            if (!ok) return;
            onTakeProp.Invoke();
            QuestParts.ShowPlace(questPropMaster, true);
            Show(questPropSlave, false);
            Show(questPropHelper, false);
        });
    }

    public override void PutProp()
    {
        QuestParts.RetirePlace(questPropMaster);
        QuestParts.ShowTip(tip, false);
        var hands = QuestParts.Hands;
        if (hands is { IsEmpty: false })
        {
            onPutProp.Invoke();
            hands.PutProp(QuestParts.PutOf(questPropMaster));
        }
        CompleteQuest();
    }

    /// <summary>
    /// Saves the flag only; onCompleted is raised by SetQuestCompleted, which QuestManager calls at
    /// scene start.
    /// </summary>
    public override void CompleteQuest()
    {
        inProgress = false;
        IsCompleted = true;
    }
}
