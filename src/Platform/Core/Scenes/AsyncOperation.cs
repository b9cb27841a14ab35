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

    /// <summary>
    /// For an additive load or an unload: activate (or destroy) the scene's objects a few per frame through the
    /// <see cref="FrameSlicer"/> instead of all at the end of one frame; the operation completes when the last is
    /// done. Set it before the activation is allowed (or, for an unload, in the frame it was asked for).
    /// </summary>
    public bool InSlices { get; set; }

    /// <summary>
    /// For a load: build steps run each frame until this many milliseconds are spent (at least one step); 0, the
    /// default, runs one step per frame. For a load behind a loading screen, where frames need not be short.
    /// </summary>
    public float StepBudgetMs { get; set; }

    /// <summary>The scene a load builds, before it is activated (null for other operations).</summary>
    public Scene? Scene { get; internal set; }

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
