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
/// Doors that fill the city's doorways: hinged leaves used with the hand button, automatic sliding pairs opened by a
/// sensor in front, and roller doors worked from a button beside them.
/// </summary>
public static class Doorways
{
    /// <summary>Small moving or usable pieces are not merged with the city: beyond a short distance they are not drawn.</summary>
    public static void DrawWithin(SceneObject o, float metres) => o.AddComponent<DrawDistance>(d => d.maxDistance = metres);

    /// <summary>The yaw that turns +z to a horizontal direction.</summary>
    private static float YawOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;

    /// <summary>
    /// A hinged leaf filling a doorway in a wall facing <paramref name="wall"/>, swinging <paramref name="inward"/>
    /// or out by <paramref name="openDeg"/>. <paramref name="hingeRight"/> puts the hinge on the right of one walking
    /// through the way it opens. <paramref name="onUse"/> replaces the leaf's own toggle (a pair opened together).
    /// </summary>
    public static DoorBase Hinged(Transform parent, string name, Vector3 doorwayBottom, Face wall, bool inward, bool hingeRight,
        float width, float height, Material m, float openDeg = 100f, float wallThickness = Places.WallThickness, Action? onUse = null)
    {
        var into = inward ? -wall.Normal() : wall.Normal();
        float yaw = YawOf(into);
        var frame = new SceneObject(name + " frame", parent);
        var right = Vector3.Transform(Vector3.UnitX, Quat.AngleAxis(yaw, Vector3.UnitY));
        int side = hingeRight ? 1 : -1;
        // Hinged in the middle of the wall's thickness (walls stand inside their footprint's edge).
        frame.Transform.SetPositionAndRotation(doorwayBottom + right * (side * width / 2f) - wall.Normal() * (wallThickness / 2f), Quat.AngleAxis(yaw, Vector3.UnitY));
        var closed = new SceneObject("closePos", frame.Transform);
        var open = new SceneObject("openPos", frame.Transform);
        open.Transform.LocalRotation = Quat.Euler(0f, side * openDeg, 0f);
        var hinge = new SceneObject(name, frame.Transform) { Tag = GameTags.Interactive };
        var leaf = new SceneObject("leaf", hinge.Transform) { Tag = GameTags.Interactive };
        leaf.Transform.LocalPosition = new Vector3(-side * (width / 2f - 0.02f), height / 2f, 0f);
        leaf.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(width - 0.04f, height - 0.04f, 0.06f);
            r.SharedMaterial = m;
        });
        leaf.AddComponent<BoxCollider>(c => c.Size = new Vector3(width - 0.04f, height - 0.04f, 0.08f));
        DrawWithin(leaf, 70f);
        var door = hinge.AddComponent<DoorBase>(d =>
        {
            d.openPos = open.Transform;
            d.closePos = closed.Transform;
        });
        leaf.AddComponent<InteractiveObject>().onUse.AddPersistent(onUse ?? door.OpenCloseDoor);
        return door;
    }

    /// <summary>
    /// Two glass leaves meeting in the middle of a doorway, sliding apart along the inside of the wall, and a sensor
    /// reaching <paramref name="reach"/> metres out on both sides that opens them for the walking player.
    /// </summary>
    public static AutomaticDoor Sliding(Transform parent, string name, Vector3 doorwayBottom, Face wall, float width, float height,
        Material glass, Material frame, float wallThickness = Places.WallThickness, float reach = 3.5f)
    {
        var n = wall.Normal();
        var along = wall.Along();
        var root = new SceneObject(name, parent);
        root.Transform.Position = doorwayBottom;
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        var leaves = new SlideDoor[2];
        float leafWidth = width / 2f;
        var inner = -n * (wallThickness + 0.05f);
        for (int i = 0; i < 2; i++)
        {
            float s = i == 0 ? -1f : 1f;
            var closedAt = doorwayBottom + inner + along * (s * leafWidth / 2f) + new Vector3(0, height / 2f, 0);
            var openAt = closedAt + along * (s * (leafWidth - 0.08f));
            var closed = new SceneObject(name + (i == 0 ? " L closed" : " R closed"), root.Transform);
            closed.Transform.Position = closedAt;
            var opened = new SceneObject(name + (i == 0 ? " L open" : " R open"), root.Transform);
            opened.Transform.Position = openAt;
            var leaf = new SceneObject(name + (i == 0 ? " L" : " R"), root.Transform);
            leaf.Transform.Position = closedAt;
            var size = Buildings.Oriented(wall, leafWidth, height, 0.05f);
            leaf.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Mesh.Box(size);
                r.SharedMaterial = glass;
            });
            // A frame along the meeting edge shows where the leaves part.
            var edge = new SceneObject("edge", leaf.Transform);
            edge.Transform.LocalPosition = along * (-s * (leafWidth / 2f - 0.03f)) - n * 0.01f;
            edge.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Mesh.Box(Buildings.Oriented(wall, 0.06f, height, 0.07f));
                r.SharedMaterial = frame;
            });
            DrawWithin(edge, 50f);
            DrawWithin(leaf, 70f);
            leaf.AddComponent<BoxCollider>(c => c.Size = size + Buildings.Oriented(wall, 0f, 0f, 0.03f));
            leaves[i] = leaf.AddComponent<SlideDoor>(d =>
            {
                d.openPos = opened.Transform;
                d.closePos = closed.Transform;
                d.easeCurve = ease;
            });
        }
        root.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.spatialBlend = 1f;
            a.minDistance = 1.5f;
            a.maxDistance = 15f;
        });
        var door = root.AddComponent<AutomaticDoor>(d =>
        {
            d.leaves = leaves;
            d.openClip = SoundClips.Get("lift_door_open");
            d.closeClip = SoundClips.Get("lift_door_close");
        });
        var sensor = new SceneObject(name + " sensor", root.Transform) { Layer = GameLayers.Volumes };
        sensor.Transform.Position = doorwayBottom + new Vector3(0, 1.1f, 0);
        sensor.AddComponent<BoxCollider>(c =>
        {
            c.Size = Buildings.Oriented(wall, width + 1f, 2.2f, 2f * reach);
            c.IsTrigger = true;
        });
        var trigger = sensor.AddComponent<UniversalTrigger>();
        trigger.onTriggerEnter.AddPersistent(door.OpenDoor);
        trigger.onTriggerExit.AddPersistent(door.CloseDoor);
        // Passers-by walk in and out of the shops too: each holds the door while in front of it.
        var people = sensor.AddComponent<UniversalTrigger>(t => t.colliderTag = GameTags.Pedestrian);
        people.onTriggerEnter.AddPersistent(door.OpenDoor);
        people.onTriggerExit.AddPersistent(door.CloseDoor);
        return door;
    }

    /// <summary>
    /// A roller door: one panel that rises behind the wall above its opening, worked from a button beside the
    /// opening on each side. Starts open when <paramref name="startOpen"/>.
    /// </summary>
    public static SlideDoor Roller(Transform parent, string name, Vector3 doorwayBottom, Face wall, float width, float height,
        Material panel, Material button, bool startOpen, float wallThickness = Places.WallThickness)
    {
        var n = wall.Normal();
        var along = wall.Along();
        var root = new SceneObject(name, parent);
        root.Transform.Position = doorwayBottom;
        var closedAt = doorwayBottom - n * (wallThickness + 0.08f) + new Vector3(0, height / 2f, 0);
        var openAt = closedAt + new Vector3(0, height - 0.15f, 0);
        var closed = new SceneObject("closePos", root.Transform);
        closed.Transform.Position = closedAt;
        var opened = new SceneObject("openPos", root.Transform);
        opened.Transform.Position = openAt;
        var leaf = new SceneObject(name + " panel", root.Transform);
        leaf.Transform.Position = startOpen ? openAt : closedAt;
        var size = Buildings.Oriented(wall, width + 0.3f, height, 0.08f);
        leaf.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Slats(size, wall);
            r.SharedMaterial = panel;
        });
        leaf.AddComponent<BoxCollider>(c => c.Size = size + Buildings.Oriented(wall, 0f, 0f, 0.04f));
        var door = leaf.AddComponent<SlideDoor>(d =>
        {
            d.openPos = opened.Transform;
            d.closePos = closed.Transform;
            d.speedMetersPerSec = 0.9f;
        });
        var hum = root.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.spatialBlend = 1f;
            a.pitch = 0.6f;
            a.minDistance = 2f;
            a.maxDistance = 20f;
        });
        var clip = SoundClips.Get("lift_door_close");
        foreach (float s in new[] { 1f, -1f })
        {
            // Outside on the right of the opening, inside on the same jamb.
            var at = doorwayBottom + along * (width / 2f + 0.45f) + n * (s > 0 ? 0.06f : -(wallThickness + 0.06f)) + new Vector3(0, 1.3f, 0);
            var b = new SceneObject(name + (s > 0 ? " button outside" : " button inside"), root.Transform) { Tag = GameTags.Interactive };
            b.Transform.Position = at;
            b.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Mesh.Box(Buildings.Oriented(wall, 0.16f, 0.22f, 0.05f));
                r.SharedMaterial = button;
            });
            b.AddComponent<BoxCollider>(c => c.Size = Buildings.Oriented(wall, 0.22f, 0.28f, 0.1f));
            DrawWithin(b, 30f);
            var use = b.AddComponent<InteractiveObject>();
            use.onUse.AddPersistent(door.OpenCloseDoor);
            use.onUse.AddPersistent(() => hum.PlayOneShot(clip, 0.8f));
        }
        return door;
    }

    // Horizontal slats standing proud of a backing sheet: the panel reads as a roller door and is still one mesh.
    private static Mesh Slats(Vector3 size, Face wall)
    {
        var b = new MeshBuilder();
        int count = Math.Max(2, (int)(size.Y / 0.25f));
        float h = size.Y / count;
        bool alongX = wall is Face.South or Face.North;
        for (int i = 0; i < count; i++)
        {
            float y = -size.Y / 2f + h * (i + 0.5f);
            b.Add(Mesh.Box(new Vector3(size.X, h * 0.86f, size.Z)), Matrix4x4.CreateTranslation(0, y, 0));
        }
        var back = alongX ? new Vector3(size.X - 0.02f, size.Y, size.Z * 0.6f) : new Vector3(size.X * 0.6f, size.Y, size.Z - 0.02f);
        b.Add(Mesh.Box(back), Matrix4x4.Identity);
        return b.ToMesh("roller slats");
    }
}
