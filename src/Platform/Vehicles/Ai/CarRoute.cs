using System.Numerics;

namespace Roamtown.Platform.Vehicles;

/// <summary>A route for AI drivers: waypoint objects driven through in order.</summary>
public sealed class CarRoute : Behaviour
{
    /// <summary>Route type that follows the waypoints in order; the only one there is.</summary>
    public const int WaypointRoute = 0;

    /// <summary>The waypoints in driving order. Missing or destroyed ones are passed over.</summary>
    public List<SceneObject> waypoints = new();

    /// <summary>Default <see cref="WaypointRoute"/>.</summary>
    public int routeType = WaypointRoute;

    /// <summary>After the last waypoint, go on with the first. Default true.</summary>
    public bool loop = true;

    public int Count => waypoints.Count;

    /// <summary>The index <paramref name="index"/> comes to on this route: wrapped when looping, else clamped.</summary>
    public int Wrap(int index)
    {
        int n = waypoints.Count;
        if (n == 0) return 0;
        return loop ? ((index % n) + n) % n : Math.Clamp(index, 0, n - 1);
    }

    /// <summary>The position of a waypoint; false when it is missing or destroyed.</summary>
    public bool TryGetPosition(int index, out Vector3 position)
    {
        position = default;
        if (waypoints.Count == 0) return false;
        var w = waypoints[Wrap(index)];
        if (!w.Alive()) return false;
        position = w.Transform.Position;
        return true;
    }

    /// <summary>The first waypoint at or after <paramref name="index"/> that exists, or -1.</summary>
    public int NextValid(int index)
    {
        int n = waypoints.Count;
        for (int k = 0; k < n; k++)
        {
            int i = Wrap(index + k);
            if (waypoints[i].Alive()) return i;
            if (!loop && i == n - 1) break;
        }
        return -1;
    }
}
