using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Npc;
using Roamtown.Game.Player;
using Roamtown.Game.Traffic;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Physics;

namespace Roamtown.Content.People;

/// <summary>Builds a named character's object: its body streamed in, the walking body, a head that follows the player.</summary>
public static class Townsfolk
{
    public static SceneObject Character(string name, string asset, Transform parent, Vector3 position, float yaw, bool walks, bool looksAtPlayer = true)
    {
        // Off in the table: built inactive, so nothing of it runs.
        var body = CharacterTable.AssetFor(name, asset);
        var root = new SceneObject(name, parent, active: body is not null);
        asset = body ?? asset;
        root.Transform.SetPositionAndRotation(position, Quat.AngleAxis(yaw, Vector3.UnitY));
        if (walks)
        {
            root.AddComponent<NavAgent>(a =>
            {
                a.speed = PeopleAnimator.WalkSpeed;
                a.acceleration = 4f;
                a.radius = CharacterPrefabs.AgentRadius;
                a.stoppingDistance = 0.1f;
                a.UpdateRotation = false;
            });
        }
        var walker = root.AddComponent<ThirdPersonCharacter>(t => t.maxDesiredSpeed = PeopleAnimator.WalkSpeed);
        root.AddComponent<InstantiateCharacter>(c =>
        {
            c.assetReferenceCharacter = asset;
            c.parent = root.Transform;
            c.target = root.Transform;
            c.thirdPersonCharacter = walker;
        });
        if (looksAtPlayer) root.AddComponent<MoveHead>(m => m.isPlayerAsTarget = true);
        return root;
    }

    /// <summary>
    /// A character of the persistent scene who lives in a zone: built under a holder that puts it away while that
    /// zone is not loaded and brings it back with the zone, its streamed body kept across (never re-streamed or
    /// doubled). Returns the character's object; its holder is its parent.
    /// </summary>
    public static SceneObject Resident(string name, string asset, Transform parent, Vector3 position, float yaw, bool walks, bool looksAtPlayer = true)
    {
        var holder = new SceneObject(name + " (resident)", parent);
        var character = Character(name, asset, holder.Transform, position, yaw, walks, looksAtPlayer);
        var body = character.GetComponent<InstantiateCharacter>();
        if (body is not null) body.releaseOnDisable = false;
        // Off in the table: it stays off.
        if (!character.ActiveSelf) return character;
        holder.AddComponent<ZoneResident>(r => r.character = character);
        return character;
    }

    /// <summary>A point of a patrol path, facing <paramref name="yaw"/>, with its node when given.</summary>
    public static Transform Point(Transform path, string name, Vector3 at, float yaw = 0f, Action<WaypointNode>? node = null)
    {
        var p = new SceneObject(name, path);
        p.Transform.SetPositionAndRotation(at, Quat.AngleAxis(yaw, Vector3.UnitY));
        if (node is not null) p.AddComponent(node);
        return p.Transform;
    }

    /// <summary>Something the player can use on a character: a capsule the interaction ray finds.</summary>
    public static InteractiveObject Usable(SceneObject character, float height = 1.7f)
    {
        var use = new SceneObject("Use", character.Transform) { Tag = GameTags.Interactive };
        use.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.35f;
            c.Height = height;
            c.Center = new Vector3(0f, height / 2f, 0f);
        });
        return use.AddComponent<InteractiveObject>();
    }

    /// <summary>The pedestrian spawner of a zone with its mesh sampler and guard: it works while the player is near the zone.</summary>
    public static CreateAIHuman Spawner(Transform parent, Area zone, IReadOnlyList<string> units)
    {
        var centre = new Vector3(zone.Center.X, 0f, zone.Center.Y);
        var o = new SceneObject("Pedestrian spawner", parent);
        o.Transform.Position = centre;
        // A ring point may land 3 m off a sidewalk: the ring then almost never misses, and the spawner seldom
        // falls back to a point anywhere on the mesh.
        o.AddComponent<NavMeshRandomProvider>(r =>
        {
            r.areaMask = 1 << NavMesh.WalkableArea;
            r.sampleMaxDistance = 3f;
        });
        var spawner = o.AddComponent<CreateAIHuman>(s =>
        {
            s.unitPrefabs = units.Select(k => (string?)k).ToList();
            s.minDistanceUnit = 30f;
            s.maxDistanceUnit = 70f;
            s.clearDistance = 90f;
            s.maxUnits = 12;
            s.unitInstantiateTime = 2f;
            s.parent = o.Transform;
        });
        // A sphere about the zone rather than a volume: a trigger that big would stand in every ray of the city.
        float reach = MathF.Max(zone.Width, zone.Depth) * 0.5f;
        o.AddComponent<ZoneSpawnerGuard>(g =>
        {
            g.spawner = spawner;
            g.activateDistance = reach;
            g.deactivateDistance = reach + 30f;
            g.releaseOnDeactivate = true;
        });
        return spawner;
    }
}
