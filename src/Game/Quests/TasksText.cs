using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>One task's texts and its saved done flag ("Task_" + group + "_" + number).</summary>
public sealed class TasksText
{
    public string taskStr = "";
    public int taskNum;
    public string ru = "";
    public string en = "";

    public string Key => "Task_" + taskStr + "_" + taskNum;

    public bool IsCompleted => Prefs.GetInt(Key, 0) != 0;

    public void SetCompleted()
    {
        Prefs.SetInt(Key, 1);
        Prefs.Save();
    }

    public string GetText() => Language.IsRussian ? ru : en;
}
