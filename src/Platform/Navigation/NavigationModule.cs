using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>
/// One engine's navigation mesh: the surfaces and data that make it, its areas, and the queries over it. The mesh
/// is rebuilt when its content changed: at the start of the next frame, or at once when queried earlier. Main
/// thread only.
/// </summary>
public sealed class NavigationModule : IEngineModule
{
    private sealed class DataEntry(NavMeshData data, Scene? scene)
    {
        public readonly NavMeshData Data = data;
        public readonly Scene? Scene = scene;
        public int BuiltVersion = -1;
    }

    private Engine? _engine;
    private readonly List<NavMeshSurface> _surfaces = new();
    private readonly List<DataEntry> _data = new();
    private readonly NavGraphBuilder _builder = new();
    private readonly PolygonSoup _soup = new();
    private readonly PathFinder _finder = new();
    private readonly Funnel _funnel = new();
    private readonly List<int> _links = new();
    private NavGraph _graph = NavGraph.Empty;
    private bool _dirty;
    private int _version;
    private readonly NavGraphBuilder _workerBuilder = new();
    private Task<NavGraph>? _building;
    private long _buildStarted;

    /// <summary>
    /// Once there is a mesh, rebuilds run on a worker thread and the new mesh replaces the old at the start of the
    /// frame after it is ready; queries meanwhile see the previous mesh. For a streamed world, where a zone coming
    /// or going must not stall a frame; off by default, so a mesh is current the moment it is queried.
    /// </summary>
    public bool buildInBackground;

    void IEngineModule.Attached(Engine engine)
    {
        _engine = engine;
        engine.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>The running engine's module, or null; never adds it (<see cref="Engine.GetOrAddModule{T}"/> does).</summary>
    public static NavigationModule? Current => Engine.CurrentModule<NavigationModule>();

    /// <summary>Raised after the mesh was rebuilt (a zone came or went, a surface changed).</summary>
    public event Action? OnMeshChanged;

    /// <summary>Changes with every rebuild.</summary>
    public int Version
    {
        get
        {
            EnsureBuilt();
            return _graph.Version;
        }
    }

    public int PolygonCount => Graph.Polys;

    internal NavAreas Areas { get; } = new();

    /// <summary>Enabled agents, for the separation each keeps from the others.</summary>
    internal List<NavAgent> Agents { get; } = new();

    internal List<NavObstacle> Obstacles { get; } = new();

    internal NavGraph Graph
    {
        get
        {
            EnsureBuilt();
            return _graph;
        }
    }

    internal void Register(NavMeshSurface surface)
    {
        if (_surfaces.Contains(surface)) return;
        _surfaces.Add(surface);
        _dirty = true;
    }

    internal void Unregister(NavMeshSurface surface)
    {
        if (_surfaces.Remove(surface)) _dirty = true;
    }

    internal void MarkDirty() => _dirty = true;

    public void AddData(NavMeshData data, Scene? scene)
    {
        if (scene is not null && !scene.IsValid)
        {
            Log.Warn("[NavMesh] data for unloaded scene " + scene.Name + " ignored");
            return;
        }
        foreach (var e in _data)
        {
            if (ReferenceEquals(e.Data, data)) return;
        }
        _data.Add(new DataEntry(data, scene));
        _dirty = true;
    }

    public bool RemoveData(NavMeshData data)
    {
        int removed = _data.RemoveAll(e => ReferenceEquals(e.Data, data));
        if (removed > 0) _dirty = true;
        return removed > 0;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        // Surfaces leave through their OnDisable; code-made data is tied to the scene here.
        if (_data.RemoveAll(e => ReferenceEquals(e.Scene, scene)) > 0) _dirty = true;
    }

    void IEngineModule.Input()
    {
        // Moved surfaces are caught once a frame rather than on every query.
        foreach (var s in _surfaces)
        {
            if (s.Transform.Version != s.CollectedVersion)
            {
                _dirty = true;
                break;
            }
        }
        if (buildInBackground) SwapOrStartBackgroundBuild();
        EnsureBuilt();
    }

    private void SwapOrStartBackgroundBuild()
    {
        // A deterministic engine takes the new mesh in at the frame after the build began, whatever the machine's speed.
        if (_building is { IsCompleted: false } && _engine is { Deterministic: true }) ((IAsyncResult)_building).AsyncWaitHandle.WaitOne();
        if (_building is { IsCompleted: true } done)
        {
            _building = null;
            if (done.IsCompletedSuccessfully)
            {
                _graph = done.Result;
                FrameProfile.Note("navmesh swapped in (" + _graph.Polys + " polys, built in " + System.Diagnostics.Stopwatch.GetElapsedTime(_buildStarted).TotalMilliseconds.ToString("0") + " ms)");
                RaiseMeshChanged();
            }
            else
            {
                Log.Error("[NavMesh] building the mesh failed: " + done.Exception?.GetBaseException());
            }
        }
        if (_building is not null || _graph.Polys == 0 || !IsStale()) return;
        _dirty = false;
        _buildStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        _building = StartBuild(_workerBuilder, CollectSoup(new PolygonSoup()), ++_version);
    }

    // Its own method: a lambda's captures in the caller would be allocated on every call, built or not.
    private static Task<NavGraph> StartBuild(NavGraphBuilder builder, PolygonSoup soup, int version) =>
        Task.Run(() => builder.Build(soup, version));

    private bool IsStale()
    {
        if (_dirty) return true;
        foreach (var e in _data)
        {
            if (e.BuiltVersion != e.Data.Version) return true;
        }
        return false;
    }

    private PolygonSoup CollectSoup(PolygonSoup soup)
    {
        soup.Clear();
        foreach (var s in _surfaces) s.AppendTo(soup);
        foreach (var e in _data)
        {
            soup.AddRange(e.Data.Soup);
            e.BuiltVersion = e.Data.Version;
        }
        return soup;
    }

    private void RaiseMeshChanged()
    {
        try { OnMeshChanged?.Invoke(); }
        catch (Exception ex) { Log.Error("[NavMesh] a mesh-changed listener failed: " + ex); }
    }

    void IEngineModule.Shutdown()
    {
        if (_engine is not null) _engine.SceneUnloaded -= OnSceneUnloaded;
        _surfaces.Clear();
        _data.Clear();
        _graph = NavGraph.Empty;
        _building = null;
    }

    private void EnsureBuilt()
    {
        // A worker builds the next mesh (or will, next frame): queries keep the present one.
        if (buildInBackground && (_building is not null || _graph.Polys > 0)) return;
        if (!IsStale()) return;
        _dirty = false;
        long t0 = FrameProfile.Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        _graph = _builder.Build(CollectSoup(_soup), ++_version);
        _soup.Clear();
        if (t0 != 0) FrameProfile.Note("navmesh rebuild (" + _graph.Polys + " polys)", t0);
        RaiseMeshChanged();
    }

    // ---------------------------------------------------------------- queries

    internal bool Sample(Vector3 p, float maxDistance, int areaMask, out NavMeshHit hit, out int poly)
    {
        var g = Graph;
        if (g.Grid.FindNearest(g, p, maxDistance, areaMask, out poly, out var q, out float d))
        {
            hit = new NavMeshHit { Position = q, Normal = g.Normal[poly], Distance = d, Mask = 1 << g.Area[poly], Hit = true };
            return true;
        }
        hit = NavMeshHit.None;
        return false;
    }

    /// <summary>A path from a point already on polygon <paramref name="startPoly"/> to the mesh point nearest the target.</summary>
    internal NavMeshPathStatus ComputePath(int startPoly, Vector3 start, Vector3 target, int areaMask, NavMeshPath path, out Vector3 goal)
    {
        path.ClearCorners();
        var g = Graph;
        if (!g.Grid.FindNearest(g, target, NavMesh.EndpointSnapDistance, areaMask, out int goalPoly, out goal, out _))
            return NavMeshPathStatus.PathInvalid;
        var status = _finder.Find(g, Areas, startPoly, start, goalPoly, goal, areaMask, path._corridor, _links, out var end);
        _funnel.Pull(g, start, end, _links, path._corners);
        path.Status = status;
        return status;
    }

    internal bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        if (!Sample(from, NavMesh.EndpointSnapDistance, areaMask, out var start, out int startPoly)) return false;
        return ComputePath(startPoly, start.Position, to, areaMask, path, out _) != NavMeshPathStatus.PathInvalid;
    }

    internal NavMeshTriangulation Triangulate()
    {
        var g = Graph;
        int triangles = 0;
        for (int p = 0; p < g.Polys; p++) triangles += g.PolyCount[p] - 2;
        var result = new NavMeshTriangulation
        {
            vertices = (Vector3[])g.Verts.Clone(),
            indices = new int[triangles * 3],
            areas = new int[triangles],
        };
        int t = 0;
        for (int p = 0; p < g.Polys; p++)
        {
            int start = g.PolyStart[p];
            for (int i = 1; i + 1 < g.PolyCount[p]; i++, t++)
            {
                result.indices[t * 3] = g.PolyVerts[start];
                result.indices[t * 3 + 1] = g.PolyVerts[start + i];
                result.indices[t * 3 + 2] = g.PolyVerts[start + i + 1];
                result.areas[t] = g.Area[p];
            }
        }
        return result;
    }
}
