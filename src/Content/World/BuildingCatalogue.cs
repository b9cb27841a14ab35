/*
 * Turns a small record of sizes and colours into a finished building on a scene object. Register
 * is the entry point: it reads the table, has Load check it and lay it over the built-in entries,
 * then registers one builder callback per key, so a key can be instantiated only after Register
 * has run. The geometry is made later, when a callback reaches Build, which picks a shape by kind
 * and gathers coloured boxes, cylinders and cones in one MeshBuilder. Gable and Windows add their
 * parts to that same builder before it becomes the mesh. Build relies on the size and colour
 * checks made in Load and does not repeat them.
 */
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.World;

/// <summary>One building of the catalogue: its key and the few numbers its prefab is built from.</summary>
public sealed class BuildingAsset
{
    /// <summary>
    /// Identifies the entry when the table is laid over the built-in list, and serves as prefab
    /// key, mesh name and seed of the window pattern; a blank one is rejected by Load.
    /// </summary>
    public string key = "";
    /// <summary>"block", "house", "barn", "silo", "church", "kiosk", "warehouse", "garages".</summary>
    public string kind = "block";
    /// <summary>
    /// Extent along x; Load accepts only values above 0.5 and below 200.
    /// </summary>
    public float width = 12f;
    /// <summary>
    /// Extent along z, under the same limits as the width; the front wall stands at -depth / 2.
    /// </summary>
    public float depth = 10f;
    /// <summary>
    /// From 1 to 40. Kiosk, garages and silo have fixed heights, so for them this number changes
    /// nothing.
    /// </summary>
    public int floors = 2;
    /// <summary>Facade colour, red green blue in 0..1.</summary>
    public float[] facade = [0.8f, 0.75f, 0.65f];
    /// <summary>
    /// Same form as the facade: exactly three numbers, or Load skips the entry.
    /// </summary>
    public float[] roof = [0.35f, 0.30f, 0.28f];
}

public sealed class BuildingAssetTable
{
    /// <summary>
    /// When this is null or empty, Load falls back to the built-in catalogue.
    /// </summary>
    public List<BuildingAsset> buildings = [];
}

/// <summary>
/// The city's streamed buildings: prefabs by key, described in data/building_assets.json and built in code, each
/// one mesh of vertex colours under one shared material (one draw call) with one box collider. Doors face -z.
/// </summary>
public static class BuildingCatalogue
{
    public const string TableName = "building_assets";

    /// <summary>
    /// One instance for all the buildings, so a change to it shows on every one; a building's own
    /// colours must go into its vertices.
    /// </summary>
    private static readonly Material s_material = new(Color.White, "Streamed building");

    /// <summary>The catalogue as the game starts with it when its table cannot be read.</summary>
    public static IReadOnlyList<BuildingAsset> BuiltIn { get; } =
    [
        new() { key = "bld_block_3f", width = 16f, depth = 12f, floors = 3 },
        new() { key = "bld_shop_small", width = 10f, depth = 8f, floors = 1, facade = [0.85f, 0.70f, 0.55f] },
        new() { key = "bld_shop_glass", width = 14f, depth = 10f, floors = 1, facade = [0.55f, 0.68f, 0.78f] },
        new() { key = "bld_office_4f", width = 18f, depth = 14f, floors = 4, facade = [0.66f, 0.68f, 0.72f] },
        new() { key = "bld_warehouse", kind = "warehouse", width = 20f, depth = 12f, floors = 2, facade = [0.62f, 0.64f, 0.62f] },
        new() { key = "bld_garage_row", kind = "garages", width = 15f, depth = 6f, floors = 1, facade = [0.70f, 0.66f, 0.60f] },
        new() { key = "bld_house_small", kind = "house", width = 9f, depth = 8f, floors = 1, facade = [0.90f, 0.86f, 0.72f], roof = [0.58f, 0.22f, 0.18f] },
        new() { key = "bld_barn", kind = "barn", width = 14f, depth = 10f, floors = 2, facade = [0.62f, 0.16f, 0.12f] },
        new() { key = "bld_silo", kind = "silo", width = 5f, depth = 5f, floors = 4, facade = [0.70f, 0.70f, 0.68f] },
        new() { key = "bld_church", kind = "church", width = 11f, depth = 20f, floors = 3, facade = [0.92f, 0.90f, 0.84f], roof = [0.30f, 0.36f, 0.42f] },
        new() { key = "bld_kiosk", kind = "kiosk", width = 3f, depth = 2.5f, floors = 1, facade = [0.20f, 0.45f, 0.30f] },
        new() { key = "bld_tower_12f", width = 20f, depth = 20f, floors = 12, facade = [0.55f, 0.62f, 0.70f] },
    ];

    /// <summary>The catalogue from its table; a table that cannot be read, or an entry that makes no sense, is logged and the built-in entry stands.</summary>
    public static IReadOnlyList<BuildingAsset> Load(BuildingAssetTable? table)
    {
        if (table?.buildings is not { Count: > 0 })
        {
            Log.Error("[CityBuildings] data/" + TableName + ".json gave no buildings: the built-in catalogue is used");
            return BuiltIn;
        }
        // Starting from the built-in entries keeps every built-in key available, even when the
        // table lists only a few buildings. Keys must be unique in the built-in list, since
        // ToDictionary throws on a duplicate.
        var byKey = BuiltIn.ToDictionary(b => b.key);
        foreach (var b in table.buildings)
        {
            // The sizes are tested as a negated range so that NaN, which fails every comparison,
            // is rejected too. The kind is not checked here: Build treats an unknown one as a
            // block.
            if (b is null || string.IsNullOrWhiteSpace(b.key) || !(b.width is > 0.5f and < 200f) || !(b.depth is > 0.5f and < 200f) || b.floors is < 1 or > 40
                || b.facade is not { Length: 3 } || b.roof is not { Length: 3 })
            {
                Log.Error("[CityBuildings] " + TableName + ": entry \"" + b?.key + "\" is not a building (size, floors or colours): skipped");
                continue;
            }
            // Replaces the built-in entry whole, with no merging of single fields; when a key
            // occurs twice in the table, the later valid entry wins.
            byKey[b.key] = b;
        }
        return byKey.Values.ToArray();
    }

    public static void Register()
    {
        foreach (var b in Load(Assets.LoadSettings<BuildingAssetTable>(TableName)))
        {
            var asset = b;
            Assets.RegisterPrefab(asset.key, root => Build(root, asset));
        }
    }

    /// <summary>
    /// Scales a colour by k and turns it into bytes. Clamping before the cast makes values beyond
    /// 0..1 saturate instead of wrapping: 0.62 with k = 0.7 gives 0.434, so 110.
    /// </summary>
    private static Color32 C(float[] rgb, float k = 1f) => new((byte)(255 * Math.Clamp(rgb[0] * k, 0f, 1f)), (byte)(255 * Math.Clamp(rgb[1] * k, 0f, 1f)), (byte)(255 * Math.Clamp(rgb[2] * k, 0f, 1f)), 255);

    private static readonly Color32 s_windowDark = new(46, 60, 76, 255), s_windowLit = new(240, 215, 140, 255), s_door = new(100, 66, 40, 255), s_frame = new(225, 225, 220, 255);

    /// <summary>The prefab: the building's mesh on its root (feet at the origin, front to -z) and its collider.</summary>
    public static void Build(SceneObject root, BuildingAsset b)
    {
        var mesh = new MeshBuilder();
        float floorH = b.kind is "warehouse" or "barn" ? 3.5f : Buildings.FloorHeight;
        // Wall height without the roof. A barn of 2 floors gets 2 * 3.5 = 7 m, while a silo is 14
        // m whatever its floors.
        float h = b.kind switch { "kiosk" => 2.6f, "garages" => 2.8f, "silo" => 14f, _ => b.floors * floorH };
        var facade = C(b.facade);
        var roof = C(b.roof);
        var unitBox = Mesh.Box(Vector3.One);
        // Scale, then rotation, then translation: with this matrix order the unit box is sized
        // along its own axes before it is turned and moved into place.
        void Box(Vector3 c, Vector3 s, Color32 col, Quaternion? r = null) =>
            mesh.Add(unitBox, Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(r ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(c), col);
        switch (b.kind)
        {
            case "silo":
                mesh.Add(Mesh.Cylinder(b.width / 2f, h, 16), Matrix4x4.CreateTranslation(0, h / 2f, 0), facade);
                mesh.Add(Mesh.Cone(b.width / 2f + 0.2f, 2.2f, 16), Matrix4x4.CreateTranslation(0, h + 1.1f, 0), roof);
                break;
            case "church":
                Box(new Vector3(0, h / 2f, 0), new Vector3(b.width, h, b.depth), facade);
                Gable(mesh, b.width, b.depth, h, roof);
                // The tower over the door, with its spire.
                float tw = b.width * 0.4f, th = h * 2.2f;
                // The tower is sunk 0.5 m into the front wall so no gap shows. With width 11 and
                // depth 20, tw is 4.4 and the tower's front face lies at z = -13.9; the
                // clock-sized panel and the door below are centred at -13.94, just proud of it.
                Box(new Vector3(0, th / 2f, -b.depth / 2f - tw / 2f + 0.5f), new Vector3(tw, th, tw), facade);
                // A radius of 0.7 * tw is close to half the diagonal of the tower's square top
                // (0.707 * tw), so the four-sided cone turned by 45 degrees caps it corner to
                // corner.
                mesh.Add(Mesh.Cone(tw * 0.7f, 5f, 4), Matrix4x4.CreateFromQuaternion(Quat.Euler(0, 45, 0)) * Matrix4x4.CreateTranslation(0, th + 2.5f, -b.depth / 2f - tw / 2f + 0.5f), roof);
                Box(new Vector3(0, th - 2f, -b.depth / 2f - tw + 0.46f), new Vector3(1.2f, 1.2f, 0.05f), s_frame);
                Box(new Vector3(0, 1.4f, -b.depth / 2f - tw + 0.46f), new Vector3(1.6f, 2.8f, 0.05f), s_door);
                for (int i = 0; i < 4; i++)
                    foreach (float sx in new[] { -1f, 1f })
                        Box(new Vector3(sx * (b.width / 2f + 0.03f), h * 0.55f, -b.depth / 2f + 3f + i * (b.depth - 6f) / 3f), new Vector3(0.05f, h * 0.5f, 1.1f), s_windowDark);
                break;
            case "kiosk":
                Box(new Vector3(0, h / 2f, 0), new Vector3(b.width, h, b.depth), facade);
                // Moved 0.3 m forward, the roof overhangs the counter side by 0.9 m and the back
                // by only 0.3 m.
                Box(new Vector3(0, h + 0.1f, -0.3f), new Vector3(b.width + 0.6f, 0.2f, b.depth + 1.2f), roof);
                Box(new Vector3(0, 1.5f, -b.depth / 2f - 0.03f), new Vector3(b.width - 0.6f, 1.0f, 0.05f), s_windowLit);
                Box(new Vector3(0, 0.95f, -b.depth / 2f - 0.3f), new Vector3(b.width - 0.4f, 0.08f, 0.6f), s_frame);
                break;
            case "garages":
                Box(new Vector3(0, h / 2f, 0), new Vector3(b.width, h, b.depth), facade);
                Box(new Vector3(0, h + 0.1f, 0), new Vector3(b.width + 0.3f, 0.2f, b.depth + 0.3f), roof);
                // One door per full 3 m, at least one: a width of 15 gives 5 doors, 3 m apart and
                // 2.5 m wide each.
                int doors = Math.Max(1, (int)(b.width / 3f));
                for (int i = 0; i < doors; i++)
                    Box(new Vector3(-b.width / 2f + b.width * (i + 0.5f) / doors, 1.1f, -b.depth / 2f - 0.03f), new Vector3(b.width / doors - 0.5f, 2.2f, 0.05f), C([0.55f, 0.58f, 0.62f]));
                break;
            default:
                Box(new Vector3(0, h / 2f, 0), new Vector3(b.width, h, b.depth), facade);
                if (b.kind is "house" or "barn") Gable(mesh, b.width, b.depth, h, roof);
                else Box(new Vector3(0, h + 0.15f, 0), new Vector3(b.width + 0.3f, 0.3f, b.depth + 0.3f), roof);
                // These kinds get one large gate in front and leave the case here, so they have
                // neither windows nor the small door.
                if (b.kind is "barn" or "warehouse")
                {
                    Box(new Vector3(0, 2f, -b.depth / 2f - 0.03f), new Vector3(4f, 4f, 0.05f), b.kind == "barn" ? C(b.facade, 0.7f) : C([0.55f, 0.58f, 0.62f]));
                    break;
                }
                Windows(mesh, b, floorH, unitBox);
                Box(new Vector3(0, 1.1f, -b.depth / 2f - 0.04f), new Vector3(1.3f, 2.2f, 0.06f), s_door);
                break;
        }
        root.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh.ToMesh(b.key);
            r.SharedMaterial = s_material;
        });
        // The silo's collider takes in its 2.2 m cone; for the other kinds it ends at the top of
        // the walls.
        float top = b.kind == "silo" ? h + 2.2f : h;
        root.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, top / 2f, 0);
            c.Size = new Vector3(b.width, top, b.depth);
        });
    }

    // Windows on every side and floor, in bays of about 3 m, a few lit; none where the door is.
    private static void Windows(MeshBuilder mesh, BuildingAsset b, float floorH, Mesh unitBox)
    {
        // Seeded from the key, so building the same prefab again within a run lights the same
        // windows.
        var rng = new SeededRandom(b.key.GetHashCode() & 0xffff);
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float len = alongX ? b.width : b.depth;
            // The panes are 0.05 thick and centred 0.03 outside the wall, which leaves their back
            // face 0.005 clear of it and avoids flicker between coplanar faces.
            float off = (alongX ? b.depth : b.width) / 2f + 0.03f;
            int bays = Math.Max(1, (int)(len / 3.2f));
            for (int f = 0; f < b.floors; f++)
            {
                for (int i = 0; i < bays; i++)
                {
                    // Leaves room for the door in the middle of the front. Width 10 has 3 bays and
                    // loses the middle one; width 14 has 4 bays, both inner ones are 0.5 from the
                    // centre, and both are left out.
                    if (side == 0 && f == 0 && Math.Abs(i - (bays - 1) / 2f) < 0.6f) continue;
                    float along = -len / 2f + len * (i + 0.5f) / bays;
                    var c = side switch
                    {
                        0 => new Vector3(along, f * floorH + 1.7f, -off),
                        1 => new Vector3(along, f * floorH + 1.7f, off),
                        2 => new Vector3(-off, f * floorH + 1.7f, along),
                        _ => new Vector3(off, f * floorH + 1.7f, along),
                    };
                    var size = alongX ? new Vector3(1.3f, 1.6f, 0.05f) : new Vector3(0.05f, 1.6f, 1.3f);
                    mesh.Add(unitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(c), rng.Value < 0.25f ? s_windowLit : s_windowDark);
                }
            }
        }
    }

    // A pitched roof along the longer side from two tilted slabs.
    private static void Gable(MeshBuilder mesh, float width, float depth, float top, Color32 roof)
    {
        bool alongX = width >= depth;
        float span = alongX ? depth : width, length = alongX ? width : depth;
        // The pitch follows the span until the 4 m cap, reached at a span of about 11.4 m; wider
        // roofs become flatter.
        float rise = MathF.Min(span * 0.35f, 4f);
        // Length of the slab down the slope, plus 0.3 m so the slabs meet at the ridge and reach
        // past the eaves. A house of 9 by 8 has span 8, rise 2.8, slope 5.18 and an angle of 35
        // degrees.
        float slope = MathF.Sqrt(rise * rise + span * span / 4f) + 0.3f;
        float angle = MathF.Atan2(rise, span / 2f) * MathUtil.Rad2Deg;
        var unit = Mesh.Box(Vector3.One);
        foreach (float s in new[] { -1f, 1f })
        {
            // The sign of s tilts each slab so that its outer edge drops and its inner edge rises
            // to the ridge; the two axes need opposite signs for this.
            var r = alongX ? Quat.Euler(s * angle, 0, 0) : Quat.Euler(0, 0, -s * angle);
            var c = alongX ? new Vector3(0, top + rise / 2f, s * span / 4f) : new Vector3(s * span / 4f, top + rise / 2f, 0);
            var size = alongX ? new Vector3(length + 0.4f, 0.15f, slope) : new Vector3(slope, 0.15f, length + 0.4f);
            mesh.Add(unit, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(c), roof);
        }
        // The gable ends, filled as boxes under the slabs.
        foreach (float s in new[] { -1f, 1f })
        {
            var c = alongX ? new Vector3(s * (length / 2f - 0.05f), top + rise / 4f, 0) : new Vector3(0, top + rise / 4f, s * (length / 2f - 0.05f));
            // Half the rise high and half the span wide: at that height the roof is exactly half
            // the span across, so the box's upper corners just touch the slope and do not poke
            // through.
            var size = alongX ? new Vector3(0.1f, rise / 2f, span * 0.5f) : new Vector3(span * 0.5f, rise / 2f, 0.1f);
            mesh.Add(unit, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(c), roof);
        }
    }
}
