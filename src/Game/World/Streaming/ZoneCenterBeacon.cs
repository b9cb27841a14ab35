using Roamtown.Platform;

namespace Roamtown.Game.World;

/// <summary>Registers its zone's centre with the stream manager while enabled.</summary>
public class ZoneCenterBeacon : Behaviour
{
    /// <summary>Empty: the scene the beacon belongs to.</summary>
    public string sceneName = "";
    /// <summary>Missing: the beacon's own object.</summary>
    public Transform? center;

    private string ResolvedName => string.IsNullOrEmpty(sceneName) ? SceneObject.Scene.Name : sceneName;

    protected override void OnEnable()
    {
        var manager = ZoneStreamManager.Instance ?? SceneObject.FindObjectOfType<ZoneStreamManager>();
        manager?.RegisterCenter(ResolvedName, (center ?? Transform).Position);
    }

    protected override void OnDisable() => ZoneStreamManager.Instance?.UnregisterCenter(ResolvedName);
}
