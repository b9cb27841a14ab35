/*
 * Runs a search stage: StartQuest swaps the scenery and reveals the prop, TakeProp trades the prop
 * for its place, and PutProp finishes the stage and restores the scenery. Two flags track the run:
 * inProgress is true only while the prop is still being looked for, and _taken is set once it has
 * been picked up. Only completion is saved.
 */
using Roamtown.Game.Core;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>A stage where a hidden prop is searched for and brought to a place; the world looks "before" meanwhile.</summary>
public sealed class QuestFind : Quest
{
    public SceneObject? questPropMaster;
    public SceneObject? questPropSlave;
    public SceneObject? questPropHelper;
    public ReplaceObjects? replaceObjects;

    /// <summary>The giver the marker shows before the search starts.</summary>
    public SceneObject? character;

    /// <summary>
    /// TakeProp clears inProgress, so without this flag the marker would go back to the giver
    /// instead of pointing at the place.
    /// </summary>
    private bool _taken;

    public override SceneObject? MarkerTarget => QuestParts.Target(isEnabled, IsCompleted, inProgress || _taken, character, questPropSlave, questPropMaster);

    public override void LoadQuest()
    {
        Show(questPropMaster, false);
        Show(questPropSlave, false);
        Show(questPropHelper, false);
    }

    public override void StartQuest()
    {
        // The saved flag also counts here, so a search finished in an earlier run does not swap
        // the scenery again.
        if (IsCompleted || inProgress) return;
        if (replaceObjects.Alive()) replaceObjects.Replace();
        Show(questPropMaster, false);
        Show(questPropSlave, true);
        Show(questPropHelper, true);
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
        QuestParts.ShowPlace(questPropMaster, true);
        onTakeProp.Invoke();
        hands.TakeProp(questPropSlave.OrNull()?.GetComponent<PropUnitTake>(), null);
        Show(questPropSlave, false);
        Show(questPropHelper, false);
        inProgress = false;
        _taken = true;
    }

    public override void PutProp()
    {
        // Still searching means there is nothing to put, so the place only shows a message and
        // stays usable.
        if (inProgress)
        {
            QuestParts.Info(DialogTxt.FIND_WHEELS);
            return;
        }
        QuestParts.RetirePlace(questPropMaster);
        var hands = QuestParts.Hands;
        if (hands is { IsEmpty: false })
        {
            onPutProp.Invoke();
            hands.PutProp(QuestParts.PutOf(questPropMaster));
        }
        CompleteQuest();
    }

    public override void CompleteQuest()
    {
        IsCompleted = true;
        if (replaceObjects.Alive()) replaceObjects.Restore();
        // Hidden last, after PutProp has found the put point on the place and handed it to the
        // hands.
        Show(questPropMaster, false);
    }
}
