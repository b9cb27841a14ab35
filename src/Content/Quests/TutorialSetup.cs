/*
 * Turns the rows of a settings table into the tutorial's hint points and the conditions that end
 * them. Build first makes a scene object and a hidden text for each usable row, then hands the
 * list of points to a Tutorial component and to the game controller. A second pass asks Condition
 * for a test per row and attaches a TutorialStep that carries it. The row's index ties the point,
 * its condition and its step together, so the lists must stay the same length and order.
 */
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.Hud;
using Roamtown.Content.Props;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Props;
using Roamtown.Game.Quests;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Quests;

/// <summary>
/// The tutorial's hint points: arrows over places of the city and panels on their own canvas (they show in the car
/// too), each ended by what it teaches.
/// </summary>
public static class TutorialSetup
{
    public const string TableName = "tutorial";

    public sealed class PointRow
    {
        /// <summary>
        /// Only "arrow" is tested for; with other values the point shows its text alone.
        /// </summary>
        public string kind = "";
        /// <summary>
        /// A key of Places, matched case-sensitively; read only for arrows.
        /// </summary>
        public string at = "";
        /// <summary>
        /// One of the case labels in Condition; empty means no step is attached and nothing is
        /// logged.
        /// </summary>
        public string until = "";
        public string en = "";
        public string ru = "";
    }

    public sealed class Table
    {
        /// <summary>
        /// A null entry still takes up an index, so the rows after it keep their numbers.
        /// </summary>
        public List<PointRow?> points = new();
    }

    private static readonly TaggedLog s_log = Log.Tagged("Tutorial");

    /// <summary>Where the arrows point, from the plan.</summary>
    public static Dictionary<string, Vector3> Places { get; } = new(StringComparer.Ordinal)
    {
        ["daily_gift"] = HomeProps.GiftSpot + new Vector3(0f, 0.9f, 0f),
        ["key_hook"] = CarOwnership.HookSpot(CityCars.HatchbackId) + new Vector3(0f, 0.55f, 0f),
        ["hatchback"] = CityCars.Spot(CityCars.HatchbackId).Position + new Vector3(0f, 2.3f, 0f),
        ["food_shop"] = PlaceLayout.Door(ZoneAScene.Grocery, Face.South, CityPlan.KerbHeight) + new Vector3(0f, 3.2f, -0.8f),
        ["fridge"] = HomeProps.Spots[(PropType.Food, 1)].bottom + new Vector3(0f, 0.7f, 0f),
        ["bed"] = HomeProps.BedCenter + new Vector3(0f, 1.4f, 0f),
    };

    public static Tutorial Build(GameController gc, QuestHud quests, PropsSetup.Built props)
    {
        var rows = Assets.LoadSettings<Table>(TableName)?.points ?? [];
        var root = new SceneObject("Tutorial");
        var canvas = UiKit.Canvas("TutorialHud", 12);
        var points = new List<SceneObject?>();
        var untils = new List<string>();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var point = new SceneObject("Tutorial point " + i, root.Transform, active: false);
            // Both lists grow before the null check, so a null row leaves an empty point instead
            // of shifting later indices.
            points.Add(point);
            untils.Add(row?.until ?? "");
            if (row is null) continue;
            var text = UiKit.Text(canvas.Transform, "Tutorial text " + i, UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(900, 56),
                new UiKit.Words(row.en, row.ru), 30f, TextAlign.MiddleCenter, new Color(1f, 0.95f, 0.6f), active: false);
            var events = point.AddComponent<UniversalEvents>();
            // The text hangs under the canvas, not under the point, so it doesn't follow the
            // point's active state by itself; these two handlers carry it over.
            events.onEnable.AddPersistent(() => text.SceneObject.SetActive(true));
            events.onDisable.AddPersistent(() => text.SceneObject.SetActive(false));
            if (row.kind == "arrow")
            {
                if (Places.TryGetValue(row.at, out var at))
                {
                    point.Transform.Position = at;
                    var arrow = QuestWorld.Arrow(point.Transform, 0f);
                    arrow.SetActive(true);
                    arrow.Transform.LocalScale = new Vector3(1.6f);
                }
                else s_log.Error("tutorial point " + i + " points at \"" + row.at + "\", which the city does not have; it shows its text only");
            }
        }
        var tutorial = root.AddComponent<Tutorial>(t => t.points = [.. points]);
        gc.tutorial = tutorial;
        for (int i = 0; i < untils.Count; i++)
        {
            var done = Condition(untils[i], gc, quests, props);
            if (done is null)
            {
                if (untils[i].Length > 0) s_log.Error("tutorial point " + i + " waits for \"" + untils[i] + "\", which nothing reports");
                continue;
            }
            // A for loop shares one variable between its lambdas; the copy gives each step its own
            // index even if the lambda runs later.
            int n = i;
            root.AddComponent<TutorialStep>(s =>
            {
                s.tutorial = tutorial;
                s.point = n;
                s.done = done;
            });
        }
        return tutorial;
    }

    /// <summary>
    /// Returns a test to be polled, or null for a name it doesn't know, which Build takes as no
    /// step.
    /// </summary>
    private static Func<bool>? Condition(string until, GameController gc, QuestHud quests, PropsSetup.Built props)
    {
        switch (until)
        {
            case "walked":
            {
                // Kept by the closure between polls and set on the first poll on foot, so walking
                // is measured from there.
                Vector3? from = null;
                return () =>
                {
                    var player = gc.PlayerFps;
                    if (gc.GameState != GameState.Fps || !player.Alive()) return false;
                    var at = player.Transform.Position;
                    from ??= at;
                    var d = at - from.Value;
                    // Squared ground distance against 3 squared, height ignored: 2 along X and 2
                    // along Z give 8, not yet; 3 along X gives 9, done.
                    return d.X * d.X + d.Z * d.Z >= 9f;
                };
            }
            case "gift_taken":
                return () => props.Home.Gift.Alive() && props.Home.Gift.IsTakedToday;
            case "key_taken":
                return () => gc.pocket.OrNull()?.PropInHands?.propData is { Type: PropType.Keys };
            case "car_entered":
                return () => gc.GameState is GameState.Car or GameState.Racing;
            case "car_left":
                // Looks at the present state only and remembers no earlier ride.
                return () => gc.GameState == GameState.Fps;
            case "food_bought":
                // With no bag the count is null, and null > 0 is false.
                return () => gc.foodBag.OrNull()?.foodInBag.Count > 0;
            case "food_placed":
                // Only the first task row counts; the length check keeps the index valid while
                // there are none.
                return () => quests.Secondary.taskRows.Length > 0 && quests.Secondary.taskRows[0]?.IsDone == true;
            case "slept":
                return () => gc.GameState == GameState.Sleep;
            default:
                return null;
        }
    }
}
