/*
 * Carries one asynchronous instantiation from request to outcome: AssetService creates the handle,
 * later calls Finish once, and subscribers get the handle back. A handle released while pending is
 * dropped without Finish, so IsDone stays false and Completed never fires.
 */
namespace Roamtown.Platform;

public enum AsyncStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>An instantiation in progress; completes on a later frame, on the main thread.</summary>
public sealed class InstantiateHandle : IAsyncWaitable
{
    private Action<InstantiateHandle>? _completed;

    internal InstantiateHandle(string key) => Key = key;

    public string Key { get; }

    /// <summary>False once released (or cancelled before completion).</summary>
    public bool IsValid { get; internal set; } = true;

    public bool IsDone { get; private set; }

    public AsyncStatus Status { get; private set; }

    /// <summary>The instance, once succeeded.</summary>
    public SceneObject? Result { get; private set; }

    public event Action<InstantiateHandle> Completed
    {
        add
        {
            // A late subscriber runs at once, inside the subscription, and its exception reaches
            // the subscribing code.
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(AsyncStatus status, SceneObject? result)
    {
        if (IsDone) return;
        Status = status;
        Result = result;
        // Set before the handlers run, so one that subscribes again is called immediately instead
        // of being stored and lost.
        IsDone = true;
        var c = _completed;
        _completed = null;
        if (c is null) return;
        foreach (Action<InstantiateHandle> h in c.GetInvocationList())
        {
            // Caught per handler so one failure doesn't keep the rest from running.
            try { h(this); }
            catch (Exception e) { Log.Error("[Assets] completion handler failed: " + e); }
        }
    }
}
