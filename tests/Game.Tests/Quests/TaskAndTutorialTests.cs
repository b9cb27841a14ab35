/*
 * Checks the task list and the tutorial, whose progress has to survive a restart. Primary and
 * Tutor each build a fresh set of objects, and calling one twice under the same host plays the
 * restart, because the objects are new while Prefs keeps its values. The tests assert straight
 * after building, without stepping the host, so both components must set up their display as they
 * become active. Small helpers turn the visible state into bool arrays, one entry per row or
 * point.
 */
using Roamtown.Game.Quests;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Tests.Quests;

public class TaskAndTutorialTests
{
    private static PrimaryTasks Primary(int rows, out TaskRow[] built)
    {
        // Kept inactive until the rows and taskRows are filled in, so that nothing wakes up with
        // an empty list. SetActive(true) below then starts it all at once.
        var o = new SceneObject("tasks", null, active: false);
        var list = new List<TaskRow>();
        for (int i = 0; i < rows; i++)
        {
            var row = new SceneObject("row " + i, o.Transform);
            var check = new SceneObject("check", row.Transform);
            var text = new SceneObject("text", row.Transform).AddComponent<UiText>();
            int n = i;
            list.Add(row.AddComponent<TaskRow>(r =>
            {
                r.checkUI = check;
                r.textUI = text;
                r.tasksText = new TasksText { taskStr = "main", taskNum = n, en = "task " + n, ru = "задача " + n };
            }));
        }
        built = [.. list];
        var tasks = o.AddComponent<PrimaryTasks>(t => t.taskRows = [.. list]);
        o.SetActive(true);
        return tasks;
    }

    private static bool[] Texts(TaskRow[] rows) => [.. rows.Select(r => r.TextShown)];

    private static bool[] Checks(TaskRow[] rows) => [.. rows.Select(r => r.checkUI!.ActiveSelf)];

    [Fact]
    public void Primary_tasks_reveal_one_row_after_another_and_a_done_row_stays_checked_across_a_restart()
    {
        using var host = new EngineTestHost();
        var tasks = Primary(3, out var rows);
        Assert.Equal([true, false, false], Texts(rows));
        Assert.Equal([false, false, false], Checks(rows));
        Assert.Equal("task 0", rows[0].textUI!.Text);

        // The second call for the same row must change nothing: row 1 is revealed but row 2 is
        // not, and the stored value remains 1.
        tasks.TaskCompleted(0);
        tasks.TaskCompleted(0);
        Assert.Equal([true, true, false], Texts(rows));
        Assert.Equal([true, false, false], Checks(rows));
        Assert.Equal(1, Prefs.GetInt("Task_main_0"));

        // Out of order: the row is checked, the reveal follows the chain.
        tasks.TaskCompleted(2);
        // Row 2 is now done, but its text stays hidden because row 1, the link before it, is still
        // open.
        Assert.Equal([true, true, false], Texts(rows));

        // Rebuilding reads the stored tasks: rows 0 and 2 come back checked, while the texts still
        // stop at row 1, the first open task.
        var again = Primary(3, out var rows2);
        Assert.Equal([true, false, true], Checks(rows2));
        Assert.Equal([true, true, false], Texts(rows2));
        _ = again;
    }

    [Fact]
    public void A_Russian_device_reads_the_ru_texts()
    {
        using var host = new EngineTestHost();
        // Set before the rows are built, since they choose their text while being set up.
        Language.Setting = LanguageSetting.Russian;
        Primary(1, out var rows);
        Assert.Equal("задача 0", rows[0].textUI!.Text);
    }

    /// <summary>
    /// The points start inactive, so any point seen active was switched on by the tutorial.
    /// </summary>
    private static (Tutorial tutorial, SceneObject[] points) Tutor(int count)
    {
        var points = Enumerable.Range(0, count).Select(i => new SceneObject("point " + i, null, active: false)).ToArray();
        var tutorial = new SceneObject("tutorial").AddComponent<Tutorial>(t => t.points = [.. points]);
        return (tutorial, points);
    }

    private static bool[] Shown(SceneObject[] points) => [.. points.Select(p => p.ActiveSelf)];

    [Fact]
    public void The_tutorial_advances_one_point_at_a_time_ignores_old_points_and_resumes_after_a_restart()
    {
        using var host = new EngineTestHost();
        var (t, p) = Tutor(4);
        Assert.Equal([true, false, false, false], Shown(p));
        t.ShowNext(0);
        Assert.Equal([false, true, false, false], Shown(p));
        // Point 0 is already behind the current point, so a repeated call is ignored and the
        // position stays at 1.
        t.ShowNext(0);
        Assert.Equal(1, t.CurPoint);
        // A number ahead of the current point moves on by one step: from 1 to 2, not to 4.
        t.ShowNext(3);
        Assert.Equal([false, false, true, false], Shown(p));
        // Ten slots are read although there are four points. The 1 stands at the index of the
        // point being shown.
        Assert.Equal([0, 0, 1, 0, 0, 0, 0, 0, 0, 0], PrefsArrays.GetIntArray("tutorStr", 0, 10));

        var (t2, p2) = Tutor(4);
        Assert.Equal(2, t2.CurPoint);
        Assert.Equal([false, false, true, false], Shown(p2));
        // Past the last point nothing is shown.
        t2.ShowNext(2);
        // From point 2 the two calls lead to 3 and then past the end, where no point is left to
        // show.
        t2.ShowNext(3);
        Assert.Equal([false, false, false, false], Shown(p2));
    }

    [Fact]
    public void Show_next_all_hides_its_point_and_shows_every_later_one_without_moving_the_current_point()
    {
        using var host = new EngineTestHost();
        var (t, p) = Tutor(4);
        t.ShowNext(0);
        t.ShowNextAll(0);
        // Point 0 was already passed, so ShowNextAll(0) leaves the display as it was.
        Assert.Equal([false, true, false, false], Shown(p));
        t.ShowNextAll(1);
        Assert.Equal([false, false, true, true], Shown(p));
        Assert.Equal(1, t.CurPoint);
        t.DeactivatePoint(3);
        // After point 3 is switched off, the stored mark is at 2 although CurPoint is still 1, so
        // the array does not simply repeat CurPoint.
        Assert.Equal([0, 0, 1, 0, 0, 0, 0, 0, 0, 0], PrefsArrays.GetIntArray("tutorStr", 0, 10));
    }
}
