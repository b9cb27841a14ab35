using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Game.World;

/// <summary>An ordered list of waypoints; entries may be missing.</summary>
public class WaypointPath : Component
{
    public Transform?[]? waypoints;

    public int Count => waypoints?.Length ?? 0;

    public Transform? GetWaypoint(int index) => index < 0 || index >= Count ? null : waypoints![index];

    /// <summary>-1 without entries; 0 when every entry is missing; the lower index on equal distances.</summary>
    public int FindClosestWaypointIndex(Vector3 pos)
    {
        if (Count == 0) return -1;
        int best = 0;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < Count; i++)
        {
            var w = waypoints![i];
            if (w is null || !w.SceneObject.Alive()) continue;
            float d = Vector3.DistanceSquared(w.Position, pos);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Content check: each missing entry is reported once.</summary>
    public void Validate()
    {
        for (int i = 0; i < Count; i++)
        {
            if (waypoints![i] is null) Log.Warn(string.Format("[WaypointPath] Waypoint [{0}] is null.", i), this);
        }
    }
}
