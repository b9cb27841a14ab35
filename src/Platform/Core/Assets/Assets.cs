using System.Numerics;

namespace Roamtown.Platform;

/// <summary>Prefabs by key, instantiation (sync and async) with release, and settings assets from data/*.json.</summary>
public static class Assets
{
    private static AssetService S => Engine.Current.AssetService;

    /// <summary>Registers a prefab: the builder fills a fresh, still inactive root named key + "(Clone)".</summary>
    public static void RegisterPrefab(string key, Action<SceneObject> build) => S.RegisterPrefab(key, build);

    public static bool IsValidKey(string? key) => S.IsValidKey(key);

    public static SceneObject? Instantiate(string key, Transform? parent = null) => S.Instantiate(key, parent, null, null, false);

    public static SceneObject? Instantiate(string key, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        S.Instantiate(key, parent, position, rotation, inWorldSpace: true);

    /// <summary>Instantiates under a parent (placed in the parent's local space) on a later frame.</summary>
    public static InstantiateHandle InstantiateAsync(string key, Transform? parent = null) => S.InstantiateAsync(key, parent, null, null, false);

    /// <summary>Instantiates at a world position and rotation, under a parent, on a later frame.</summary>
    public static InstantiateHandle InstantiateAsync(string key, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        S.InstantiateAsync(key, parent, position, rotation, inWorldSpace: true);

    public static void Release(InstantiateHandle? handle) => S.Release(handle);

    public static bool ReleaseInstance(SceneObject? instance) => S.ReleaseInstance(instance);

    /// <summary>Reads data/&lt;name&gt;.json once into a typed record; null (logged) when missing or malformed.</summary>
    public static T? LoadSettings<T>(string name) where T : class => S.LoadSettings<T>(name);

    /// <summary>Starts reading data/&lt;name&gt;.json on a worker for a later <see cref="LoadSettings{T}"/> of the same type and name.</summary>
    public static void PrefetchSettings(Type type, string name) => S.PrefetchSettings(type, name);

    /// <summary>Frames an async instantiation takes (at least 1).</summary>
    public static int LatencyFrames
    {
        get => S.LatencyFrames;
        set => S.LatencyFrames = value;
    }

    /// <summary>Test seam: keys for which async instantiation fails.</summary>
    public static Func<string, bool>? FailureInjection
    {
        get => S.FailureInjection;
        set => S.FailureInjection = value;
    }

    public static string DataRoot
    {
        get => S.DataRoot;
        set => S.DataRoot = value;
    }
}
