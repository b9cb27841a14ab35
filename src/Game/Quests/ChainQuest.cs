/*
 * Walks a player through the steps of a preset as events come in. The Try, Player and
 * OnEnterTrigger methods all pass through Begin, which starts the quest on its first event, then
 * compare the event with the current step and let CompleteStep advance. Purchases add to an escrow
 * that is stored with the attempt, and ManagedStartApplyReset pays it back if the attempt was cut
 * short. stepIndex and completedRuntime must change together, since Begin relies on them to keep
 * the index inside the step list.
 */
using Roamtown.Game.Props;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>
/// A side quest run from its preset: world events arrive by identifier and complete the current step when they
/// match it; progress is announced through the router. Only "done", "begun" and the money spent on the quest's
/// items in an unfinished attempt survive a restart.
/// </summary>
public sealed class ChainQuest : Behaviour, IPropQuest, IKeyQuest
{
    public ChainPreset? preset;
    public QuestEventRouter? router;
    public readonly SceneEvent<int> onRefundMoney = new();
    public bool manageStartStateExternally = true;
    /// <summary>
    /// -1 means not begun, 0 to StepCount - 1 is the current step, and StepCount means finished.
    /// </summary>
    public int stepIndex = -1;
    /// <summary>
    /// Money spent during this attempt; PersistAttempt copies it to the store.
    /// </summary>
    public int escrowTotal;
    public bool completedRuntime;
    public bool donePersisted;

    public string QuestId => preset?.questId ?? "";

    private int StepCount => preset?.steps?.Length ?? 0;

    private string DoneKey => "q_" + QuestId + "_done";

    private string AttemptKey => "q_" + QuestId + "_attempt";

    private string EscrowKey => "q_" + QuestId + "_esc_carry";

    public bool IsQuestCompleted() => completedRuntime;

    public bool IsCompleted() => completedRuntime;

    public bool IsHardCompleted() => donePersisted;

    public void SetManagedStart(bool v) => manageStartStateExternally = v;

    protected override void Awake()
    {
        if (!router.Alive()) router = SceneObject.FindObjectOfType<QuestEventRouter>();
        donePersisted = Prefs.GetInt(DoneKey, 0) == 1;
        if (donePersisted)
        {
            completedRuntime = true;
            // The same index that CompleteStep leaves behind after the last step.
            stepIndex = StepCount;
        }
        else
        {
            completedRuntime = false;
            stepIndex = -1;
        }
        // Clears the total in memory only; the stored escrow remains for ManagedStartApplyReset to
        // refund.
        escrowTotal = 0;
    }

    protected override void Start()
    {
        // Under external management nothing is announced here; ManagedStartApplyReset raises the
        // Reset_ event instead.
        if (manageStartStateExternally) return;
        if (donePersisted)
        {
            Raise("Final_" + QuestId);
            return;
        }
        stepIndex = -1;
        escrowTotal = 0;
        completedRuntime = false;
        Raise("Reset_" + QuestId);
    }

    public void PlayerTalksTo(string npcId) => TryComplete(StepType.TalkTo, npcId, "", "");

    public void TryDeliver(string npcId, string itemId) => TryComplete(StepType.Deliver, npcId, itemId, "");

    public void TryPickup(string itemId) => TryComplete(StepType.Pickup, "", itemId, "");

    public void TryPlace(string itemId) => TryPlaceStep(itemId);

    public void TryPlace(string placePointId, string itemId) => TryPlaceStep(itemId);

    public void PlayerAttemptsGate(string gateId) => TryComplete(StepType.Gate, "", "", gateId);

    public void OnEnterTrigger(string gateId) => TryComplete(StepType.Trigger, "", "", gateId);

    public bool IsPickupStep(string itemId) => IsCurrentStep(StepType.Pickup, itemId, "");

    /// <summary>
    /// Asks without beginning the quest, so it is false until the first event, even for the item of
    /// step 0. The npc id is passed empty, so a TalkTo step never matches here.
    /// </summary>
    public bool IsCurrentStep(StepType type, string itemId, string gateId)
    {
        if (completedRuntime || stepIndex < 0 || stepIndex >= StepCount) return false;
        return StepMatches(preset!.steps[stepIndex], type, "", itemId, gateId);
    }

    public void OnShopPurchase(string itemId, int count, int totalCost)
    {
        if (completedRuntime) return;
        bool begun = stepIndex >= 0;
        // Buying does not begin a quest, and what was spent before it began is not counted.
        if (!begun) return;
        if (preset!.refundIfNotCompleted)
        {
            // Stored at once so that a restart can still refund it: purchases of 30 and 50 leave
            // 80 under EscrowKey.
            escrowTotal += totalCost;
            PersistAttempt();
        }
        // Searches from the current step onward, so an item bought early is announced for a later
        // step. The first step naming the item ends the search, even if it has no event, and no
        // step is completed.
        for (int i = stepIndex; i < StepCount; i++)
        {
            var s = preset.steps[i];
            if (s is null || !string.Equals(s.itemId, itemId, StringComparison.Ordinal)) continue;
            if (!string.IsNullOrEmpty(s.onAcquireEvent)) Raise(s.onAcquireEvent);
            break;
        }
    }

    /// <summary>Start under a sequence: refund an unfinished attempt's spending, then begin afresh.</summary>
    public void ManagedStartApplyReset(bool allowRefund, QuestEventRouter? rtr = null)
    {
        rtr ??= router;
        if (donePersisted) return;
        int attempt = Prefs.GetInt(AttemptKey, 0);
        int escrow = Prefs.GetInt(EscrowKey, 0);
        // Paid only if an attempt is marked, money is recorded, and both the caller and the preset
        // allow it.
        if (escrow > 0 && attempt == 1 && allowRefund && preset is { refundIfNotCompleted: true })
        {
            onRefundMoney.Invoke(escrow);
            // Deleting both keys after paying keeps the next start from refunding the same sum.
            Prefs.DeleteKey(AttemptKey);
            Prefs.DeleteKey(EscrowKey);
            Prefs.Save();
        }
        if (stepIndex >= 0 && !completedRuntime)
        {
            // Back to -1, so the next event begins again at step 0.
            stepIndex = -1;
            escrowTotal = 0;
        }
        if (rtr.Alive()) rtr.InvokeByKey("Reset_" + QuestId);
    }

    /// <summary>A step matches by type, then by exact text of the one field its type compares; an empty field never matches.</summary>
    public static bool StepMatches(ChainPreset.Step? step, StepType expected, string npcId, string itemId, string gateId)
    {
        if (step is null || step.type != expected) return false;
        // Deliver, Pickup and Place take the last arm and compare the item alone.
        var (mine, theirs) = expected switch
        {
            StepType.TalkTo => (step.npcId, npcId),
            StepType.Gate or StepType.Trigger => (step.gateId, gateId),
            _ => (step.itemId, itemId),
        };
        return !string.IsNullOrEmpty(mine) && string.Equals(mine, theirs, StringComparison.Ordinal);
    }

    /// <summary>
    /// True guarantees a valid stepIndex, which the callers use without a check. Any event begins
    /// the quest, even one that does not match step 0.
    /// </summary>
    private bool Begin()
    {
        if (completedRuntime || StepCount == 0) return false;
        if (stepIndex < 0)
        {
            stepIndex = 0;
            PersistAttempt();
        }
        return true;
    }

    private void TryComplete(StepType expected, string npcId, string itemId, string gateId)
    {
        if (!Begin()) return;
        if (StepMatches(preset!.steps[stepIndex], expected, npcId, itemId, gateId)) CompleteStep();
    }

    private void TryPlaceStep(string itemId)
    {
        if (!Begin()) return;
        var step = preset!.steps[stepIndex];
        if (!StepMatches(step, StepType.Place, "", itemId, "")) return;
        // Raised before CompleteStep, so the place event precedes the completion event.
        if (!string.IsNullOrEmpty(step.onPlaceEvent)) Raise(step.onPlaceEvent);
        CompleteStep();
    }

    private void CompleteStep()
    {
        var step = preset!.steps[stepIndex];
        // Raised before the index moves, so a listener asking IsCurrentStep still sees the step
        // being completed.
        if (!string.IsNullOrEmpty(step?.onCompleteEvent)) Raise(step.onCompleteEvent);
        stepIndex++;
        // With three steps, completing index 2 makes it 3 and finishes the quest.
        if (stepIndex >= StepCount)
        {
            completedRuntime = true;
            escrowTotal = 0;
            if (!donePersisted)
            {
                donePersisted = true;
                Prefs.SetInt(DoneKey, 1);
                Prefs.Save();
            }
            // A finished quest keeps its purchases, so nothing may remain to refund.
            Prefs.DeleteKey(AttemptKey);
            Prefs.DeleteKey(EscrowKey);
            Prefs.Save();
            Raise("QuestCompleted_" + QuestId);
        }
        int saved = Prefs.HasKey(DoneKey) ? Prefs.GetInt(DoneKey, -1) : -1;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[QUEST SAVE TEST] {0}: stepIndex={1}/{2}, saved={3}", QuestId, stepIndex, StepCount, saved));
    }

    /// <summary>
    /// Flag and amount are written together because a refund needs both.
    /// </summary>
    private void PersistAttempt()
    {
        Prefs.SetInt(AttemptKey, 1);
        Prefs.SetInt(EscrowKey, escrowTotal);
        Prefs.Save();
    }

    private void Raise(string evt)
    {
        // Without a live router the quest still advances, unannounced.
        if (router.Alive()) router.InvokeByKey(evt);
    }
}
