using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.World;

/// <summary>Turns its object's renderer becoming visible or invisible into scene events.</summary>
public class UniversalLod : Behaviour
{
    public SceneEvent onBecameVisible = new();
    public SceneEvent onBecameInvisible = new();

    protected override void OnBecameVisible() => onBecameVisible.Invoke();

    protected override void OnBecameInvisible() => onBecameInvisible.Invoke();
}

/// <summary>Instantiates an asset in place of a placeholder once, and hides the placeholder's renderers.</summary>
public class VisibleAddressableSwap : Behaviour
{
    public string? asset;
    public Transform? parent;
    public Transform? spawnPoint;
    /// <summary>Kept for content; not applied.</summary>
    public System.Numerics.Vector3 overrideScale = System.Numerics.Vector3.One;

    protected override void Start()
    {
        var under = parent ?? Transform;
        var pose = spawnPoint ?? Transform;
        if (!string.IsNullOrEmpty(asset))
        {
            if (Assets.IsValidKey(asset)) Assets.InstantiateAsync(asset, pose.Position, pose.Rotation, under);
            else Log.Error("[VisibleAddressableSwap] " + Name + ": no asset with key \"" + asset + "\"", this);
        }
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true)) r.Enabled = false;
    }
}

/// <summary>A reference holder on a placeholder renderer; its visibility handlers do nothing.</summary>
public class RendererVisibilityRelay : Behaviour
{
    public VisibleAddressableSwap? owner;
    public Renderer? rendererRef;

    protected override void OnDestroy()
    {
        owner = null;
        rendererRef = null;
    }
}
