/*
 * Holds an object's identity, own active flag and component list, and links its Transform to a
 * scene. The constructor places the object under a live parent or among the scene's roots, then
 * has the engine work out its activity. Components are attached, listed, initialised and then
 * woken if the object is active. Lookups walk the component list and the transform tree, while the
 * static searches go through the scene manager. Transform.SetParent calls back into
 * OnParentChanged, which brings root lists, scene, activity and callbacks into line with the new
 * parent.
 */
using System.Numerics;

namespace Roamtown.Platform;

/// <summary>An object of a scene: a name, a tag, a layer, a transform, components and children.</summary>
public sealed class SceneObject : EngineObject
{
    private string _name;
    private string _tag = Tags.Untagged;
    private bool _activeSelf = true;
    /// <summary>
    /// A child takes its parent's scene, and SetSceneRecursive keeps a moved subtree in step.
    /// </summary>
    internal Scene? SceneOrNull;
    /// <summary>
    /// Kept in the order of adding, which decides what GetComponent finds first. Entries can
    /// already be destroyed, so lookups test IsDestroyed.
    /// </summary>
    internal readonly List<Component> ComponentList = new();

    /// <summary>Creates an object under a parent (in the parent's scene), else at the root of the scene being built or the active scene.</summary>
    public SceneObject(string name, Transform? parent = null, bool active = true)
    {
        _name = name;
        _activeSelf = active;
        Transform = new Transform(this);
        var engine = Engine.Current;
        // A parent whose object is destroyed is treated like no parent, and the new object becomes
        // a root.
        if (parent is not null && parent.SceneObject.Alive())
        {
            SceneOrNull = parent.SceneObject.SceneOrNull;
            Transform.SetParentSilently(parent);
            ActiveInHierarchy = false;
            // Runs last because activity depends on the parent link and scene set just before.
            engine.RefreshActivity(this);
        }
        else
        {
            SceneOrNull = engine.SceneManager.SceneForNewObjects();
            SceneOrNull.AddRoot(this);
            engine.RefreshActivity(this);
        }
    }

    public static SceneObject Create(string name, Transform? parent = null) => new(name, parent);

    public static SceneObject Create(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetPositionAndRotation(position, rotation);
        return o;
    }

    public Transform Transform { get; }

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public string Tag
    {
        get => _tag;
        set
        {
            // An unknown tag is logged and the old tag stays.
            if (!Tags.IsKnown(value))
            {
                Log.Error("[SceneObject] unknown tag \"" + value + "\" on " + _name);
                return;
            }
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents in a running scene; the engine sets it as activation spreads.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public Scene Scene => SceneOrNull ?? throw new InvalidOperationException("object has no scene");

    public IReadOnlyList<Component> Components => ComponentList;

    public void SetActive(bool active)
    {
        // Setting the same value again does nothing, so activity is refreshed only on a real
        // change of the own flag.
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        Engine.Current.RefreshActivity(this);
    }

    /// <summary>Adds a component. <paramref name="init"/> sets its fields before its Awake.</summary>
    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c, init is null ? null : x => init((T)x));
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException("cannot create " + type));
        AddComponentInstance(c, null);
        return c;
    }

    /// <summary>
    /// The order matters: Attach comes first so that init can use SceneObject and its Transform,
    /// and the component is listed before init so that lookups made there find it. A throwing init
    /// is logged and the component stays, with whatever fields were set by then. On an inactive
    /// object the component is not woken here.
    /// </summary>
    private void AddComponentInstance(Component c, Action<Component>? init)
    {
        if (IsDestroyed) throw new InvalidOperationException("cannot add a component to destroyed " + _name);
        c.Attach(this);
        ComponentList.Add(c);
        if (init is not null)
        {
            try { init(c); }
            catch (Exception e) { Log.Error("[SceneObject] component init failed on " + _name + ": " + e); }
        }
        if (ActiveInHierarchy) Engine.Current.WakeComponent(c);
    }

    /// <summary>
    /// T may be an interface, since the test is a type check on each live component.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
        {
            if (!c.IsDestroyed && c is T t) return t;
        }
        return null;
    }

    /// <summary>
    /// When the result is false, component is null despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList) if (!c.IsDestroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>
    /// Searches depth first, this object before its children. Unless inactive ones are included, an
    /// inactive object ends the search of its whole branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills one shared list in depth-first order, parents before children. A destroyed object is
    /// skipped together with everything below it.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in ComponentList) if (!c.IsDestroyed && c is T t) list.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The component on this object or the nearest ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            // An inactive object is passed over, but the climb goes on to its parent.
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object (and its children), now counted absent; callbacks finish at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        // Null and already destroyed objects are ignored, so a repeated call is harmless. A zero
        // or negative delay destroys at once.
        if (!obj.Alive()) return;
        var engine = Engine.Current;
        if (delaySeconds > 0f)
        {
            engine.DestroyLater(obj, delaySeconds);
            return;
        }
        switch (obj)
        {
            case SceneObject so: engine.Destroy(so); break;
            case Component c: engine.DestroyComponent(c); break;
        }
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? found = null;
        Engine.Current.SceneManager.ForEachObject(o =>
        {
            // Keeps the first match should the callback run again after one was found.
            if (found is not null) return false;
            if (!includeInactive && !o.ActiveInHierarchy) return true;
            foreach (var c in o.ComponentList)
            {
                if (c.IsDestroyed || c is not T t) continue;
                // The enabled flag counts only for a Behaviour; another component matches whenever
                // its object is active.
                if (!includeInactive && !c.IsEnabledSelf && c is Behaviour) continue;
                found = t;
                return false;
            }
            return true;
        });
        return found;
    }

    /// <summary>
    /// Applies the same filters as FindObjectOfType but returns true for each object, so the walk
    /// continues; without a match the list is empty.
    /// </summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Engine.Current.SceneManager.ForEachObject(o =>
        {
            if (!includeInactive && !o.ActiveInHierarchy) return true;
            foreach (var c in o.ComponentList)
            {
                if (c.IsDestroyed || c is not T t) continue;
                if (!includeInactive && !c.IsEnabledSelf && c is Behaviour) continue;
                list.Add(t);
            }
            return true;
        });
        return list;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        SceneObject? found = null;
        Engine.Current.SceneManager.ForEachObject(o =>
        {
            if (o.ActiveInHierarchy && o.CompareTag(tag)) { found = o; return false; }
            return true;
        });
        return found;
    }

    /// <summary>The first active object with the name, or null.</summary>
    public static SceneObject? Find(string name)
    {
        SceneObject? found = null;
        Engine.Current.SceneManager.ForEachObject(o =>
        {
            if (o.ActiveInHierarchy && o._name == name) { found = o; return false; }
            return true;
        });
        return found;
    }

    /// <summary>
    /// Runs after Transform.SetParent has changed the links, so Transform.Parent is already the new
    /// one. Moving from one parent to another leaves the root lists alone.
    /// </summary>
    internal void OnParentChanged(Transform? oldParent)
    {
        var newScene = Transform.Parent?.SceneObject.SceneOrNull;
        if (Transform.Parent is null)
        {
            // Becomes a root of its current scene.
            SceneOrNull?.AddRoot(this);
        }
        else if (oldParent is null)
        {
            // Must come before the scene changes: a root of scene A moved under an object in scene
            // B has to leave A's roots while SceneOrNull is still A.
            SceneOrNull?.RemoveRoot(this);
        }
        // Without a parent newScene is null, and the object keeps its scene.
        if (newScene is not null && !ReferenceEquals(newScene, SceneOrNull)) SetSceneRecursive(newScene);
        Engine.Current.RefreshActivity(this);
        NotifyParentChanged();
    }

    /// <summary>The whole subtree hears it: a collider below a re-parented ancestor has a new body to find too.</summary>
    private void NotifyParentChanged()
    {
        // Loops over a copy, so a callback may add components to this object without breaking the
        // loop.
        foreach (var c in ComponentList.ToArray())
        {
            if (c.Callbacks.Has(CallbackFlags.ParentChanged) && c.Awoken && !c.IsDestroyed) Engine.Current.Invoke(c, static x => x.OnTransformParentChanged());
        }
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.NotifyParentChanged();
    }

    /// <summary>
    /// Changes only the scene reference of the subtree; root lists are the caller's task.
    /// </summary>
    internal void SetSceneRecursive(Scene scene)
    {
        SceneOrNull = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>
    /// Reaches this object's own components only, not the subtree, and tests EnabledCalled where
    /// NotifyParentChanged tests Awoken.
    /// </summary>
    internal void NotifyChildrenChanged()
    {
        foreach (var c in ComponentList)
        {
            if (c.Callbacks.Has(CallbackFlags.ChildrenChanged) && c.EnabledCalled && !c.IsDestroyed) Engine.Current.Invoke(c, static x => x.OnTransformChildrenChanged());
        }
    }

    /// <summary>
    /// Skips RefreshActivity, so ActiveInHierarchy is not updated by this call.
    /// </summary>
    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;
}
