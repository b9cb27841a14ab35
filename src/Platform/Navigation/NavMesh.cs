using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>
/// The navigation mesh of the running engine. Content declares walkable polygons with <see cref="NavMeshSurface"/>
/// (or <see cref="NavMeshData"/> in code); they join the mesh when their object is enabled and leave with it, so
/// zones streamed additively bring and take their part. Adjacent polygons must share their edge's end points
/// (within <see cref="EdgeTolerance"/>), or at least lie along each other's edges: polygons that merely touch at a
/// corner or overlap do not connect.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    public const int WalkableArea = 0;
    public const int NotWalkableArea = 1;
    public const int JumpArea = 2;

    /// <summary>How close vertices and edges must be to count as shared (m).</summary>
    public const float EdgeTolerance = 0.01f;

    /// <summary>How far from the mesh the ends of a path, a warp or an agent's placement may be and still snap onto it (m).</summary>
    public const float EndpointSnapDistance = 2f;

    private static readonly NavAreas s_builtInAreas = new();

    private static NavigationModule? Module => Engine.HasCurrent ? Engine.Current.GetOrAddModule<NavigationModule>() : null;

    /// <summary>Changes whenever the mesh is rebuilt: a cheap test for cached triangulations.</summary>
    public static int Version => Module?.Version ?? 0;

    /// <summary>The nearest point on the mesh within <paramref name="maxDistance"/> on an area in <paramref name="areaMask"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        var m = Module;
        if (m is null)
        {
            hit = NavMeshHit.None;
            return false;
        }
        return m.Sample(sourcePosition, maxDistance, areaMask, out hit, out _);
    }

    /// <summary>The area's index, or -1 for an unknown name (callers warn).</summary>
    public static int GetAreaFromName(string areaName) => (Module?.Areas ?? s_builtInAreas).IndexOf(areaName);

    /// <summary>Defines a content area (or changes the cost of a known one); its index, -1 when refused.</summary>
    public static int DefineArea(string areaName, float cost = 1f) => Module?.Areas.Define(areaName, cost) ?? -1;

    public static float GetAreaCost(int areaIndex) => (Module?.Areas ?? s_builtInAreas).CostOf(areaIndex);

    public static bool SetAreaCost(int areaIndex, float cost) => Module?.Areas.SetCost(areaIndex, cost) ?? false;

    /// <summary>The whole mesh as triangles (fresh arrays on each call).</summary>
    public static NavMeshTriangulation CalculateTriangulation() => Module?.Triangulate() ?? new NavMeshTriangulation();

    /// <summary>
    /// A path between two points near the mesh. True for a complete or a partial path; false, with the path's
    /// status invalid, when either end is farther than <see cref="EndpointSnapDistance"/> from the mesh.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        var m = Module;
        if (m is null)
        {
            path.ClearCorners();
            return false;
        }
        return m.CalculatePath(sourcePosition, targetPosition, areaMask, path);
    }

    /// <summary>Adds polygons made in code; with a scene, they leave when it unloads.</summary>
    public static void AddData(NavMeshData data, Scene? scene = null) => Module?.AddData(data, scene);

    public static bool RemoveData(NavMeshData data) => Module?.RemoveData(data) ?? false;
}
