using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>The result of a mesh query: a point on the mesh, the surface normal there and the area's mask bit.</summary>
public struct NavMeshHit
{
    public Vector3 Position { get; internal set; }

    public Vector3 Normal { get; internal set; }

    /// <summary>From the query point to <see cref="Position"/>; infinity when nothing was found.</summary>
    public float Distance { get; internal set; }

    /// <summary>1 shifted left by the area index of the polygon found; 0 when nothing was found.</summary>
    public int Mask { get; internal set; }

    public bool Hit { get; internal set; }

    internal static NavMeshHit None => new() { Distance = float.PositiveInfinity };
}
