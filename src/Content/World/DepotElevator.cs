/*
 * Builds a three-level office block round a working lift. Build puts the fixed walls and slabs
 * into the batch, then makes the lift in the order its parts need each other: waypoints, cab,
 * landing doors, controller, buttons. One floor number, 0 to 2, ties them together: it is the
 * index of the stop and of the landing's doors, and the number given to a button, so those lists
 * must keep the same order and length. Stop sets where the cab stands, and the shaft, slabs,
 * landings and call buttons are measured from it.
 */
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
/// The depot's office block in ZoneB: street, office (4 m) and roof (8 m) joined only by an elevator whose cab
/// and landing doors slide, with call buttons by each landing and three floor buttons in the cab.
/// </summary>
public static class DepotElevator
{
    /// <summary>
    /// Height from one floor to the next. The front wall's pieces, 3.2 m and 0.8 m, add up to this
    /// 4 m and are written as plain numbers, so they must be changed with it.
    /// </summary>
    public const float FloorStep = 4f;
    /// <summary>
    /// Counts the roof as a floor. Raising it adds stops, landings and buttons, but Button's label
    /// shows "R" for every floor above 1.
    /// </summary>
    public const int Floors = 3;
    /// <summary>
    /// Inner width and depth of the shaft. The cab is cut from it, while the doorway's side pieces
    /// and the door leaves have fixed sizes that fit 2.2 m.
    /// </summary>
    private const float Shaft = 2.2f;
    public const float Wall = 0.25f;

    /// <summary>
    /// Hands the caller the running parts, with both button arrays indexed by floor, and the point
    /// at the street door.
    /// </summary>
    public sealed record Built(ElevatorController Lift, MovingPlatform Cab, ElevatorButton[] CabButtons, ElevatorButton[] CallButtons, Vector3 StreetDoor);

    /// <summary>The office block's footprint: east of the depot hall, on the avenue side of its lot.</summary>
    public static Area Office(Area hall, Area lot) => new(hall.X1 + 6f, lot.Z1 - 16f, hall.X1 + 18f, lot.Z1 - 2f);

    /// <summary>Where the cab stands on a floor: its floor's centre.</summary>
    public static Vector3 Stop(Area office, float baseY, int floor) => new(office.X0 + Wall + Shaft / 2f, baseY + floor * FloorStep, office.Z1 - Wall - Shaft / 2f - 1.5f);

    public static Built Build(GeometryBatch g, Palette p, Transform parent, Area office, float baseY)
    {
        var root = new SceneObject("Depot office", parent);
        // The shaft's front is on the low z side of the cab, so people enter from inside the
        // office and not from the street wall.
        var shaftFront = Stop(office, baseY, 0).Z - Shaft / 2f;
        // Two storeys and the parapet: 12 - 4 + 1.1 = 9.1 m, the same height the outer walls get
        // from top - baseY.
        float height = Floors * FloorStep - FloorStep + 1.1f;
        // Outer walls from the street to the roof's parapet, a street door on the north; no slab crosses the shaft.
        float top = baseY + (Floors - 1) * FloorStep + 1.1f;
        var brick = p.FacadeBrick;
        // The door's place as a fraction of the wall: 2 m past the middle of a 12 m front is 8 /
        // 12, about 0.67. The street door point returned at the end uses the same 2 m, so change
        // both together.
        float doorAt = (office.Width / 2f + 2f) / office.Width;
        // Each wall is moved in by half its thickness, which keeps its outer face on the footprint
        // and its inner face on the area given by Inset(Wall).
        Buildings.Wall(g, new Vector3(office.X0, baseY, office.Z1 - Wall / 2f), new Vector3(office.X1, baseY, office.Z1 - Wall / 2f), top - baseY, Wall, brick, 1.4f, doorAt);
        Buildings.Wall(g, new Vector3(office.X0, baseY, office.Z0 + Wall / 2f), new Vector3(office.X1, baseY, office.Z0 + Wall / 2f), top - baseY, Wall, brick);
        Buildings.Wall(g, new Vector3(office.X0 + Wall / 2f, baseY, office.Z0), new Vector3(office.X0 + Wall / 2f, baseY, office.Z1), top - baseY, Wall, brick);
        Buildings.Wall(g, new Vector3(office.X1 - Wall / 2f, baseY, office.Z0), new Vector3(office.X1 - Wall / 2f, baseY, office.Z1), top - baseY, Wall, brick);
        var inside = office.Inset(Wall);
        g.Box(new Vector3(inside.Center.X, baseY + 0.02f, inside.Center.Y), new Vector3(inside.Width, 0.04f, inside.Depth), p.Concrete);
        // Only the two storeys below the roof get windows. The generator is made anew for each
        // face, so the four sides of a storey start from the same seed while the storeys differ.
        // The street side skips its middle at ground level.
        for (int f = 0; f < Floors - 1; f++) foreach (var face in Enum.GetValues<Face>()) Buildings.Windows(g, p, office, face, baseY + f * FloorStep, new SeededRandom(90 + f), skipMiddle: f == 0 && face == Face.North);
        // The shaft: three walls behind the cab, its front wall with a doorway per floor.
        var stop0 = Stop(office, baseY, 0);
        // sx0 is also the inner face of the office's own outer wall, which closes that side of the
        // shaft; only the opposite side needs a wall here.
        float sx0 = stop0.X - Shaft / 2f, sx1 = stop0.X + Shaft / 2f, sz0 = shaftFront, sz1 = stop0.Z + Shaft / 2f;
        var concrete = p.Concrete;
        Solid(g, concrete, new Vector3(sx1 + 0.1f, baseY + height / 2f, (sz0 + sz1) / 2f), new Vector3(0.2f, height, sz1 - sz0));
        for (int f = 0; f < Floors; f++)
        {
            float y = baseY + f * FloorStep;
            // Front wall pieces either side of a 1 m doorway and above it.
            Solid(g, concrete, new Vector3(sx0 + 0.3f, y + 1.6f, sz0 - 0.1f), new Vector3(0.6f, 3.2f, 0.2f));
            Solid(g, concrete, new Vector3(sx1 - 0.3f, y + 1.6f, sz0 - 0.1f), new Vector3(0.6f, 3.2f, 0.2f));
            // The lintel fills the height from 3.2 to 4 m, up to the next floor, and spans the
            // full shaft because the side pieces stop below it. The roof has no floor above it to
            // reach, so it gets none.
            if (f < Floors - 1) Solid(g, concrete, new Vector3(stop0.X, y + 3.2f + 0.4f, sz0 - 0.1f), new Vector3(Shaft, 0.8f, 0.2f));
        }
        // Floor slabs of the office and the roof, open over the shaft.
        for (int f = 1; f < Floors; f++)
        {
            // The slab's centre lies 0.1 m under the floor level, half its thickness, so its top
            // is level with y. The ground is skipped, as it has its own thin floor above.
            float y = baseY + f * FloorStep;
            var inner = office.Inset(Wall);
            // The first piece runs the full depth beside the shaft, from the outer face of its
            // side wall; the second fills the space in front of it. Together they form an L, and
            // neither crosses the cab's way.
            Solid(g, p.Concrete, new Vector3((sx1 + 0.2f + inner.X1) / 2f, y - 0.1f, inner.Center.Y), new Vector3(inner.X1 - sx1 - 0.2f, 0.2f, inner.Depth));
            Solid(g, p.Concrete, new Vector3((inner.X0 + sx1 + 0.2f) / 2f, y - 0.1f, (inner.Z0 + sz0 - 0.2f) / 2f), new Vector3(sx1 + 0.2f - inner.X0, 0.2f, sz0 - 0.2f - inner.Z0));
        }
        Places.Sign(g, p, office.PointOn(Face.North, office.Width / 2f, baseY + 3.4f), Face.North, 5f, "Depot office", "Контора склада", new Color(0.55f, 0.35f, 0.1f));

        // Waypoints: the cab's stops.
        var path = new SceneObject("Lift path", root.Transform).AddComponent<WaypointPath>();
        // ToArray makes the stops here, once. Left as a lazy query, each pass over it would create
        // another set of scene objects. The same holds for the landings and buttons below.
        path.waypoints = Enumerable.Range(0, Floors).Select(f =>
        {
            var w = new SceneObject("Floor " + f, path.Transform);
            w.Transform.Position = Stop(office, baseY, f);
            return (Transform?)w.Transform;
        }).ToArray();

        var (cab, cabLeaves, sensor, cabPanel) = Cab(root.Transform, p, stop0, path);
        // Each landing is placed in the middle of the front wall's thickness, at its own floor's
        // height.
        var landings = Enumerable.Range(0, Floors).Select(f => Landing(root.Transform, p, new Vector3(stop0.X, baseY + f * FloorStep, sz0 - 0.1f))).ToArray();
        // Created inactive and switched on only after its fields are set, so the controller never
        // runs without its cab, path and doors.
        var liftObj = new SceneObject("Elevator", root.Transform, active: false);
        var lift = liftObj.AddComponent<ElevatorController>(e =>
        {
            e.platform = cab;
            e.waypointPath = path;
            e.insideDoors = new FloorDoorSet { leftDoor = cabLeaves[0], rightDoor = cabLeaves[1] };
            // The position in this array is the floor number, and in each landing index 0 is the
            // left leaf and 1 the right, as Landing returns them.
            e.outsideDoors = landings.Select(l => new FloorDoorSet { leftDoor = l[0], rightDoor = l[1] }).ToArray();
            e.doorSensor = sensor;
            e.doorBlockLayers = LayerMask.Of(GameLayers.Player, GameLayers.Pedestrian);
            e.startFloor = 0;
            e.blockedBeepClip = SoundClips.Get("lift_beep");
            e.blockedBeepInterval = 0.8f;
            e.doorOpenClip = SoundClips.Get("lift_door_open");
            e.doorCloseClip = SoundClips.Get("lift_door_close");
            e.doorPitchJitter = 0.02f;
            e.verboseLogs = true;
        });
        liftObj.SetActive(true);
        // Buttons stand one above another at 1.0, 1.22 and 1.44 m, in the order of the floors.
        var cabButtons = Enumerable.Range(0, Floors).Select(f => Button(cabPanel, p, lift, f, true, new Vector3(0f, 1.0f + 0.22f * f, 0f))).ToArray();
        var calls = Enumerable.Range(0, Floors).Select(f =>
        {
            var plate = new SceneObject("Call plate " + f, root.Transform);
            // The wall's outer face is at sz0 - 0.2. With a button 4 cm thick, a centre at sz0 -
            // 0.22 puts its back in that plane.
            plate.Transform.Position = new Vector3(sx1 + 0.35f, baseY + f * FloorStep, sz0 - 0.22f);
            return Button(plate.Transform, p, lift, f, false, new Vector3(0f, 1.15f, 0f));
        }).ToArray();
        return new Built(lift, cab, cabButtons, calls, office.PointOn(Face.North, office.Width / 2f + 2f, baseY));
    }

    /// <summary>
    /// Draws a box and adds a solid of the same place and size, so what is seen and what stops a
    /// body cannot drift apart.
    /// </summary>
    private static void Solid(GeometryBatch g, Material m, Vector3 center, Vector3 size)
    {
        g.Box(center, size, m);
        g.Solid("lift shaft", center, size);
    }

    private static (MovingPlatform, LiftDoor[], DoorSensor, Transform) Cab(Transform parent, Palette p, Vector3 at, WaypointPath path)
    {
        var cabObj = new SceneObject("Lift cab", parent);
        cabObj.Transform.Position = at;
        // Kinematic, so the cab is moved by code and is not pushed by gravity or by what touches
        // it, while its child colliders move with it.
        cabObj.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        var steel = Palette.Lit("Cab steel", 0.62f, 0.64f, 0.66f);
        var lining = Palette.Emissive("Cab panel", new Color(0.78f, 0.72f, 0.58f), new Color(0.18f, 0.16f, 0.12f));
        // The cab's walls are centred 1.05 m from the middle and are 8 cm thick, so they reach
        // 1.09 m and clear the 1.1 m shaft by 1 cm. Thicker walls would touch it.
        float s = Shaft - 0.1f;
        // The cab's floor, ceiling, sides and back, each with its collider.
        foreach (var (c, size) in new[] { (new Vector3(0, 0.05f, 0), new Vector3(s, 0.1f, s)), (new Vector3(-s / 2f, 1.3f, 0), new Vector3(0.08f, 2.5f, s)), (new Vector3(s / 2f, 1.3f, 0), new Vector3(0.08f, 2.5f, s)), (new Vector3(0, 1.3f, s / 2f), new Vector3(s, 2.5f, 0.08f)), (new Vector3(0, 2.55f, 0), new Vector3(s, 0.1f, s)) })
        {
            var o = new SceneObject("cab wall", cabObj.Transform);
            o.Transform.LocalPosition = c;
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Mesh.Box(size);
                r.SharedMaterial = lining;
            });
            o.AddComponent<BoxCollider>(b => b.Size = size);
        }
        // What stands inside rides along.
        var platform = Rides.Carrier(cabObj, path, "Cab volume", new Vector3(0, 1.3f, 0.1f), new Vector3(s - 0.3f, 2.2f, s - 0.4f), 1f, 0.6f, 1.5f, 20f);
        // The leaves hang 1.07 m ahead of the centre, outside the cab's floor edge but still
        // within the shaft, whose front is at 1.1 m.
        var leaves = new[] { Leaf(cabObj.Transform, steel, "Cab door L", -1, -s / 2f - 0.02f), Leaf(cabObj.Transform, steel, "Cab door R", 1, -s / 2f - 0.02f) };
        var sensorObj = new SceneObject("Door sensor", cabObj.Transform) { Layer = GameLayers.Volumes };
        sensorObj.Transform.LocalPosition = new Vector3(0, 1f, -s / 2f + 0.1f);
        sensorObj.AddComponent<BoxCollider>(b =>
        {
            // A trigger detects bodies without stopping them. At 0.9 m wide it stays inside the 1
            // m doorway, and it reaches from 0.775 to 1.125 m ahead of the cab's centre, across
            // the cab's own leaves.
            b.Size = new Vector3(0.9f, 1.8f, 0.35f);
            b.IsTrigger = true;
        });
        var sensor = sensorObj.AddComponent<DoorSensor>();
        var panel = new SceneObject("Cab panel", cabObj.Transform);
        // The side wall's inner face is at 1.01 m and a button is 4 cm thick, so 0.99 m sets its
        // back against that face. The quarter turn makes the label look into the cab.
        panel.Transform.LocalPosition = new Vector3(s / 2f - 0.06f, 0f, -s / 2f + 0.35f);
        panel.Transform.LocalRotation = Quat.Euler(0, 90, 0);
        return (platform, leaves, sensor, panel.Transform);
    }

    /// <summary>One sliding leaf, 0.5 m wide, its anchors beside it in its frame (the cab or a landing).</summary>
    private static LiftDoor Leaf(Transform frame, Material m, string name, int side, float z)
    {
        var closed = new SceneObject(name + " closed", frame);
        // Side is -1 or 1. Closed, a leaf covers 0 to 0.5 m from the middle, so the pair meets
        // there; open, it covers 0.5 to 1 m and leaves the doorway free.
        closed.Transform.LocalPosition = new Vector3(side * 0.25f, 1.1f, z);
        var open = new SceneObject(name + " open", frame);
        open.Transform.LocalPosition = new Vector3(side * 0.75f, 1.1f, z);
        // The leaf is a sibling of its two anchors, not their parent, so they stay put while it
        // slides. In the cab they still travel along, as the frame is the cab itself.
        var leaf = new SceneObject(name, frame);
        leaf.Transform.LocalPosition = closed.Transform.LocalPosition;
        leaf.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(0.5f, 2.2f, 0.05f);
            r.SharedMaterial = m;
        });
        leaf.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 2.2f, 0.06f));
        return leaf.AddComponent<LiftDoorWithFX>(d =>
        {
            d.openPosition = open.Transform;
            d.closePosition = closed.Transform;
            d.speed = 0.8f;
        });
    }

    /// <summary>
    /// The frame stands on the landing's floor, and its leaves are measured from it as the cab's
    /// are from the cab. The result is left leaf first, then right.
    /// </summary>
    private static LiftDoor[] Landing(Transform parent, Palette p, Vector3 doorway)
    {
        var frame = new SceneObject("Landing doors", parent);
        frame.Transform.Position = new Vector3(doorway.X, doorway.Y, doorway.Z);
        frame.AddComponent<LiftDoors>();
        var steel = Palette.Lit("Landing steel", 0.50f, 0.52f, 0.55f);
        return [Leaf(frame.Transform, steel, "Landing L", -1, -0.05f), Leaf(frame.Transform, steel, "Landing R", 1, -0.05f)];
    }

    /// <summary>
    /// Makes one button for either place; inCab only changes its name and the flag the controller's
    /// side can read. The floor number must be a valid index into the controller's stops and doors.
    /// </summary>
    private static ElevatorButton Button(Transform parent, Palette p, ElevatorController lift, int floor, bool inCab, Vector3 local)
    {
        var o = new SceneObject((inCab ? "Cab button " : "Call button ") + floor, parent) { Tag = GameTags.Interactive, Layer = GameLayers.InteractiveCity };
        o.Transform.LocalPosition = local;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(0.12f, 0.12f, 0.04f);
            r.SharedMaterial = Palette.Emissive("Lift button", new Color(0.9f, 0.9f, 0.85f), new Color(0.35f, 0.30f, 0.15f));
        });
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.16f, 0.16f, 0.08f));
        var label = new SceneObject("label", o.Transform);
        // The button's face is 2 cm from its centre, so the text floats 5 mm in front of it and is
        // not buried.
        label.Transform.LocalPosition = new Vector3(0, 0, -0.025f);
        label.AddComponent<TextMesh3D>(t =>
        {
            t.Text = floor == 0 ? "0" : floor == 1 ? "1" : "R";
            t.CharacterSize = 0.08f;
            t.Color = Color.Black;
            t.Anchor = TextAnchor.MiddleCenter;
        });
        var button = o.AddComponent<ElevatorButton>(b =>
        {
            b.controller = lift;
            b.floor = floor;
            b.isCabButton = inCab;
        });
        var blink = o.AddComponent<Blink>();
        var use = o.AddComponent<InteractiveObject>();
        // Both handlers hang on the same use, so one press reaches the lift and also makes the
        // button blink.
        use.onUse.AddPersistent(button.Press);
        use.onUse.AddPersistent(blink.BlinkOnce);
        return button;
    }
}
