using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>The whole mesh as triangles: for drawing and for sampling points by area.</summary>
public sealed class NavMeshTriangulation
{
    public Vector3[] vertices = [];

    /// <summary>Three vertex indices per triangle, counter-clockwise seen from above.</summary>
    public int[] indices = [];

    /// <summary>Area index of each triangle.</summary>
    public int[] areas = [];
}
