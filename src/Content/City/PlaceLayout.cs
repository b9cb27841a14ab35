using System.Numerics;

namespace Roamtown.Content.City;

/// <summary>
/// Where things stand inside a park lot and a shop, computed from their areas: the builders place the geometry
/// there and the people who use it find it there.
/// </summary>
public static class PlaceLayout
{
    public const int ParkBenches = 6;
    public const float PondRadius = 6.4f;

    public const float FountainRadius = 5f;
    public const float PlazaOfficesDepth = 18f;

    /// <summary>The foot of the plaza's fountain, in the middle of its lot.</summary>
    public static Vector3 Fountain(Area lot, float y) => new(lot.Center.X, y, lot.Center.Y);

    /// <summary>The plaza's open square: its lot without the row of offices along the north side.</summary>
    public static Area PlazaSquare(Area lot) => new(lot.X0, lot.Z0, lot.X1, lot.Z1 - PlazaOfficesDepth);

    /// <summary>The plaza's offices along its north side.</summary>
    public static Area PlazaOffices(Area lot) => new(lot.X0, lot.Z1 - PlazaOfficesDepth, lot.X1, lot.Z1);

    public static Vector3 Pond(Area lot, float y) => new(lot.Center.X + lot.Width * 0.22f, y, lot.Center.Y + lot.Depth * 0.2f);

    /// <summary>The foot of bench <paramref name="i"/> of the row just north of the park's cross path; the benches face south.</summary>
    public static Vector3 Bench(Area lot, int i, float y) => new(lot.X0 + lot.Width * (i + 1) / (ParkBenches + 1f), y, lot.Center.Y + 2.6f);

    /// <summary>The middle of a shop's counter, on its floor, near the front's right end.</summary>
    public static Vector3 Counter(Area shop, Face front, float floorY) => shop.PointOn(front, shop.Length(front) * 0.8f, floorY) - front.Normal() * 2.5f;

    /// <summary>The shop's door on the front, on the floor.</summary>
    public static Vector3 Door(Area shop, Face front, float floorY) => shop.PointOn(front, shop.Length(front) / 2f, floorY);
}
