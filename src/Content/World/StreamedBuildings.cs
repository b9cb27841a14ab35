using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.World;

/// <summary>
/// Where the streamed buildings stand: the countryside's houses, church, kiosk and farm buildings (placeholders
/// created in a throttled batch after ZoneC loads), the skyline towers north of downtown (created while in view),
/// and the plaza fountain and park bandstand (swapped for their detailed prefabs).
/// </summary>
public static class StreamedBuildings
{
    public const string FountainKey = "prop_fountain", BandstandKey = "prop_bandstand";

    private static readonly Material s_ghost = new(new Color(0.62f, 0.62f, 0.64f), "Building placeholder");

    /// <summary>A building's place in ZoneC: key, foot point, yaw (its door faces along -z turned by it), the placeholder's size.</summary>
    public readonly record struct Place(string Key, Vector3 At, float Yaw, Vector3 Size, bool StartsEnabled = true);

    public static IReadOnlyList<Place> Countryside { get; } =
    [
        // Along the country road west of the fields, doors to the road.
        new("bld_house_small", new(462f, 0f, 10f), 90f, new(9f, 5f, 8f)),
        new("bld_house_small", new(462f, 0f, 28f), 90f, new(9f, 5f, 8f)),
        new("bld_house_small", new(462f, 0f, 46f), 90f, new(9f, 5f, 8f), StartsEnabled: false),
        new("bld_garage_row", new(460f, 0f, 64f), 90f, new(15f, 3f, 6f)),
        // The church by the north road, its tower to the road.
        new("bld_church", new(520f, 0f, 96f), 180f, new(11f, 9f, 20f)),
        // The kiosk by the avenue, near the bus stop.
        new("bld_kiosk", new(478f, 0f, -78f), 0f, new(3f, 2.6f, 2.5f)),
        // The farm's warehouse and second silo, north of the barn.
        new("bld_warehouse", new(600f, 0f, 86f), 180f, new(20f, 7f, 12f)),
        new("bld_silo", new(622f, 0f, 76f), 0f, new(5f, 14f, 5f)),
        new("bld_barn", new(640f, 0f, 40f), 270f, new(14f, 7f, 10f)),
    ];

    /// <summary>The towers north of downtown beyond the city's edge, and one drawn taller.</summary>
    public static IReadOnlyList<Vector3> Skyline { get; } = [new(110f, 0f, 185f), new(200f, 0f, 178f), new(290f, 0f, 188f)];

    public static void Register()
    {
        Assets.RegisterPrefab(FountainKey, Fountain);
        Assets.RegisterPrefab(BandstandKey, Bandstand);
    }

    /// <summary>ZoneC's buildings: a <see cref="CityBuildings"/> over one placeholder per building.</summary>
    public static CityBuildings CountrysideBuildings(Transform zoneRoot)
    {
        var root = new SceneObject("Streamed buildings", zoneRoot, active: false);
        foreach (var place in Countryside) Placeholder(root.Transform, place);
        var city = root.AddComponent<CityBuildings>();
        root.SetActive(true);
        return city;
    }

    private static AddressableObject Placeholder(Transform parent, Place place)
    {
        var o = new SceneObject(place.Key + " placeholder", parent);
        o.Transform.SetPositionAndRotation(place.At, Quat.AngleAxis(place.Yaw, Vector3.UnitY));
        var box = new SceneObject("stand-in", o.Transform);
        box.Transform.LocalPosition = new Vector3(0, place.Size.Y / 2f, 0);
        box.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(place.Size);
            r.SharedMaterial = s_ghost;
        });
        return o.AddComponent<AddressableObject>(a =>
        {
            a.assetReferenceCharacter = place.Key;
            a.parent = parent;
            a.spawnPoint = o.Transform;
            a.enable = place.StartsEnabled;
        });
    }

    /// <summary>
    /// The skyline: each tower a plain box while far and out of sight, and the detailed tower instantiated while the
    /// box is in view (released when it leaves it). The ground under them reaches out to them.
    /// </summary>
    public static void SkylineTowers(GeometryBatch g, Palette p, Transform zoneRoot)
    {
        var root = new SceneObject("Skyline", zoneRoot).Transform;
        g.Box(new Vector3(200f, -0.25f, 175f), new Vector3(400f, 0.5f, 50f), p.DarkGrass);
        var far = new Material(new Color(0.48f, 0.54f, 0.62f), "Far tower");
        for (int i = 0; i < Skyline.Count; i++)
        {
            var at = Skyline[i];
            var scale = i == 1 ? new Vector3(1f, 1.5f, 1f) : Vector3.One;
            float h = 12 * Buildings.FloorHeight * scale.Y;
            var tower = new SceneObject("Skyline tower " + (i + 1), root);
            tower.Transform.Position = at;
            var box = new SceneObject("far box", tower.Transform);
            box.Transform.LocalPosition = new Vector3(0, h / 2f, 0);
            box.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Mesh.Box(19.6f, h - 0.2f, 19.6f);
                r.SharedMaterial = far;
            });
            var placeholder = new SceneObject("Skyline tower " + (i + 1) + " placeholder", tower.Transform);
            var detail = placeholder.AddComponent<AddressableObjectBase>(a =>
            {
                a.assetReferenceCharacter = "bld_tower_12f";
                a.parent = tower.Transform;
                a.spawnPoint = tower.Transform;
                a.overrideScale = scale;
            });
            var lod = box.AddComponent<UniversalLod>();
            lod.onBecameVisible.AddPersistent(detail.CreateObject);
            lod.onBecameInvisible.AddPersistent(detail.ReleaseObject);
        }
    }

    /// <summary>A stand-in with its relay; the swap puts the detailed prefab in its place when it starts.</summary>
    public static VisibleAddressableSwap Swap(Transform parent, string name, string key, Vector3 at, Mesh standIn, float standInHeight)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        var stand = new SceneObject("stand-in", o.Transform);
        stand.Transform.LocalPosition = new Vector3(0, standInHeight / 2f, 0);
        var r = stand.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = standIn;
            m.SharedMaterial = s_ghost;
        });
        var swap = o.AddComponent<VisibleAddressableSwap>(s =>
        {
            s.asset = key;
            s.parent = parent;
        });
        stand.AddComponent<RendererVisibilityRelay>(v =>
        {
            v.owner = swap;
            v.rendererRef = r;
        });
        return swap;
    }

    private static readonly Material s_prop = new(Color.White, "Streamed prop");

    // The plaza fountain: basin, water, a column with an upper bowl and a spout; the collider stays with the plaza.
    private static void Fountain(SceneObject root)
    {
        var b = new MeshBuilder();
        var stone = new Color32(196, 190, 178, 255);
        var water = new Color32(90, 140, 190, 255);
        b.Add(Mesh.Cylinder(5f, 0.6f, 24), Matrix4x4.CreateTranslation(0, 0.3f, 0), stone);
        b.Add(Mesh.Cylinder(4.6f, 0.05f, 24), Matrix4x4.CreateTranslation(0, 0.58f, 0), water);
        b.Add(Mesh.Cylinder(0.45f, 2.2f, 12), Matrix4x4.CreateTranslation(0, 1.1f, 0), stone);
        b.Add(Mesh.Cylinder(1.6f, 0.25f, 20), Matrix4x4.CreateTranslation(0, 2.3f, 0), stone);
        b.Add(Mesh.Cylinder(1.45f, 0.04f, 20), Matrix4x4.CreateTranslation(0, 2.43f, 0), water);
        b.Add(Mesh.Cylinder(0.15f, 0.9f, 8), Matrix4x4.CreateTranslation(0, 2.85f, 0), stone);
        b.Add(Mesh.Cone(0.5f, 0.6f, 10), Matrix4x4.CreateTranslation(0, 3.55f, 0), new Color32(180, 215, 240, 255));
        // Falling water from the bowl's rim into the basin.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            b.Add(Mesh.Box(0.25f, 1.7f, 0.05f), Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * 1.55f, 1.45f, MathF.Sin(a) * 1.55f), new Color32(170, 205, 235, 255));
        }
        root.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = b.ToMesh("fountain");
            r.SharedMaterial = s_prop;
        });
    }

    // The park bandstand: an octagonal floor on a low plinth, eight posts, a railing and a pointed roof.
    private static void Bandstand(SceneObject root)
    {
        var b = new MeshBuilder();
        var white = new Color32(236, 234, 226, 255);
        var roof = new Color32(70, 110, 90, 255);
        var boards = new Color32(150, 110, 70, 255);
        const float r = 3f;
        b.Add(Mesh.Cylinder(r, 0.15f, 8), Matrix4x4.CreateTranslation(0, 0.075f, 0), white);
        b.Add(Mesh.Cylinder(r - 0.1f, 0.02f, 8), Matrix4x4.CreateTranslation(0, 0.16f, 0), boards);
        for (int i = 0; i < 8; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 8f;
            var post = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (r - 0.25f);
            b.Add(Mesh.Box(0.14f, 2.6f, 0.14f), Matrix4x4.CreateTranslation(post + new Vector3(0, 1.6f, 0)), white);
            // Railing between this post and the next, but for the entrance on the south.
            if (i == 5) continue;
            float a2 = (i + 1.5f) * MathF.Tau / 8f;
            var next = new Vector3(MathF.Cos(a2), 0, MathF.Sin(a2)) * (r - 0.25f);
            var mid = (post + next) / 2f;
            float len = Vector3.Distance(post, next);
            float yaw = MathF.Atan2(next.X - post.X, next.Z - post.Z);
            b.Add(Mesh.Box(0.06f, 0.08f, len), Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(mid + new Vector3(0, 1.2f, 0)), white);
        }
        b.Add(Mesh.Cone(r + 0.4f, 1.6f, 8), Matrix4x4.CreateTranslation(0, 2.9f + 0.8f, 0), roof);
        root.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = b.ToMesh("bandstand");
            m.SharedMaterial = s_prop;
        });
        // A kerb-high step up onto its floor, for walkers on the paths through the park.
        root.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, 0.075f, 0);
            c.Size = new Vector3(2f * r * 0.92f, 0.15f, 2f * r * 0.92f);
        });
    }
}
