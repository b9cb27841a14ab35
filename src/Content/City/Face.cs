using System.Numerics;

namespace Roamtown.Content.City;

/// <summary>A side of an axis-aligned footprint, named by the direction it faces.</summary>
public enum Face
{
    South, // -z
    North, // +z
    West,  // -x
    East,  // +x
}

public static class FaceExtensions
{
    public static Vector3 Normal(this Face f) => f switch
    {
        Face.South => -Vector3.UnitZ,
        Face.North => Vector3.UnitZ,
        Face.West => -Vector3.UnitX,
        _ => Vector3.UnitX,
    };

    /// <summary>The direction along the face, left to right as seen from outside.</summary>
    public static Vector3 Along(this Face f) => f switch
    {
        Face.South => Vector3.UnitX,
        Face.North => -Vector3.UnitX,
        Face.West => -Vector3.UnitZ,
        _ => Vector3.UnitZ,
    };

    /// <summary>Yaw that turns +z to face outwards through this side.</summary>
    public static float Yaw(this Face f) => f switch
    {
        Face.South => 180f,
        Face.North => 0f,
        Face.West => 270f,
        _ => 90f,
    };
}

/// <summary>An axis-aligned rectangle on the ground (x, z).</summary>
public readonly record struct Area(float X0, float Z0, float X1, float Z1)
{
    public float Width => X1 - X0;
    public float Depth => Z1 - Z0;
    public Vector2 Center => new((X0 + X1) / 2f, (Z0 + Z1) / 2f);

    public Area Inset(float d) => new(X0 + d, Z0 + d, X1 - d, Z1 - d);

    public bool Contains(float x, float z) => x >= X0 && x <= X1 && z >= Z0 && z <= Z1;

    public bool Contains(Area a) => a.X0 >= X0 && a.X1 <= X1 && a.Z0 >= Z0 && a.Z1 <= Z1;

    /// <summary>Whether the two share more than an edge.</summary>
    public bool Overlaps(Area a) => a.X0 < X1 && a.X1 > X0 && a.Z0 < Z1 && a.Z1 > Z0;

    /// <summary>
    /// A footprint on the south side of this lot, its front facing the street: <paramref name="along"/> metres east
    /// of the lot's west edge, <paramref name="setback"/> metres back from its south edge.
    /// </summary>
    public Area SouthPlace(float along, float width, float setback, float depth) =>
        new(X0 + along, Z0 + setback, X0 + along + width, Z0 + setback + depth);

    /// <summary>The length of a side.</summary>
    public float Length(Face f) => f is Face.South or Face.North ? Width : Depth;

    /// <summary>The point of a side at a distance from its left end (seen from outside).</summary>
    public Vector3 PointOn(Face f, float along, float y) => f switch
    {
        Face.South => new Vector3(X0 + along, y, Z0),
        Face.North => new Vector3(X1 - along, y, Z1),
        Face.West => new Vector3(X0, y, Z1 - along),
        _ => new Vector3(X1, y, Z0 + along),
    };
}
