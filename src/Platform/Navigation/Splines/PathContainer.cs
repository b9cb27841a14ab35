using System.Globalization;
using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>
/// An authored path: waypoint objects in order. Unless <see cref="waypoints"/> is set, the waypoints are the
/// direct children named "Waypoint" followed by a number ("Waypoint 7" too), sorted by that number, so that
/// "Waypoint10" comes after "Waypoint2". Children added or removed are picked up; after renaming, call
/// <see cref="Refresh"/>.
/// </summary>
public sealed class PathContainer : Component
{
    /// <summary>Explicit waypoints in order; when empty, the numbered children are used. Destroyed entries are skipped.</summary>
    public List<Transform> waypoints = new();

    private readonly List<Transform> _resolved = new();
    private readonly List<Vector3> _positions = new();
    private readonly PathGeometry?[] _geometry = new PathGeometry?[4];
    private int[] _versions = [];
    private bool _dirty = true;
    private int _childCount = -1;
    private int _explicitCount = -1;

    public IReadOnlyList<Transform> Waypoints => Resolve();

    public int Count => Resolve().Count;

    public Transform? GetWaypoint(int index)
    {
        var list = Resolve();
        return (uint)index < (uint)list.Count ? list[index] : null;
    }

    public int IndexOf(Transform waypoint) => Resolve().IndexOf(waypoint);

    /// <summary>Reads the waypoints again (after renaming children or editing <see cref="waypoints"/> in place).</summary>
    public void Refresh() => _dirty = true;

    /// <summary>The number of a waypoint's name: "Waypoint" followed by an integer, spaces around it allowed.</summary>
    public static bool TryParseWaypointNumber(string? name, out int number)
    {
        number = 0;
        if (name is null) return false;
        var trimmed = name.AsSpan().Trim();
        const string prefix = "Waypoint";
        if (!trimmed.StartsWith(prefix, StringComparison.Ordinal)) return false;
        return int.TryParse(trimmed[prefix.Length..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>The container on the object or above it, else the nearest one in the loaded scenes.</summary>
    public static PathContainer? FindFor(Transform from) =>
        from.SceneObject.GetComponentInParent<PathContainer>() ?? FindNearest(from.Position);

    /// <summary>The container with a waypoint or segment nearest to <paramref name="position"/>, optionally only those tagged <paramref name="tag"/>.</summary>
    public static PathContainer? FindNearest(Vector3 position, string? tag = null)
    {
        PathContainer? best = null;
        float bestSq = float.MaxValue;
        foreach (var c in SceneObject.FindObjectsOfType<PathContainer>())
        {
            if (tag is not null && !c.CompareTag(tag)) continue;
            var list = c.Resolve();
            for (int i = 0; i < list.Count; i++)
            {
                var a = list[i].Position;
                float sq = i + 1 < list.Count ? DistanceSqToSegment(position, a, list[i + 1].Position) : Vector3.DistanceSquared(position, a);
                if (sq < bestSq)
                {
                    bestSq = sq;
                    best = c;
                }
            }
        }
        return best;
    }

    protected override void OnTransformChildrenChanged() => _dirty = true;

    /// <summary>The path's shape, rebuilt when waypoints are added, removed or moved.</summary>
    internal PathGeometry Geometry(bool closed, bool smooth)
    {
        var list = Resolve();
        bool moved = _versions.Length != list.Count;
        for (int i = 0; !moved && i < list.Count; i++) moved = list[i].Version != _versions[i];
        if (moved)
        {
            Array.Clear(_geometry);
            if (_versions.Length != list.Count) _versions = new int[list.Count];
            for (int i = 0; i < list.Count; i++) _versions[i] = list[i].Version;
        }
        int key = (closed ? 2 : 0) + (smooth ? 1 : 0);
        if (_geometry[key] is { } geo) return geo;
        _positions.Clear();
        foreach (var t in list) _positions.Add(t.Position);
        return _geometry[key] = PathGeometry.Build(_positions, closed, smooth);
    }

    private List<Transform> Resolve()
    {
        bool useExplicit = waypoints.Count > 0;
        if (!_dirty)
        {
            if (useExplicit) _dirty = waypoints.Count != _explicitCount || !AllAlive(_resolved) || _resolved.Count == 0;
            else _dirty = _explicitCount > 0 || Transform.ChildCount != _childCount || !AllAlive(_resolved);
        }
        if (!_dirty) return _resolved;
        _dirty = false;
        _resolved.Clear();
        Array.Clear(_geometry);
        _versions = [];
        if (useExplicit)
        {
            _explicitCount = waypoints.Count;
            foreach (var t in waypoints)
            {
                if (t is not null && t.SceneObject.Alive()) _resolved.Add(t);
            }
            return _resolved;
        }
        _explicitCount = 0;
        _childCount = Transform.ChildCount;
        var numbered = new List<(int number, int order, Transform t)>();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.SceneObject.Alive() && TryParseWaypointNumber(child.SceneObject.Name, out int n)) numbered.Add((n, i, child));
        }
        // Equal numbers keep their child order.
        numbered.Sort((a, b) => a.number != b.number ? a.number.CompareTo(b.number) : a.order.CompareTo(b.order));
        foreach (var (_, _, t) in numbered) _resolved.Add(t);
        return _resolved;
    }

    private static bool AllAlive(List<Transform> list)
    {
        foreach (var t in list)
        {
            if (!t.SceneObject.Alive()) return false;
        }
        return true;
    }

    private static float DistanceSqToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float lenSq = ab.LengthSquared();
        float t = lenSq > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / lenSq, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }
}
