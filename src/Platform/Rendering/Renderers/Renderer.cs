namespace Roamtown.Platform.Rendering;

/// <summary>
/// Something the cameras can see: it has world bounds, a layer (its object's) and a visibility flag computed from
/// the frustum of every enabled camera, also headless. Components on the same object get OnBecameVisible and
/// OnBecameInvisible when that flag changes.
/// </summary>
public abstract class Renderer : Behaviour
{
    internal int RegistryIndex = -1;
    internal SpatialGrid.Cell? GridCell;
    internal int GridCellIndex = -1;
    internal int VisibleFrame = -1;
    internal bool VisibleLastPass;
    private Bounds _bounds;
    private int _boundsTransformVersion = int.MinValue;
    private int _boundsSourceVersion = int.MinValue;

    /// <summary>Seen by at least one enabled camera in the last visibility pass.</summary>
    public bool IsVisible => VisibleLastPass;

    /// <summary>World-space box around what this renderer draws.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshBounds();
            return _bounds;
        }
    }

    public int Layer => SceneObject.Layer;

    /// <summary>Changes when what the renderer draws changes shape (its mesh, its text).</summary>
    internal abstract int SourceVersion { get; }

    internal abstract Bounds ComputeWorldBounds();

    /// <summary>Adds itself to the camera's lists of things to draw; batched pieces draw through their batch.</summary>
    internal abstract void CollectFor(Camera camera);

    /// <summary>True when the cached bounds were stale and are recomputed.</summary>
    internal bool RefreshBounds()
    {
        int tv = Transform.Version, sv = SourceVersion;
        if (tv == _boundsTransformVersion && sv == _boundsSourceVersion) return false;
        _boundsTransformVersion = tv;
        _boundsSourceVersion = sv;
        _bounds = ComputeWorldBounds();
        return true;
    }

    protected override void OnEnable() => Engine.Current.GetOrAddModule<RenderModule>().Register(this);

    protected override void OnDisable()
    {
        RenderModule.Current?.Unregister(this);
    }
}
