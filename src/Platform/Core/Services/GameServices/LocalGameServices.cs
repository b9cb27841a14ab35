using System.Text.Json;
using System.Text.Json.Nodes;

namespace Roamtown.Platform;

/// <summary>
/// A game-services account kept on this machine, in its own file in the data folder. It behaves as a remote service
/// does: answers come on a later frame, sign-in fails while <see cref="Offline"/>, and so does every report.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string DefaultFileName = "game_services.json";

    private static readonly TaggedLog s_log = Log.Tagged("GameServices");

    private readonly string? _path;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Definition> _catalog = new(StringComparer.Ordinal);
    private bool _offline;
    private bool _signedIn;

    /// <param name="path">The account file; null keeps the account in memory only.</param>
    public LocalGameServices(string? path)
    {
        _path = path;
        Load();
    }

    /// <summary>A known achievement: incremental ones unlock when their steps reach <paramref name="TotalSteps"/>.</summary>
    public readonly record struct Definition(string Id, int TotalSteps = 0, bool Hidden = false);

    /// <summary>The service is unreachable: sign-in and reports fail, and the player is signed out. Kept in the file.</summary>
    public bool Offline
    {
        get => _offline;
        set
        {
            if (_offline == value) return;
            _offline = value;
            if (value) _signedIn = false;
            s_log.Info(value ? "offline" : "online");
            Save();
        }
    }

    /// <summary>Real seconds before an answer arrives (0: the next frame).</summary>
    public double LatencySeconds { get; set; }

    public bool IsAuthenticated => _signedIn && !_offline;

    /// <summary>Test seam: reports (progress and increments) for these ids fail while signed in.</summary>
    public Func<string, bool>? FailReports { get; set; }

    public event Action? ScreenRequested;

    /// <summary>Declares the achievements the service knows; once declared, reports for other ids fail.</summary>
    public void Define(IEnumerable<Definition> definitions)
    {
        foreach (var d in definitions)
        {
            if (!string.IsNullOrEmpty(d.Id)) _catalog[d.Id] = d;
        }
    }

    public void Activate() { }

    public void Authenticate(Action<SignInStatus> onResult)
    {
        var status = _offline ? SignInStatus.NetworkError : SignInStatus.Success;
        if (status == SignInStatus.Success) _signedIn = true;
        Answer(() => onResult(status));
    }

    /// <summary>Signs the player out (as the service's own sign-out would).</summary>
    public void SignOut() => _signedIn = false;

    public void ReportProgress(string id, double progress, Action<bool> onDone)
    {
        bool ok = IsAuthenticated && Knows(id) && FailReports?.Invoke(id) != true;
        if (ok)
        {
            var e = EntryOf(id);
            e.Revealed = true;
            if (progress >= 100) e.Completed = true;
            Save();
        }
        Answer(() => onDone(ok));
    }

    public void Increment(string id, int steps, Action<bool> onDone)
    {
        bool ok = IsAuthenticated && Knows(id) && steps > 0 && FailReports?.Invoke(id) != true;
        if (ok)
        {
            var e = EntryOf(id);
            e.Revealed = true;
            e.Steps = (int)Math.Min((long)e.Steps + steps, int.MaxValue);
            if (_catalog.TryGetValue(id, out var d) && d.TotalSteps > 0 && e.Steps >= d.TotalSteps) e.Completed = true;
            Save();
        }
        Answer(() => onDone(ok));
    }

    public void LoadAchievements(Action<IReadOnlyList<ServiceAchievement>?> onLoaded)
    {
        IReadOnlyList<ServiceAchievement>? list = IsAuthenticated ? Snapshot() : null;
        Answer(() => onLoaded(list));
    }

    /// <summary>Everything the account holds, known and reported, whatever the sign-in.</summary>
    public IReadOnlyList<ServiceAchievement> Snapshot()
    {
        var list = new List<ServiceAchievement>();
        foreach (var d in _catalog.Values)
        {
            _entries.TryGetValue(d.Id, out var e);
            list.Add(new ServiceAchievement(d.Id, e?.Completed ?? false, e?.Steps ?? 0, d.TotalSteps, !d.Hidden || (e?.Revealed ?? false)));
        }
        foreach (var (id, e) in _entries)
        {
            if (!_catalog.ContainsKey(id)) list.Add(new ServiceAchievement(id, e.Completed, e.Steps, 0, true));
        }
        return list;
    }

    public void ShowAchievementsUI() => Answer(() => ScreenRequested?.Invoke());

    private bool Knows(string id) => !string.IsNullOrEmpty(id) && (_catalog.Count == 0 || _catalog.ContainsKey(id));

    private Entry EntryOf(string id)
    {
        if (!_entries.TryGetValue(id, out var e)) _entries[id] = e = new Entry();
        return e;
    }

    private void Answer(Action a)
    {
        if (!Engine.HasCurrent)
        {
            a();
            return;
        }
        if (LatencySeconds > 0) MainThread.InvokeLater(LatencySeconds, a);
        else MainThread.Post(a);
    }

    // ------------------------------------------------------------ file

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(_path));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            MoveAside(ex.Message);
            return;
        }
        if (root is not JsonObject obj)
        {
            MoveAside("not a JSON object");
            return;
        }
        _offline = obj["offline"] is JsonValue v && v.TryGetValue(out bool off) && off;
        if (obj["achievements"] is not JsonObject list) return;
        foreach (var (id, node) in list)
        {
            // One damaged entry costs only itself.
            if (node is not JsonObject a || string.IsNullOrEmpty(id))
            {
                s_log.Warn("skipped a damaged entry \"" + id + "\" in " + DefaultFileName);
                continue;
            }
            _entries[id] = new Entry
            {
                Completed = Bool(a, "completed"),
                Revealed = Bool(a, "revealed"),
                Steps = a["steps"] is JsonValue s && s.TryGetValue(out int n) && n > 0 ? n : 0,
            };
        }
    }

    private static bool Bool(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue(out bool b) && b;

    private void MoveAside(string why)
    {
        string aside = _path + ".corrupt";
        try
        {
            File.Move(_path!, aside, overwrite: true);
            s_log.Error("account file is corrupt (" + why + "); moved aside to " + Path.GetFileName(aside) + ", starting empty");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            s_log.Error("account file is corrupt (" + why + ") and could not be moved aside: " + ex.Message);
        }
    }

    private void Save()
    {
        if (_path is null) return;
        var list = new JsonObject();
        foreach (var (id, e) in _entries)
            list[id] = new JsonObject { ["completed"] = e.Completed, ["revealed"] = e.Revealed, ["steps"] = e.Steps };
        var root = new JsonObject { ["version"] = 1, ["offline"] = _offline, ["achievements"] = list };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            // Written beside and renamed: a crash mid-write leaves the old file whole.
            string tmp = _path + ".tmp";
            File.WriteAllText(tmp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            s_log.Error("could not write the account file: " + ex.Message);
        }
    }

    private sealed class Entry
    {
        public bool Completed;
        public bool Revealed;
        public int Steps;
    }
}
