/*
 * Builds the geometry and colliders of city buildings by writing boxes, quads and meshes into a
 * GeometryBatch that the caller owns. Solid makes a closed block: one body, then windows floor by
 * floor, the entrance on one side and Roof on top. Shell makes a hollow storey instead, cutting
 * each side into wall pieces around its openings, and Wall adds partitions inside it. Drawing and
 * collision are separate calls, so a part blocks movement only where a Solid call on the batch
 * accompanies its Box. No state is kept between calls apart from what the batch collects and how
 * far the random generator has advanced.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.City;

public enum RoofKind
{
    Flat,
    Gable,
}

/// <summary>An opening in a wall: a door or a shop window, measured along the side from its left end.</summary>
public readonly record struct Opening(Face Face, float Along, float Width, float Height, float Sill = 0f);

/// <summary>Buildings: solid blocks with windows for the streets, hollow shells for the places one enters.</summary>
public static class Buildings
{
    public const float FloorHeight = 3.2f;
    private const float WindowWidth = 1.3f;
    private const float WindowHeight = 1.6f;
    /// <summary>
    /// Least spacing of windows on a wall at least this long: the bay count is rounded down, so the
    /// real step is this or wider.
    /// </summary>
    private const float Bay = 3.2f;

    /// <summary>A closed building: walls, windows on every side and floor, a door, a roof, one collider.</summary>
    public static void Solid(GeometryBatch g, Palette p, Area a, float baseY, int floors, Material facade, Material roof,
        RoofKind roofKind, Face doorFace, SeededRandom rng, bool shopFront = false)
    {
        float h = floors * FloorHeight;
        var center = new Vector3(a.Center.X, baseY + h / 2f, a.Center.Y);
        g.Box(center, new Vector3(a.Width, h, a.Depth), facade);
        // The collider covers the body alone; windows, entrance and roof are only drawn.
        g.Solid("building", center, new Vector3(a.Width, h, a.Depth));
        foreach (var face in Enum.GetValues<Face>())
        {
            for (int floor = 0; floor < floors; floor++)
            {
                // The shop glass takes up this stretch of wall, so the ground floor gets no
                // windows here.
                if (floor == 0 && face == doorFace && shopFront) continue;
                Windows(g, p, a, face, baseY + floor * FloorHeight, rng, skipMiddle: floor == 0 && face == doorFace);
            }
        }
        float mid = a.Length(doorFace) / 2f;
        var n = doorFace.Normal();
        // Pushed 0.06 m out of the wall: half the plain door's 0.12 m depth, so its back lies
        // flush with the facade.
        var doorAt = a.PointOn(doorFace, mid, baseY) + n * 0.06f;
        if (shopFront)
        {
            // Leaves 1.5 m of wall at each end, but never less than 2 m of glass: a 10 m side gets
            // 7 m, a 4 m side gets 2 m.
            float glassWidth = MathF.Max(2f, a.Length(doorFace) - 3f);
            g.Box(doorAt + new Vector3(0, 1.6f, 0), Oriented(doorFace, glassWidth, 2.6f, 0.1f), p.Glass);
            // Set 0.02 m further out than the glass of equal depth, so the two front faces do not
            // coincide and flicker.
            g.Box(doorAt + new Vector3(0, 1.1f, 0) + n * 0.02f, Oriented(doorFace, 1.4f, 2.2f, 0.1f), p.Door);
        }
        else
        {
            g.Box(doorAt + new Vector3(0, 1.1f, 0), Oriented(doorFace, 1.3f, 2.2f, 0.12f), p.Door);
            // A thin canopy over the door, reaching about 0.7 m out from the wall.
            g.Box(doorAt + new Vector3(0, 2.45f, 0) + n * 0.3f, Oriented(doorFace, 1.9f, 0.12f, 0.7f), p.Concrete);
        }
        Roof(g, a, baseY + h, roof, roofKind);
    }

    public static void Roof(GeometryBatch g, Area a, float topY, Material roof, RoofKind kind)
    {
        if (kind == RoofKind.Flat)
        {
            // The slab's underside rests on topY and it overhangs the walls by 0.15 m on each
            // side.
            g.Box(new Vector3(a.Center.X, topY + 0.15f, a.Center.Y), new Vector3(a.Width + 0.3f, 0.3f, a.Depth + 0.3f), roof);
            return;
        }
        // Gable along the longer side.
        bool alongX = a.Width >= a.Depth;
        float span = alongX ? a.Depth : a.Width;
        float length = alongX ? a.Width : a.Depth;
        // The rise grows with the span up to 4 m: a span of 8 m gives 2.8 m, and spans beyond
        // about 11.4 m stay at the cap.
        float rise = MathF.Min(span * 0.35f, 4f);
        var mesh = Prism(length + 0.6f, span + 0.6f, rise);
        var rot = alongX ? Matrix4x4.Identity : Matrix4x4.CreateRotationY(MathF.PI / 2f);
        // The prism is built along x round the origin, so it must be turned first and moved
        // second; the other order would swing it away from the building.
        g.Add(mesh, rot * Matrix4x4.CreateTranslation(a.Center.X, topY, a.Center.Y), roof);
    }

    /// <summary>A gable: triangular prism along x, base centred at the origin.</summary>
    private static Mesh Prism(float length, float span, float rise)
    {
        var b = new MeshBuilder();
        float hx = length / 2f, hz = span / 2f;
        var a0 = new Vector3(-hx, 0, -hz); var a1 = new Vector3(hx, 0, -hz);
        var c0 = new Vector3(-hx, rise, 0); var c1 = new Vector3(hx, rise, 0);
        var d0 = new Vector3(-hx, 0, hz); var d1 = new Vector3(hx, 0, hz);
        // Perpendicular to the slope, which climbs by rise over a run of hz; swapping the two
        // components gives the outward direction.
        var nSouth = Vector3.Normalize(new Vector3(0, hz, -rise));
        var nNorth = Vector3.Normalize(new Vector3(0, hz, rise));
        b.AddQuad(a0, a1, c1, c0, nSouth);
        b.AddQuad(d1, d0, c0, c1, nNorth);
        // The ends get vertices of their own, since sharing those of the slopes would mix their
        // normals.
        int i0 = b.AddVertex(a0, -Vector3.UnitX, Vector2.Zero), i1 = b.AddVertex(d0, -Vector3.UnitX, Vector2.Zero), i2 = b.AddVertex(c0, -Vector3.UnitX, Vector2.Zero);
        b.AddTriangle(i0, i1, i2, -Vector3.UnitX);
        int j0 = b.AddVertex(a1, Vector3.UnitX, Vector2.Zero), j1 = b.AddVertex(d1, Vector3.UnitX, Vector2.Zero), j2 = b.AddVertex(c1, Vector3.UnitX, Vector2.Zero);
        b.AddTriangle(j0, j1, j2, Vector3.UnitX);
        return b.ToMesh("gable");
    }

    /// <summary>Windows of one floor along one side, evenly in bays of about 3 m.</summary>
    public static void Windows(GeometryBatch g, Palette p, Area a, Face face, float floorY, SeededRandom rng, bool skipMiddle = false)
    {
        float len = a.Length(face);
        // A 10 m side gives 3 bays of 3.33 m, with window centres at 1.67, 5 and 8.33 m. A side
        // shorter than one bay still gets one window.
        int bays = Math.Max(1, (int)(len / Bay));
        float step = len / bays;
        var n = face.Normal();
        int middle = bays / 2;
        for (int i = 0; i < bays; i++)
        {
            // With an odd count the door stands in the middle bay; with an even count it straddles
            // two, so both go (bays 1 and 2 of 4). A side of one or two bays is left without
            // windows.
            if (skipMiddle && (i == middle || (bays % 2 == 0 && i == middle - 1))) continue;
            var at = a.PointOn(face, step * (i + 0.5f), floorY + 0.9f + WindowHeight / 2f);
            // Far enough apart that depth precision at 90 m still tells the pane from its frame.
            g.Quad(at + n * 0.03f, face, WindowWidth + 0.24f, WindowHeight + 0.24f, p.Frame, detail: true);
            // The generator is read once per window drawn, so adding, skipping or reordering
            // windows also changes which later panes are lit.
            g.Quad(at + n * 0.10f, face, WindowWidth, WindowHeight, rng.Value < 0.25f ? p.WindowLit : p.WindowDark, detail: true);
        }
    }

    /// <summary>A box size whose width runs along the face and whose depth is across it.</summary>
    public static Vector3 Oriented(Face f, float width, float height, float depth) =>
        f is Face.South or Face.North ? new Vector3(width, height, depth) : new Vector3(depth, height, width);

    /// <summary>
    /// A hollow storey one can walk into: walls with openings, a floor slab and a ceiling; partitions inside are
    /// added with <see cref="Wall"/>.
    /// </summary>
    public static void Shell(GeometryBatch g, Palette p, Area a, float baseY, float height, float thickness, Material outside,
        Material floor, Material ceiling, IReadOnlyList<Opening> openings)
    {
        foreach (var face in Enum.GetValues<Face>())
        {
            // Sorted from left to right because the wall builder sweeps along the side once and
            // never turns back.
            var mine = openings.Where(o => o.Face == face).OrderBy(o => o.Along).ToList();
            WallWithOpenings(g, p, a, face, baseY, height, thickness, outside, mine);
        }
        // The floor fits between the walls, its top 0.1 m above baseY, while the ceiling spans the
        // whole outline and ends level with the wall tops.
        var inner = a.Inset(thickness);
        g.Box(new Vector3(inner.Center.X, baseY + 0.05f, inner.Center.Y), new Vector3(inner.Width, 0.1f, inner.Depth), floor);
        g.Solid("floor", new Vector3(inner.Center.X, baseY + 0.05f, inner.Center.Y), new Vector3(inner.Width, 0.1f, inner.Depth));
        g.Box(new Vector3(a.Center.X, baseY + height - 0.1f, a.Center.Y), new Vector3(a.Width, 0.2f, a.Depth), ceiling);
        g.Solid("ceiling", new Vector3(a.Center.X, baseY + height - 0.1f, a.Center.Y), new Vector3(a.Width, 0.2f, a.Depth));
    }

    private static void WallWithOpenings(GeometryBatch g, Palette p, Area a, Face face, float baseY, float height, float t,
        Material mat, List<Opening> openings)
    {
        float len = a.Length(face);
        var n = face.Normal();
        float cursor = 0f;
        void Segment(float from, float to, float y0, float y1)
        {
            // Drops empty pieces, such as the one before an opening that starts at the wall's end
            // or above one that reaches the ceiling.
            if (to - from < 0.01f || y1 - y0 < 0.01f) return;
            // Moved inward by half the thickness, so the outer surface lies on the area's edge.
            var mid = a.PointOn(face, (from + to) / 2f, (y0 + y1) / 2f) - n * (t / 2f);
            var size = Oriented(face, to - from, y1 - y0, t);
            g.Box(mid, size, mat);
            g.Solid("wall", mid, size);
        }
        foreach (var o in openings)
        {
            // Along marks the opening's centre: at 5 m with a width of 2 m it runs from 4 to 6 m.
            float s = o.Along - o.Width / 2f, e = o.Along + o.Width / 2f;
            Segment(cursor, s, baseY, baseY + height);
            Segment(s, e, baseY + o.Sill + o.Height, baseY + height);
            // A raised sill makes it a window, with wall below and a pane halfway through the
            // thickness; a sill of zero leaves a doorway open down to the base.
            if (o.Sill > 0f)
            {
                Segment(s, e, baseY, baseY + o.Sill);
                var glassAt = a.PointOn(face, o.Along, baseY + o.Sill + o.Height / 2f) - n * (t / 2f);
                g.Box(glassAt, Oriented(face, o.Width, o.Height, 0.04f), p.Glass);
            }
            cursor = e;
        }
        // The rest of the side after the last opening, or the whole wall when there is none.
        Segment(cursor, len, baseY, baseY + height);
    }

    /// <summary>An inside wall from one point to another (axis-aligned), with an optional doorway in its middle.</summary>
    public static void Wall(GeometryBatch g, Vector3 from, Vector3 to, float height, float thickness, Material mat, float doorway = 0f, float doorAt = 0.5f)
    {
        var d = to - from;
        float len = d.Length();
        // The two points must differ, as the direction is divided by their distance.
        var dir = d / len;
        void Piece(float a0, float a1, float y0, float y1)
        {
            if (a1 - a0 < 0.01f) return;
            var c = from + dir * ((a0 + a1) / 2f) + new Vector3(0, (y0 + y1) / 2f, 0);
            // Boxes are not rotated, so the wall has to run along x or z; the direction only
            // decides which axis takes the length.
            var size = MathF.Abs(dir.X) > 0.5f ? new Vector3(a1 - a0, y1 - y0, thickness) : new Vector3(thickness, y1 - y0, a1 - a0);
            g.Box(c, size, mat);
            g.Solid("partition", c, size);
        }
        if (doorway <= 0f)
        {
            Piece(0, len, from.Y, from.Y + height);
            return;
        }
        // doorAt is a fraction of the length: a 6 m wall with a 1 m doorway at 0.5 is open from
        // 2.5 to 3.5 m, and the last piece closes it above 2.2 m.
        float s = len * doorAt - doorway / 2f, e = len * doorAt + doorway / 2f;
        Piece(0, s, from.Y, from.Y + height);
        Piece(e, len, from.Y, from.Y + height);
        Piece(s, e, from.Y + 2.2f, from.Y + height);
    }
}
