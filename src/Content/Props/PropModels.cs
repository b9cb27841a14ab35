using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Props;

/// <summary>
/// How each prop kind looks: a few flat-coloured parts in the city's style, built as child renderers of the prop's
/// node so that the helper highlight can turn every part into the glowing ghost.
/// </summary>
public static partial class PropModels
{
    private readonly record struct Part(Mesh Mesh, Vector3 Center, Color Colour, bool Round = false);

    private static Part Box(float x, float y, float z, Vector3 bottomCenter, Color c) => new(Mesh.Box(x, y, z), bottomCenter + new Vector3(0, y / 2f, 0), c);

    private static Part Cyl(float r, float h, Vector3 bottomCenter, Color c) => new(Mesh.Cylinder(r, h, 12), bottomCenter + new Vector3(0, h / 2f, 0), c);

    // A disc standing on its edge, its faces along z.
    private static Mesh Upright(Mesh m)
    {
        var b = new MeshBuilder();
        b.Add(m, Matrix4x4.CreateRotationX(MathF.PI / 2f));
        return b.ToMesh(m.Name + " upright");
    }

    private static Part Ball(float r, Vector3 center, Color c) => new(Mesh.Sphere(r, 10, 6), center, c, Round: true);

    private static readonly Color Crust = new(0.72f, 0.45f, 0.20f), White = new(0.95f, 0.95f, 0.93f), Blue = new(0.20f, 0.40f, 0.80f);
    private static readonly Color Cheese = new(0.98f, 0.80f, 0.25f), Red = new(0.80f, 0.12f, 0.10f), Green = new(0.30f, 0.60f, 0.20f);
    private static readonly Color Sausage = new(0.60f, 0.25f, 0.18f), Orange = new(0.98f, 0.55f, 0.10f), Black = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Steel = new(0.78f, 0.80f, 0.82f), Grey = new(0.45f, 0.47f, 0.50f), Screen = new(0.10f, 0.16f, 0.24f);
    private static readonly Color Cardboard = new(0.70f, 0.55f, 0.35f), Canvas = new(0.25f, 0.45f, 0.30f), Pink = new(0.95f, 0.70f, 0.78f);
    private static readonly Color Shade = new(0.98f, 0.92f, 0.70f);
    private static readonly Color BinGreen = new(0.16f, 0.36f, 0.20f), Gold = new(0.95f, 0.75f, 0.20f);

    // A tyre on its tread: the cylinder's axis turned to run across, along x.
    private static readonly Mesh StandingTyre = Turned(Mesh.Cylinder(0.32f, 0.22f, 12), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));

    private static readonly Mesh StandingRim = Turned(Mesh.Cylinder(0.2f, 0.02f, 12), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));

    private static Mesh Turned(Mesh m, Quaternion q)
    {
        var b = new MeshBuilder();
        b.Add(m, Matrix4x4.CreateFromQuaternion(q));
        return b.ToMesh("turned " + m.Name);
    }

    private static Color KeyFob(string itemId) => itemId switch
    {
        "KeyHatchback" => Blue,
        "KeySedan" => Red,
        "KeyPickup" => Green,
        "KeySports" => Orange,
        _ => Black,
    };

    private static Part[] PartsOf(string itemId) => QuestPartsOf(itemId) ?? itemId switch
    {
        "Bread" => [Box(0.28f, 0.12f, 0.14f, Vector3.Zero, Crust), Box(0.24f, 0.04f, 0.10f, new Vector3(0, 0.12f, 0), new Color(0.82f, 0.55f, 0.28f))],
        "Milk" => [Box(0.09f, 0.20f, 0.09f, Vector3.Zero, White), Box(0.091f, 0.06f, 0.091f, new Vector3(0, 0.10f, 0), Blue), Box(0.06f, 0.04f, 0.09f, new Vector3(0, 0.20f, 0), White)],
        "Cheese" => [Box(0.20f, 0.08f, 0.14f, Vector3.Zero, Cheese)],
        "Apples" => [Ball(0.05f, new Vector3(-0.05f, 0.05f, 0), Red), Ball(0.05f, new Vector3(0.05f, 0.05f, 0.02f), Red), Ball(0.05f, new Vector3(0, 0.05f, -0.06f), Green)],
        "Sausage" => [new Part(Mesh.Cylinder(0.035f, 0.30f, 10), new Vector3(0, 0.035f, 0), Sausage)],
        "Juice" => [Box(0.10f, 0.24f, 0.07f, Vector3.Zero, Orange), Cyl(0.02f, 0.03f, new Vector3(0, 0.24f, 0), Green)],
        "Cake" => [Cyl(0.14f, 0.10f, Vector3.Zero, Pink), Cyl(0.14f, 0.02f, new Vector3(0, 0.10f, 0), White), Ball(0.02f, new Vector3(0, 0.135f, 0), Red)],
        "Bag" => [Box(0.36f, 0.30f, 0.16f, Vector3.Zero, Canvas), Box(0.04f, 0.14f, 0.02f, new Vector3(-0.12f, 0.30f, 0), Canvas), Box(0.04f, 0.14f, 0.02f, new Vector3(0.12f, 0.30f, 0), Canvas), Box(0.28f, 0.03f, 0.02f, new Vector3(0, 0.42f, 0), Canvas)],
        "TV" => [Box(0.95f, 0.56f, 0.06f, new Vector3(0, 0.06f, 0), Black), Box(0.88f, 0.49f, 0.01f, new Vector3(0, 0.095f, -0.031f), Screen), Box(0.30f, 0.06f, 0.20f, Vector3.Zero, Grey)],
        "Fridge" => [Box(0.62f, 1.75f, 0.62f, Vector3.Zero, White), Box(0.63f, 0.02f, 0.63f, new Vector3(0, 1.15f, 0), Grey), Box(0.03f, 0.35f, 0.04f, new Vector3(0.24f, 1.3f, -0.32f), Steel)],
        "Washer" => [Box(0.60f, 0.85f, 0.58f, Vector3.Zero, White), new Part(Mesh.Box(0.38f, 0.38f, 0.02f), new Vector3(0, 0.45f, -0.30f), Screen)],
        "Microwave" => [Box(0.50f, 0.30f, 0.36f, Vector3.Zero, Steel), Box(0.32f, 0.22f, 0.01f, new Vector3(-0.06f, 0.04f, -0.18f), Screen)],
        "Kettle" => [Cyl(0.09f, 0.20f, Vector3.Zero, Steel), Box(0.03f, 0.14f, 0.06f, new Vector3(0.11f, 0.04f, 0), Black), Box(0.05f, 0.04f, 0.03f, new Vector3(-0.11f, 0.12f, 0), Steel), Cyl(0.10f, 0.02f, new Vector3(0, -0.02f, 0), Black)],
        "Lamp" => [Cyl(0.08f, 0.03f, Vector3.Zero, Grey), Cyl(0.012f, 0.32f, new Vector3(0, 0.03f, 0), Grey), new Part(Mesh.Cone(0.14f, 0.18f, 12), new Vector3(0, 0.40f, 0), Shade)],
        "Gift" => [Box(0.40f, 0.30f, 0.40f, Vector3.Zero, Red), Box(0.42f, 0.05f, 0.08f, new Vector3(0, 0.28f, 0), Cheese), Box(0.08f, 0.05f, 0.42f, new Vector3(0, 0.28f, 0), Cheese)],
        "Cash" => [Box(0.17f, 0.03f, 0.08f, Vector3.Zero, new Color(0.35f, 0.65f, 0.35f)), Box(0.17f, 0.03f, 0.08f, new Vector3(0.02f, 0.03f, 0.01f), new Color(0.45f, 0.72f, 0.42f))],
        "Fountain" => [Cyl(0.12f, 0.85f, Vector3.Zero, Grey), Cyl(0.30f, 0.12f, new Vector3(0, 0.85f, 0), Steel), Cyl(0.02f, 0.12f, new Vector3(0, 0.97f, 0), Steel)],
        // A wheelie bin: body, lid with its hinge at the back, two wheels at the back.
        "Bin" => [Box(0.58f, 0.95f, 0.70f, new Vector3(0, 0.06f, 0), BinGreen), Box(0.62f, 0.05f, 0.76f, new Vector3(0, 1.01f, 0), new Color(0.10f, 0.26f, 0.14f)), Box(0.50f, 0.04f, 0.05f, new Vector3(0, 0.95f, 0.37f), Black), Cyl(0.08f, 0.06f, new Vector3(-0.25f, 0.0f, 0.30f), Black), Cyl(0.08f, 0.06f, new Vector3(0.25f, 0.0f, 0.30f), Black)],
        "Cone" => [Box(0.36f, 0.03f, 0.36f, Vector3.Zero, Orange), new Part(Mesh.Cone(0.14f, 0.55f, 12), new Vector3(0, 0.30f, 0), Orange), new Part(Mesh.Cylinder(0.095f, 0.07f, 12), new Vector3(0, 0.30f, 0), White)],
        // Upright, facing along z: seen edge-on from the side, its face from the front.
        "Coin" => [new Part(Upright(Mesh.Cylinder(0.12f, 0.025f, 20)), new Vector3(0, 0.12f, 0), Gold, Round: true), new Part(Upright(Mesh.Cylinder(0.085f, 0.03f, 20)), new Vector3(0, 0.12f, 0), new Color(0.85f, 0.62f, 0.12f), Round: true)],
        "Apple" => [Ball(0.05f, new Vector3(0, 0.05f, 0), Red), Box(0.008f, 0.03f, 0.008f, new Vector3(0, 0.095f, 0), Sausage)],
        "Sandwich" => [Box(0.16f, 0.025f, 0.10f, Vector3.Zero, new Color(0.90f, 0.78f, 0.55f)), Box(0.165f, 0.012f, 0.105f, new Vector3(0, 0.025f, 0), Green), Box(0.16f, 0.015f, 0.10f, new Vector3(0, 0.037f, 0), Pink), Box(0.16f, 0.025f, 0.10f, new Vector3(0, 0.052f, 0), new Color(0.90f, 0.78f, 0.55f))],
        // A small apple tree: its crown low enough that a player reaches the apples hanging under it.
        "AppleTree" => [Box(0.26f, 2.0f, 0.26f, Vector3.Zero, new Color(0.40f, 0.27f, 0.16f)), Ball(1.3f, new Vector3(0, 2.9f, 0), Green), Ball(0.9f, new Vector3(0.8f, 2.6f, 0.3f), new Color(0.36f, 0.66f, 0.26f)), Ball(0.8f, new Vector3(-0.7f, 2.7f, -0.2f), new Color(0.26f, 0.52f, 0.18f))],
        "RottenBin" => [Box(0.6f, 0.95f, 0.6f, Vector3.Zero, new Color(0.18f, 0.35f, 0.18f)), Box(0.64f, 0.06f, 0.64f, new Vector3(0, 0.95f, 0), new Color(0.14f, 0.28f, 0.14f))],
        // Car parts of the assembly: a tyre lies flat where it was left; on the car it stands on its tread.
        "WheelFL" or "WheelFR" or "WheelRL" or "WheelRR" => [Cyl(0.32f, 0.22f, Vector3.Zero, Black), Cyl(0.17f, 0.23f, Vector3.Zero, Steel)],
        "WheelUp" => [new Part(StandingTyre, new Vector3(0, 0.32f, 0), Black)],
        "Engine" => [Box(0.62f, 0.42f, 0.50f, Vector3.Zero, Grey), Box(0.50f, 0.10f, 0.36f, new Vector3(0, 0.42f, 0), Red), Cyl(0.09f, 0.12f, new Vector3(0, 0.52f, 0), Steel)],
        "Gearbox" => [Box(0.32f, 0.30f, 0.46f, Vector3.Zero, Steel), Box(0.40f, 0.36f, 0.10f, new Vector3(0, -0.02f, 0.22f), Grey)],
        "Battery" => [Box(0.30f, 0.22f, 0.18f, Vector3.Zero, Black), Cyl(0.02f, 0.04f, new Vector3(-0.09f, 0.22f, 0), Red), Cyl(0.02f, 0.04f, new Vector3(0.09f, 0.22f, 0), Grey)],
        "Radiator" => [Box(0.72f, 0.48f, 0.08f, Vector3.Zero, Steel), Box(0.64f, 0.40f, 0.09f, new Vector3(0, 0.04f, 0), Grey)],
        "DoorL" or "DoorR" => [Box(1.00f, 0.62f, 0.07f, Vector3.Zero, new Color(0.55f, 0.57f, 0.58f)), Box(0.80f, 0.34f, 0.05f, new Vector3(0, 0.62f, 0), Screen)],
        "Terminal" => [Box(0.40f, 1.05f, 0.30f, Vector3.Zero, Grey), Box(0.46f, 0.34f, 0.08f, new Vector3(0, 1.05f, -0.05f), Black), Box(0.38f, 0.26f, 0.01f, new Vector3(0, 1.09f, -0.095f), new Color(0.20f, 0.85f, 0.45f))],
        // Tuning parts as the shop shows them: a wheel on its tread with its rim, a wing, a kit's lip.
        "WheelsStock" => [new Part(StandingTyre, new Vector3(0, 0.32f, 0), Black), new Part(StandingRim, new Vector3(0.12f, 0.32f, 0), Grey)],
        "WheelsSport" => [new Part(StandingTyre, new Vector3(0, 0.32f, 0), Black), new Part(StandingRim, new Vector3(0.12f, 0.32f, 0), Red)],
        "WheelsChrome" => [new Part(StandingTyre, new Vector3(0, 0.32f, 0), Black), new Part(StandingRim, new Vector3(0.12f, 0.32f, 0), Steel)],
        "SpoilerLow" => [Box(1.2f, 0.05f, 0.22f, new Vector3(0, 0.10f, 0), Black), Box(0.05f, 0.10f, 0.12f, new Vector3(-0.45f, 0, 0), Black), Box(0.05f, 0.10f, 0.12f, new Vector3(0.45f, 0, 0), Black)],
        "SpoilerHigh" => [Box(1.3f, 0.05f, 0.30f, new Vector3(0, 0.32f, 0), Red), Box(0.05f, 0.32f, 0.12f, new Vector3(-0.45f, 0, 0), Black), Box(0.05f, 0.32f, 0.12f, new Vector3(0.45f, 0, 0), Black)],
        "KitStreet" => [Box(1.4f, 0.10f, 0.30f, Vector3.Zero, Grey), Box(1.4f, 0.04f, 0.06f, new Vector3(0, 0.10f, -0.12f), Black)],
        "KitRace" => [Box(1.4f, 0.12f, 0.36f, Vector3.Zero, Orange), Box(1.4f, 0.04f, 0.08f, new Vector3(0, 0.12f, -0.14f), Black)],
        // A key on a coloured fob: the bow and fob hang above the shaft, as on a hook.
        _ when itemId.StartsWith("Key", StringComparison.Ordinal) => [Box(0.012f, 0.07f, 0.006f, Vector3.Zero, Steel), Box(0.035f, 0.03f, 0.008f, new Vector3(0, 0.07f, 0), Steel), Box(0.045f, 0.06f, 0.012f, new Vector3(0, 0.10f, 0), KeyFob(itemId))],
        _ when itemId.StartsWith("Box", StringComparison.OrdinalIgnoreCase) => [Box(0.45f, 0.35f, 0.35f, Vector3.Zero, Cardboard), Box(0.46f, 0.02f, 0.08f, new Vector3(0, 0.33f, 0), new Color(0.85f, 0.80f, 0.60f))],
        _ => [Box(0.2f, 0.2f, 0.2f, Vector3.Zero, Grey)],
    };

    /// <summary>The looks that have a model, by item id.</summary>
    public static readonly string[] Looks =
        ["Bread", "Milk", "Cheese", "Apples", "Sausage", "Juice", "Cake", "Bag", "TV", "Fridge", "Washer", "Microwave", "Kettle", "Lamp", "Gift", "Box", "Cash", "Bin", "Cone", "Coin", "Apple", "Sandwich", .. QuestLooks];

    /// <summary>The parts seen from the front, as (centre, size, colour, round): what a flat icon draws.</summary>
    public static IEnumerable<(Vector3 center, Vector3 size, Color colour, bool round)> FrontView(string itemId)
    {
        foreach (var p in PartsOf(itemId))
        {
            var b = p.Mesh.Bounds;
            yield return (p.Center + b.Center, b.Size, p.Colour, p.Round);
        }
    }

    /// <summary>The half size and centre (local, from the node's origin at the bottom) of a kind's look.</summary>
    public static (Vector3 center, Vector3 size) Bounds(string itemId)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in PartsOf(itemId))
        {
            var b = p.Mesh.Bounds;
            min = Vector3.Min(min, p.Center + b.Min);
            max = Vector3.Max(max, p.Center + b.Max);
        }
        return ((min + max) / 2f, max - min);
    }

    private static readonly Dictionary<string, Mesh> s_meshes = [];
    private static readonly Material s_vertexColoured = new(Color.White, "Props (vertex colour)");

    /// <summary>One mesh per look with the colours in its vertices: a prop is one draw, and its node carries the renderer the highlight swaps.</summary>
    public static Mesh MeshOf(string itemId)
    {
        if (s_meshes.TryGetValue(itemId, out var mesh)) return mesh;
        var b = new MeshBuilder();
        foreach (var p in PartsOf(itemId)) b.Add(p.Mesh, Matrix4x4.CreateTranslation(p.Center), p.Colour);
        s_meshes[itemId] = mesh = b.ToMesh("Prop " + itemId);
        return mesh;
    }

    /// <summary>Gives <paramref name="node"/> the look of <paramref name="itemId"/>, standing on its origin.</summary>
    public static void Build(SceneObject node, string itemId) => node.AddComponent<MeshRenderer>(r =>
    {
        r.Mesh = MeshOf(itemId);
        r.SharedMaterial = s_vertexColoured;
    });
}
