namespace Roamtown.Platform;

/// <summary>A loaded (or loading) scene: a named set of root objects.</summary>
public sealed class Scene
{
    private static int s_nextHandle;
    internal readonly List<SceneObject> RootList = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        Handle = Interlocked.Increment(ref s_nextHandle);
        IsPersistent = persistent;
    }

    public string Name { get; }

    public int Handle { get; }

    /// <summary>The scene that holds objects kept across loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>Its objects run: Awake and OnEnable have been called.</summary>
    internal bool IsActivated { get; set; }

    /// <summary>False once unloaded.</summary>
    public bool IsValid { get; internal set; } = true;

    public bool IsLoaded => IsValid && IsActivated;

    public IReadOnlyList<SceneObject> RootObjects => RootList;

    public int RootCount => RootList.Count;

    internal void AddRoot(SceneObject o)
    {
        if (!RootList.Contains(o)) RootList.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => RootList.Remove(o);

    public override string ToString() => Name;
}
