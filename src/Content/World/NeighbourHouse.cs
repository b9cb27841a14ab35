using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.World;

/// <summary>
/// Bob's house, next door east of the home: one storey with a front door to the street and a back door to his
/// yard, a living room with his TV, a kitchen with a table; the yard has a garden shed and a grill. Its rooms show
/// while the player is inside (the outside stays visible). Lives in ZoneA.
/// </summary>
public static class NeighbourHouse
{
    private const float H = 3.2f;
    private const float T = Places.WallThickness;
    private static float Y => CityPlan.KerbHeight;

    /// <summary>The house's footprint, in line with the home's front.</summary>
    public static Area House => new(CityPlan.HomeBuilding.X1 + 3f, CityPlan.HomeBuilding.Z0, CityPlan.HomeBuilding.X1 + 12.5f, CityPlan.HomeBuilding.Z0 + 9f);

    /// <summary>The back yard behind the house, fenced, open to the west.</summary>
    public static Area Yard => new(House.X0 - 1f, House.Z1 + 0.5f, House.X1, House.Z1 + 13f);

    /// <summary>The garden shed in the yard's north-east corner, its door to the south.</summary>
    public static Area Shed => new(Yard.X1 - 3.6f, Yard.Z1 - 3.0f, Yard.X1 - 0.6f, Yard.Z1 - 0.5f);

    public static Vector3 FrontDoor => House.PointOn(Face.South, House.Width / 2f, Y);

    public static Vector3 BackDoor => House.PointOn(Face.North, House.Width * 0.7f, Y);

    /// <summary>The shed's doorway on the ground.</summary>
    public static Vector3 ShedDoor => Shed.PointOn(Face.South, Shed.Width / 2f, Y);

    /// <summary>Where the grill stands in the yard (its foot).</summary>
    public static Vector3 Grill => new(Yard.X0 + 4f, Y, Yard.Center.Y);

    /// <summary>The top of the kitchen table, in its middle: room for a cake.</summary>
    public static Vector3 KitchenTableTop => new(House.X1 - 2.6f, Y + 0.1f + 0.76f, House.Z0 + 3f);

    /// <summary>Standing in the living room, facing the TV.</summary>
    public static Vector3 SofaSpot => new(House.X0 + 2.6f, Y + 0.1f, House.Z1 - 3.6f);

    /// <summary>Anchor names in the scene, for those that look the places up.</summary>
    public const string ShedName = "Bob's shed", GrillName = "Bob's grill", TableName = "Bob's kitchen table", TvName = "Bob's TV";

    public sealed record Built(HouseInteriorExteriorController Controller, DoorBase FrontDoor, DoorBase BackDoor, DoorBase ShedDoor, Tv Tv, SceneObject Interior);

    public static Built Build(GeometryBatch g, Palette p, Transform parent)
    {
        var root = new SceneObject("Bob's house", parent);
        var a = House;
        var openings = new List<Opening>
        {
            new(Face.South, a.Width / 2f, 1.1f, 2.2f),
            new(Face.South, 2f, 1.3f, 1.3f, Sill: 0.9f),
            new(Face.South, a.Width - 2f, 1.3f, 1.3f, Sill: 0.9f),
            new(Face.North, a.Width * 0.7f, 1.0f, 2.2f),
            new(Face.West, a.Depth / 2f, 1.3f, 1.3f, Sill: 0.9f),
        };
        // Walls, floor and roof go with the zone's merged cells.
        Buildings.Shell(g, p, a, Y, H, T, p.FacadeOchre, p.Wood, p.FacadeWhite, openings);
        Buildings.Roof(g, a, Y + H, p.RoofGreen, RoofKind.Gable);
        g.Box(FrontDoor + new Vector3(0, 2.45f, -0.45f), new Vector3(1.7f, 0.1f, 0.9f), p.Concrete);
        g.Box(FrontDoor + new Vector3(0, 0.02f, -0.6f), new Vector3(1.2f, 0.04f, 0.7f), Palette.Lit("Bob's doormat", 0.45f, 0.30f, 0.18f));

        var interior = new SceneObject("Bob's rooms", root.Transform);
        var solids = new SceneObject("Bob's furniture colliders", root.Transform);
        var inside = new GeometryBatch(interior.Transform);
        Rooms(inside, p, solids.Transform);
        inside.Flush("Bob's rooms");
        Lamps(interior.Transform);
        var tv = Television(interior.Transform, p);
        var table = new SceneObject(TableName, interior.Transform);
        table.Transform.Position = KitchenTableTop;

        var front = Doorways.Hinged(root.Transform, "Bob's front door", FrontDoor, Face.South, inward: true, hingeRight: true, 1.1f, 2.2f, Palette.Lit("Bob's door", 0.22f, 0.40f, 0.30f));
        var back = Doorways.Hinged(root.Transform, "Bob's back door", BackDoor, Face.North, inward: false, hingeRight: false, 1.0f, 2.2f, p.Door);
        Doorbell(root.Transform, p);
        var controller = Controller(root, interior, front);
        var shed = BuildYard(g, p, root.Transform);
        return new Built(controller, front, back, shed, tv, interior);
    }

    private static void Furniture(GeometryBatch g, Transform solids, Vector3 bottomCenter, Vector3 size, Material m)
    {
        g.Block(bottomCenter, size, m);
        var o = new SceneObject("furniture", solids);
        o.Transform.Position = bottomCenter + new Vector3(0, size.Y / 2f, 0);
        o.AddComponent<BoxCollider>(c => c.Size = size);
    }

    /// <summary>One open room: living corner west (sofa, rug, TV on a stand), kitchen east (units, table, chairs).</summary>
    private static void Rooms(GeometryBatch g, Palette p, Transform solids)
    {
        var a = House;
        float y = Y + 0.1f;
        // The inside lining: warm paint lit by the lamps (baked glow), so the room reads lit from inside.
        var paint = Palette.InteriorGlow("Bob's wallpaper", new Color(0.78f, 0.70f, 0.56f));
        var ceiling = Palette.InteriorGlow("Bob's ceiling", new Color(0.95f, 0.93f, 0.89f));
        var inner = a.Inset(T + 0.02f);
        foreach (var face in Enum.GetValues<Face>())
        {
            var n = face.Normal();
            var mid = new Vector3(inner.Center.X, y + (H - 0.3f) / 2f, inner.Center.Y) + n * ((face is Face.South or Face.North ? inner.Depth : inner.Width) / 2f);
            g.Box(mid, Buildings.Oriented(face, inner.Length(face), H - 0.3f, 0.02f), paint);
        }
        g.Box(new Vector3(a.Center.X, Y + H - 0.21f, a.Center.Y), new Vector3(inner.Width, 0.02f, inner.Depth), ceiling);
        var fabric = Palette.Lit("Bob's sofa", 0.55f, 0.30f, 0.22f);
        var rug = Palette.Lit("Bob's rug", 0.25f, 0.35f, 0.55f);
        var units = Palette.Lit("Bob's kitchen", 0.80f, 0.82f, 0.74f);
        var top = Palette.Lit("Worktop", 0.35f, 0.30f, 0.28f);
        // Living corner: the sofa faces west to the TV on the west wall.
        Furniture(g, solids, new Vector3(a.X0 + 3.6f, y, a.Z1 - 3.6f), new Vector3(0.9f, 0.45f, 2.4f), fabric);
        Furniture(g, solids, new Vector3(a.X0 + 4.0f, y, a.Z1 - 3.6f), new Vector3(0.2f, 0.9f, 2.4f), fabric);
        g.Block(new Vector3(a.X0 + 2.3f, y, a.Z1 - 3.6f), new Vector3(2.2f, 0.01f, 2.8f), rug);
        Furniture(g, solids, new Vector3(a.X0 + T + 0.35f, y, a.Z1 - 3.6f), new Vector3(0.5f, 0.5f, 1.4f), p.Wood);
        // Bookshelf in the north-west corner.
        Furniture(g, solids, new Vector3(a.X0 + 1.2f, y, a.Z1 - T - 0.25f), new Vector3(1.6f, 1.9f, 0.4f), p.Wood);
        // Kitchen along the east wall: base units with a worktop, wall units, a cooker.
        Furniture(g, solids, new Vector3(a.X1 - T - 0.32f, y, a.Z0 + 5.2f), new Vector3(0.6f, 0.86f, 3.2f), units);
        g.Block(new Vector3(a.X1 - T - 0.33f, y + 0.86f, a.Z0 + 5.2f), new Vector3(0.64f, 0.04f, 3.25f), top);
        g.Block(new Vector3(a.X1 - T - 0.18f, y + 1.5f, a.Z0 + 5.2f), new Vector3(0.34f, 0.7f, 3.2f), units);
        g.Block(new Vector3(a.X1 - T - 0.32f, y + 0.9f, a.Z0 + 4.4f), new Vector3(0.5f, 0.02f, 0.5f), Palette.Lit("Hob", 0.08f, 0.08f, 0.09f));
        // The kitchen table with two chairs.
        var t = KitchenTableTop;
        Furniture(g, solids, new Vector3(t.X, y, t.Z), new Vector3(1.4f, 0.76f, 0.9f), p.Wood);
        foreach (float dx in new[] { -1.0f, 1.0f })
        {
            Furniture(g, solids, new Vector3(t.X + dx, y, t.Z), new Vector3(0.45f, 0.45f, 0.45f), p.Wood);
            g.Block(new Vector3(t.X + dx * 1.2f, y + 0.45f, t.Z), new Vector3(0.05f, 0.5f, 0.45f), p.Wood);
        }
    }

    private static void Lamps(Transform parent)
    {
        var lamp = Palette.Fixture("Bob's lamp", new Color(1f, 0.95f, 0.82f));
        var shade = Mesh.Cylinder(0.3f, 0.14f, 12);
        foreach (var at in new[] { new Vector3(House.X0 + 3f, 0, House.Center.Y), new Vector3(House.X1 - 3f, 0, House.Center.Y) })
        {
            var o = new SceneObject("Ceiling lamp", parent);
            o.Transform.Position = new Vector3(at.X, Y + H - 0.32f, at.Z);
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = shade;
                r.SharedMaterial = lamp;
            });
        }
    }

    /// <summary>Bob's TV on its stand by the west wall: used, it shows a moving picture and offers an ad for money.</summary>
    private static Tv Television(Transform parent, Palette p)
    {
        var set = new SceneObject(TvName, parent) { Tag = GameTags.Interactive };
        set.Transform.SetPositionAndRotation(new Vector3(House.X0 + T + 0.35f, Y + 0.6f + 0.4f, House.Z1 - 3.6f), Quat.AngleAxis(90f, Vector3.UnitY));
        set.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(1.2f, 0.72f, 0.08f);
            r.SharedMaterial = Palette.Lit("TV case", 0.06f, 0.06f, 0.07f);
        });
        set.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.2f, 0.72f, 0.12f));
        // The set's -z faces the room (east) once turned; the picture sits just in front of the case.
        var screen = TvPicture.Screen(set.Transform, new Vector3(0, 0, 0.045f), 1.08f, 0.6f);
        screen.Transform.LocalRotation = Quat.AngleAxis(180f, Vector3.UnitY);
        var tv = set.AddComponent<Tv>(t => t.adsScreen = screen);
        set.AddComponent<InteractiveObject>().onUse.AddPersistent(tv.OnUse);
        return tv;
    }

    private static void Doorbell(Transform parent, Palette p)
    {
        var (bell, source) = PressButtons.Build("Bob's doorbell", parent, FrontDoor + new Vector3(0.95f, 1.45f, -0.06f), new Vector3(0.12f, 0.18f, 0.05f),
            new Vector3(0.26f, 0.3f, 0.12f), Palette.Emissive("Bob's bell", new Color(0.9f, 0.85f, 0.7f), new Color(0.4f, 0.3f, 0.1f)), hearingDistance: 25f);
        var ring = bell.AddComponent<SoundFX>(f =>
        {
            f.audioSource = source;
            f.audioClip = SoundClips.Get("doorbell");
            f.is3D = true;
        });
        bell.AddComponent<InteractiveObject>().onUse.AddPersistent(ring.OnUse);
    }

    private static HouseInteriorExteriorController Controller(SceneObject root, SceneObject interior, DoorBase front)
    {
        var inner = House.Inset(T);
        var volume = new SceneObject("Bob's rooms volume", root.Transform) { Layer = GameLayers.Volumes };
        volume.Transform.Position = new Vector3(inner.Center.X, Y + H / 2f, inner.Center.Y);
        var box = volume.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(inner.Width, H, inner.Depth);
            c.IsTrigger = true;
        });
        var controller = root.AddComponent<HouseInteriorExteriorController>(c =>
        {
            c.interiorRoot = interior;
            c.apartmentVolume = box;
            c.exclusiveToggle = false;
            c.debugLogs = true;
        });
        var portal = front.SceneObject.AddComponent<DoorPortal>(d =>
        {
            d.controller = controller;
            d.openClips = [SoundClips.Get("door_open_1"), SoundClips.Get("door_open_2")];
            d.closeClips = [SoundClips.Get("door_close_1"), SoundClips.Get("door_close_2")];
        });
        Side(root.Transform, "Bob's hall side", FrontDoor + new Vector3(0, 1f, T + 0.7f), portal.EnterPressed);
        Side(root.Transform, "Bob's porch side", FrontDoor + new Vector3(0, 1f, -0.7f), portal.ExitPressed);
        // Through the back door too: in from the yard, out into it.
        Side(root.Transform, "Bob's kitchen side", BackDoor + new Vector3(0, 1f, -T - 0.7f), portal.EnterPressed);
        Side(root.Transform, "Bob's yard side", BackDoor + new Vector3(0, 1f, 0.7f), portal.ExitPressed);
        return controller;
    }

    private static void Side(Transform parent, string name, Vector3 at, Action onEnter)
    {
        var o = new SceneObject(name, parent) { Layer = GameLayers.Volumes };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.2f, 2f, 0.8f);
            c.IsTrigger = true;
        });
        o.AddComponent<UniversalTrigger>().onTriggerEnter.AddPersistent(onEnter);
    }

    /// <summary>The yard: a picket fence round it (open to the west), the shed with its door, the grill.</summary>
    private static DoorBase BuildYard(GeometryBatch g, Palette p, Transform parent)
    {
        var y = Yard;
        var paint = Palette.Lit("Picket white", 0.90f, 0.90f, 0.86f);
        void Fence(Vector3 from, Vector3 to)
        {
            var d = to - from;
            float len = d.Length();
            var dir = d / len;
            for (float s = 0f; s <= len; s += 0.5f) g.Block(from + dir * s, new Vector3(0.08f, 1.0f, 0.08f), paint, detail: true);
            var c = (from + to) / 2f + new Vector3(0, 0.7f, 0);
            var size = MathF.Abs(dir.X) > 0.5f ? new Vector3(len, 0.08f, 0.04f) : new Vector3(0.04f, 0.08f, len);
            g.Box(c, size, paint);
            g.Solid("fence", c - new Vector3(0, 0.2f, 0), size with { Y = 1.0f });
        }
        Fence(new Vector3(y.X0, Y, y.Z1), new Vector3(y.X1, Y, y.Z1));
        Fence(new Vector3(y.X1, Y, y.Z0), new Vector3(y.X1, Y, y.Z1));
        g.Box(new Vector3(y.Center.X, Y + 0.01f, y.Center.Y), new Vector3(y.Width, 0.01f, y.Depth), p.DarkGrass);
        // A patio of slabs by the back door, where the grill stands.
        g.Box(new Vector3(Grill.X + 1f, Y + 0.02f, Grill.Z), new Vector3(5f, 0.02f, 4f), p.Sidewalk);

        // The shed: plank walls, a door to the south, a lean-to roof.
        var s = Shed;
        var shedRoot = new SceneObject(ShedName, parent);
        shedRoot.Transform.Position = new Vector3(s.Center.X, Y, s.Center.Y);
        var planks = Palette.Lit("Shed planks", 0.45f, 0.33f, 0.22f);
        Buildings.Shell(g, p, s, Y, 2.3f, 0.1f, planks, p.Wood, planks, [new Opening(Face.South, s.Width / 2f, 0.9f, 2.0f)]);
        g.Add(Mesh.Box(new Vector3(s.Width + 0.4f, 0.08f, s.Depth + 0.5f)), Matrix4x4.CreateRotationX(-0.12f) * Matrix4x4.CreateTranslation(s.Center.X, Y + 2.38f, s.Center.Y), p.RoofDark);
        g.Block(new Vector3(s.Center.X + 0.6f, Y + 0.1f, s.Z1 - 0.4f), new Vector3(1.2f, 0.9f, 0.5f), p.Wood);
        var shedDoor = Doorways.Hinged(shedRoot.Transform, "Bob's shed door", ShedDoor, Face.South, inward: false, hingeRight: true, 0.9f, 2.0f, planks, wallThickness: 0.1f);

        // The grill: a kettle on three legs with its lid; its anchor object carries the collider users find.
        var steel = Palette.Lit("Grill black", 0.10f, 0.10f, 0.11f);
        g.Add(Mesh.Sphere(0.32f, 10, 8), Matrix4x4.CreateScale(1f, 0.6f, 1f) * Matrix4x4.CreateTranslation(Grill + new Vector3(0, 0.85f, 0)), steel);
        g.Add(Mesh.Cylinder(0.33f, 0.03f, 12), Matrix4x4.CreateTranslation(Grill + new Vector3(0, 0.86f, 0)), p.Metal);
        foreach (float ang in new[] { 0f, 120f, 240f })
        {
            float r = ang * MathF.PI / 180f;
            g.Box(Grill + new Vector3(MathF.Cos(r) * 0.22f, 0.35f, MathF.Sin(r) * 0.22f), new Vector3(0.04f, 0.7f, 0.04f), steel);
        }
        var grill = new SceneObject(GrillName, parent);
        grill.Transform.Position = Grill + new Vector3(0, 0.55f, 0);
        grill.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.7f, 1.1f, 0.7f));
        return shedDoor;
    }
}
