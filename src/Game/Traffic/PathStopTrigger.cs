using Roamtown.Platform;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Traffic;

/// <summary>A stop on a path (a bus shelter): a vehicle following that path pauses here for a while, once per pass.</summary>
public sealed class PathStopTrigger : Behaviour, ITriggerListener
{
    public PathContainer? path;
    public float pauseSeconds = 8f;

    private readonly HashSet<PathFollower> _inside = new(ReferenceEqualityComparer.Instance);

    /// <summary>Stops made here.</summary>
    public int Stops { get; private set; }

    public void OnTriggerEnter(Collider other)
    {
        // The vehicle's body stops it, not the sensing volume it carries ahead of itself.
        if (other.IsTrigger) return;
        var f = other.SceneObject.GetComponentInParent<PathFollower>();
        if (f is null || !f.Enabled || !f.IsMoving || (path is not null && !ReferenceEquals(f.pathContainer, path))) return;
        // A vehicle of several colliders enters once.
        if (!_inside.Add(f)) return;
        f.Pause(pauseSeconds);
        Stops++;
    }

    public void OnTriggerExit(Collider other)
    {
        var f = other.SceneObject.GetComponentInParent<PathFollower>();
        if (f is not null) _inside.Remove(f);
    }
}
