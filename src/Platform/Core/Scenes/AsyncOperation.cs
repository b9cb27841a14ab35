namespace Roamtown.Platform;

/// <summary>A scene load, unload or asset release in progress. Completion is reported on the main thread.</summary>
public class AsyncOperation : IAsyncWaitable
{
    private Action<AsyncOperation>? _completed;

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>While false, a load stops at progress 0.9 and its scene does not activate.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Background priority hint; loads run on the main thread in slices, so it changes nothing here.</summary>
    public int Priority { get; set; }

    /// <summary>Raised once when done; a handler added after completion runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var c = _completed;
        _completed = null;
        if (c is null) return;
        foreach (Action<AsyncOperation> h in c.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { Log.Error("[Scenes] completion handler failed: " + e); }
        }
    }
}
