namespace Roamtown.Platform.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    PathComplete = 0,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial = 1,

    /// <summary>No path: the start or the destination is not near the mesh.</summary>
    PathInvalid = 2,
}
