using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Game.World;

/// <summary>A zone's fallback centre.</summary>
public sealed class ZoneInfo(string sceneName, Vector3 centerWorld)
{
    public string sceneName = sceneName;
    public Vector3 centerWorld = centerWorld;
}

/// <summary>What the stream manager knows of one zone.</summary>
public sealed class SceneHandle(string name)
{
    public string name = name;
    public AsyncOperation? preloadOp;
    public bool activationRequested;
    /// <summary>True once the load has completed; false as soon as an unload starts.</summary>
    public bool isLoaded;

    /// <summary>The load whose built meshes were queued for upload (once per load).</summary>
    internal AsyncOperation? uploadsQueuedFor;
}
