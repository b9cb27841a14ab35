using System.Globalization;

namespace Roamtown.Bot;

/// <summary>
/// Runs the milestones in order, a frame at a time, each within its game-time limit. Prints each milestone as it
/// is reached; ends with the exit code: 0 when the route (or the part asked for) is done, 1 when stuck.
/// </summary>
public sealed class Playthrough
{
    public const int ExitComplete = 0;
    public const int ExitStuck = 1;

    private readonly Skills _skills;
    private readonly IReadOnlyList<Milestone> _route;
    private readonly Action<string> _print;
    private readonly Action<string> _end;
    private readonly Func<double> _wallSeconds;
    private int _index = -1;
    private IEnumerator<bool>? _current;
    private double _started;
    private long _frames;
    private IEnumerator<bool>? _interruption;

    /// <param name="until">The last milestone to play (null: the whole route).</param>
    /// <param name="print">Each milestone's line as it is reached.</param>
    /// <param name="end">The run's last line (stuck), printed after everything else.</param>
    public Playthrough(Skills skills, IReadOnlyList<Milestone> route, string? until, Action<string> print, Action<string> end, Func<double> wallSeconds)
    {
        _skills = skills;
        _print = print;
        _end = end;
        _wallSeconds = wallSeconds;
        int last = until is null ? route.Count - 1 : IndexOf(route, until);
        _route = last < 0 ? route : route.Take(last + 1).ToArray();
    }

    public static int IndexOf(IReadOnlyList<Milestone> route, string name)
    {
        for (int i = 0; i < route.Count; i++)
            if (string.Equals(route[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public string? CurrentMilestone => _index >= 0 && _index < _route.Count ? _route[_index].Name : null;

    /// <summary>One frame of play; the exit code once the run is over, null while it goes on.</summary>
    public int? Step()
    {
        if (_current is null)
        {
            _index++;
            if (_index >= _route.Count) return ExitComplete;
            _started = _skills.View.GameSeconds;
            _frames = 0;
            _current = _route[_index].Routine(_skills).GetEnumerator();
        }
        var m = _route[_index];
        _frames++;
        // Frames, not game time, bound a milestone too: game time stands still under an advert or a pause.
        if (_frames > m.GameSecondsLimit * 60 * 3)
            return Stuck("not reached within " + (m.GameSecondsLimit * 3).ToString("0", CultureInfo.InvariantCulture) + " s of frames (game time stood still); at " + Skills.Fmt(_skills.View.CameraPosition));
        if (_interruption is null && _skills.Interruption() is { } handle) _interruption = handle.GetEnumerator();
        if (_interruption is not null)
        {
            if (_interruption.MoveNext()) return null;
            _interruption.Dispose();
            _interruption = null;
        }
        bool more = _current.MoveNext();
        if (_skills.Failed) return Stuck(_skills.Failure!);
        if (_skills.View.GameSeconds - _started > m.GameSecondsLimit)
            return Stuck("not reached within " + m.GameSecondsLimit.ToString("0", CultureInfo.InvariantCulture) + " s of game time; at " + Skills.Fmt(_skills.View.CameraPosition) + ", in view: " + _skills.SeenList());
        if (more) return null;
        _current.Dispose();
        _current = null;
        _skills.Input.ReleaseAll();
        _print(string.Create(CultureInfo.InvariantCulture, $"milestone {m.Name}: game {Clock(_skills.View.GameSeconds)}, wall {_wallSeconds():0.0} s"));
        return null;
    }

    /// <summary>Ends the run from outside (a monitor saw something a player cannot do).</summary>
    public int Stuck(string what)
    {
        _skills.Input.ReleaseAll();
        _end("playthrough stuck at " + (CurrentMilestone ?? "the start") + ": " + what);
        return ExitStuck;
    }

    public static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}");
    }
}
