using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>A HUD task list: rows in display order, loaded when the list is created.</summary>
public class TasksList : Behaviour, ITaskList
{
    public TaskRow?[] taskRows = [];

    private static readonly TaggedLog s_log = Log.Tagged("Tasks");

    protected override void Awake() => Load();

    public virtual void Load()
    {
        foreach (var r in taskRows)
        {
            if (r.Alive()) r.Load();
        }
    }

    public virtual void TaskCompleted(int num)
    {
        if (num < 0 || num >= taskRows.Length || !taskRows[num].Alive())
        {
            s_log.Warn(SceneObject.Name + " has no task row " + num);
            return;
        }
        taskRows[num]!.TaskCompleted();
    }
}

/// <summary>A list read in order: a row's text shows only once the row before it is done.</summary>
public sealed class PrimaryTasks : TasksList
{
    public override void Load()
    {
        base.Load();
        Refresh();
    }

    public override void TaskCompleted(int num)
    {
        base.TaskCompleted(num);
        Refresh();
    }

    private void Refresh()
    {
        for (int i = 0; i + 1 < taskRows.Length; i++)
        {
            var row = taskRows[i];
            var next = taskRows[i + 1];
            if (row.Alive() && next.Alive()) next.ShowText(row.IsDone);
        }
    }
}

/// <summary>A plain checklist.</summary>
public sealed class SecondaryTasks : TasksList;

/// <summary>Marks the object that holds the task lists.</summary>
public sealed class TaskController : Behaviour;
