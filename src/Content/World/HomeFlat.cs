/*
 * Assembles the home in one pass through Build, which makes one list of openings and gives it to
 * both the outer shell and the inner linings, so the door and windows line up through the wall.
 * Each side is gathered in its own geometry batch and flushed, then the bare colliders are moved
 * out from under both. The front door comes next, because the controller step hangs the portal on
 * the door's object. From then on the trigger volumes drive things: they call the portal, which
 * holds the house controller. The methods share no changing fields, only the footprint and the
 * heights passed to them.
 */
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Player;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.World;

/// <summary>
/// The player's home block, in the game scene: a closed exterior (facade, shut windows, upper floors, roof) and the
/// ground-floor flat inside it (lined walls, wooden floor, white ceiling, rooms, furniture, ceiling lamps), shown
/// one or the other by a house controller; the walls' colliders and the front door stay whatever is shown.
/// </summary>
public static class HomeFlat
{
    /// <summary>
    /// Nearly every position is an offset from this footprint's edges: Z0 is the street side
    /// (south), Z1 the north side, X0 west and X1 east.
    /// </summary>
    private static Area A => CityPlan.HomeBuilding;

    /// <summary>
    /// Wall thickness of the inner shell, in metres. It stands just inside the structural walls,
    /// which use Places.WallThickness.
    /// </summary>
    private const float Lining = 0.04f;

    /// <summary>
    /// Handles to what Build made. Interior and Exterior are both children of Root, and Portal sits
    /// on the same object as FrontDoor.
    /// </summary>
    public sealed record Built(SceneObject Root, SceneObject Interior, SceneObject Exterior, HouseInteriorExteriorController Controller, DoorBase FrontDoor, DoorPortal Portal);

    /// <summary>
    /// Metres along the south face to the doorway's middle. The opening, the canopy, the door's
    /// jamb and the trigger volumes all derive from it, so they move together if it changes.
    /// </summary>
    public static float DoorAlong => A.Width / 2f;

    /// <summary>The middle of the front doorway, on the floor.</summary>
    public static Vector3 DoorPoint => A.PointOn(Face.South, DoorAlong, CityPlan.KerbHeight);

    /// <summary>
    /// The order matters from the flushes on: colliders are sorted out once both batches are
    /// complete, and the door must exist before Controller can attach its portal. The player is
    /// only passed on to the house controller.
    /// </summary>
    public static Built Build(Transform? parent, Palette p, SceneObject player)
    {
        var root = new SceneObject("Home", parent);
        // A sibling of the two shown sides, so what is moved under it does not depend on which of
        // them is visible.
        var solids = new SceneObject("Home walls", root.Transform);
        var exterior = new SceneObject("Home exterior", root.Transform);
        var interior = new SceneObject("Home interior", root.Transform);
        float baseY = CityPlan.KerbHeight;
        float h = Buildings.FloorHeight;
        // The doorway, 1.2 wide and 2.2 high, is given no sill; the windows below all get 0.9, and
        // the shut-window loop uses that difference to leave the doorway open.
        var openings = new List<Opening> { new(Face.South, DoorAlong, 1.2f, 2.2f) };
        // Window positions are fixed metres along the face, mirrored about 20 (5 with 35, 11 with
        // 29), while the door follows half the width. A footprint of another width needs new
        // numbers here.
        foreach (float along in new[] { 5f, 11f, 29f, 35f }) openings.Add(new Opening(Face.South, along, 1.4f, 1.5f, Sill: 0.9f));
        foreach (float along in new[] { 6f, 14f, 20f, 26f, 34f }) openings.Add(new Opening(Face.North, along, 1.4f, 1.5f, Sill: 0.9f));

        var outside = new GeometryBatch(exterior.Transform);
        Buildings.Shell(outside, p, A, baseY, h, Places.WallThickness, p.FacadeCream, p.Wood, p.Kerb, openings);
        // Shut windows: seen from the street the flat is closed; its rooms appear only once the player is in.
        foreach (var o in openings.Where(o => o.Sill > 0f))
        {
            var n = o.Face.Normal();
            // Centre of the opening in height, then half a wall thickness inward, so the pane sits
            // in the middle of the wall.
            var at = A.PointOn(o.Face, o.Along, baseY + o.Sill + o.Height / 2f) - n * (Places.WallThickness / 2f);
            outside.Box(at, Buildings.Oriented(o.Face, o.Width, o.Height, 0.06f), p.WindowDark);
            // The dark pane is 0.06 thick, so its face is 0.03 from the centre; at 0.04 the lit
            // quad lies 0.01 in front of it and the two surfaces do not coincide.
            outside.Quad(at + n * 0.04f, o.Face, o.Width * 0.8f, o.Height * 0.8f, p.WindowLit, detail: true);
        }
        float top = baseY + h;
        // One block stands for two upper floors: 2h high and centred at top + h, it runs from top
        // to top + 2h, where the roof starts.
        outside.Box(new Vector3(A.Center.X, top + h, A.Center.Y), new Vector3(A.Width, 2 * h, A.Depth), p.FacadeCream);
        outside.Solid("upper floors", new Vector3(A.Center.X, top + h, A.Center.Y), new Vector3(A.Width, 2 * h, A.Depth));
        // The fixed seed and the single generator shared by all the window calls tie the result to
        // the call order; adding or reordering calls can change the windows that follow.
        var rng = new SeededRandom(4242);
        foreach (var face in Enum.GetValues<Face>())
        {
            Buildings.Windows(outside, p, A, face, top, rng);
            Buildings.Windows(outside, p, A, face, top + h, rng);
        }
        Buildings.Roof(outside, A, top + 2 * h, p.RoofRed, RoofKind.Gable);
        // Canopy over the doorway: centred 0.8 out and 1.6 deep, it starts at the wall's face, and
        // its underside at 2.54 clears the 2.2 opening.
        outside.Box(A.PointOn(Face.South, DoorAlong, baseY + 2.6f) + new Vector3(0, 0, -0.8f), new Vector3(2.6f, 0.12f, 1.6f), p.Concrete);
        outside.Flush("Home exterior");

        var inside = new GeometryBatch(interior.Transform);
        Rooms(inside, p, baseY, h, openings);
        inside.Flush("Home interior");

        // Colliders stay up whichever side is shown.
        foreach (var holder in new[] { exterior, interior })
        {
            // ToArray takes a snapshot, since SetParent below alters the child list while it is
            // being walked.
            foreach (var child in holder.Transform.Children.ToArray())
            {
                // A collider with no renderer is a pure obstacle and can leave its side; anything
                // with a renderer stays, so it is still shown and hidden with that side. World
                // pose is kept so the obstacles do not shift.
                if (child.SceneObject.GetComponent<Collider>() is not null && child.SceneObject.GetComponent<MeshRenderer>() is null)
                    child.SetParent(solids.Transform, keepWorldPose: true);
            }
        }
        // The same height as the inner shell, h - 0.2, so the lamps are placed from the flat's
        // ceiling and not from the storey's full height.
        Lamps(interior.Transform, p, baseY + h - 0.2f);
        CeilingFan(interior.Transform, p, baseY, h);

        var door = FrontDoor(root.Transform, p, baseY);
        var (controller, portal) = Controller(root, interior, exterior, player, door, baseY, h);
        return new Built(root, interior, exterior, controller, door, portal);
    }

    /// <summary>The flat's rooms: linings with the shell's openings, floor and ceiling, partitions and furniture.</summary>
    private static void Rooms(GeometryBatch g, Palette p, float baseY, float h, List<Opening> openings)
    {
        var inner = A.Inset(Places.WallThickness);
        // Lit from inside: the lamps' light is baked into the surfaces as a soft glow, since the renderer has only the sun.
        var paint = Palette.Emissive("Home wall paint", new Color(0.80f, 0.74f, 0.62f), new Color(0.10f, 0.09f, 0.07f));
        var ceiling = Palette.Emissive("Home ceiling", new Color(0.90f, 0.90f, 0.88f), new Color(0.40f, 0.38f, 0.34f));
        var floor = Palette.Lit("Home parquet", 0.62f, 0.44f, 0.27f);
        // The inner face begins one wall thickness further along than the outer one, so the
        // distance shrinks by as much: an opening at 5 becomes 5 - WallThickness and ends up at
        // the same world position.
        var lined = openings.Select(o => o with { Along = o.Along - Places.WallThickness }).ToList();
        Buildings.Shell(g, p, inner, baseY, h - 0.2f, Lining, paint, floor, ceiling, lined);

        float zMid = A.Z0 + A.Depth / 2f;
        // Side rooms are 12 m wide and the middle takes the rest, so the footprint must be wider
        // than 24 m for xL to stay west of xR. With zMid this makes six rooms, three to a row.
        float xL = A.X0 + 12f, xR = A.X1 - 12f;
        var partition = Palette.Emissive("Home partition", new Color(0.70f, 0.76f, 0.70f), new Color(0.08f, 0.09f, 0.08f));
        Buildings.Wall(g, new Vector3(A.X0 + Places.WallThickness, baseY, zMid), new Vector3(xL, baseY, zMid), h - 0.2f, 0.12f, partition, 1.0f, 0.5f);
        Buildings.Wall(g, new Vector3(xL, baseY, zMid), new Vector3(xR, baseY, zMid), h - 0.2f, 0.12f, partition, 1.4f, 0.5f);
        Buildings.Wall(g, new Vector3(xR, baseY, zMid), new Vector3(A.X1 - Places.WallThickness, baseY, zMid), h - 0.2f, 0.12f, partition, 1.0f, 0.5f);
        Buildings.Wall(g, new Vector3(xL, baseY, A.Z0 + Places.WallThickness), new Vector3(xL, baseY, A.Z1 - Places.WallThickness), h - 0.2f, 0.12f, partition, 1.0f, 0.25f);
        Buildings.Wall(g, new Vector3(xR, baseY, A.Z0 + Places.WallThickness), new Vector3(xR, baseY, A.Z1 - Places.WallThickness), h - 0.2f, 0.12f, partition, 1.0f, 0.25f);

        // Common standing height for the furniture; pieces stacked on others add the lower one's
        // height to it.
        float y = baseY + 0.1f;
        var fabric = Palette.Lit("Sofa fabric", 0.35f, 0.45f, 0.62f);
        var linen = Palette.Lit("Bed linen", 0.92f, 0.92f, 0.96f);
        var tile = Palette.Lit("Kitchen tile", 0.80f, 0.84f, 0.86f);
        var rug = Palette.Lit("Rug", 0.62f, 0.22f, 0.20f);
        // Bedroom (north-west): bed with pillow, wardrobe, bedside table.
        Furniture(g, new Vector3(A.X0 + 4f, y, A.Z1 - 3f), new Vector3(2.0f, 0.45f, 1.6f), p.Wood);
        Furniture(g, new Vector3(A.X0 + 4f, y + 0.45f, A.Z1 - 3f), new Vector3(1.9f, 0.12f, 1.5f), linen);
        // 0.57 is the bed's 0.45 plus the linen's 0.12. Block alone draws the pillow, without the
        // collider that Furniture adds.
        g.Block(new Vector3(A.X0 + 3.25f, y + 0.57f, A.Z1 - 3f), new Vector3(0.4f, 0.12f, 1.2f), Palette.Lit("Pillow", 1f, 1f, 1f));
        Furniture(g, new Vector3(A.X0 + 9.5f, y, A.Z1 - 0.6f), new Vector3(2.0f, 2.1f, 0.6f), p.Wood);
        Furniture(g, new Vector3(A.X0 + 2.6f, y, A.Z1 - 1.2f), new Vector3(0.5f, 0.5f, 0.5f), p.Wood);
        // Living room (north-middle): sofa with a back, table, rug, TV stand, shelves.
        Furniture(g, new Vector3(A.Center.X, y, A.Z1 - 1.1f), new Vector3(3.0f, 0.45f, 0.9f), fabric);
        Furniture(g, new Vector3(A.Center.X, y, A.Z1 - 0.65f), new Vector3(3.0f, 0.9f, 0.2f), fabric);
        Furniture(g, new Vector3(A.Center.X, y, A.Z1 - 4f), new Vector3(1.6f, 0.75f, 0.9f), p.Wood);
        // Only 0.01 thick and without a collider, so it does not obstruct walking.
        g.Block(new Vector3(A.Center.X, y, A.Z1 - 3f), new Vector3(3.4f, 0.01f, 2.6f), rug);
        Furniture(g, new Vector3(A.Center.X + 2.5f, y, A.Z1 - 1.2f), new Vector3(0.5f, 0.45f, 0.5f), p.Wood);
        // X1 - 3 is east of xR, so this piece stands in the north-east room.
        Furniture(g, new Vector3(A.X1 - 3f, y, A.Z1 - 1f), new Vector3(3f, 2.0f, 0.5f), p.Wood);
        // Kitchen (south-west): counter with a tiled top, wall units, table.
        Furniture(g, new Vector3(A.X0 + 3f, y, A.Z0 + 1f), new Vector3(4f, 0.8f, 0.6f), p.FacadeWhite);
        g.Block(new Vector3(A.X0 + 3f, y + 0.8f, A.Z0 + 1f), new Vector3(4.05f, 0.05f, 0.65f), tile);
        // The units begin 0.75 above the tiled top, which ends at y + 0.85, and have no collider
        // of their own.
        g.Block(new Vector3(A.X0 + 3f, y + 1.6f, A.Z0 + 0.55f), new Vector3(4f, 0.7f, 0.35f), p.FacadeWhite);
        Furniture(g, new Vector3(A.X0 + 6.5f, y, A.Z0 + 4f), new Vector3(1.2f, 0.75f, 0.8f), p.Wood);
        // Bathroom (south-east): bath, basin.
        Furniture(g, new Vector3(A.X1 - 4f, y, A.Z0 + 1.5f), new Vector3(1.7f, 0.6f, 0.8f), tile);
        Furniture(g, new Vector3(A.X1 - 1.2f, y, A.Z0 + 0.6f), new Vector3(0.6f, 0.85f, 0.45f), p.FacadeWhite);
    }

    private static void Furniture(GeometryBatch g, Vector3 bottomCenter, Vector3 size, Material m)
    {
        g.Block(bottomCenter, size, m);
        // Block takes the centre of the bottom, Solid the centre of the volume, hence the lift by
        // half the height.
        g.Solid("furniture", bottomCenter + new Vector3(0, size.Y / 2f, 0), size);
    }

    /// <summary>One glowing ceiling fixture per room: the flat reads as lit from inside.</summary>
    private static void Lamps(Transform parent, Palette p, float ceilingY)
    {
        var lamp = Palette.Emissive("Ceiling lamp", new Color(1f, 0.96f, 0.85f), new Color(1f, 0.93f, 0.75f));
        // One mesh and one material serve all the lamps.
        var shade = Mesh.Cylinder(0.35f, 0.12f, 12);
        float zS = A.Z0 + A.Depth / 4f, zN = A.Z1 - A.Depth / 4f;
        // 6 m is the middle of a 12 m side room, and a quarter of the depth is the middle of a
        // row. The y of these points is ignored; the height comes from ceilingY.
        foreach (var at in new[] { new Vector3(A.X0 + 6f, 0, zN), new Vector3(A.Center.X, 0, zN), new Vector3(A.X1 - 6f, 0, zN), new Vector3(A.X0 + 6f, 0, zS), new Vector3(A.Center.X, 0, zS), new Vector3(A.X1 - 6f, 0, zS) })
        {
            var o = new SceneObject("Ceiling lamp", parent);
            o.Transform.Position = new Vector3(at.X, ceilingY - 0.1f, at.Z);
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = shade;
                r.SharedMaterial = lamp;
            });
        }
    }

    /// <summary>The living room's ceiling fan and the wall switch by its doorway that turns it on and off.</summary>
    private static void CeilingFan(Transform parent, Palette p, float baseY, float h)
    {
        var hub = new SceneObject("Ceiling fan", parent);
        hub.Transform.Position = new Vector3(A.Center.X + 2.5f, baseY + h - 0.55f, A.Z1 - 3.5f);
        MeshRenderer? first = null;
        // Two bars crossed at a right angle look like four blades.
        foreach (float yaw in new[] { 0f, 90f })
        {
            var blade = new SceneObject("blades", hub.Transform);
            blade.Transform.LocalRotation = Quat.Euler(0, yaw, 0);
            var r = blade.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = Mesh.Box(1.6f, 0.02f, 0.16f);
                m.SharedMaterial = p.Wood;
            });
            // The hub has no renderer of its own, so the first bar's is kept for the fan's
            // culling.
            first ??= r;
        }
        var fan = hub.AddComponent<Rotatefan>(f =>
        {
            f.axis = Vector3.UnitY;
            f.onSpeed = 360f;
            f.startOn = false;
            f.cullByRenderer = first;
        });
        var plate = new SceneObject("Fan switch", parent) { Tag = Roamtown.Game.Core.GameTags.Interactive };
        // The plate is 0.09 north of the middle partition's line, which puts it on the living room
        // side of that 0.12 thick wall.
        plate.Transform.Position = new Vector3(A.Center.X + 1.2f, baseY + 1.3f, A.Z0 + A.Depth / 2f + 0.09f);
        plate.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = Mesh.Box(0.1f, 0.14f, 0.03f);
            m.SharedMaterial = p.Frame;
        });
        // Larger than the visible plate on each axis, which makes the small switch easier to aim
        // at.
        plate.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.14f, 0.18f, 0.06f));
        var sw = plate.AddComponent<SwitchableElectronics>(s => s.switchSoundFX = SoundClips.Get("switch_click"));
        sw.onTurnOn.AddPersistent(fan.TurnOn);
        sw.onTurnOff.AddPersistent(fan.TurnOff);
        // A press reaches the fan in two steps: onUse calls the switch, and the switch raises
        // onTurnOn or onTurnOff, wired above to the fan.
        plate.AddComponent<InteractiveObject>().onUse.AddPersistent(sw.OnUse);
    }

    /// <summary>The front door: hinged at its east jamb, opening into the hall along its east wall, clear of the way in.</summary>
    private static DoorBase FrontDoor(Transform parent, Palette p, float baseY)
    {
        // 0.6 is half the 1.2 opening, and half a wall thickness inward puts the hinge line in the
        // middle of the wall.
        var jamb = A.PointOn(Face.South, DoorAlong + 0.6f, baseY) + new Vector3(0, 0, Places.WallThickness / 2f);
        var frame = new SceneObject("Home front door frame", parent);
        frame.Transform.Position = jamb;
        // Both pose markers hang from the fixed frame, not from the hinge; under the hinge they
        // would swing along with the door they are meant to guide.
        var closed = new SceneObject("closePos", frame.Transform);
        var open = new SceneObject("openPos", frame.Transform);
        // The leaf extends west from the hinge, so a positive yaw swings it north into the hall;
        // 100 degrees takes it 10 past square, leaning east out of the way.
        open.Transform.LocalRotation = Quat.Euler(0f, 100f, 0f);
        var hinge = new SceneObject("Home front door", frame.Transform) { Tag = Roamtown.Game.Core.GameTags.Interactive };
        var leaf = new SceneObject("leaf", hinge.Transform);
        // The 1.16 leaf centred at -0.59 spans -1.17 to -0.01, leaving 0.03 at the latch side and
        // 0.01 at the hinge; its top at 2.16 clears the 2.2 opening by 0.04.
        leaf.Transform.LocalPosition = new Vector3(-0.59f, 1.08f, 0f);
        leaf.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(1.16f, 2.16f, 0.06f);
            r.SharedMaterial = p.Door;
        });
        leaf.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.16f, 2.16f, 0.08f));
        var door = hinge.AddComponent<DoorBase>(d =>
        {
            d.openPos = open.Transform;
            d.closePos = closed.Transform;
        });
        var use = leaf.AddComponent<InteractiveObject>();
        use.onUse.AddPersistent(door.OpenCloseDoor);
        // The collider and the InteractiveObject are on the leaf, so it carries the tag as well as
        // the hinge.
        leaf.Tag = Roamtown.Game.Core.GameTags.Interactive;
        return door;
    }

    /// <summary>
    /// Everything here hangs under the root, outside the interior and exterior, so the volumes do
    /// not belong to either side being switched.
    /// </summary>
    private static (HouseInteriorExteriorController, DoorPortal) Controller(SceneObject root, SceneObject interior, SceneObject exterior, SceneObject player, DoorBase door, float baseY, float h)
    {
        var volumes = new SceneObject("Home volumes", root.Transform);
        var inner = A.Inset(Places.WallThickness);
        var flat = new SceneObject("apartmentVolume", volumes.Transform) { Layer = Roamtown.Game.Core.GameLayers.Volumes };
        flat.Transform.Position = new Vector3(inner.Center.X, baseY + h / 2f, inner.Center.Y);
        var flatBox = flat.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(inner.Width, h, inner.Depth);
            c.IsTrigger = true;
        });
        // The doorway itself counts as inside, so standing in it shows the rooms beyond.
        var threshold = new SceneObject("approachVolume", volumes.Transform) { Layer = Roamtown.Game.Core.GameLayers.Volumes };
        // Centred in the wall and 0.1 deeper than it, the volume reaches 0.05 past the inner face
        // and overlaps the flat's volume, so a player walking through meets no gap between them.
        threshold.Transform.Position = DoorPoint + new Vector3(0, h / 2f, Places.WallThickness / 2f);
        var thresholdBox = threshold.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.2f, h, Places.WallThickness + 0.1f);
            c.IsTrigger = true;
        });
        var controller = root.AddComponent<HouseInteriorExteriorController>(c =>
        {
            c.player = player;
            c.interiorRoot = interior;
            c.exteriorRoot = exterior;
            c.apartmentVolume = flatBox;
            c.approachVolumes = [thresholdBox];
            c.exclusiveToggle = true;
            c.debugLogs = true;
        });
        var portal = door.SceneObject.AddComponent<DoorPortal>(d =>
        {
            d.controller = controller;
            d.openClips = [SoundClips.Get("door_open_1"), SoundClips.Get("door_open_2")];
            d.closeClips = [SoundClips.Get("door_close_1"), SoundClips.Get("door_close_2")];
        });
        // Stepping over the threshold: in from the porch side, out from the hall side.
        Side(volumes.Transform, "hall side", DoorPoint + new Vector3(0, 1f, Places.WallThickness + 0.7f), portal.EnterPressed);
        Side(volumes.Transform, "porch side", DoorPoint + new Vector3(0, 1f, -0.7f), portal.ExitPressed);
        return (controller, portal);
    }

    /// <summary>
    /// Adds a trigger box that calls onEnter when entered; leaving it does nothing. Callers pass
    /// its centre 1 m above the floor, so the 2 m box starts at floor level.
    /// </summary>
    private static void Side(Transform parent, string name, Vector3 at, Action onEnter)
    {
        var o = new SceneObject(name, parent) { Layer = Roamtown.Game.Core.GameLayers.Volumes };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.2f, 2f, 0.8f);
            c.IsTrigger = true;
        });
        var t = o.AddComponent<Roamtown.Game.Core.UniversalTrigger>();
        t.onTriggerEnter.AddPersistent(onEnter);
    }
}
