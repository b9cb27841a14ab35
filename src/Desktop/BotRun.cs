using System.Globalization;
using Roamtown.Bot;
using Roamtown.Content.City;
using Roamtown.Game.Achievements;
using Roamtown.Game.Needs;
using Roamtown.Game.Vehicles;
using Roamtown.Perception;
using Roamtown.Platform;

namespace Roamtown.Desktop;

/// <summary>
/// The playthrough: the bot plays headless on the fixed game clock through the player's controls while the monitors
/// watch; prints each milestone, then the player's standing and how the run ended.
/// </summary>
public sealed class BotRun : IDisposable
{
    private readonly BotView _view = new([.. PublicPlaces.All.Select(p => new Place(p.Name, p.Position))]);
    private readonly BotMonitors _monitors = new();
    private readonly Playthrough _play;
    private readonly System.Diagnostics.Stopwatch _wall = System.Diagnostics.Stopwatch.StartNew();

    /// <param name="from">Resumes there (after the start) on the store an earlier run left; null: the whole route.</param>
    public BotRun(string? until, string? from = null)
    {
        Input = new BotInput();
        Log.AddSink(_view);
        _play = new Playthrough(new Skills(_view, Input), Route.ResumedAt(from), until, Print, Ending.Add, () => _wall.Elapsed.TotalSeconds);
    }

    public BotInput Input { get; }

    public static string? CheckUntil(string name) =>
        Playthrough.IndexOf(Route.Milestones, name) >= 0 ? null : "no milestone \"" + name + "\" (there are: " + string.Join(", ", Route.Milestones.Select(m => m.Name)) + ")";

    /// <summary>The run's last lines: printed by the host after the game has stopped, so they end the output.</summary>
    public List<string> Ending { get; } = new();

    private static void Print(string line) => Console.WriteLine(line);

    /// <summary>Runs frames until the bot is done or stuck; the process's exit code.</summary>
    public int Loop(Engine engine, ManualClock clock, QuitSignals quit, int maxFrames)
    {
        try
        {
            return Play(engine, clock, quit, maxFrames);
        }
        catch (Exception e)
        {
            Log.Error("[Bot] the game failed: " + e);
            return _play.Stuck("the game failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    private int Play(Engine engine, ManualClock clock, QuitSignals quit, int maxFrames)
    {
        const double step = 1.0 / 60.0;
        for (int i = 0; !quit.Requested && !Application.QuitRequested; i++)
        {
            if (maxFrames > 0 && i >= maxFrames) return _play.Stuck("the run's " + maxFrames + " frames are over");
            engine.Frame();
            clock.Advance(step);
            _monitors.AfterFrame((float)step);
            if (_monitors.Violation is { } v) return _play.Stuck("monitor: " + v);
            _view.NextFrame();
            _monitors.BeforeBot();
            int? done = _play.Step();
            _monitors.AfterBot();
            if (_monitors.Violation is { } w) return _play.Stuck("monitor: " + w);
            if (done is { } code)
            {
                if (code == Playthrough.ExitComplete) Summary();
                return code;
            }
        }
        return _play.Stuck("the run was stopped");
    }

    private void Summary()
    {
        Ending.Add("money " + MoneyService.Value.ToString(CultureInfo.InvariantCulture));
        var cars = Enumerable.Range(1, 9).Where(OwnershipService.Has).Select(c => c.ToString(CultureInfo.InvariantCulture));
        Ending.Add("owned cars " + string.Join(",", cars));
        var ach = AchievementsManager.Instance.OrNull()?.UnlockedIds ?? (IReadOnlyCollection<string>)[];
        Ending.Add("achievements " + string.Join(",", ach.Order(StringComparer.Ordinal)));
        Ending.Add("CurrentQuest " + Prefs.GetInt("CurrentQuest").ToString(CultureInfo.InvariantCulture));
        Ending.Add("playthrough complete");
    }

    public void Dispose() => Log.RemoveSink(_view);
}
