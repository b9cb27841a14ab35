/*
 * Passes named events to one process-wide backend, which discards them until Use installs another.
 * The static CustomEvent turns a backend's exception into a log warning, so backends themselves
 * are free to throw. The file backend appends to disk, and the fake one keeps events in memory for
 * inspection.
 */
using System.Text.Json;

namespace Roamtown.Platform;

/// <summary>Named custom events with optional parameters. Failures never reach the caller.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null);
}

public static class Analytics
{
    private static IAnalytics s_current = new NullAnalytics();

    static Analytics() => StaticState.Register(() => s_current = new NullAnalytics());

    /// <summary>
    /// Calling the returned backend directly bypasses the catch in CustomEvent, so its exceptions
    /// reach the caller.
    /// </summary>
    public static IAnalytics Current => s_current;

    public static void Use(IAnalytics analytics) => s_current = analytics;

    public static void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        try { s_current.CustomEvent(name, parameters); }
        catch (Exception e) { Log.Warn("[Analytics] event \"" + name + "\" dropped: " + e.Message); }
    }
}

public sealed class NullAnalytics : IAnalytics
{
    public void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) { }
}

/// <summary>Appends one JSON object per event to analytics.jsonl in the data folder.</summary>
public sealed class FileAnalytics(string dataDir) : IAnalytics
{
    private readonly string _path = Path.Combine(dataDir, "analytics.jsonl");
    private readonly Lock _lock = new();

    public void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        // Serialized before the file is touched, so parameters that cannot be serialized throw
        // without leaving a partial line. Null parameters are written as a JSON null.
        var line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["time"] = DateTime.UtcNow.ToString("o"),
            ["event"] = name,
            ["params"] = parameters,
        });
        // The lock keeps concurrent events of this instance from colliding on the file.
        lock (_lock) File.AppendAllText(_path, line + "\n");
    }
}

/// <summary>Records events for tests; can be told to throw.</summary>
public sealed class FakeAnalytics : IAnalytics
{
    public List<(string Name, IReadOnlyDictionary<string, object?>? Parameters)> Events { get; } = new();

    public bool Fail { get; set; }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        // Throws before recording, so a failed event does not appear in Events.
        if (Fail) throw new InvalidOperationException("analytics unavailable");
        Events.Add((name, parameters));
    }
}
