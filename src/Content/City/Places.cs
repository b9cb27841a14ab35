using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.City;

/// <summary>The places one enters or recognises: home, shops, workshop, gates, depot, farm.</summary>
public static class Places
{
    public const float WallThickness = 0.25f;

    /// <summary>A sign with a word over a door: a board with world text, in the player's language.</summary>
    public static SceneObject Sign(GeometryBatch g, Palette p, Vector3 center, Face face, float width, string en, string ru, Color? board = null)
    {
        var n = face.Normal();
        g.Box(center, Buildings.Oriented(face, width, 1.1f, 0.15f), board is null ? p.SignBoard : Palette.Lit("Sign " + en, board.Value.r, board.Value.g, board.Value.b));
        var o = new SceneObject("Sign " + en, g.Parent);
        o.Transform.SetPositionAndRotation(center + n * 0.1f, Quat.AngleAxis(face.Yaw() + 180f, Vector3.UnitY));
        WorldWords.Add(o, en, ru, 0.7f, Color.White);
        return o;
    }

    private static void Furniture(GeometryBatch g, Vector3 bottomCenter, Vector3 size, Material m)
    {
        g.Block(bottomCenter, size, m);
        g.Solid("furniture", bottomCenter + new Vector3(0, size.Y / 2f, 0), size);
    }

    /// <summary>A shop one walks into: glass front, a door, shelves inside and a sign.</summary>
    public static void Shop(GeometryBatch g, Palette p, Area a, float baseY, Face front, string en, string ru, Material facade, Color board)
    {
        float h = 4f;
        float len = a.Length(front);
        var openings = new List<Opening>
        {
            new(front, len / 2f, 1.6f, 2.3f),
            new(front, len / 4f - 0.5f, len / 2f - 3f, 2.2f, Sill: 0.5f),
            new(front, len * 3f / 4f + 0.5f, len / 2f - 3f, 2.2f, Sill: 0.5f),
        };
        Buildings.Shell(g, p, a, baseY, h, WallThickness, facade, p.Sidewalk, p.Kerb, openings);
        Buildings.Roof(g, a, baseY + h, p.RoofDark, RoofKind.Flat);
        // Two rows of shelves, leaving an aisle from the door.
        var inner = a.Inset(1.5f);
        bool alongX = front is Face.South or Face.North;
        for (int i = 0; i < 2; i++)
        {
            float t = 0.35f + 0.3f * i;
            var c = alongX
                ? new Vector3(inner.X0 + inner.Width * (i == 0 ? 0.25f : 0.75f), baseY + 0.1f, inner.Center.Y + inner.Depth * 0.15f)
                : new Vector3(inner.Center.X + inner.Width * 0.15f, baseY + 0.1f, inner.Z0 + inner.Depth * (i == 0 ? 0.25f : 0.75f));
            var size = alongX ? new Vector3(inner.Width * 0.35f, 1.6f, 0.5f) : new Vector3(0.5f, 1.6f, inner.Depth * 0.35f);
            Furniture(g, c, size, p.Wood);
            _ = t;
        }
        Furniture(g, PlaceLayout.Counter(a, front, baseY + 0.1f), Buildings.Oriented(front, 2.2f, 0.95f, 0.7f), p.FacadeGrey); // counter
        Sign(g, p, a.PointOn(front, len / 2f, baseY + h - 0.6f) + front.Normal() * 0.1f, front, MathF.Min(len - 2f, 8f), en, ru, board);
    }

    /// <summary>Tall enough that the open roller door rolls up behind the wall above its opening.</summary>
    public const float WorkshopHeight = 7.5f;

    /// <summary>The car workshop: a wide roller-door opening, a pit bay and a sign.</summary>
    public static void Workshop(GeometryBatch g, Palette p, Area a, float baseY, Face front)
    {
        float h = WorkshopHeight;
        float len = a.Length(front);
        var openings = new List<Opening>
        {
            new(front, len * 0.35f, 5f, 3.6f),
            new(front, len * 0.8f, 1.1f, 2.2f),
        };
        Buildings.Shell(g, p, a, baseY, h, WallThickness, p.FacadeGrey, p.Concrete, p.Metal, openings);
        Buildings.Roof(g, a, baseY + h, p.RoofDark, RoofKind.Flat);
        var inner = a.Inset(1f);
        Furniture(g, new Vector3(inner.X1 - 1f, baseY + 0.1f, inner.Center.Y), new Vector3(1.2f, 0.95f, inner.Depth * 0.6f), p.Metal); // workbench
        Furniture(g, new Vector3(inner.X0 + 1.5f, baseY + 0.1f, inner.Z1 - 1f), new Vector3(2.5f, 2f, 0.6f), p.Wood);                   // parts shelf
        Sign(g, p, a.PointOn(front, len / 2f, baseY + h - 0.6f), front, MathF.Min(len - 2f, 9f), "Workshop", "Мастерская", new Color(0.75f, 0.35f, 0.1f));
    }

    /// <summary>The railway embankment at the A–B gate, with the avenue passing through a tunnel.</summary>
    public static void RailwayTunnel(GeometryBatch g, Palette p, float x, float zMin, float zMax)
    {
        float w = CityPlan.RailwayX1 - CityPlan.RailwayX0, h = 6.5f;
        float tz0 = CityPlan.AvenueZ - 10f, tz1 = CityPlan.AvenueZ + 10f;
        void Bank(float z0, float z1)
        {
            var c = new Vector3(x, h / 2f, (z0 + z1) / 2f);
            var size = new Vector3(w, h, z1 - z0);
            g.Box(c, size, p.FacadeBrick);
            g.Solid("embankment", c, size);
        }
        Bank(zMin, tz0);
        Bank(tz1, zMax);
        var deck = new Vector3(x, h - 0.75f, CityPlan.AvenueZ);
        g.Box(deck, new Vector3(w, 1.5f, tz1 - tz0), p.Concrete);
        g.Solid("tunnel roof", deck, new Vector3(w, 1.5f, tz1 - tz0));
        // Rails on top, the whole length.
        foreach (float dx in new[] { -1.5f, 1.5f })
        {
            g.Box(new Vector3(x + dx - 0.7f, h + 0.1f, (zMin + zMax) / 2f), new Vector3(0.1f, 0.15f, zMax - zMin), p.Rail);
            g.Box(new Vector3(x + dx + 0.7f, h + 0.1f, (zMin + zMax) / 2f), new Vector3(0.1f, 0.15f, zMax - zMin), p.Rail);
        }
    }

    /// <summary>The river at the B–C gate and the avenue's bridge over it.</summary>
    public static void RiverBridge(GeometryBatch g, Palette p, float x0, float x1, float zMin, float zMax)
    {
        float cx = (x0 + x1) / 2f;
        g.Box(new Vector3(cx, 0.02f, (zMin + zMax) / 2f), new Vector3(x1 - x0, 0.04f, zMax - zMin), p.Water);
        // The water is below the banks: walls keep cars and walkers out of it, except on the bridge.
        var bridge = new Area(x0 - 2f, CityPlan.AvenueZ - 9f, x1 + 2f, CityPlan.AvenueZ + 9f);
        g.Box(new Vector3(cx, 0.15f, CityPlan.AvenueZ), new Vector3(bridge.Width, 0.3f, bridge.Depth), p.Concrete);
        g.Box(new Vector3(cx, 0.31f, CityPlan.AvenueZ), new Vector3(bridge.Width, 0.02f, 14f), p.Asphalt);
        // The deck carries cars and walkers at its own height; ramps on the avenue meet it at both ends.
        g.Solid("bridge deck", new Vector3(cx, DeckTop / 2f, CityPlan.AvenueZ), new Vector3(bridge.Width, DeckTop, bridge.Depth));
        Ramp(g, p, bridge.X0, -1f, bridge.Depth);
        Ramp(g, p, bridge.X1, 1f, bridge.Depth);
        foreach (float z in new[] { bridge.Z0 + 0.2f, bridge.Z1 - 0.2f })
        {
            g.Box(new Vector3(cx, 0.9f, z), new Vector3(bridge.Width, 1.2f, 0.3f), p.Concrete);
            g.Solid("bridge rail", new Vector3(cx, 0.9f, z), new Vector3(bridge.Width, 1.2f, 0.3f));
        }
        foreach (var (z0, z1) in new[] { (zMin, bridge.Z0), (bridge.Z1, zMax) })
        {
            var c = new Vector3(cx, 0.5f, (z0 + z1) / 2f);
            g.Solid("river bank", c, new Vector3(x1 - x0, 1f, z1 - z0));
        }
    }

    /// <summary>Height of the bridge's road above the avenue's.</summary>
    public const float DeckTop = 0.32f;

    /// <summary>Length of the ramps that lift the avenue onto the bridge deck, m.</summary>
    public const float RampLength = 4f;

    // A slab sloping from the avenue at the ramp's foot up to the deck's edge at x = edge; outwards -1 is west.
    private static void Ramp(GeometryBatch g, Palette p, float edge, float outwards, float depth)
    {
        const float thick = 0.3f;
        float angle = MathF.Atan2(DeckTop, RampLength);
        float slab = MathF.Sqrt(RampLength * RampLength + DeckTop * DeckTop);
        // Rising towards the deck: turned about z so that its top runs from the road up to the deck's edge.
        var rotation = Quat.AngleAxis(-outwards * angle * MathUtil.Rad2Deg, Vector3.UnitZ);
        var topMiddle = new Vector3(edge + outwards * RampLength / 2f, DeckTop / 2f, CityPlan.AvenueZ);
        var center = topMiddle - Vector3.Transform(Vector3.UnitY, rotation) * (thick / 2f);
        var size = new Vector3(slab, thick, depth - 4f);
        g.Add(Mesh.Box(size), Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), p.Asphalt);
        var solid = g.Solid("bridge ramp", center, size);
        solid.Transform.Rotation = rotation;
    }

    /// <summary>A farm: barn with a gable roof, a silo and a yard.</summary>
    public static void Farm(GeometryBatch g, Palette p, Vector3 at)
    {
        var barn = new Area(at.X - 9f, at.Z - 6f, at.X + 9f, at.Z + 6f);
        var openings = new List<Opening> { new(Face.South, 9f, 4f, 4f) };
        Buildings.Shell(g, p, barn, at.Y, 6f, 0.3f, Palette.Lit("Barn red", 0.62f, 0.16f, 0.12f), p.Dirt, p.Wood, openings);
        Buildings.Roof(g, barn, at.Y + 6f, p.RoofDark, RoofKind.Gable);
        var silo = at + new Vector3(14f, 0, 2f);
        g.Add(Mesh.Cylinder(3f, 14f, 16), Matrix4x4.CreateTranslation(silo + new Vector3(0, 7f, 0)), p.Concrete);
        // The cone's origin is its middle: its base sits on the cylinder's top.
        g.Add(Mesh.Cone(3.2f, 2.5f, 16), Matrix4x4.CreateTranslation(silo + new Vector3(0, 14f + 2.5f / 2f, 0)), p.Metal);
        g.Solid("silo", silo + new Vector3(0, 7f, 0), new Vector3(6f, 14f, 6f));
        var house = new Area(at.X - 30f, at.Z - 5f, at.X - 18f, at.Z + 5f);
        Buildings.Solid(g, p, house, at.Y, 2, p.FacadeCream, p.RoofBrown, RoofKind.Gable, Face.South, new SeededRandom(7));
    }
}
