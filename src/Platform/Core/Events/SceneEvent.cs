namespace Roamtown.Platform;

/// <summary>
/// An event wired in scene data (persistent listeners) that code may also listen to at run time. A throwing
/// listener is logged and the others still run. Listeners added or removed during an invoke take effect from the
/// next one.
/// </summary>
public class SceneEvent
{
    private readonly ListenerSet<Action> _listeners = new();

    /// <summary>A listener that belongs to the scene data; not removed by <see cref="RemoveAllListeners"/>.</summary>
    public void AddPersistent(Action listener) => _listeners.AddPersistent(listener);

    public void AddListener(Action listener) => _listeners.AddRuntime(listener);

    public void RemoveListener(Action listener) => _listeners.RemoveRuntime(listener);

    /// <summary>Removes the listeners added at run time.</summary>
    public void RemoveAllListeners() => _listeners.ClearRuntime();

    public bool HasListeners => _listeners.Count > 0;

    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        foreach (var l in _listeners.Snapshot())
        {
            try { l(); }
            catch (Exception e) { Log.Error("[SceneEvent] listener failed: " + e); }
        }
    }
}

/// <summary>A scene-data event with one argument (bool, int, a widget value...).</summary>
public class SceneEvent<T>
{
    private readonly ListenerSet<Action<T>> _listeners = new();

    public void AddPersistent(Action<T> listener) => _listeners.AddPersistent(listener);

    public void AddListener(Action<T> listener) => _listeners.AddRuntime(listener);

    public void RemoveListener(Action<T> listener) => _listeners.RemoveRuntime(listener);

    public void RemoveAllListeners() => _listeners.ClearRuntime();

    public bool HasListeners => _listeners.Count > 0;

    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in _listeners.Snapshot())
        {
            try { l(value); }
            catch (Exception e) { Log.Error("[SceneEvent] listener failed: " + e); }
        }
    }
}

/// <summary>Persistent then run-time listeners, with a cached snapshot so invoking allocates nothing.</summary>
internal sealed class ListenerSet<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _persistent = new();
    private readonly List<TDelegate> _runtime = new();
    private TDelegate[]? _snapshot;

    public int Count => _persistent.Count + _runtime.Count;

    public void AddPersistent(TDelegate d)
    {
        _persistent.Add(d);
        _snapshot = null;
    }

    public void AddRuntime(TDelegate d)
    {
        _runtime.Add(d);
        _snapshot = null;
    }

    public void RemoveRuntime(TDelegate d)
    {
        if (_runtime.Remove(d)) _snapshot = null;
    }

    public void ClearRuntime()
    {
        if (_runtime.Count == 0) return;
        _runtime.Clear();
        _snapshot = null;
    }

    public TDelegate[] Snapshot()
    {
        if (_snapshot is not null) return _snapshot;
        var all = new TDelegate[_persistent.Count + _runtime.Count];
        _persistent.CopyTo(all, 0);
        _runtime.CopyTo(all, _persistent.Count);
        return _snapshot = all;
    }
}
