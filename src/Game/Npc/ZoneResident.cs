using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;

namespace Roamtown.Game.Npc;

/// <summary>
/// Keeps a character of the persistent scene in step with the zone it stands in. The zone's ground, navigation
/// mesh and neighbours go when it unloads, so the character is put away (deactivated) meanwhile and comes back
/// with the zone, once the mesh under it is there again. With its <see cref="InstantiateCharacter.releaseOnDisable"/>
/// off, its streamed body is kept across: neither streamed again nor doubled. Sits on an object that stays active
/// (the character's holder), since a deactivated object runs nothing.
/// </summary>
public sealed class ZoneResident : Behaviour
{
    /// <summary>The character put away and brought back.</summary>
    public SceneObject? character;

    /// <summary>Its zone's scene name; empty: the zone under the character by the streaming gates.</summary>
    public string zone = "";

    /// <summary>How far the navigation mesh may lie from a walking character for it to come back.</summary>
    public float meshSnapDistance = 1f;

    private NavAgent? _agent;

    /// <summary>Whether the character is put away now.</summary>
    public bool IsAway => character.Alive() && !character.ActiveSelf;

    protected override void Start() => _agent = character.Alive() ? character.GetComponent<NavAgent>() : null;

    protected override void Update()
    {
        var streams = ZoneStreamManager.Instance;
        if (streams is null || !character.Alive()) return;
        var at = character.Transform.Position;
        string z = zone.Length > 0 ? zone : streams.ZoneAt(at);
        if (z.Length == 0) return;
        bool here = streams.IsLoaded(z);
        if (character.ActiveSelf)
        {
            if (!here) character.SetActive(false);
            return;
        }
        // A walker waits for the mesh too: the zone's mesh may be swapped in a frame after the zone.
        if (here && (_agent is null || NavMesh.SamplePosition(at, out _, meshSnapDistance, _agent.areaMask))) character.SetActive(true);
    }
}
