using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.City;

/// <summary>
/// The café terrace on the plaza, in front of the offices along its north side: a row of tables under sunshades,
/// a chair south and north of each, and a sign at its west end. The walkable square goes round the tables.
/// </summary>
public static class PlazaCafe
{
    public const int Tables = 3;
    public const float TableSpacing = 4.5f;
    public const float TableSize = 0.8f;
    // From a table's middle to a chair's seat.
    public const float ChairOffset = 0.75f;

    /// <summary>The middle of table <paramref name="i"/> (0 = west), on the ground.</summary>
    public static Vector3 Table(Area lot, int i, float y) =>
        new(lot.Center.X + (i - (Tables - 1) / 2f) * TableSpacing, y, PlaceLayout.PlazaSquare(lot).Z1 - 2.4f);

    /// <summary>A chair's seat foot and the way its sitter faces: the south chair faces north over the table.</summary>
    public static (Vector3 at, float yaw) Chair(Area lot, int table, bool south, float y) =>
        south ? (Table(lot, table, y) - new Vector3(0f, 0f, ChairOffset), 0f) : (Table(lot, table, y) + new Vector3(0f, 0f, ChairOffset), 180f);

    /// <summary>
    /// The plaza's walkable ground: the square round its fountain up to the terrace, and the terrace itself round
    /// its tables, each edge that meets no more walkable ground a body's width back.
    /// </summary>
    public static void Walkable(NavMeshSurface s, Area lot, float y)
    {
        var square = PlaceLayout.PlazaSquare(lot);
        float c = Walkways.Clearance, h = TableSize / 2f + c;
        float tz = Table(lot, 0, y).Z;
        float band0 = tz - h, band1 = tz + h, top = square.Z1 - c;
        Walkways.LotAround(s, new Area(square.X0, square.Z0, square.X1, band0), y, PlaceLayout.Fountain(lot, y), PlaceLayout.FountainRadius);
        float x = square.X0;
        for (int i = 0; i < Tables; i++)
        {
            float tx = Table(lot, i, y).X;
            s.AddRect(x, band0, tx - h, band1, y);
            x = tx + h;
        }
        s.AddRect(x, band0, square.X1, band1, y);
        s.AddRect(square.X0, band1, square.X1, top, y);
    }

    public static void Build(GeometryBatch g, Palette p, Area lot, float y)
    {
        var shade = new[] { Palette.Lit("Sunshade red", 0.78f, 0.2f, 0.18f), Palette.Lit("Sunshade cream", 0.92f, 0.88f, 0.74f) };
        var top = Palette.Lit("Cafe table", 0.9f, 0.9f, 0.88f);
        var chair = Palette.Lit("Cafe chair", 0.25f, 0.42f, 0.32f);
        for (int i = 0; i < Tables; i++)
        {
            var t = Table(lot, i, y);
            g.Add(Mesh.Cylinder(TableSize / 2f, 0.04f, 16), Matrix4x4.CreateTranslation(t + new Vector3(0f, 0.74f, 0f)), top);
            g.Block(t, new Vector3(0.08f, 0.72f, 0.08f), p.Metal, detail: true);
            g.Block(t, new Vector3(0.5f, 0.03f, 0.5f), p.Metal, detail: true);
            g.Solid("cafe table", t + new Vector3(0f, 0.38f, 0f), new Vector3(TableSize, 0.76f, TableSize));
            // A sunshade over each table, high enough to walk under.
            g.Block(t + new Vector3(0f, 0.76f, 0f), new Vector3(0.05f, 1.7f, 0.05f), p.Metal, detail: true);
            g.Add(Mesh.Cone(1.3f, 0.45f, 12), Matrix4x4.CreateTranslation(t + new Vector3(0f, 2.5f, 0f)), shade[i % 2]);
            foreach (bool south in new[] { true, false })
            {
                var (at, yaw) = Chair(lot, i, south, y);
                var back = Quat.AngleAxis(yaw, Vector3.UnitY);
                g.Box(at + new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.05f, 0.45f), chair);
                g.Box(at + new Vector3(0f, 0.72f, 0f) + Vector3.Transform(new Vector3(0f, 0f, -0.22f), back), Buildings.Oriented(yaw == 0f ? Face.North : Face.South, 0.45f, 0.5f, 0.04f), chair);
                foreach (var leg in new[] { new Vector3(-0.19f, 0f, -0.19f), new Vector3(0.19f, 0f, -0.19f), new Vector3(-0.19f, 0f, 0.19f), new Vector3(0.19f, 0f, 0.19f) })
                    g.Block(at + leg, new Vector3(0.04f, 0.43f, 0.04f), p.Metal, detail: true);
            }
        }
        // The sign on a post at the terrace's west end, facing the square.
        var west = Table(lot, 0, y) - new Vector3(2.6f, 0f, 0f);
        g.Block(west, new Vector3(0.08f, 2.2f, 0.08f), p.Metal);
        g.Solid("cafe sign post", west + new Vector3(0f, 1.1f, 0f), new Vector3(0.1f, 2.2f, 0.1f));
        Places.Sign(g, p, west + new Vector3(0f, 2.6f, 0f), Face.South, 2.2f, "Cafe", "Кафе", new Color(0.55f, 0.25f, 0.15f));
    }
}
