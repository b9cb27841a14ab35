using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>
/// Walkable polygons in world space, made in code rather than declared by <see cref="NavMeshSurface"/>s. Added to
/// the mesh with <see cref="NavMesh.AddData"/>; data added for a scene leaves with it. Changes after adding take
/// effect at the next query.
/// </summary>
public sealed class NavMeshData
{
    internal readonly PolygonSoup Soup = new();

    /// <summary>Changes with every edit; the mesh rebuilds when it differs from what it was built from.</summary>
    internal int Version { get; private set; }

    public int PolygonCount => Soup.Count;

    /// <summary>
    /// Adds a convex polygon (a concave one is split into triangles). Polygons connect where their edges coincide
    /// within 1 cm. False, with a warning, for fewer than 3 vertices, non-finite coordinates or a bad area.
    /// </summary>
    public bool AddPolygon(ReadOnlySpan<Vector3> worldVertices, int area = NavMesh.WalkableArea)
    {
        var problem = PolygonSoup.Validate(worldVertices, area);
        if (problem is not null)
        {
            Log.Warn("[NavMesh] polygon refused: " + problem);
            return false;
        }
        Soup.Add(worldVertices, area);
        Version++;
        return true;
    }

    /// <summary>An axis-aligned rectangle at height <paramref name="y"/>.</summary>
    public bool AddRect(float minX, float minZ, float maxX, float maxZ, float y = 0f, int area = NavMesh.WalkableArea) =>
        AddPolygon([new(minX, y, minZ), new(maxX, y, minZ), new(maxX, y, maxZ), new(minX, y, maxZ)], area);

    public void Clear()
    {
        Soup.Clear();
        Version++;
    }
}
