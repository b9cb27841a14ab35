/*
 * Shows one task's text and check mark, while the done state itself lives in the saved flag of its
 * TasksText. The owning list calls Load first, then TaskCompleted as tasks finish; the text also
 * follows language changes while the row is enabled.
 */
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Quests;

/// <summary>One HUD row of a task list: its text and a check mark that stays once the task is done.</summary>
public sealed class TaskRow : Behaviour
{
    public SceneObject? checkUI;
    public UiText? textUI;
    public TasksText? tasksText;

    public bool IsDone => tasksText?.IsCompleted == true;

    public void Load()
    {
        ApplyText();
        if (checkUI.Alive()) checkUI.SetActive(IsDone);
    }

    public void TaskCompleted()
    {
        // A task already done is not saved again.
        if (tasksText is null || tasksText.IsCompleted) return;
        tasksText.SetCompleted();
        if (checkUI.Alive()) checkUI.SetActive(true);
    }

    /// <summary>
    /// Switches only the text's object; PrimaryTasks uses it to hold back rows whose predecessor is
    /// unfinished.
    /// </summary>
    public void ShowText(bool on)
    {
        if (textUI.Alive()) textUI.SceneObject.SetActive(on);
    }

    public bool TextShown => textUI.Alive() && textUI.SceneObject.ActiveSelf;

    protected override void OnEnable() => Language.OnChanged += ApplyText;

    protected override void OnDisable() => Language.OnChanged -= ApplyText;

    private void ApplyText()
    {
        if (textUI.Alive() && tasksText is not null) textUI.Text = tasksText.GetText();
    }
}
