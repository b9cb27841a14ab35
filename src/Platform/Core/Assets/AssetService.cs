using System.Numerics;
using System.Text.Json;

namespace Roamtown.Platform;

/// <summary>Prefabs built in code, registered by key; instantiation, release and settings assets.</summary>
internal sealed class AssetService(Engine engine)
{
    private readonly Dictionary<string, Action<SceneObject>> _prefabs = new(StringComparer.Ordinal);
    private readonly List<Pending> _pending = new();
    private readonly Dictionary<SceneObject, InstantiateHandle> _byInstance = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Type, string), object?> _settings = new();

    public int LatencyFrames { get; set; } = 1;

    public Func<string, bool>? FailureInjection { get; set; }

    public string DataRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "data");

    public void RegisterPrefab(string key, Action<SceneObject> build) => _prefabs[key] = build;

    public bool IsValidKey(string? key) => key is not null && _prefabs.ContainsKey(key);

    /// <summary>Builds an instance now. Its components wake once the whole prefab is built.</summary>
    public SceneObject? Instantiate(string key, Transform? parent, Vector3? position, Quaternion? rotation, bool inWorldSpace)
    {
        if (!_prefabs.TryGetValue(key, out var build))
        {
            Log.Error("[Assets] no prefab with key \"" + key + "\"");
            return null;
        }
        var root = new SceneObject(key + "(Clone)", parent, active: false);
        if (position is not null || rotation is not null)
        {
            var pos = position ?? Vector3.Zero;
            var rot = rotation ?? Quaternion.Identity;
            if (parent is not null && !inWorldSpace) root.Transform.SetLocalPositionAndRotation(pos, rot);
            else root.Transform.SetPositionAndRotation(pos, rot);
        }
        try { build(root); }
        catch (Exception e) { Log.Error("[Assets] building prefab \"" + key + "\" failed: " + e); }
        root.SetActive(true);
        return root;
    }

    public InstantiateHandle InstantiateAsync(string key, Transform? parent, Vector3? position, Quaternion? rotation, bool inWorldSpace)
    {
        var h = new InstantiateHandle(key);
        _pending.Add(new Pending(h, parent, position, rotation, inWorldSpace, engine.TimeState.FrameCount + Math.Max(1, LatencyFrames)));
        return h;
    }

    public void AdvancePending()
    {
        int frame = engine.TimeState.FrameCount;
        for (int i = 0; i < _pending.Count;)
        {
            var p = _pending[i];
            if (!p.Handle.IsValid)
            {
                _pending.RemoveAt(i);
                continue;
            }
            if (p.DueFrame > frame)
            {
                i++;
                continue;
            }
            _pending.RemoveAt(i);
            Complete(p);
        }
    }

    private void Complete(Pending p)
    {
        var h = p.Handle;
        bool parentGone = p.Parent is not null && !p.Parent.SceneObject.Alive();
        if (!_prefabs.ContainsKey(h.Key) || parentGone || (FailureInjection?.Invoke(h.Key) ?? false))
        {
            Log.Warn("[Assets] instantiation of \"" + h.Key + "\" failed" + (parentGone ? " (parent destroyed)" : ""));
            h.Finish(AsyncStatus.Failed, null);
            return;
        }
        var obj = Instantiate(h.Key, p.Parent, p.Position, p.Rotation, p.InWorldSpace);
        if (obj is null)
        {
            h.Finish(AsyncStatus.Failed, null);
            return;
        }
        if (_byInstance.Count >= _pruneAt) PruneDestroyed();
        _byInstance[obj] = h;
        h.Finish(AsyncStatus.Succeeded, obj);
    }

    private int _pruneAt = MIN_PRUNE_AT;
    private const int MIN_PRUNE_AT = 64;
    private readonly List<SceneObject> _dead = new();

    /// <summary>Instances made here and tracked for release.</summary>
    internal int TrackedInstances => _byInstance.Count;

    // An instance destroyed some other way (with its parent or its scene) was kept here, and with it everything it
    // referenced, for the rest of the run: a zone's people and buildings at every unload. Forgotten in a sweep each
    // time the table has doubled, so the sweeps cost O(1) per instantiation.
    private void PruneDestroyed()
    {
        foreach (var o in _byInstance.Keys)
            if (!o.Alive()) _dead.Add(o);
        foreach (var o in _dead) _byInstance.Remove(o);
        _dead.Clear();
        _pruneAt = Math.Max(MIN_PRUNE_AT, _byInstance.Count * 2);
    }

    /// <summary>Cancels a pending instantiation or destroys its instance; the handle becomes invalid.</summary>
    public void Release(InstantiateHandle? h)
    {
        if (h is null || !h.IsValid) return;
        h.IsValid = false;
        if (h.Result is null) return;
        _byInstance.Remove(h.Result);
        if (h.Result.Alive()) SceneObject.Destroy(h.Result);
    }

    /// <summary>Destroys an instance made by this service; false for objects it did not make.</summary>
    public bool ReleaseInstance(SceneObject? instance)
    {
        if (instance is null || !_byInstance.TryGetValue(instance, out var h)) return false;
        Release(h);
        return true;
    }

    public T? LoadSettings<T>(string name) where T : class
    {
        var key = (typeof(T), name);
        if (_settings.TryGetValue(key, out var cached)) return (T?)cached;
        Task<object?>? early;
        lock (_early) _early.Remove(key, out early);
        var value = early is not null ? early.Result as T : (T?)ReadSettings(typeof(T), name);
        _settings[key] = value;
        return value;
    }

    /// <summary>
    /// Starts reading a table on a worker, so that its <see cref="LoadSettings{T}"/> finds it read: the first read
    /// of each type also builds the serializer's view of it, tens of milliseconds of the start. Same result, same
    /// log lines, as reading it on the first call.
    /// </summary>
    public void PrefetchSettings(Type type, string name)
    {
        var key = (type, name);
        if (_settings.ContainsKey(key)) return;
        lock (_early)
        {
            if (_early.ContainsKey(key)) return;
            _early[key] = Task.Run(() => ReadSettings(type, name));
        }
    }

    private readonly Dictionary<(Type, string), Task<object?>> _early = new();

    private object? ReadSettings(Type type, string name)
    {
        var path = Path.Combine(DataRoot, name + ".json");
        try
        {
            if (!IsPlainName(name)) Log.Error("[Assets] settings name \"" + name + "\" is not a plain name");
            else if (!File.Exists(path)) Log.Error("[Assets] settings \"" + name + "\" not found at data/" + name + ".json");
            else if (!IsReadableFile(path, out string why)) Log.Error("[Assets] settings \"" + name + "\" not read: data/" + name + ".json " + why);
            else return JsonSerializer.Deserialize(File.ReadAllText(path), type, SettingsJson.Options);
        }
        catch (Exception e)
        {
            Log.Error("[Assets] settings \"" + name + "\" could not be read: " + e.Message);
        }
        return null;
    }

    /// <summary>Largest settings file read; tables are a few kilobytes.</summary>
    public const long MaxSettingsBytes = 4 * 1024 * 1024;

    // A pipe or a device would block the start or never end: only plain files of a sane size are opened. Special
    // files report no length, and no settings file is empty.
    private static bool IsReadableFile(string path, out string why)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
        why = "";
        if ((info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0) why = "is not a regular file";
        else if (info.Length == 0) why = "is empty or not a regular file";
        else if (info.Length > MaxSettingsBytes) why = "is larger than " + MaxSettingsBytes + " bytes";
        return why.Length == 0;
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':']) < 0 && !name.Contains("..", StringComparison.Ordinal);

    private readonly record struct Pending(InstantiateHandle Handle, Transform? Parent, Vector3? Position, Quaternion? Rotation, bool InWorldSpace, int DueFrame);
}

/// <summary>How settings JSON is read: case-insensitive names, fields included, enums by name, comments allowed.</summary>
public static class SettingsJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };
}
