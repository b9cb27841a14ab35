using System.Numerics;

namespace Roamtown.Platform.Navigation.Tests;

/// <summary>Small walkable layouts, all at y = 0 unless said otherwise.</summary>
internal static class Meshes
{
    public static NavMeshSurface Surface(string name, Action<NavMeshSurface> build, Vector3? position = null, int area = NavMesh.WalkableArea)
    {
        var o = new SceneObject(name);
        if (position is { } p) o.Transform.Position = p;
        return o.AddComponent<NavMeshSurface>(s =>
        {
            s.area = area;
            build(s);
        });
    }

    public static NavMeshSurface Rect(float minX, float minZ, float maxX, float maxZ, int area = NavMesh.WalkableArea) =>
        Surface("rect", s => s.AddRect(minX, minZ, maxX, maxZ), area: area);

    /// <summary>3×3 cells of 10 m from (0, 0) to (30, 30) without the centre: a hole from 10 to 20 on both axes.</summary>
    public static NavMeshSurface Ring() => Surface("ring", s =>
    {
        for (int x = 0; x < 3; x++)
        for (int z = 0; z < 3; z++)
        {
            if (x == 1 && z == 1) continue;
            s.AddRect(x * 10, z * 10, x * 10 + 10, z * 10 + 10);
        }
    });

    public static bool InsideHole(Vector3 p) => p.X > 10.01f && p.X < 19.99f && p.Z > 10.01f && p.Z < 19.99f;

    /// <summary>Whether any point of the polyline lies in the ring's hole, checked every 5 cm.</summary>
    public static bool CrossesHole(IReadOnlyList<Vector3> corners)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            int steps = Math.Max(1, (int)(Vector3.Distance(corners[i - 1], corners[i]) / 0.05f));
            for (int k = 0; k <= steps; k++)
            {
                if (InsideHole(Vector3.Lerp(corners[i - 1], corners[i], k / (float)steps))) return true;
            }
        }
        return false;
    }
}
