namespace Roamtown.Platform.Rendering;

/// <summary>
/// The rendering registry of one engine: cameras, renderers, lights, effects, merged batches, the virtual screen
/// and the scene lighting. Each frame's visibility pass (also headless) culls renderers per enabled camera through a
/// spatial grid, fills each camera's draw lists and tells objects when they become visible or invisible.
/// </summary>
public sealed class RenderModule : IEngineModule
{
    /// <summary>Edge of a visibility grid cell in metres.</summary>
    public const float GridCellSize = 32f;

    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<PostProcessVolume> _volumes = new();
    private readonly List<Outline> _outlines = new();
    private readonly List<StaticBatchChunk> _chunks = new();
    private readonly List<Renderer> _changed = new();
    private readonly SpatialGrid _grid = new(GridCellSize);
    private readonly Queue<Mesh> _uploads = new();
    private int _cameraSequence;
    private int _frame;

    public int Order => 500;

    /// <summary>The running engine's module, or null; never adds it (<see cref="Engine.GetOrAddModule{T}"/> does).</summary>
    public static RenderModule? Current => Engine.CurrentModule<RenderModule>();

    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    public bool FullScreen { get; set; }

    public RenderEnvironment Environment { get; } = new();

    /// <summary>The soft shadows under things, one mesh for all.</summary>
    public BlobShadows Shadows { get; } = new();

    /// <summary>Render scale and anti-aliasing of the 3D image.</summary>
    public RenderQuality Quality { get; } = new();

    /// <summary>
    /// GPU time slice per frame for meshes waiting to be uploaded (default 2 ms): a zone's meshes go up a few per
    /// frame while it loads or streams in, instead of all in the frame that first draws them.
    /// </summary>
    public float uploadBudgetMs = 2f;

    /// <summary>Meshes queued for upload and not yet taken by the backend: a streamer waits for 0 before showing a zone.</summary>
    public int PendingUploads => _uploads.Count;

    /// <summary>Queues the meshes of every renderer under <paramref name="root"/>, inactive ones included, for upload.</summary>
    public void QueueUploads(SceneObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) QueueUpload(r.Mesh);
    }

    public void QueueUpload(Mesh? mesh)
    {
        if (UploadsTaken && mesh is not null && mesh.VertexCount > 0) _uploads.Enqueue(mesh);
    }

    /// <summary>Set by a backend that takes uploads; without one (headless) nothing is queued.</summary>
    public bool UploadsTaken { get; set; }

    /// <summary>For the backend: the next mesh to upload, oldest first.</summary>
    public bool TryTakeUpload(out Mesh mesh) => _uploads.TryDequeue(out mesh!);

    public int CameraCount => _cameras.Count;

    public int RendererCount => _renderers.Count;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<Outline> Outlines => _outlines;

    public IReadOnlyList<StaticBatchChunk> Batches => _chunks;

    /// <summary>Renderers that were visible to some camera in the last pass.</summary>
    public int VisibleCount { get; private set; }

    /// <summary>Merged meshes rebuilt in the last pass because a piece joined, left, moved or changed.</summary>
    public int BatchRebuilds { get; private set; }

    public int GridCellCount => _grid.CellCount;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Clamp(width, 1, 16384);
        ScreenHeight = Math.Clamp(height, 1, 16384);
    }

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.IsMain) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras sorted by depth, then by the order they were enabled.</summary>
    public IReadOnlyList<Camera> CamerasInOrder()
    {
        _cameras.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.RegistrationOrder.CompareTo(b.RegistrationOrder));
        return _cameras;
    }

    public Light? Sun
    {
        get
        {
            if (Environment.Sun is { } s && s.Alive() && s.IsActiveAndEnabled) return s;
            foreach (var l in _lights) if (l.type == LightType.Directional) return l;
            return null;
        }
    }

    /// <summary>The most recently enabled post-processing volume, or null when none is on.</summary>
    public PostProcessVolume? ActiveVolume => _volumes.Count > 0 ? _volumes[^1] : null;

    // ---------------------------------------------------------------- registration

    internal void Register(Camera c)
    {
        if (_cameras.Contains(c)) return;
        c.RegistrationOrder = ++_cameraSequence;
        _cameras.Add(c);
    }

    internal void Unregister(Camera c)
    {
        _cameras.Remove(c);
        c.DrawList.Clear();
        c.TextList.Clear();
    }

    internal void Register(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
        // Pieces that may be merged are drawn through their batch: only stand-alone meshes are uploaded ahead.
        if (r is MeshRenderer { isStatic: false } mr) QueueUpload(mr.Mesh);
        r.RefreshBounds();
        _grid.Add(r, r.Bounds);
    }

    internal void Unregister(Renderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0) return;
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        moved.RegistryIndex = i;
        _renderers.RemoveAt(last);
        r.RegistryIndex = -1;
        _grid.Remove(r);
        r.VisibleFrame = -1;
        if (r.VisibleLastPass)
        {
            r.VisibleLastPass = false;
            // Only the renderer went away: the rest of its object still hears about it.
            VisibilityDispatch.Send(r.SceneObject, false);
        }
    }

    internal void Register(Light l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void Unregister(Light l) => _lights.Remove(l);

    internal void Register(PostProcessVolume v)
    {
        _volumes.Remove(v);
        _volumes.Add(v);
    }

    internal void Unregister(PostProcessVolume v) => _volumes.Remove(v);

    internal void Register(Outline o)
    {
        if (!_outlines.Contains(o)) _outlines.Add(o);
    }

    internal void Unregister(Outline o) => _outlines.Remove(o);

    internal void AddBatch(StaticBatchChunk chunk) => _chunks.Add(chunk);

    internal void RemoveBatch(StaticBatchChunk chunk) => _chunks.Remove(chunk);

    // ---------------------------------------------------------------- visibility

    public void Visibility()
    {
        _frame++;
        BatchRebuilds = 0;
        for (int i = _chunks.Count - 1; i >= 0; i--)
        {
            var chunk = _chunks[i];
            if (chunk.Renderer.Alive())
            {
                chunk.RefreshMembership();
                // Before culling: the merged mesh's bounds decide whether it is drawn at all, so a mesh that
                // waited for its drawing to rebuild it could stay empty and out of view for good.
                if (chunk.EnsureMesh()) BatchRebuilds++;
            }
            else
            {
                chunk.Release();
                _chunks.RemoveAt(i);
            }
        }
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.RefreshBounds()) _grid.Move(r, r.Bounds);
        }
        var cameras = CamerasInOrder();
        for (int i = 0; i < cameras.Count; i++) Cull(cameras[i]);
        if (MainCamera is { } main) Shadows.Build(main.Transform.Position);

        int visible = 0;
        _changed.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            bool now = r.VisibleFrame == _frame;
            if (now) visible++;
            if (now == r.VisibleLastPass) continue;
            r.VisibleLastPass = now;
            _changed.Add(r);
        }
        VisibleCount = visible;
        // Callbacks may enable, disable or destroy renderers: they run after the pass, on a stable list.
        for (int i = 0; i < _changed.Count; i++)
        {
            var r = _changed[i];
            if (r.Alive() && r.RegistryIndex >= 0 && r.VisibleLastPass == (r.VisibleFrame == _frame)) VisibilityDispatch.Send(r.SceneObject, r.VisibleLastPass);
        }
        _changed.Clear();
    }

    private void Cull(Camera camera)
    {
        camera.DrawList.Clear();
        camera.TextList.Clear();
        var frustum = camera.GetFrustum();
        var mask = camera.cullingMask;
        var cells = _grid.Cells;
        for (int ci = 0; ci < cells.Count; ci++)
        {
            var cell = cells[ci];
            if (cell.Items.Count == 0) continue;
            SpatialGrid.RefreshBounds(cell);
            var test = frustum.Classify(cell.Bounds);
            if (test == FrustumTest.Outside) continue;
            bool inside = test == FrustumTest.Inside;
            var items = cell.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var r = items[i];
                if (!mask.Contains(r.SceneObject.Layer)) continue;
                if (!inside && !frustum.Intersects(r.Bounds)) continue;
                r.VisibleFrame = _frame;
                r.CollectFor(camera);
            }
        }
    }

    public void Shutdown()
    {
        _cameras.Clear();
        foreach (var r in _renderers) r.RegistryIndex = -1;
        _renderers.Clear();
        _lights.Clear();
        _volumes.Clear();
        _outlines.Clear();
        _chunks.Clear();
        _uploads.Clear();
        Shadows.Clear();
    }
}
