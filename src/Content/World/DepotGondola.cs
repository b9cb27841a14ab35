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
/// The window cleaners' gondola on the depot office's east face: a railed platform between the ground and a ledge
/// under the roof, worked by two buttons on its rail, with a call button at each end of its run.
/// </summary>
public static class DepotGondola
{
    public const float Rise = 8f;
    private const float Depth = 1.0f, Length = 2.4f;

    public sealed record Built(MovingPlatform Platform, SceneObject Ledge);

    /// <summary>Where the gondola stands on the ground (its floor's centre), beside the office's east wall.</summary>
    public static Vector3 Bottom(Area office) => new(office.X1 + 0.05f + Depth / 2f, CityPlan.KerbHeight, office.Center.Y - 1.5f);

    public static Vector3 Top(Area office) => Bottom(office) + new Vector3(0, Rise, 0);

    /// <summary>The ledge the gondola reaches, north of its top stop: its floor's centre.</summary>
    public static Vector3 Ledge(Area office) => Top(office) + new Vector3(0, 0, Length / 2f + 1.1f);

    public static Built Build(GeometryBatch g, Palette p, Transform parent, Area office)
    {
        var root = new SceneObject("Depot gondola", parent);
        var path = new SceneObject("Gondola path", root.Transform).AddComponent<WaypointPath>();
        path.waypoints = [Node(path.Transform, "Ground", Bottom(office)), Node(path.Transform, "Ledge", Top(office))];
        var steel = Palette.Lit("Gondola steel", 0.75f, 0.70f, 0.20f);

        // The ledge: a slab with a rail on its open sides; nothing joins it to the roof.
        var ledge = new SceneObject("Gondola ledge", root.Transform);
        var l = Ledge(office);
        ledge.Transform.Position = l;
        var slab = new Vector3(Depth + 0.1f, 0.15f, 2.0f);
        g.Box(l - new Vector3(0, 0.075f, 0), slab, p.Concrete);
        g.Solid("ledge", l - new Vector3(0, 0.075f, 0), slab);
        g.Box(l + new Vector3(Depth / 2f, 0.5f, 0), new Vector3(0.05f, 1f, 2.0f), p.Metal);
        g.Solid("ledge rail", l + new Vector3(Depth / 2f, 0.5f, 0), new Vector3(0.05f, 1f, 2.0f));
        g.Box(l + new Vector3(0, 0.5f, 1.0f), new Vector3(Depth + 0.1f, 1f, 0.05f), p.Metal);
        g.Solid("ledge rail", l + new Vector3(0, 0.5f, 1.0f), new Vector3(Depth + 0.1f, 1f, 0.05f));
        // Cables from the roof's davit to the ground stop.
        var davit = Top(office) + new Vector3(0, 2.4f, 0);
        g.Box(davit, new Vector3(1.6f, 0.12f, 0.12f), p.Metal);
        foreach (float dz in new[] { -Length / 2f + 0.1f, Length / 2f - 0.1f })
            g.Box(new Vector3(davit.X, (davit.Y + Bottom(office).Y) / 2f, davit.Z + dz), new Vector3(0.02f, davit.Y - Bottom(office).Y, 0.02f), p.Rail, detail: true);

        var deck = new SceneObject("Gondola", root.Transform);
        deck.Transform.Position = Bottom(office);
        deck.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        // Floor, the outer rail and the south end's rail; the north end is open to the ledge and the pavement.
        foreach (var (c, size) in new[]
        {
            (new Vector3(0, 0.05f, 0), new Vector3(Depth, 0.1f, Length)),
            (new Vector3(Depth / 2f - 0.03f, 0.6f, 0), new Vector3(0.06f, 1.0f, Length)),
            (new Vector3(0, 0.6f, -Length / 2f + 0.03f), new Vector3(Depth, 1.0f, 0.06f)),
        })
        {
            var o = new SceneObject("gondola part", deck.Transform);
            o.Transform.LocalPosition = c;
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Mesh.Box(size);
                r.SharedMaterial = steel;
            });
            o.AddComponent<BoxCollider>(b => b.Size = size);
            Doorways.DrawWithin(o, 90f);
        }
        var platform = Rides.Carrier(deck, path, "Gondola volume", new Vector3(0, 1.1f, 0), new Vector3(Depth - 0.1f, 2f, Length - 0.1f), 0.8f, 0.5f, 2f, 25f);
        // Up and down on the outer rail, facing in; a call button at the ground stop and on the ledge.
        Button(deck.Transform, "Gondola up", Bottom(office) + new Vector3(Depth / 2f - 0.07f, 1.15f, 0.25f), () => platform.PushButton(1), new Color(0.2f, 0.8f, 0.3f));
        Button(deck.Transform, "Gondola down", Bottom(office) + new Vector3(Depth / 2f - 0.07f, 1.15f, -0.05f), () => platform.PushButton(0), new Color(0.9f, 0.3f, 0.2f));
        Button(root.Transform, "Gondola call ground", Bottom(office) + new Vector3(Depth / 2f + 0.1f, 1.15f, Length / 2f + 0.6f), () => platform.PushButton(0), new Color(0.9f, 0.8f, 0.2f), post: true);
        Button(root.Transform, "Gondola call ledge", l + new Vector3(Depth / 2f - 0.07f, 1.15f, 0.6f), () => platform.PushButton(1), new Color(0.9f, 0.8f, 0.2f));
        return new Built(platform, ledge);
    }

    private static Transform? Node(Transform parent, string name, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        return o.Transform;
    }

    private static void Button(Transform parent, string name, Vector3 at, Action press, Color colour, bool post = false)
    {
        if (post)
        {
            var stand = new SceneObject(name + " post", parent);
            stand.Transform.Position = new Vector3(at.X, CityPlan.KerbHeight + 0.55f, at.Z);
            stand.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Mesh.Box(0.08f, 1.1f, 0.08f);
                r.SharedMaterial = Palette.Lit("Button post", 0.3f, 0.32f, 0.35f);
            });
        }
        var b = new SceneObject(name, parent) { Tag = GameTags.Interactive };
        b.Transform.Position = at;
        b.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(0.06f, 0.14f, 0.14f);
            r.SharedMaterial = Palette.Emissive(name, colour, colour * 0.5f);
        });
        b.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.12f, 0.2f, 0.2f));
        Doorways.DrawWithin(b, 30f);
        var blink = b.AddComponent<Blink>();
        var use = b.AddComponent<InteractiveObject>();
        use.onUse.AddPersistent(press);
        use.onUse.AddPersistent(blink.BlinkOnce);
    }
}
