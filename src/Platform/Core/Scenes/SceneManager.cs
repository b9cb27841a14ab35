/*
 * Takes scenes from definition to loaded and back to unloaded. Load and LoadAsync create a
 * SceneLoad through Begin; its build steps run in Step, either all at once or over several
 * AdvanceLoads calls. ApplyDeferred then activates built loads, carries out queued unloads and
 * completes asset releases, so requests made during a frame take effect there. Sliced activations
 * and unloads are handed to the FrameSlicer and finish in its job's callback. While a step runs,
 * _building directs new parentless objects into the scene under construction.
 */
using System.Collections;

namespace Roamtown.Platform;

/// <summary>Scene registry, loading, activation and unloading for one engine.</summary>
internal sealed class SceneManager(Engine engine)
{
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoad> _loads = new();
    private readonly List<(Scene scene, AsyncOperation op)> _unloads = new();
    /// <summary>
    /// Unloads already handed to the FrameSlicer, kept so that UnloadAsync can return the same
    /// operation when asked again.
    /// </summary>
    private readonly List<(Scene scene, AsyncOperation op)> _slicedUnloads = new();
    private readonly List<AsyncOperation> _releases = new();
    /// <summary>
    /// Activated from the start and never put in _loaded, so a non-additive load, which unloads
    /// everything in that list, leaves it alone.
    /// </summary>
    private readonly Scene _persistent = new("KeepAcrossLoads", persistent: true) { IsActivated = true };
    private Scene? _active;
    /// <summary>
    /// Set only while Step runs; null between steps, when new objects go to the active scene
    /// instead.
    /// </summary>
    private Scene? _building;

    public void Register(SceneDefinition definition)
    {
        if (_definitions.ContainsKey(definition.Name)) Log.Warn("[Scenes] scene \"" + definition.Name + "\" registered again; the new definition replaces it");
        _definitions[definition.Name] = definition;
    }

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    public IReadOnlyList<Scene> Loaded => _loaded;

    public Scene? Active => _active;

    public Scene Persistent => _persistent;

    /// <summary>Objects made without a parent go to the scene being built, else the active scene.</summary>
    public Scene SceneForNewObjects()
    {
        if (_building is not null) return _building;
        if (_active is not null && _active.IsValid) return _active;
        // Nothing loaded yet (tests, tooling): an empty scene that runs at once.
        var untitled = new Scene("Untitled") { IsActivated = true };
        _loaded.Add(untitled);
        _active = untitled;
        return untitled;
    }

    /// <summary>
    /// Returns the earliest loaded match if several scenes share the name. A scene still being
    /// built is not found, since it joins _loaded only on activation.
    /// </summary>
    public Scene? GetByName(string name)
    {
        foreach (var s in _loaded) if (s.Name == name) return s;
        return null;
    }

    public bool SetActive(Scene scene)
    {
        // IsLoaded also rules out a scene that is still being built.
        if (!scene.IsLoaded || scene.IsPersistent) return false;
        _active = scene;
        return true;
    }

    /// <summary>Builds now; the scene activates at the end of this frame.</summary>
    public Scene? Load(string name, bool additive)
    {
        // The load stays in _loads after its steps have run, so the returned scene has its objects
        // but IsLoaded is false until ApplyDeferred activates it.
        var load = Begin(name, additive);
        if (load is null) return null;
        while (!load.Built) Step(load);
        return load.Scene;
    }

    public AsyncOperation? LoadAsync(string name, bool additive) => Begin(name, additive)?.Operation;

    private SceneLoad? Begin(string name, bool additive)
    {
        if (!_definitions.TryGetValue(name, out var def))
        {
            Log.Error("[Scenes] no scene named \"" + name + "\" is registered");
            return null;
        }
        // Each request gets its own Scene, so loading one name twice additively gives two separate
        // scenes.
        var load = new SceneLoad(def, new Scene(name), additive);
        load.Operation.Scene = load.Scene;
        _loads.Add(load);
        return load;
    }

    /// <summary>One build step for every load in flight.</summary>
    public void AdvanceLoads()
    {
        // Indexed, because a build step may begin another load and so append to this list, which
        // would break a foreach.
        for (int i = 0; i < _loads.Count; i++)
        {
            var l = _loads[i];
            if (l.Built) continue;
            if (l.Operation.StepBudgetMs <= 0f)
            {
                Step(l);
                continue;
            }
            var work = WorkTimer.Current;
            long start = work.Start();
            // The time is checked after each step, so a step can overrun the budget: with 4 ms and
            // steps of 1.5 ms, the checks see 1.5, 3 and 4.5 ms and three steps run.
            do Step(l);
            while (!l.Built && work.ElapsedMs(start) < l.Operation.StepBudgetMs);
        }
    }

    private void Step(SceneLoad load)
    {
        long t0 = FrameProfile.Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        // Restored in the finally block, because a build may itself call Load, which runs another
        // scene's steps inside this one.
        var previous = _building;
        _building = load.Scene;
        try
        {
            if (!load.Started)
            {
                load.Started = true;
                load.Steps = load.Definition.Build(load.Scene);
                // No enumerator means that Build did all its work in the call itself; the finally
                // block still sets the progress.
                if (load.Steps is null)
                {
                    load.Built = true;
                    return;
                }
            }
            if (!StepNested(load.Stack, load.Steps!))
            {
                load.Built = true;
            }
        }
        catch (Exception e)
        {
            Log.Error("[Scenes] building \"" + load.Scene.Name + "\" failed: " + e);
            // A failed build counts as built, so the load does not stay in flight: the objects
            // made so far are activated and the operation completes.
            load.Built = true;
        }
        finally
        {
            _building = previous;
            if (t0 != 0) FrameProfile.Note("build " + load.Scene.Name, t0);
            // The number of steps is unknown, so each one closes a quarter of the gap to 0.9: 0,
            // 0.225, about 0.394, and so on. Built sets it to exactly 0.9, and Complete to 1.
            load.Operation.Progress = load.Built ? 0.9f : load.Operation.Progress + (0.9f - load.Operation.Progress) * 0.25f;
        }
    }

    /// <summary>Advances a build that may yield nested enumerators; false when it has finished.</summary>
    private static bool StepNested(Stack<IEnumerator> stack, IEnumerator root)
    {
        // The stack is empty only on the first call, since a finished build is marked Built and
        // not stepped again.
        if (stack.Count == 0) stack.Push(root);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            // A nested enumerator starts within the same step. Any other value just ends the step,
            // so a yielded Wait.Seconds does not delay a build as it would a routine.
            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            return true;
        }
        return false;
    }

    /// <summary>End of frame: activations of finished loads, then unloads.</summary>
    public void ApplyDeferred()
    {
        for (int i = 0; i < _loads.Count;)
        {
            var l = _loads[i];
            if (l.Built && l.Operation.AllowSceneActivation)
            {
                // Removed before activation, whose callbacks may start new loads. Those are
                // appended, and one built at once by Load is reached by this same loop.
                _loads.RemoveAt(i);
                if (l.Additive && l.Operation.InSlices) ActivateInSlices(l);
                else Activate(l);
            }
            else i++;
        }
        if (_unloads.Count > 0)
        {
            // Copied and cleared first, so an unload requested by a callback here waits for the
            // next call instead of changing the list being walked.
            var batch = _unloads.ToArray();
            _unloads.Clear();
            foreach (var (scene, op) in batch)
            {
                // A scene may already be gone, for example through a non-additive activation
                // above. UnloadNow then returns at once and the operation still completes.
                if (op.InSlices && scene.IsValid) UnloadInSlices(scene, op);
                else
                {
                    UnloadNow(scene);
                    op.Complete();
                }
            }
        }
        if (_releases.Count > 0)
        {
            var batch = _releases.ToArray();
            _releases.Clear();
            long t0 = FrameProfile.Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            // A forced full collection of a city-sized heap stalls the frame for 10-50 ms, even one that finishes
            // in the background (it starts with a blocking young collection): the collector is asked to run a
            // background one when it judges it worth it, and frees what a zone left behind either way soon after.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
            if (t0 != 0) FrameProfile.Note("release unused assets (background GC)", t0);
            // Completion means that the collection was requested, not that it has run.
            foreach (var op in batch) op.Complete();
        }
    }

    private void Activate(SceneLoad load)
    {
        long t0 = FrameProfile.Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        if (!load.Additive)
        {
            // Walks a copy because UnloadNow removes each scene from _loaded. The old scenes go
            // before the new one is added, so it is not unloaded with them.
            foreach (var s in _loaded.ToArray()) UnloadNow(s);
        }
        var scene = load.Scene;
        _loaded.Add(scene);
        scene.IsActivated = true;
        // Chosen before the roots are refreshed, so parentless objects their callbacks create find
        // a valid active scene. After an additive load that is usually the scene that was active
        // before.
        if (!load.Additive || _active is null || !_active.IsValid) _active = scene;
        foreach (var root in scene.RootList.ToArray()) engine.RefreshActivity(root);
        engine.RaiseSceneLoaded(scene);
        load.Operation.Complete();
        if (t0 != 0) FrameProfile.Note("activate " + scene.Name, t0);
    }

    /// <summary>
    /// Gives null when there is nothing to unload, and the pending operation when the scene is
    /// already queued or being unloaded in slices. The work itself starts in ApplyDeferred.
    /// </summary>
    public AsyncOperation? UnloadAsync(Scene? scene)
    {
        if (scene is null || !scene.IsLoaded || scene.IsPersistent) return null;
        foreach (var u in _unloads) if (ReferenceEquals(u.scene, scene)) return u.op;
        foreach (var u in _slicedUnloads) if (ReferenceEquals(u.scene, scene)) return u.op;
        var op = new AsyncOperation();
        _unloads.Add((scene, op));
        return op;
    }

    private void UnloadNow(Scene scene)
    {
        if (!scene.IsValid) return;
        long t0 = FrameProfile.Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        // Roots are destroyed and flushed while the scene is still valid and listed. Only then is
        // it marked invalid, and the unloaded event comes last, when _active no longer points to
        // it.
        foreach (var root in scene.RootList.ToArray()) engine.Destroy(root);
        engine.FlushDestroys();
        scene.RootList.Clear();
        scene.IsValid = false;
        scene.IsActivated = false;
        _loaded.Remove(scene);
        // Falls back to the scene loaded longest ago. With none left it is null, and
        // SceneForNewObjects makes an untitled scene if an object is needed.
        if (ReferenceEquals(_active, scene)) _active = _loaded.Count > 0 ? _loaded[0] : null;
        engine.RaiseSceneUnloaded(scene);
        if (t0 != 0) FrameProfile.Note("unload " + scene.Name, t0);
    }

    public void KeepAcrossLoads(SceneObject obj)
    {
        if (!obj.Alive()) return;
        // The whole hierarchy moves, even when a child was passed in, because scenes list only
        // root objects.
        var root = obj.Transform.Root.SceneObject;
        if (ReferenceEquals(root.SceneOrNull, _persistent)) return;
        root.SceneOrNull?.RemoveRoot(root);
        root.SetSceneRecursive(_persistent);
        _persistent.AddRoot(root);
        engine.RefreshActivity(root);
    }

    /// <summary>Makes a root object (and its subtree) belong to another loaded scene; false when it cannot.</summary>
    public bool MoveToScene(SceneObject obj, Scene scene)
    {
        // The target need only be valid, not activated, so a root can also move into a scene that
        // is still being built.
        if (!obj.Alive() || obj.Transform.Parent is not null || !scene.IsValid) return false;
        if (ReferenceEquals(obj.SceneOrNull, scene)) return true;
        obj.SceneOrNull?.RemoveRoot(obj);
        obj.SetSceneRecursive(scene);
        scene.AddRoot(obj);
        engine.RefreshActivity(obj);
        return true;
    }

    /// <summary>
    /// The scene joins the loaded ones now with its larger subtrees held inactive; they wake a few per frame and
    /// the operation completes (scene-loaded event included) once the last has.
    /// </summary>
    private void ActivateInSlices(SceneLoad load)
    {
        long t0 = FrameProfile.Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        var scene = load.Scene;
        // The parts to be woken later, each a subtree of at most SceneSlices.MaxPart objects.
        // Objects too large to be one part are not in the list.
        var units = new List<SceneObject>();
        foreach (var root in scene.RootList) SceneSlices.CollectForActivation(root, units);
        // Not yet activated: clearing the flag runs no callbacks.
        foreach (var u in units) u.SetActiveSelfSilently(false);
        _loaded.Add(scene);
        scene.IsActivated = true;
        if (_active is null || !_active.IsValid) _active = scene;
        // Only the collected parts were made inactive, so this wakes the larger objects above them
        // now; the job below then switches the parts on one by one.
        foreach (var root in scene.RootList.ToArray()) engine.RefreshActivity(root);
        if (t0 != 0) FrameProfile.Note("activate " + scene.Name + " begins (" + units.Count + " parts)", t0);
        var job = engine.GetOrAddModule<FrameSlicer>().Run(SceneSlices.Activate(units), "activate " + scene.Name);
        job.OnDone += _ =>
        {
            if (!scene.IsValid) return;
            engine.RaiseSceneLoaded(scene);
            load.Operation.Complete();
            FrameProfile.Note("activate " + scene.Name + " done");
        };
    }

    /// <summary>Destroys the scene's objects a few per frame, smallest subtrees first; the scene goes with the last.</summary>
    private void UnloadInSlices(Scene scene, AsyncOperation op)
    {
        // The parts are fixed here, while the scene stays in _loaded until the job ends. UnloadNow
        // in the callback then destroys any roots that remain, including ones added meanwhile.
        var units = new List<SceneObject>();
        foreach (var root in scene.RootList) SceneSlices.CollectForDestruction(root, units);
        _slicedUnloads.Add((scene, op));
        var job = engine.GetOrAddModule<FrameSlicer>().Run(SceneSlices.Destroy(engine, units), "unload " + scene.Name);
        job.OnDone += _ =>
        {
            _slicedUnloads.RemoveAll(u => ReferenceEquals(u.scene, scene));
            UnloadNow(scene);
            op.Complete();
        };
        FrameProfile.Note("unload " + scene.Name + " begins (" + units.Count + " parts)");
    }

    /// <summary>
    /// Only queues the request; all requests made before the next ApplyDeferred share one
    /// collection.
    /// </summary>
    public AsyncOperation ReleaseUnusedAssets()
    {
        var op = new AsyncOperation();
        _releases.Add(op);
        return op;
    }

    /// <summary>Visits every object of every running scene (and objects kept across loads); stops when the visitor returns false.</summary>
    public void ForEachObject(Func<SceneObject, bool> visit)
    {
        if (!VisitScene(_persistent, visit)) return;
        // Uses an index and the live count, so a visitor that creates objects does not break the
        // walk.
        for (int i = 0; i < _loaded.Count; i++)
        {
            if (!VisitScene(_loaded[i], visit)) return;
        }
    }

    private static bool VisitScene(Scene s, Func<SceneObject, bool> visit)
    {
        var roots = s.RootList;
        for (int i = 0; i < roots.Count; i++)
        {
            if (!Visit(roots[i], visit)) return false;
        }
        return true;
    }

    private static bool Visit(SceneObject o, Func<SceneObject, bool> visit)
    {
        // True here means go on: a destroyed object is skipped with its children, while false from
        // the visitor ends the walk through every scene.
        if (o.IsDestroyed) return true;
        if (!visit(o)) return false;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Visit(t.GetChild(i).SceneObject, visit)) return false;
        }
        return true;
    }

    public void UnloadAllForShutdown()
    {
        _slicedUnloads.Clear();
        // Kept objects are destroyed after the loaded scenes, in a step of their own because
        // _persistent is not in _loaded.
        foreach (var s in _loaded.ToArray()) UnloadNow(s);
        foreach (var root in _persistent.RootList.ToArray()) engine.Destroy(root);
        engine.FlushDestroys();
        _loads.Clear();
    }

    private sealed class SceneLoad(SceneDefinition definition, Scene scene, bool additive)
    {
        public SceneDefinition Definition { get; } = definition;
        public Scene Scene { get; } = scene;
        public bool Additive { get; } = additive;
        public AsyncOperation Operation { get; } = new();
        /// <summary>
        /// Null until the first step has called Build, and still null afterwards if Build returned
        /// no enumerator.
        /// </summary>
        public IEnumerator? Steps;
        public readonly Stack<IEnumerator> Stack = new();
        public bool Started;
        /// <summary>
        /// Also true after a failed build; ApplyDeferred needs it together with
        /// AllowSceneActivation before it activates the scene.
        /// </summary>
        public bool Built;
    }
}
