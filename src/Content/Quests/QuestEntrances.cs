using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.World;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Quests;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Quests;

/// <summary>
/// Doors of the quests' places that ask their entrance first: the race office's side door opens, Granny's cellar
/// hatch stays shut.
/// </summary>
public static class QuestEntrances
{
    public sealed class Built
    {
        public Entrance OfficeDoor = null!;
        public DoorBase OfficeLeaf = null!;
        public Entrance CellarHatch = null!;
        public DoorBase HatchLeaf = null!;
    }

    /// <summary>The race office booth's side door, on its west face, swinging out.</summary>
    public static Vector3 OfficeDoorway => new(QuestPlaces.RaceOffice.X - 1.6f - 0.05f, QuestPlaces.Kerb, QuestPlaces.RaceOffice.Z + 0.4f);

    /// <summary>The cellar hatch in the ground by the east wall of Granny's cottage, its hinge along the wall.</summary>
    public static Vector3 CellarHatch => new(QuestPlaces.GrannyHouse.X1 + 0.75f, QuestPlaces.Kerb, QuestPlaces.GrannyHouse.Center.Y);

    /// <summary>The hatch lies on a low concrete kerb, within reach of a standing player's hand.</summary>
    public const float HatchKerb = 0.55f;

    public static Built Build(QuestWorld.Built world, Dictionary<string, GeometryBatch> geometry, Palette p)
    {
        var b = new Built();
        var office = geometry["ZoneB"];
        var zoneB = world.Under("ZoneB");
        // The leaf hangs just outside the booth's solid; behind it the booth is dark inside.
        office.Box(OfficeDoorway + new Vector3(0.05f, 1.05f, 0f), new Vector3(0.01f, 2.1f, 0.9f), Palette.Lit("Booth inside", 0.05f, 0.05f, 0.06f));
        b.OfficeDoor = new SceneObject("race office entrance", zoneB).AddComponent<Entrance>(e => e.isLocked = false);
        b.OfficeLeaf = Doorways.Hinged(zoneB, "race office door", OfficeDoorway, Face.West, inward: false, hingeRight: false, 0.9f, 2.1f, p.Wood, wallThickness: 0f, onUse: b.OfficeDoor.CheckLockStatus);
        b.OfficeDoor.onOpen.AddPersistent(b.OfficeLeaf.OpenCloseDoor);

        geometry[""].Block(CellarHatch, new Vector3(1.1f, HatchKerb, 1.3f), p.Concrete);
        geometry[""].Solid("cellar hatch kerb", CellarHatch + new Vector3(0f, HatchKerb / 2f, 0f), new Vector3(1.1f, HatchKerb, 1.3f));
        b.CellarHatch = new SceneObject("cellar entrance", world.Root.Transform).AddComponent<Entrance>(e => e.isLocked = true);
        b.HatchLeaf = Hatch(world.Root.Transform, p, b.CellarHatch);
        b.CellarHatch.onOpen.AddPersistent(b.HatchLeaf.OpenCloseDoor);
        return b;
    }

    // A flat leaf on the ground, hinged along its west edge (the cottage's wall) to swing up.
    private static DoorBase Hatch(Transform parent, Palette p, Entrance entrance)
    {
        const float width = 1.0f, depth = 1.2f;
        var frame = new SceneObject("cellar hatch frame", parent);
        frame.Transform.Position = CellarHatch + new Vector3(-width / 2f, HatchKerb, 0f);
        var closed = new SceneObject("closePos", frame.Transform);
        var open = new SceneObject("openPos", frame.Transform);
        open.Transform.LocalRotation = Quat.Euler(0f, 0f, 100f);
        var hinge = new SceneObject("cellar hatch", frame.Transform) { Tag = GameTags.Interactive };
        var leaf = new SceneObject("leaf", hinge.Transform) { Tag = GameTags.Interactive };
        leaf.Transform.LocalPosition = new Vector3(width / 2f, 0.04f, 0f);
        leaf.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(width, 0.06f, depth);
            r.SharedMaterial = p.Wood;
        });
        leaf.AddComponent<BoxCollider>(c => c.Size = new Vector3(width, 0.08f, depth));
        Doorways.DrawWithin(leaf, 70f);
        var door = hinge.AddComponent<DoorBase>(d =>
        {
            d.openPos = open.Transform;
            d.closePos = closed.Transform;
        });
        leaf.AddComponent<InteractiveObject>().onUse.AddPersistent(entrance.CheckLockStatus);
        return door;
    }
}
