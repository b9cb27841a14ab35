using Roamtown.Game.World;
using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>
/// Keeps what the game scene places in a streamed zone (a giver, a trigger) active only while that zone is loaded:
/// without its ground and walkways it would stand in the air and answer the ray from nowhere.
/// </summary>
public sealed class ZoneBoundGroup : Behaviour
{
    public string zone = "";
    public SceneObject? content;
    public float checkInterval = 0.25f;

    private float _next;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (Time.UnscaledTime < _next) return;
        _next = Time.UnscaledTime + checkInterval;
        Apply();
    }

    private void Apply()
    {
        if (!content.Alive()) return;
        var streamer = ZoneStreamManager.Instance;
        bool on = streamer is null || streamer.IsLoaded(zone);
        if (content.ActiveSelf != on) content.SetActive(on);
    }
}
