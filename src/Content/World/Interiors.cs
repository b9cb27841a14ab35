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
/// The furnishings of the rooms one walks into: the two shops, the workshop and its office, the depot hall. Static
/// pieces go into the zone's merged cells; the lights are glowing fixtures and a soft glow baked into the walls
/// and ceilings (the renderer lights only by the sun), so a room reads lit at no extra cost per pixel.
/// </summary>
public static class Interiors
{
    private const float T = Places.WallThickness;

    private static float Floor => CityPlan.KerbHeight + 0.1f;

    private static void Furniture(GeometryBatch g, Vector3 bottomCenter, Vector3 size, Material m)
    {
        g.Block(bottomCenter, size, m);
        g.Solid("fitting", bottomCenter + new Vector3(0, size.Y / 2f, 0), size);
    }

    /// <summary>Glowing paint on the side and back walls, a glowing ceiling and light panels in it, a floor of its own.</summary>
    private static void Room(GeometryBatch g, Area a, float height, Material walls, Material ceiling, Material floor, int panelsX, int panelsZ)
    {
        var inner = a.Inset(T + 0.01f);
        foreach (var face in new[] { Face.North, Face.West, Face.East })
        {
            var mid = new Vector3(inner.Center.X, Floor + (height - 0.35f) / 2f, inner.Center.Y) + face.Normal() * ((face is Face.North ? inner.Depth : inner.Width) / 2f);
            g.Box(mid, Buildings.Oriented(face, inner.Length(face), height - 0.35f, 0.02f), walls);
        }
        float top = CityPlan.KerbHeight + height - 0.21f;
        g.Box(new Vector3(a.Center.X, top, a.Center.Y), new Vector3(inner.Width, 0.02f, inner.Depth), ceiling);
        g.Box(new Vector3(a.Center.X, Floor + 0.004f, a.Center.Y), new Vector3(inner.Width, 0.008f, inner.Depth), floor);
        var panel = Palette.Fixture("Ceiling panel", new Color(1f, 0.98f, 0.92f));
        for (int i = 0; i < panelsX; i++)
        {
            for (int j = 0; j < panelsZ; j++)
            {
                var at = new Vector3(a.X0 + a.Width * (i + 0.5f) / panelsX, top - 0.03f, a.Z0 + a.Depth * (j + 0.5f) / panelsZ);
                g.Box(at, new Vector3(1.6f, 0.04f, 0.5f), panel);
            }
        }
    }

    public static void Shops(GeometryBatch g, Palette p, Transform parent)
    {
        var walls = Palette.InteriorGlow("Shop wall paint", new Color(0.92f, 0.92f, 0.86f));
        var ceiling = Palette.InteriorGlow("Shop ceiling", new Color(0.97f, 0.97f, 0.95f));
        Grocery(g, p, walls, ceiling);
        Appliances(g, p, parent, walls, ceiling);
    }

    private static void Grocery(GeometryBatch g, Palette p, Material walls, Material ceiling)
    {
        var a = ZoneAScene.Grocery;
        Room(g, a, 4f, walls, ceiling, Palette.Lit("Grocery tiles", 0.78f, 0.80f, 0.74f), 3, 2);
        // Chilled cabinets along the back wall, their glass fronts lit from inside.
        var cabinet = Palette.Lit("Cabinet white", 0.90f, 0.92f, 0.94f);
        var chill = Palette.Fixture("Cabinet glow", new Color(0.80f, 0.93f, 1f));
        var packs = new[] { Palette.Lit("Milk", 0.95f, 0.95f, 0.98f), Palette.Lit("Juice", 0.95f, 0.55f, 0.15f), Palette.Lit("Yoghurt", 0.85f, 0.35f, 0.45f) };
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector3(a.X0 + 3f + i * 2.1f, Floor, a.Z1 - T - 0.4f);
            Furniture(g, at, new Vector3(1.9f, 2.0f, 0.75f), cabinet);
            g.Quad(at + new Vector3(0, 1.05f, -0.385f), Face.South, 1.7f, 1.6f, chill);
            for (int s = 0; s < 3; s++)
                for (int k = 0; k < 5; k++)
                    g.Block(at + new Vector3(-0.7f + k * 0.35f, 0.4f + s * 0.5f, -0.42f), new Vector3(0.16f, 0.22f, 0.06f), packs[(i + s + k) % 3], detail: true);
        }
        // Crates of fruit and vegetables under the west window.
        var crate = Palette.Lit("Crate", 0.62f, 0.46f, 0.28f);
        var produce = new[] { Palette.Lit("Apples", 0.80f, 0.15f, 0.12f), Palette.Lit("Oranges", 0.95f, 0.55f, 0.10f), Palette.Lit("Cabbage", 0.45f, 0.70f, 0.30f), Palette.Lit("Potatoes", 0.70f, 0.55f, 0.35f) };
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(a.X0 + 2.2f + i * 1.8f, Floor, a.Z0 + T + 0.7f);
            Furniture(g, at, new Vector3(1.5f, 0.55f, 0.9f), crate);
            g.Block(at + new Vector3(0, 0.55f, 0), new Vector3(1.4f, 0.12f, 0.8f), produce[i]);
        }
        Till(g, PlaceLayout.Counter(a, Face.South, Floor));
    }

    /// <summary>A till on the counter's top, at its street end.</summary>
    private static void Till(GeometryBatch g, Vector3 counter)
    {
        var body = Palette.Lit("Till", 0.20f, 0.20f, 0.22f);
        var at = counter + new Vector3(0.6f, 0.95f, 0f);
        g.Block(at, new Vector3(0.4f, 0.12f, 0.35f), body);
        g.Block(at + new Vector3(0, 0.12f, 0.05f), new Vector3(0.3f, 0.22f, 0.04f), Palette.Fixture("Till screen", new Color(0.4f, 0.9f, 0.6f)));
    }

    private static void Appliances(GeometryBatch g, Palette p, Transform parent, Material walls, Material ceiling)
    {
        var a = ZoneAScene.ApplianceShop;
        Room(g, a, 4f, walls, ceiling, Palette.Lit("Showroom floor", 0.55f, 0.58f, 0.62f), 3, 2);
        // Boxed stock on racks along the back wall.
        var rack = Palette.Lit("Rack steel", 0.45f, 0.47f, 0.50f);
        var boxes = new[] { Palette.Lit("Box brown", 0.62f, 0.48f, 0.30f), Palette.Lit("Box white", 0.88f, 0.88f, 0.86f), Palette.Lit("Box blue", 0.30f, 0.45f, 0.70f) };
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(a.X0 + 4f + i * 5.5f, Floor, a.Z1 - T - 0.45f);
            Furniture(g, at, new Vector3(4.6f, 0.05f, 0.8f), rack);
            foreach (float lx in new[] { -2.25f, 2.25f }) g.Block(at + new Vector3(lx, 0, 0), new Vector3(0.06f, 2.4f, 0.8f), rack);
            for (int s = 0; s < 3; s++)
            {
                g.Block(at + new Vector3(0, 0.8f * s + 0.05f, 0), new Vector3(4.5f, 0.04f, 0.8f), rack, detail: true);
                for (int k = 0; k < 4; k++) g.Block(at + new Vector3(-1.65f + k * 1.1f, 0.8f * s + 0.09f, 0), new Vector3(0.9f, 0.6f, 0.6f), boxes[(i + s + k) % 3], detail: true);
            }
        }
        Till(g, PlaceLayout.Counter(a, Face.South, Floor));
        ShowroomTv(parent, new Vector3(a.X0 + T + 0.08f, Floor + 1.5f, a.Center.Y + 2.5f));
    }

    /// <summary>The showroom TV on the appliance shop's west wall: usable from the start, it shows a picture and pays for watching an ad.</summary>
    public static Tv ShowroomTv(Transform parent, Vector3 at)
    {
        var set = new SceneObject("Showroom TV", parent) { Tag = GameTags.Interactive };
        // Its -z faces the room (east).
        set.Transform.SetPositionAndRotation(at, Quat.AngleAxis(270f, Vector3.UnitY));
        set.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(1.6f, 0.95f, 0.08f);
            r.SharedMaterial = Palette.Lit("TV case", 0.06f, 0.06f, 0.07f);
        });
        set.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.6f, 0.95f, 0.12f));
        Doorways.DrawWithin(set, 40f);
        var screen = TvPicture.Screen(set.Transform, new Vector3(0, 0, -0.045f), 1.48f, 0.84f);
        Doorways.DrawWithin(screen, 40f);
        var tv = set.AddComponent<Tv>(t => t.adsScreen = screen);
        set.AddComponent<InteractiveObject>().onUse.AddPersistent(tv.OnUse);
        return tv;
    }

    public static void Workshop(GeometryBatch g, Palette p, Transform parent)
    {
        var a = ZoneAScene.Workshop;
        float h = Places.WorkshopHeight;
        var walls = Palette.InteriorGlow("Workshop wall", new Color(0.70f, 0.72f, 0.70f));
        var ceiling = Palette.InteriorGlow("Workshop ceiling", new Color(0.75f, 0.75f, 0.77f));
        Room(g, a, h, walls, ceiling, Palette.Lit("Workshop floor", 0.42f, 0.42f, 0.40f), 3, 3);
        // Painted bay lines where the cars stand.
        var yellow = Palette.Lit("Bay line", 0.90f, 0.75f, 0.15f);
        float bayX = a.X0 + ShopFronts.RollerAlong;
        foreach (float dx in new[] { -2.6f, 2.6f }) g.Box(new Vector3(bayX + dx, Floor + 0.012f, a.Center.Y), new Vector3(0.12f, 0.01f, a.Depth - 2f), yellow);
        // Tyres stacked and oil drums along the north wall, east of the parts shelf (the west wall is the parts bench's).
        var rubber = Palette.Lit("Tyre stack", 0.10f, 0.10f, 0.10f);
        for (int s = 0; s < 3; s++)
        {
            var at = new Vector3(a.X0 + 4f + s * 1.1f, Floor, a.Z1 - T - 0.5f);
            g.Solid("tyres", at + new Vector3(0, 0.6f, 0), new Vector3(0.9f, 1.2f, 0.9f));
            for (int k = 0; k < 5; k++) g.Add(Mesh.Cylinder(0.42f, 0.22f, 12), Matrix4x4.CreateTranslation(at + new Vector3(0, 0.12f + k * 0.23f, 0)), rubber);
        }
        var drum = Palette.Lit("Oil drum", 0.15f, 0.35f, 0.55f);
        for (int k = 0; k < 3; k++)
        {
            var at = new Vector3(a.X0 + 8f + k * 0.75f, Floor, a.Z1 - T - 0.4f);
            g.Add(Mesh.Cylinder(0.3f, 0.9f, 12), Matrix4x4.CreateTranslation(at + new Vector3(0, 0.45f, 0)), drum);
            g.Solid("drum", at + new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 0.6f));
        }
        // A pegboard of tools over the bench on the east wall.
        var board = Palette.Lit("Pegboard", 0.70f, 0.55f, 0.35f);
        var tools = Palette.Lit("Tools", 0.25f, 0.27f, 0.30f);
        var board0 = new Vector3(a.X1 - T - 0.03f, Floor + 1.9f, a.Center.Y);
        g.Box(board0, new Vector3(0.04f, 1.2f, 4f), board);
        for (int k = 0; k < 9; k++) g.Box(board0 + new Vector3(-0.04f, (k % 3 - 1) * 0.3f, -1.6f + k * 0.4f), new Vector3(0.03f, 0.26f, 0.06f), tools, detail: true);
        // The office corner behind its street door, open to the shop floor: desk and chair, a cabinet, a lamp over them.
        var o = ShopFronts.WorkshopOffice;
        // The east wall is the parts scanner's; the way from it across the shop floor stays clear.
        Furniture(g, new Vector3(o.X0 + 1.2f, Floor, o.Z1 - 1.0f), new Vector3(1.4f, 0.75f, 0.7f), p.Wood);
        Furniture(g, new Vector3(o.X0 + 1.2f, Floor, o.Z1 - 0.3f), new Vector3(0.45f, 0.45f, 0.45f), p.Metal);
        Furniture(g, new Vector3(o.X0 + 0.4f, Floor, o.Z0 + 0.7f), new Vector3(0.6f, 1.3f, 0.6f), Palette.Lit("Filing cabinet", 0.40f, 0.45f, 0.40f));
        g.Add(Mesh.Cylinder(0.25f, 0.1f, 10), Matrix4x4.CreateTranslation(o.X0 + 1.2f, CityPlan.KerbHeight + 3.2f, o.Z1 - 1.0f), Palette.Fixture("Office lamp", new Color(1f, 0.95f, 0.8f)));
        WallFan(parent, p, new Vector3(a.X0 + 6f, Floor + 3.6f, a.Z1 - T - 0.12f));
        Radio(parent, RadioOnDesk);
        HornButton(parent, new Vector3(a.X1 - T - 0.05f, Floor + 1.15f, a.Center.Y + 6.8f));
    }

    /// <summary>A fan on the north wall, always turning.</summary>
    private static void WallFan(Transform parent, Palette p, Vector3 at)
    {
        var cage = new SceneObject("Workshop fan", parent);
        cage.Transform.Position = at;
        cage.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cylinder(0.1f, 0.2f, 8);
            r.SharedMaterial = p.Metal;
        });
        var hub = new SceneObject("fan blades", cage.Transform);
        hub.Transform.LocalPosition = new Vector3(0, 0, -0.12f);
        var blades = hub.AddComponent<MeshRenderer>(r =>
        {
            var b = new MeshBuilder();
            for (int i = 0; i < 3; i++) b.Add(Mesh.Box(0.14f, 0.5f, 0.02f), Matrix4x4.CreateTranslation(0, 0.26f, 0) * Matrix4x4.CreateRotationZ(i * MathF.Tau / 3f));
            r.Mesh = b.ToMesh("fan blades");
            r.SharedMaterial = Palette.Lit("Fan blades", 0.75f, 0.75f, 0.78f);
        });
        Doorways.DrawWithin(cage, 40f);
        Doorways.DrawWithin(hub, 40f);
        hub.AddComponent<Rotatefan>(f =>
        {
            f.axis = Vector3.UnitZ;
            f.onSpeed = 500f;
            f.cullByRenderer = blades;
        });
    }

    /// <summary>
    /// On the west end of the office desk, at its shop-floor edge, where a player walking up from the shop floor
    /// reaches it (on the high parts shelf the shelf's own edge took the use ray).
    /// </summary>
    public static Vector3 RadioOnDesk
    {
        get
        {
            var o = ShopFronts.WorkshopOffice;
            return new Vector3(o.X0 + 0.8f, Floor + 0.75f + 0.13f, o.Z1 - 0.85f);
        }
    }

    /// <summary>The workshop radio: used, it plays its tune and its light blinks.</summary>
    private static void Radio(Transform parent, Vector3 at)
    {
        var radio = new SceneObject("Workshop radio", parent) { Tag = GameTags.Interactive };
        // Its dial faces the shop floor (north).
        radio.Transform.SetPositionAndRotation(at, Quat.AngleAxis(180f, Vector3.UnitY));
        radio.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(0.45f, 0.26f, 0.16f);
            r.SharedMaterial = Palette.Lit("Radio", 0.55f, 0.20f, 0.15f);
        });
        radio.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.3f, 0.2f));
        Doorways.DrawWithin(radio, 30f);
        var light = new SceneObject("Radio light", radio.Transform);
        light.Transform.LocalPosition = new Vector3(0.15f, 0.05f, -0.085f);
        light.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(0.05f, 0.05f, 0.01f);
            r.SharedMaterial = Palette.Emissive("Radio light", new Color(1f, 0.8f, 0.2f), new Color(0.9f, 0.7f, 0.1f));
        });
        var blink = light.AddComponent<Blink>();
        Doorways.DrawWithin(light, 30f);
        var source = radio.AddComponent<AudioSource>(s =>
        {
            s.playOnAwake = false;
            s.loop = true;
            s.minDistance = 2f;
            s.maxDistance = 20f;
        });
        var fx = radio.AddComponent<SoundFXExt>(f =>
        {
            f.audioSource = source;
            f.audioClip = SoundClips.Get("radio_loop");
            f.is3D = true;
        });
        fx.onUse.AddPersistent(blink.BlinkOnce);
        // The song plays until the radio is used again, which switches it off.
        radio.AddComponent<InteractiveObject>().onUse.AddPersistent(() =>
        {
            if (source.IsPlaying) source.Stop();
            else fx.OnUse();
        });
    }

    /// <summary>A horn button at the bench end, to test a car's horn.</summary>
    private static void HornButton(Transform parent, Vector3 at)
    {
        var (b, source) = PressButtons.Build("Horn button", parent, at, new Vector3(0.05f, 0.16f, 0.16f), new Vector3(0.1f, 0.2f, 0.2f),
            Palette.Emissive("Horn button", new Color(0.9f, 0.7f, 0.1f), new Color(0.5f, 0.35f, 0.05f)), hearingDistance: 30f);
        var horn = b.AddComponent<SoundFX2>(f =>
        {
            f.audioSource = source;
            f.audioClip = SoundClips.Get("horn");
            f.is3D = true;
        });
        b.AddComponent<InteractiveObject>().onUse.AddPersistent(horn.OnUse);
    }

    /// <summary>The depot hall: racks of parcels along its long walls, pallets, floor lines, a row of lamps.</summary>
    public static void DepotHall(GeometryBatch g, Palette p, Area hall)
    {
        float h = 7f;
        var walls = Palette.InteriorGlow("Depot wall", new Color(0.72f, 0.72f, 0.70f));
        var ceiling = Palette.InteriorGlow("Depot ceiling", new Color(0.70f, 0.71f, 0.73f));
        var inner = hall.Inset(0.31f);
        foreach (var face in new[] { Face.South, Face.West, Face.East })
        {
            var mid = new Vector3(inner.Center.X, Floor + (h - 0.4f) / 2f, inner.Center.Y) + face.Normal() * ((face is Face.South ? inner.Depth : inner.Width) / 2f);
            g.Box(mid, Buildings.Oriented(face, inner.Length(face), h - 0.4f, 0.02f), walls);
        }
        float top = CityPlan.KerbHeight + h - 0.21f;
        g.Box(new Vector3(hall.Center.X, top, hall.Center.Y), new Vector3(inner.Width, 0.02f, inner.Depth), ceiling);
        var lamp = Palette.Fixture("Hall lamp", new Color(1f, 0.97f, 0.9f));
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 4; j++)
                g.Box(new Vector3(hall.X0 + hall.Width * (i + 0.5f) / 3f, top - 0.04f, hall.Z0 + hall.Depth * (j + 0.5f) / 4f), new Vector3(0.4f, 0.06f, 2.4f), lamp);
        var yellow = Palette.Lit("Hall line", 0.90f, 0.75f, 0.15f);
        foreach (float x in new[] { hall.X0 + 3.2f, hall.X1 - 3.2f }) g.Box(new Vector3(x, Floor + 0.01f, hall.Center.Y), new Vector3(0.15f, 0.01f, hall.Depth - 2f), yellow);
        var steel = Palette.Lit("Rack orange", 0.85f, 0.45f, 0.10f);
        var parcel = new[] { Palette.Lit("Parcel", 0.66f, 0.50f, 0.32f), Palette.Lit("Parcel light", 0.78f, 0.64f, 0.44f) };
        // Racks along both long walls: the west one clear of the parcels stacked in its south corner.
        foreach (var (x, z0, z1) in new[] { (hall.X0 + 1.0f, hall.Z0 + 8f, hall.Z1 - 4f), (hall.X1 - 1.0f, hall.Z0 + 3f, hall.Z1 - 6f) })
        {
            var c = new Vector3(x, Floor, (z0 + z1) / 2f);
            float len = z1 - z0;
            g.Solid("rack", c + new Vector3(0, 2f, 0), new Vector3(1.2f, 4f, len));
            for (float z = z0; z <= z1 + 0.01f; z += len / 4f) g.Block(new Vector3(x, Floor, z), new Vector3(1.2f, 4f, 0.1f), steel);
            for (int s = 0; s < 3; s++)
            {
                g.Block(c + new Vector3(0, 0.2f + s * 1.3f, 0), new Vector3(1.2f, 0.08f, len), steel);
                int k = s;
                for (float z = z0 + 0.7f; z < z1 - 0.5f; z += 1.3f) g.Block(new Vector3(x, Floor + 0.28f + s * 1.3f, z), new Vector3(0.9f, 0.8f, 1.0f), parcel[k++ % 2], detail: true);
            }
        }
        // Pallets of parcels in the middle of the floor.
        var pallet = Palette.Lit("Pallet", 0.60f, 0.45f, 0.28f);
        foreach (var at in new[] { new Vector3(hall.Center.X - 4f, Floor, hall.Center.Y + 4f), new Vector3(hall.Center.X + 3f, Floor, hall.Center.Y - 3f) })
        {
            Furniture(g, at, new Vector3(1.2f, 0.15f, 1.0f), pallet);
            Furniture(g, at + new Vector3(0, 0.15f, 0), new Vector3(1.1f, 0.9f, 0.9f), parcel[0]);
        }
    }
}
