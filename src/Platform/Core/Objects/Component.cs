namespace Roamtown.Platform;

/// <summary>
/// A piece of behaviour or data on a scene object. The engine calls only the callbacks a type overrides.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    internal bool Awoken;
    internal bool HasStarted;
    internal bool EnabledCalled;
    internal bool PendingStart;
    internal CallbackMask Callbacks;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");

    internal bool IsAttached => _sceneObject is not null;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        Callbacks = CallbackMask.Of(GetType());
    }

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? GetType().Name;
        set { if (_sceneObject is not null) _sceneObject.Name = value; }
    }

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Components without an enabled flag count as enabled.</summary>
    public virtual bool IsEnabledSelf => true;

    public bool IsActiveAndEnabled => !IsDestroyed && _sceneObject is not null && _sceneObject.ActiveInHierarchy && IsEnabledSelf;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T AddComponent<T>(Action<T>? init = null) where T : Component, new() => SceneObject.AddComponent(init);

    // Lifecycle. Override only what is needed: the engine schedules a callback only when the type overrides it.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTransformChildrenChanged() { }
    protected internal virtual void OnTransformParentChanged() { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }

    /// <summary>Hook for the engine layer: a component whose own enabled flag or activity changed.</summary>
    internal virtual void OnEngineDisabled() { }
}
