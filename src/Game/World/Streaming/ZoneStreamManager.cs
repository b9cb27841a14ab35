using System.Collections;
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.World;

/// <summary>
/// Streams the city's zones (additive scenes in a chain A–B–C) around the player: near a gate it preloads the zone
/// across with activation held, releases it when the player is close, makes the zone on his side the active scene,
/// unloads the zone behind a gate he has left far behind, and keeps at most <see cref="maxLoadedZones"/> loaded by
/// unloading the one whose centre is farthest from him.
/// </summary>
public class ZoneStreamManager : Behaviour
{
    private static ZoneStreamManager? s_instance;
    private static readonly object s_eventLock = new();
    private static Action<string>? s_onZoneLoaded;
    private static Action<string>? s_onZoneActivated;

    static ZoneStreamManager() => StaticState.Register(() =>
    {
        s_instance = null;
        lock (s_eventLock)
        {
            s_onZoneLoaded = null;
            s_onZoneActivated = null;
        }
    });

    public ZoneInfo[]? zoneInfos;
    public SceneObject? player;
    public StreamingGate? gateAB;
    public StreamingGate? gateBC;
    public string startZone = "ZoneA";
    public ThreadPriority backgroundPriority = ThreadPriority.BelowNormal;
    public int maxLoadedZones = 2;
    public float tickInterval = 0.05f;
    public float minMoveMeters = 1f;
    public bool useXZDistances = true;

    private readonly Dictionary<string, Vector3> _centers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector3> _fallbackCenters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneHandle> _scenes = new(StringComparer.Ordinal);
    // Zones whose unload is in flight: a preload of the same name waits until it has finished.
    private readonly HashSet<string> _unloading = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unloadable = new(StringComparer.Ordinal);
    private string _currentZone = "";
    private float _nextTickTime;
    private Vector3 _lastTickPos;
    private float _lastCleanupTime;
    private int _pendingUnloads;
    private bool _started;

    public static ZoneStreamManager? Instance => s_instance.OrNull();

    public static event Action<string> OnZoneLoaded
    {
        add { lock (s_eventLock) s_onZoneLoaded += value; }
        remove { lock (s_eventLock) s_onZoneLoaded -= value; }
    }

    public static event Action<string> OnZoneActivated
    {
        add { lock (s_eventLock) s_onZoneActivated += value; }
        remove { lock (s_eventLock) s_onZoneActivated -= value; }
    }

    public string CurrentZone => _currentZone;

    /// <summary>True once the start zone runs and is the active scene.</summary>
    public bool IsStarted => _started;

    public IReadOnlyDictionary<string, SceneHandle> Handles => _scenes;

    public int LoadedCount
    {
        get
        {
            int n = 0;
            foreach (var h in _scenes.Values) if (h.isLoaded) n++;
            return n;
        }
    }

    public bool IsLoaded(string scene) => _scenes.TryGetValue(scene, out var h) && h.isLoaded;

    /// <summary>The zone a point lies in by the gates' sides ("" without gates): left of AB is A, then B or C by BC.</summary>
    public string ZoneAt(Vector3 p)
    {
        string zone = "";
        if (gateAB.Alive()) zone = gateAB.SceneOnSide(gateAB.SideOf(p));
        if (gateBC.Alive() && (zone.Length == 0 || zone == gateBC.leftScene || zone == gateBC.rightScene)) zone = gateBC.SceneOnSide(gateBC.SideOf(p));
        return zone;
    }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref s_instance, this)) return;
        if (zoneInfos is not null)
        {
            foreach (var z in zoneInfos)
            {
                if (z is null || string.IsNullOrEmpty(z.sceneName)) continue;
                if (!_fallbackCenters.TryAdd(z.sceneName, z.centerWorld)) Log.Warn("[ZoneStream] zone \"" + z.sceneName + "\" is listed twice; the first centre is kept", this);
            }
        }
        var own = SceneObject.Scene;
        for (int i = 0; i < Scenes.Count; i++)
        {
            var s = Scenes.GetAt(i);
            if (ReferenceEquals(s, own) || !s.IsLoaded || !_fallbackCenters.ContainsKey(s.Name) || _scenes.ContainsKey(s.Name)) continue;
            _scenes[s.Name] = new SceneHandle(s.Name) { isLoaded = true };
        }
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref s_instance, this);
        StopAllRoutines();
    }

    protected override void Start()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        StartRoutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        if (!player.Alive()) player = PlayerLocator.Current;
        if (player.Alive()) _lastTickPos = player.Transform.Position;
        _currentZone = startZone;
        yield return EnsureLoadedAndActivated(startZone);
        SetActiveZone(startZone);
        _started = true;
    }

    public void RegisterCenter(string sceneName, Vector3 pos)
    {
        if (string.IsNullOrEmpty(sceneName)) return;
        _centers[sceneName] = pos;
        _fallbackCenters[sceneName] = pos;
    }

    public void UnregisterCenter(string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName)) return;
        _centers.Remove(sceneName);
    }

    private IEnumerator EnsureLoadedAndActivated(string name)
    {
        if (string.IsNullOrEmpty(name)) yield break;
        if (!_scenes.TryGetValue(name, out var h))
        {
            h = new SceneHandle(name);
            _scenes[name] = h;
        }
        if (h.isLoaded) yield break;
        if (h.preloadOp is null)
        {
            if (LoadedCount >= maxLoadedZones) UnloadFarthest(name);
            var op = StartLoad(name);
            if (op is null)
            {
                _scenes.Remove(name);
                yield break;
            }
            // The start zone builds behind the loading screen: fewer, fuller frames.
            op.StepBudgetMs = startStepBudgetMs;
            h.preloadOp = op;
        }
        while (h.preloadOp is { } pending && pending.Progress < 0.9f) yield return null;
        if (h.preloadOp is not null) yield return UploadBeforeActivation(h);
        h.activationRequested = true;
        if (h.preloadOp is not null) h.preloadOp.AllowSceneActivation = true;
        while (!h.isLoaded && _scenes.ContainsKey(name)) yield return null;
    }

    /// <summary>
    /// Build time per frame for the start zone, which loads behind the loading screen (ms): every loading frame
    /// also presents and draws the loading screen, so a few full ones reach play sooner than many short ones.
    /// </summary>
    public float startStepBudgetMs = 80f;

    /// <summary>Build time per frame for a zone the player already stands in, in view of the rest of the city (ms).</summary>
    public float atOnceStepBudgetMs = 30f;

    /// <summary>Most frames that wait here are under the loading screen: a larger slice, so the wait is short.</summary>
    public float startUploadBudgetMs = 40f;

    // The start zone is drawn from its first frame on: its meshes go up before it activates, not in that frame.
    private IEnumerator UploadBeforeActivation(SceneHandle h)
    {
        var render = Engine.Current.GetOrAddModule<RenderModule>();
        QueueUploadsOfBuiltZones();
        float saved = render.uploadBudgetMs;
        render.uploadBudgetMs = Math.Max(saved, startUploadBudgetMs);
        try
        {
            for (int frames = 0; render.PendingUploads > 0 && frames < 600; frames++) yield return null;
        }
        finally
        {
            render.uploadBudgetMs = saved;
        }
    }

    private AsyncOperation? StartLoad(string name)
    {
        var op = Scenes.LoadAsync(name, additive: true);
        if (op is null)
        {
            if (_unloadable.Add(name)) Log.Error("[ZoneStream] zone \"" + name + "\" cannot be loaded: no such scene", this);
            return null;
        }
        op.AllowSceneActivation = false;
        op.Priority = (int)backgroundPriority;
        op.Completed += _ => OnLoadCompleted(name, op);
        return op;
    }

    // A zone held at 0.9 is built but not drawn: its meshes go to the GPU a few per frame now, not in the frame
    // that first shows them.
    private void QueueUploadsOfBuiltZones()
    {
        foreach (var h in _scenes.Values)
        {
            if (h.preloadOp is not { Progress: >= 0.9f, Scene: { } scene } op || ReferenceEquals(op, h.uploadsQueuedFor)) continue;
            h.uploadsQueuedFor = op;
            var render = Engine.Current.GetOrAddModule<RenderModule>();
            foreach (var root in scene.RootObjects) render.QueueUploads(root);
        }
    }

    private void OnLoadCompleted(string name, AsyncOperation op)
    {
        if (!_scenes.TryGetValue(name, out var h) || !ReferenceEquals(h.preloadOp, op)) return;
        h.preloadOp = null;
        h.isLoaded = true;
        h.activationRequested = false;
        Action<string>? handler;
        lock (s_eventLock) handler = s_onZoneLoaded;
        Invoke(handler, name);
    }

    protected override void Update()
    {
        QueueUploadsOfBuiltZones();
        if (!_started || !player.Alive()) return;
        float now = Time.UnscaledTime;
        var p = player.Transform.Position;
        if (now < _nextTickTime && SqrDistance(p, _lastTickPos) < minMoveMeters * minMoveMeters) return;
        _nextTickTime = now + tickInterval;
        _lastTickPos = p;
        Tick(p);
    }

    /// <summary>One streaming decision for a player standing at <paramref name="p"/>.</summary>
    public void Tick(Vector3 p)
    {
        var nearest = gateAB.Alive() ? gateAB : null;
        if (gateBC.Alive() && (nearest is null || gateBC.SqrDistanceToCenter(p, useXZDistances) < nearest.SqrDistanceToCenter(p, useXZDistances))) nearest = gateBC;
        if (gateAB.Alive()) ProcessGate(gateAB, p, ReferenceEquals(nearest, gateAB));
        if (gateBC.Alive()) ProcessGate(gateBC, p, ReferenceEquals(nearest, gateBC));
        KeepZoneUnderPlayer(p);
        if (LoadedCount > maxLoadedZones) UnloadFarthest(null);
    }

    // Travel never gets here (the zone across is active before its gate is crossed), but a player put down in a
    // zone that is not loaded (restart, tooling) would stand on nothing: that zone loads at once and becomes current.
    private void KeepZoneUnderPlayer(Vector3 p)
    {
        string under = ZoneAt(p);
        if (under.Length == 0 || _unloadable.Contains(under)) return;
        if (!IsLoaded(under))
        {
            BeginPreload(under, inSlices: false);
            AllowActivation(under);
        }
        else if (under != _currentZone)
        {
            _currentZone = under;
            SetActiveZone(under);
        }
    }

    private void ProcessGate(StreamingGate gate, Vector3 p, bool primary)
    {
        int side = gate.SideOf(p);
        float d2 = gate.SqrDistanceToCenter(p, useXZDistances);
        string here = gate.SceneOnSide(side);
        string across = gate.SceneOpposite(side);
        if (d2 <= gate.PreloadDistSqr) BeginPreload(across);
        if (d2 <= gate.ActivateDistSqr) AllowActivation(across);
        if (!primary) return;
        if (d2 <= gate.ActivateDistSqr && IsLoaded(here) && here != _currentZone)
        {
            _currentZone = here;
            SetActiveZone(here);
        }
        if (d2 >= gate.UnloadDistSqr && across != _currentZone) TryUnload(across);
    }

    // Zones met on the way wake over several frames (the player is still far from them); one he stands in at once.
    private void BeginPreload(string name, bool inSlices = true)
    {
        if (string.IsNullOrEmpty(name) || _unloading.Contains(name) || _unloadable.Contains(name)) return;
        if (_scenes.TryGetValue(name, out var existing) && (existing.isLoaded || existing.preloadOp is not null)) return;
        if (LoadedCount >= maxLoadedZones) UnloadFarthest(name);
        var op = StartLoad(name);
        if (op is null) return;
        op.InSlices = inSlices;
        // A zone wanted at once (the player stands in it on nothing) builds in fuller frames, though not in the
        // start zone's: the city around stays drawn meanwhile.
        if (!inSlices) op.StepBudgetMs = atOnceStepBudgetMs;
        _scenes[name] = new SceneHandle(name) { preloadOp = op };
    }

    private void AllowActivation(string name)
    {
        if (string.IsNullOrEmpty(name) || !_scenes.TryGetValue(name, out var h)) return;
        if (h.isLoaded || h.preloadOp is null || h.activationRequested || h.preloadOp.Progress < 0.9f) return;
        h.activationRequested = true;
        h.preloadOp.AllowSceneActivation = true;
    }

    private void SetActiveZone(string name)
    {
        var scene = Scenes.GetByName(name);
        if (scene is null || !scene.IsLoaded) return;
        Scenes.SetActive(scene);
        Action<string>? handler;
        lock (s_eventLock) handler = s_onZoneActivated;
        Invoke(handler, name);
    }

    private void TryUnload(string name)
    {
        if (string.IsNullOrEmpty(name) || name == _currentZone) return;
        var scene = Scenes.GetByName(name);
        if (scene is null || !scene.IsLoaded) return;
        if (_scenes.TryGetValue(name, out var h))
        {
            if (!h.isLoaded) return;
            h.isLoaded = false;
        }
        CityBuildings.FindForScene(scene)?.ReleaseAllForThisScene();
        var op = Scenes.UnloadAsync(scene);
        if (op is null)
        {
            _scenes.Remove(name);
            return;
        }
        op.InSlices = true;
        _unloading.Add(name);
        op.Completed += _ =>
        {
            _unloading.Remove(name);
            if (_scenes.TryGetValue(name, out var cur) && !cur.isLoaded && cur.preloadOp is null) _scenes.Remove(name);
            _pendingUnloads++;
            if (IsActiveAndEnabled) StartRoutine(CleanUpAssets());
        };
    }

    private IEnumerator CleanUpAssets()
    {
        yield return null;
        if (_pendingUnloads <= 1 && Time.UnscaledTime - _lastCleanupTime <= 8f) yield break;
        yield return Scenes.ReleaseUnusedAssets();
        _pendingUnloads = 0;
        _lastCleanupTime = Time.UnscaledTime;
    }

    private void UnloadFarthest(string? spare)
    {
        string? farthest = null;
        float best = float.NegativeInfinity;
        foreach (var h in _scenes.Values)
        {
            if (!h.isLoaded || h.name == _currentZone || h.name == spare) continue;
            float d = SqrDistanceToZone(h.name);
            if (d > best)
            {
                best = d;
                farthest = h.name;
            }
        }
        if (farthest is not null) TryUnload(farthest);
    }

    private float SqrDistanceToZone(string name)
    {
        if (!_centers.TryGetValue(name, out var c) && !_fallbackCenters.TryGetValue(name, out c)) return float.PositiveInfinity;
        var p = player.Alive() ? player.Transform.Position : Vector3.Zero;
        return SqrDistance(p, c);
    }

    private float SqrDistance(Vector3 a, Vector3 b)
    {
        var d = a - b;
        if (useXZDistances) d.Y = 0f;
        return d.LengthSquared();
    }

    private static void Invoke(Action<string>? handler, string name)
    {
        if (handler is null) return;
        foreach (Action<string> h in handler.GetInvocationList())
        {
            try { h(name); }
            catch (Exception e) { Log.Error("[ZoneStream] listener failed: " + e); }
        }
    }
}
