/*
 * Builds the task lists and hint panel on the walking HUD from the "tasks" settings table. Build
 * splits the table into main and side rows, makes a hidden-mark row for each and hands them to
 * PrimaryTasks and SecondaryTasks, which routes reach through this object. StackedRows then lays
 * out the rows in each frame according to which texts are shown. Tip adds hidden lines to the hint
 * panel for others to reveal.
 */
using System.Numerics;
using Roamtown.Content.Hud;
using Roamtown.Game.Quests;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Quests;

/// <summary>The quests' share of the walking HUD: the two task lists under the hunger bar and the hint panel of quest tips.</summary>
public sealed class QuestHud
{
    public const string TableName = "tasks";

    public PrimaryTasks Primary = null!;
    public SecondaryTasks Secondary = null!;
    public SceneObject HintPanel = null!;

    public sealed class TaskTable
    {
        public List<TasksText?> tasks = new();
    }

    private const float RowHeight = 34f, Width = 470f;
    private static readonly Color Check = new(0.35f, 0.9f, 0.4f);

    public static QuestHud Build(GameHud hud)
    {
        var t = hud.CanvasFps.Transform;
        var q = new QuestHud();
        // A missing table gives two empty lists, and null entries are dropped by OfType.
        var table = Assets.LoadSettings<TaskTable>(TableName)?.tasks?.OfType<TasksText>().ToList() ?? [];
        // Only "main" and "side" rows are used. Sorting by taskNum fixes the order on screen; a
        // gap in the numbers leaves no gap in the list.
        var main = table.Where(x => x.taskStr == "main").OrderBy(x => x.taskNum).ToList();
        var side = table.Where(x => x.taskStr == "side").OrderBy(x => x.taskNum).ToList();
        var node = UiKit.Node(t, "Tasks", UiKit.TopLeft, Vector2.Zero, new Vector2(30, 112), new Vector2(Width, RowHeight * (main.Count + side.Count + 2)));
        node.AddComponent<TaskController>();
        var bg = UiKit.Image(node.Transform, "TasksPanel", UiKit.TopLeft, Vector2.Zero, Vector2.Zero, new Vector2(Width, RowHeight * (main.Count + side.Count) + 24f), UiKit.PanelColor with { a = 0.55f });
        float y = 8f;
        // y runs on from one group into the next: three main rows take it from 8 to 110, and the
        // side rows start at 118.
        var mainRows = Rows(node.Transform, "main", main, ref y);
        y += 8f;
        var sideRows = Rows(node.Transform, "side", side, ref y);
        q.Primary = node.AddComponent<PrimaryTasks>(l => l.taskRows = mainRows);
        q.Secondary = node.AddComponent<SecondaryTasks>(l => l.taskRows = sideRows);
        node.AddComponent<StackedRows>(s =>
        {
            // Main rows come first, which makes them stack above the side rows.
            s.rows = [.. mainRows.Concat(sideRows).OfType<TaskRow>()];
            s.rowHeight = RowHeight;
            s.background = bg;
        });

        // Starts hidden, so showing a tip takes both this panel and the tip's text.
        q.HintPanel = UiKit.Image(t, "HintPanel", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 122), new Vector2(900, 64), UiKit.PanelColor, active: false).SceneObject;
        return q;
    }

    /// <summary>
    /// Makes one row per text and moves y down by a row height each time, leaving it below the last
    /// row for the caller.
    /// </summary>
    private static TaskRow?[] Rows(Transform parent, string group, List<TasksText> texts, ref float y)
    {
        var rows = new List<TaskRow?>();
        foreach (var text in texts)
        {
            var rowNode = UiKit.Node(parent, "Task_" + group + "_" + text.taskNum, UiKit.TopLeft, Vector2.Zero, new Vector2(0, y), new Vector2(Width, RowHeight));
            // The mark belongs to the text: a row not yet revealed shows nothing.
            var label = UiKit.Text(rowNode.Transform, "text", UiKit.TopLeft, Vector2.Zero, new Vector2(44, 0), new Vector2(Width - 50, RowHeight), text.en, group == "main" ? 26f : 22f, TextAlign.MiddleLeft);
            // Only a done row draws its mark: every HUD image is a draw call of its own.
            var check = UiKit.Image(label.Transform, "check", UiKit.TopLeft, Vector2.Zero, new Vector2(-30, 8), new Vector2(18, 18), Check, UiShape.Circle, active: false).SceneObject;
            var tt = text;
            rows.Add(rowNode.AddComponent<TaskRow>(r =>
            {
                r.checkUI = check;
                r.textUI = label;
                r.tasksText = tt;
            }));
            y += RowHeight;
        }
        return [.. rows];
    }

    /// <summary>Rows whose text is hidden take no room: the shown ones stack from the top, the panel fits them.</summary>
    public sealed class StackedRows : Behaviour
    {
        public TaskRow[] rows = [];
        public float rowHeight = 34f;
        public UiImage? background;

        private UiRect?[] _rects = [];
        private UiRect? _bg;

        protected override void Start()
        {
            // Looked up once, by index, so the rows must be set before Start and not reordered
            // later.
            _rects = [.. rows.Select(r => r.GetComponent<UiRect>())];
            _bg = background.OrNull()?.GetComponent<UiRect>();
        }

        /// <summary>
        /// Runs after the frame's updates, so a row revealed in one of them is placed in the same
        /// frame. With the second of three rows hidden, the first sits at 8, the third at 42, and
        /// the panel is 84 high.
        /// </summary>
        protected override void LateUpdate()
        {
            float y = 8f;
            for (int i = 0; i < rows.Length; i++)
            {
                var r = rows[i];
                var rect = i < _rects.Length ? _rects[i] : null;
                bool shown = r.TextShown;
                if (rect is not null && shown) rect.AnchoredPosition = new Vector2(0, y);
                if (shown) y += rowHeight;
            }
            if (_bg is not null) _bg.SizeDelta = new Vector2(_bg.SizeDelta.X, y + 8f);
        }
    }

    /// <summary>A stage's tip: one line in the hint panel, hidden until the stage starts.</summary>
    public SceneObject Tip(string name, UiKit.Words words)
    {
        // Tips are all centred in the panel, so two shown together would overlap.
        var text = UiKit.Text(HintPanel.Transform, name, UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 60), words, 28f, TextAlign.MiddleCenter, active: false);
        return text.SceneObject;
    }
}
