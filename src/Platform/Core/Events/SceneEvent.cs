namespace Roamtown.Platform;

/// <summary>
/// An event wired in scene data (persistent listeners) that code may also listen to at run time. A throwing
/// listener is logged and the others still run.
/// </summary>
public class SceneEvent
{
    private readonly List<Action> _persistent = new();
    private readonly List<Action> _runtime = new();

    /// <summary>A listener that belongs to the scene data; not removed by <see cref="RemoveAllListeners"/>.</summary>
    public void AddPersistent(Action listener) => _persistent.Add(listener);

    public void AddListener(Action listener) => _runtime.Add(listener);

    public void RemoveListener(Action listener) => _runtime.Remove(listener);

    /// <summary>Removes the listeners added at run time.</summary>
    public void RemoveAllListeners() => _runtime.Clear();

    public bool HasListeners => _persistent.Count + _runtime.Count > 0;

    public int ListenerCount => _persistent.Count + _runtime.Count;

    public void Invoke()
    {
        if (_persistent.Count + _runtime.Count == 0) return;
        foreach (var l in Snapshot()) SceneEventGuard.Run(l);
    }

    private Action[] Snapshot()
    {
        var all = new Action[_persistent.Count + _runtime.Count];
        _persistent.CopyTo(all, 0);
        _runtime.CopyTo(all, _persistent.Count);
        return all;
    }
}

/// <summary>A scene-data event with one argument (bool, int, a widget value...).</summary>
public class SceneEvent<T>
{
    private readonly List<Action<T>> _persistent = new();
    private readonly List<Action<T>> _runtime = new();

    public void AddPersistent(Action<T> listener) => _persistent.Add(listener);

    public void AddListener(Action<T> listener) => _runtime.Add(listener);

    public void RemoveListener(Action<T> listener) => _runtime.Remove(listener);

    public void RemoveAllListeners() => _runtime.Clear();

    public bool HasListeners => _persistent.Count + _runtime.Count > 0;

    public int ListenerCount => _persistent.Count + _runtime.Count;

    public void Invoke(T value)
    {
        if (_persistent.Count + _runtime.Count == 0) return;
        var all = new Action<T>[_persistent.Count + _runtime.Count];
        _persistent.CopyTo(all, 0);
        _runtime.CopyTo(all, _persistent.Count);
        foreach (var l in all)
        {
            try { l(value); }
            catch (Exception e) { Log.Error("[SceneEvent] listener failed: " + e); }
        }
    }
}

internal static class SceneEventGuard
{
    public static void Run(Action l)
    {
        try { l(); }
        catch (Exception e) { Log.Error("[SceneEvent] listener failed: " + e); }
    }
}
