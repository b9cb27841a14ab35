using System.Collections.Concurrent;

namespace Roamtown.Platform;

/// <summary>
/// Actions posted from any thread run on the main thread, once per frame. A throwing action is logged as a warning and
/// the next one still runs.
/// </summary>
public static class MainThread
{
    public static void Post(Action action) => Engine.Current.MainQueue.Post(action, 0);

    /// <summary>Runs the action on the main thread after <paramref name="realSeconds"/> of real time.</summary>
    public static void InvokeLater(double realSeconds, Action action) => Engine.Current.MainQueue.Post(action, realSeconds);

    public static bool IsMainThread => Environment.CurrentManagedThreadId == Engine.Current.MainThreadId;
}

internal sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<(Action action, double delay)> _incoming = new();
    private readonly List<(Action action, double due)> _delayed = new();

    public void Post(Action action, double delay) => _incoming.Enqueue((action, delay));

    public void Drain(double realNow)
    {
        // Only what was queued before this drain runs now; actions posted by actions wait for the next frame.
        int n = _incoming.Count;
        for (int i = 0; i < n && _incoming.TryDequeue(out var item); i++)
        {
            if (item.delay > 0) _delayed.Add((item.action, realNow + item.delay));
            else Run(item.action);
        }
        for (int i = 0; i < _delayed.Count;)
        {
            if (_delayed[i].due <= realNow)
            {
                var a = _delayed[i].action;
                _delayed.RemoveAt(i);
                Run(a);
            }
            else i++;
        }
    }

    private static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Warn("[MainThread] queued action failed: " + e); }
    }
}
