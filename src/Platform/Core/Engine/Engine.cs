namespace Roamtown.Platform;

/// <summary>
/// The engine: owns scenes, time, routines and the frame order. One is current at a time; hosts (the game, the
/// test host) create it and call <see cref="Frame"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? s_current;

    private readonly TickList _fixedUpdates = new();
    private readonly TickList _updates = new();
    private readonly TickList _lateUpdates = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject obj, double due)> _delayedDestroys = new();
    private readonly List<IEngineModule> _modules = new();
    // Phases loop over this snapshot, so a module added from inside a phase joins at the next frame.
    private IEngineModule[] _moduleArray = [];
    private readonly int _maxFixedSteps;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        TimeState = new TimeState(Options.Clock) { FixedDeltaTime = Options.FixedDeltaTime };
        _maxFixedSteps = Math.Max(1, Options.MaxFixedStepsPerFrame);
        MainThreadId = Environment.CurrentManagedThreadId;
        Routines = new RoutineScheduler(this);
        SceneManager = new SceneManager(this);
        AssetService = new AssetService(this);
        Seed = Options.Seed ?? Environment.TickCount;
        Rand.Seed(Seed);
        Work = Options.Deterministic ? new VirtualWorkTimer() : WorkTimer.Wall;
        s_current = this;
    }

    /// <summary>The running engine.</summary>
    public static Engine Current => s_current ?? throw new InvalidOperationException("no engine is running");

    public static bool HasCurrent => s_current is not null;

    public EngineOptions Options { get; }

    public bool Headless => Options.Headless;

    /// <summary>The seed this engine's random draws started from (logged, so a run can be repeated).</summary>
    public int Seed { get; }

    public bool Deterministic => Options.Deterministic;

    /// <summary>What per-frame work budgets are measured with.</summary>
    public WorkTimer Work { get; }

    public bool IsShuttingDown { get; private set; }

    internal TimeState TimeState { get; }

    internal RoutineScheduler Routines { get; }

    internal SceneManager SceneManager { get; }

    internal AssetService AssetService { get; }

    internal MainThreadQueue MainQueue { get; } = new();

    internal int MainThreadId { get; }

    /// <summary>Counts of per-frame callbacks, for diagnostics and benchmarks.</summary>
    public int UpdateCount => _updates.Count;

    /// <summary>
    /// Adds a module. Safe inside a frame: each phase walks the list it started with, so a module added mid-frame
    /// takes part from the next phase on.
    /// </summary>
    public void AddModule(IEngineModule module)
    {
        if (_modules.Contains(module)) return;
        _modules.Add(module);
        _modules.Sort((a, b) => a.Order.CompareTo(b.Order));
        _moduleArray = _modules.ToArray();
        module.Attached(this);
    }

    /// <summary>The engine's module of type <typeparamref name="T"/>, or null; never adds one.</summary>
    public T? GetModule<T>() where T : class, IEngineModule
    {
        foreach (var m in _modules) if (m is T t) return t;
        return null;
    }

    /// <summary>The one way to reach a module that must exist: the engine's module of that type, added on first use.</summary>
    public T GetOrAddModule<T>() where T : class, IEngineModule, new()
    {
        var m = GetModule<T>();
        if (m is not null) return m;
        m = new T();
        AddModule(m);
        return m;
    }

    /// <summary>The running engine's module of type <typeparamref name="T"/>, or null (also with no engine); never adds one.</summary>
    public static T? CurrentModule<T>() where T : class, IEngineModule => s_current?.GetModule<T>();

    /// <summary>Raised after a scene's objects are activated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    internal void RaiseSceneLoaded(Scene s) => SceneLoaded?.Invoke(s);

    internal void RaiseSceneUnloaded(Scene s) => SceneUnloaded?.Invoke(s);

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame in the fixed order; real time is read from the clock.</summary>
    public void Frame()
    {
        var ts = TimeState;
        double real = ts.Clock.RealSeconds;
        float realDt = (float)Math.Max(0, real - ts.LastReal);
        ts.LastReal = real;
        ts.FrameCount++;
        ts.UnscaledDeltaTime = realDt;
        ts.UnscaledTime = real - ts.StartReal;
        float clamped = Math.Min(realDt, ts.MaximumDeltaTime);
        if (ts.DiscardElapsed)
        {
            ts.DiscardElapsed = false;
            if (clamped > ts.FixedDeltaTime)
            {
                clamped = ts.FixedDeltaTime;
                ts.FixedAccumulator = 0;
            }
        }
        ts.DeltaTime = clamped * ts.TimeScale;
        ts.GameTime += ts.DeltaTime;

        FrameProfile.BeginFrame();
        RunPendingStarts();
        FrameProfile.End(FramePhase.Starts);
        RunFixedSteps();
        FrameProfile.End(FramePhase.Fixed);

        foreach (var m in _moduleArray) Guard(m, static x => x.Interpolate());
        foreach (var m in _moduleArray) Guard(m, static x => x.Input());
        MainQueue.Drain(ts.UnscaledTime);
        FrameProfile.End(FramePhase.Input);
        SceneManager.AdvanceLoads();
        AssetService.AdvancePending();
        // Components enabled by queued actions or completions start before their first update.
        RunPendingStarts();
        FrameProfile.End(FramePhase.Loads);

        _updates.ForEach(static c => c.Update());
        FrameProfile.End(FramePhase.Update);
        Routines.RunFrame();
        FrameProfile.End(FramePhase.Routines);
        foreach (var m in _moduleArray)
        {
            try { m.AfterUpdate(ts.DeltaTime); }
            catch (Exception e) { Log.Error("[Engine] module " + m.GetType().Name + " failed: " + e); }
        }
        FrameProfile.End(FramePhase.Modules);
        _lateUpdates.ForEach(static c => c.LateUpdate());
        FrameProfile.End(FramePhase.Late);

        foreach (var m in _moduleArray) Guard(m, static x => x.Visibility());
        FrameProfile.End(FramePhase.Visibility);
        foreach (var m in _moduleArray) Guard(m, static x => x.Render());
        FrameProfile.End(FramePhase.Render);

        Routines.RunEndOfFrame();
        FrameProfile.End(FramePhase.EndOfFrame);
        RunDelayedDestroys();
        FlushDestroys();
        SceneManager.ApplyDeferred();
        FlushDestroys();
        foreach (var m in _moduleArray) Guard(m, static x => x.EndFrame());
        FrameProfile.End(FramePhase.Scenes);
    }

    private void RunFixedSteps()
    {
        var ts = TimeState;
        ts.FixedAccumulator += ts.DeltaTime;
        int steps = 0;
        while (ts.FixedAccumulator >= ts.FixedDeltaTime && ts.FixedDeltaTime > 0)
        {
            if (steps >= _maxFixedSteps)
            {
                ts.FixedAccumulator = 0;
                break;
            }
            steps++;
            ts.FixedAccumulator -= ts.FixedDeltaTime;
            ts.FixedTime += ts.FixedDeltaTime;
            ts.InFixedStep = true;
            try
            {
                _fixedUpdates.ForEach(static c => c.FixedUpdate());
                foreach (var m in _moduleArray)
                {
                    try { m.FixedStep(ts.FixedDeltaTime); }
                    catch (Exception e) { Log.Error("[Engine] module " + m.GetType().Name + " failed: " + e); }
                }
                Routines.RunFixedStep();
            }
            finally
            {
                ts.InFixedStep = false;
            }
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0) return;
        _startBuffer.AddRange(_pendingStarts);
        _pendingStarts.Clear();
        foreach (var c in _startBuffer)
        {
            c.PendingStart = false;
            if (c.HasStarted || c.IsDestroyed || !c.EnabledCalled) continue;
            c.HasStarted = true;
            if (c.Callbacks.Has(CallbackFlags.Start)) Invoke(c, static x => x.Start());
            if (c.EnabledCalled && !c.IsDestroyed) RegisterTicks(c);
        }
        _startBuffer.Clear();
    }

    private static void Guard(IEngineModule m, Action<IEngineModule> call)
    {
        try { call(m); }
        catch (Exception e) { Log.Error("[Engine] module " + m.GetType().Name + " failed: " + e); }
    }

    internal void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Error("[Engine] " + c.GetType().Name + " on " + c.Name + " failed: " + e); }
    }

    // ---------------------------------------------------------------- activation

    /// <summary>Recomputes active-in-hierarchy for an object and its descendants and runs the callbacks that follow.</summary>
    internal void RefreshActivity(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        bool parentActive = parent is null ? obj.SceneOrNull is not null && obj.SceneOrNull.IsActivated : parent.SceneObject.ActiveInHierarchy;
        SetHierarchyActive(obj, parentActive && obj.ActiveSelf && !obj.IsDestroyed);
    }

    private void SetHierarchyActive(SceneObject obj, bool active)
    {
        if (obj.ActiveInHierarchy == active)
        {
            // Children may still differ (an inactive child stays inactive), nothing to do below an unchanged node.
            return;
        }
        obj.ActiveInHierarchy = active;
        if (active)
        {
            // Snapshot: callbacks may add components or children.
            for (int i = 0; i < obj.ComponentList.Count; i++) WakeComponent(obj.ComponentList[i]);
        }
        else
        {
            for (int i = 0; i < obj.ComponentList.Count; i++) DisableComponentCallbacks(obj.ComponentList[i]);
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            SetHierarchyActive(child, active && child.ActiveSelf && !child.IsDestroyed);
        }
    }

    /// <summary>Awake once, then OnEnable when enabled; for a component whose object is active in the hierarchy.</summary>
    internal void WakeComponent(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Invoke(c, static x => x.Awake());
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.IsEnabledSelf && !c.EnabledCalled) EnableComponentCallbacks(c);
    }

    private void EnableComponentCallbacks(Component c)
    {
        c.EnabledCalled = true;
        Invoke(c, static x => x.OnEnable());
        if (!c.EnabledCalled || c.IsDestroyed) return;
        if (c.HasStarted) RegisterTicks(c);
        else if (!c.PendingStart)
        {
            c.PendingStart = true;
            _pendingStarts.Add(c);
        }
    }

    private void DisableComponentCallbacks(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        UnregisterTicks(c);
        c.OnEngineDisabled();
        Invoke(c, static x => x.OnDisable());
    }

    internal void OnComponentEnabledChanged(Behaviour b)
    {
        if (b.Enabled) WakeComponent(b);
        else DisableComponentCallbacks(b);
    }

    private void RegisterTicks(Component c)
    {
        var f = c.Callbacks;
        if (f.Has(CallbackFlags.Update)) _updates.Add(c);
        if (f.Has(CallbackFlags.LateUpdate)) _lateUpdates.Add(c);
        if (f.Has(CallbackFlags.FixedUpdate)) _fixedUpdates.Add(c);
    }

    private void UnregisterTicks(Component c)
    {
        var f = c.Callbacks;
        if (f.Has(CallbackFlags.Update)) _updates.Remove(c);
        if (f.Has(CallbackFlags.LateUpdate)) _lateUpdates.Remove(c);
        if (f.Has(CallbackFlags.FixedUpdate)) _fixedUpdates.Remove(c);
    }

    // ---------------------------------------------------------------- destruction

    internal void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        // Disable first, while the hierarchy is intact, then count everything below as absent.
        SetHierarchyActive(obj, false);
        obj.IsDestroyed = true;
        foreach (var c in obj.ComponentList) c.IsDestroyed = true;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkDestroyed(t.GetChild(i).SceneObject);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        DisableComponentCallbacks(c);
        c.IsDestroyed = true;
        _destroyQueue.Add(c);
    }

    internal void DestroyLater(EngineObject obj, float delay) => _delayedDestroys.Add((obj, TimeState.GameTime + delay));

    private void RunDelayedDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _delayedDestroys[i];
            if (due > TimeState.GameTime) continue;
            _delayedDestroys.RemoveAt(i);
            SceneObject.Destroy(obj);
        }
    }

    /// <summary>Finishes queued destructions: OnDestroy, then unlink from hierarchy and scene.</summary>
    internal void FlushDestroys()
    {
        for (int guard = 0; _destroyQueue.Count > 0 && guard < 16; guard++)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch)
            {
                if (o is SceneObject so) FinishDestroy(so);
                else if (o is Component c) FinishDestroyComponent(c);
            }
        }
    }

    private void FinishDestroy(SceneObject obj)
    {
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) FinishDestroy(t.GetChild(i).SceneObject);
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (c.Awoken) Invoke(c, static x => x.OnDestroy());
        }
        if (t.Parent is null) obj.SceneOrNull?.RemoveRoot(obj);
        else t.DetachFromParentForDestroy();
    }

    private void FinishDestroyComponent(Component c)
    {
        if (c.Awoken) Invoke(c, static x => x.OnDestroy());
        if (c.IsAttached) c.SceneObject.ComponentList.Remove(c);
    }

    /// <summary>Destroys now, with every callback: for scene unloads and shutdown.</summary>
    internal void DestroyImmediate(SceneObject obj)
    {
        Destroy(obj);
        FlushDestroys();
    }

    /// <summary>Tells the enabled components of an object that override them that its renderer became visible or invisible.</summary>
    public static void SendBecameVisible(SceneObject obj, bool visible)
    {
        if (!obj.Alive() || !obj.ActiveInHierarchy) return;
        var engine = Current;
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (!c.EnabledCalled || c.IsDestroyed || !c.Callbacks.Has(CallbackFlags.Visibility)) continue;
            if (visible) engine.Invoke(c, static x => x.OnBecameVisible());
            else engine.Invoke(c, static x => x.OnBecameInvisible());
        }
    }

    // ---------------------------------------------------------------- lifetime

    /// <summary>Tells every component that the application pauses or resumes.</summary>
    public void SetApplicationPaused(bool paused)
    {
        SceneManager.ForEachObject(o =>
        {
            if (!o.ActiveInHierarchy) return true;
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.EnabledCalled && c.Callbacks.Has(CallbackFlags.Pause)) Invoke(c, x => x.OnApplicationPause(paused));
            }
            return true;
        });
    }

    public void Shutdown()
    {
        if (IsShuttingDown) return;
        IsShuttingDown = true;
        SceneManager.ForEachObject(o =>
        {
            if (!o.ActiveInHierarchy) return true;
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.EnabledCalled && c.Callbacks.Has(CallbackFlags.Quit)) Invoke(c, static x => x.OnApplicationQuit());
            }
            return true;
        });
        SceneManager.UnloadAllForShutdown();
        foreach (var m in _moduleArray) Guard(m, static x => x.Shutdown());
        _modules.Clear();
        _moduleArray = [];
        if (ReferenceEquals(s_current, this)) s_current = null;
    }

    public void Dispose() => Shutdown();
}
