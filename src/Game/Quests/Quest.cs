using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>One stage of the main story: its place in the line, its saved completion and its wired events.</summary>
public abstract class Quest : Behaviour
{
    public int globalId;
    public int questNum;
    public int stageNum;
    public readonly SceneEvent onTakeProp = new();
    public readonly SceneEvent onPutProp = new();
    public readonly SceneEvent onWaiting = new();
    public readonly SceneEvent onPrepared = new();
    public readonly SceneEvent onStarted = new();
    public readonly SceneEvent onCompleted = new();
    public string questPrefComplete = "QuestCompleted_";
    public bool inProgress;
    public bool isEnabled;

    /// <summary>What the quest marker points at now: the giver, the prop, the place; null when nothing is to be done.</summary>
    public virtual SceneObject? MarkerTarget => null;

    private string? _key;
    private (string, int, int) _keyOf;

    // Read every frame by the marker: made once, again only if the numbers change.
    public string CompletionKey
    {
        get
        {
            var of = (questPrefComplete, questNum, stageNum);
            if (_key is null || _keyOf != of)
            {
                _key = questPrefComplete + questNum + "_" + stageNum;
                _keyOf = of;
            }
            return _key;
        }
    }

    private bool? _completed;

    /// <summary>The saved flag; read from the store once (the marker asks every frame), kept in step by every write.</summary>
    public bool IsCompleted
    {
        get => _completed ??= Prefs.GetInt(CompletionKey, 0) >= 1;
        set
        {
            Prefs.SetInt(CompletionKey, value ? 1 : 0);
            Prefs.Save();
            _completed = value;
        }
    }

    protected override void Start() => LoadQuest();

    public virtual void LoadQuest()
    {
    }

    public virtual void StartQuest()
    {
    }

    public virtual void CompleteQuest()
    {
    }

    public virtual void TakeProp()
    {
    }

    public virtual void PutProp()
    {
    }

    public virtual void SetQuestPrepare()
    {
        isEnabled = true;
        onPrepared.Invoke();
    }

    public virtual void SetQuestCompleted()
    {
        isEnabled = false;
        onCompleted.Invoke();
    }

    public virtual void SetQuestWaiting()
    {
        isEnabled = false;
        onWaiting.Invoke();
    }

    protected static void Show(SceneObject? o, bool on)
    {
        if (o.Alive()) o.SetActive(on);
    }
}

/// <summary>Marks a quest's key object; it has no behaviour of its own.</summary>
public sealed class KeyQuest : Behaviour;

/// <summary>A door-like object that opens only when it is not locked.</summary>
public sealed class Entrance : Behaviour
{
    public bool isLocked = true;
    public int unlockQuestNum;
    public int unlockStageNum;
    public readonly SceneEvent onOpen = new();

    public void CheckLockStatus()
    {
        if (!isLocked) onOpen.Invoke();
    }
}
