using Roamtown.Platform;

namespace Roamtown.Game.World;

/// <summary>
/// A sight blocker at a zone's border: its child (a wall the colour of the fog) shows while the zone across is not
/// loaded, so the player sees haze instead of the edge of the world.
/// </summary>
public class ZoneCurtain : Behaviour
{
    public string sceneName = "";
    public SceneObject? curtain;

    protected override void Update()
    {
        if (!curtain.Alive()) return;
        bool across = Scenes.GetByName(sceneName) is { IsLoaded: true };
        if (curtain.ActiveSelf == across) curtain.SetActive(!across);
    }
}
