using System.Collections;
using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>
/// The main story's position: one saved number, the global id of the current stage. At scene start every stage
/// is shown done, current or waiting from it; the line moves on only at the next start.
/// </summary>
public sealed class QuestManager : Behaviour
{
    public int testGlobalId = -1;
    public Quest?[] quests = [];
    public string prefsName = "CurrentQuest";
    public int defaultValue;

    /// <summary>Raised after every stage has been put in its start state.</summary>
    public event Action? OnLineApplied;

    public int CurQuestNum
    {
        get => testGlobalId >= 0 ? testGlobalId : Prefs.GetInt(prefsName, defaultValue);
        set
        {
            Prefs.SetInt(prefsName, value);
            Prefs.Save();
        }
    }

    /// <summary>For a stage's wired events: the line moves to the stage after <paramref name="num"/>.</summary>
    public void QuestCompleted(int num) => CurQuestNum = num + 1;

    public bool IsQuestCompleted(int questNum, int stageNum)
    {
        foreach (var q in quests)
        {
            if (q.Alive() && q.questNum == questNum && q.stageNum == stageNum) return q.IsCompleted;
        }
        return false;
    }

    /// <summary>The stage that is current in this run, or null when the line is finished.</summary>
    public Quest? Current
    {
        get
        {
            foreach (var q in quests)
            {
                if (q.Alive() && q.isEnabled) return q;
            }
            return null;
        }
    }

    protected override void Start() => StartRoutine(ApplyLine());

    // Every stage has run its own start-up (hidden its objects) by the end of the first frame.
    private IEnumerator ApplyLine()
    {
        yield return Wait.EndOfFrame;
        foreach (var q in quests)
        {
            if (!q.Alive()) continue;
            int position = CurQuestNum;
            if (q.globalId == position) q.SetQuestPrepare();
            else if (q.globalId < position) q.SetQuestCompleted();
            else q.SetQuestWaiting();
        }
        OnLineApplied?.Invoke();
    }
}
