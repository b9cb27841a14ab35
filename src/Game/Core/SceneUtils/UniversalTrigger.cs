using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Core;

/// <summary>
/// Relays trigger contacts of colliders carrying <see cref="colliderTag"/> to events wired in scene data; by default
/// only the walking player's capsule counts.
/// </summary>
public sealed class UniversalTrigger : Behaviour, ITriggerListener
{
    public readonly SceneEvent onTriggerEnter = new();
    public readonly SceneEvent onTriggerExit = new();
    public string colliderTag = GameTags.PlayerFps;

    public void OnTriggerEnter(Collider other)
    {
        if (Matches(other)) onTriggerEnter.Invoke();
    }

    public void OnTriggerExit(Collider other)
    {
        if (Matches(other)) onTriggerExit.Invoke();
    }

    private bool Matches(Collider other) => other.Alive() && other.SceneObject.CompareTag(colliderTag);
}
