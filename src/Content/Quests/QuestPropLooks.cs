/*
 * Describes the look of each quest good as a short list of coloured shapes, chosen by item id. Box
 * and Cyl take the bottom centre of the shape and Ball its middle, so parts stack by adding
 * heights: the milk bottle's body ends at 0.22, where its neck starts, and the cap follows at
 * 0.28. A good's lowest part starts at or near y = 0, which lets QuestWorld stand it on a spot by
 * its bottom.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Props;

// The quests' own goods and finds, in the props' style: one mesh each and an icon from the same parts.
public static partial class PropModels
{
    /// <summary>
    /// Straw has the same values as the hat QuestWorld models on the scarecrow, so the found hat
    /// and the worn one match; change both together.
    /// </summary>
    private static readonly Color Rubber = new(0.10f, 0.10f, 0.11f), Hub = new(0.70f, 0.72f, 0.75f), Straw = new(0.85f, 0.72f, 0.35f);
    private static readonly Color Burlap = new(0.66f, 0.54f, 0.36f), Coal = new(0.14f, 0.13f, 0.13f);
    private static readonly Color TrophyGold = new(0.95f, 0.76f, 0.22f);
    private static readonly Color Stem = new(0.25f, 0.55f, 0.2f), Petal = new(0.92f, 0.30f, 0.45f), Jerry = new(0.75f, 0.12f, 0.10f);

    /// <summary>
    /// Each id here has a case in QuestPartsOf and the other way round; a new good needs both
    /// entries, spelt alike.
    /// </summary>
    private static string[] QuestLooks => ["Toolbox", "GrannyMilk", "SeedSack", "FuelCan", "Helmet", "Flowers", "SpareWheel", "Wrench", "ScarecrowHat", "Trophy", "Parcel", "coal_bag", "sausage_pack", "GymCard"];

    /// <summary>
    /// Matches the id exactly, case included, and gives null for an id it has no look for; each
    /// match builds a new array. Trim overlaps or stands slightly proud of what it lies on, since
    /// faces in the same plane would flicker: the seed sack's front is at z = -0.13 and its label
    /// reaches -0.1335, and the spare wheel's hub runs from -0.005 to 0.205 around a tyre of 0 to
    /// 0.20. Labels and the helmet's visor sit on the -z side, so that is the front.
    /// </summary>
    private static Part[]? QuestPartsOf(string itemId) => itemId switch
    {
        "Toolbox" => [Box(0.46f, 0.22f, 0.22f, Vector3.Zero, Red), Box(0.47f, 0.02f, 0.23f, new Vector3(0, 0.2f, 0), Black), Box(0.2f, 0.05f, 0.03f, new Vector3(0, 0.22f, 0), Black)],
        // A big glass bottle of farm milk with a blue cap.
        "GrannyMilk" => [Cyl(0.06f, 0.22f, Vector3.Zero, White), Cyl(0.035f, 0.06f, new Vector3(0, 0.22f, 0), White), Cyl(0.037f, 0.025f, new Vector3(0, 0.28f, 0), Blue)],
        "SeedSack" => [Box(0.42f, 0.50f, 0.26f, Vector3.Zero, Burlap), Box(0.30f, 0.06f, 0.18f, new Vector3(0, 0.50f, 0), Burlap), Box(0.2f, 0.12f, 0.005f, new Vector3(0, 0.22f, -0.131f), Green)],
        "FuelCan" => [Box(0.32f, 0.38f, 0.16f, Vector3.Zero, Jerry), Box(0.16f, 0.05f, 0.05f, new Vector3(-0.04f, 0.38f, 0), Black), Cyl(0.03f, 0.06f, new Vector3(0.11f, 0.38f, 0), Black)],
        "Helmet" => [Ball(0.16f, new Vector3(0, 0.16f, 0), Orange), Box(0.24f, 0.07f, 0.02f, new Vector3(0, 0.15f, -0.15f), Screen)],
        "Flowers" => [Cyl(0.05f, 0.10f, Vector3.Zero, Stem), Cyl(0.012f, 0.22f, new Vector3(0, 0.10f, 0), Stem), Ball(0.05f, new Vector3(-0.05f, 0.34f, 0), Petal), Ball(0.05f, new Vector3(0.05f, 0.35f, 0.02f), Cheese), Ball(0.05f, new Vector3(0, 0.37f, -0.04f), White)],
        // Lying flat on the ground: the tyre seen from above.
        "SpareWheel" => [Cyl(0.30f, 0.20f, Vector3.Zero, Rubber), Cyl(0.17f, 0.21f, new Vector3(0, -0.005f, 0), Hub)],
        "Wrench" => [Box(0.40f, 0.03f, 0.05f, Vector3.Zero, Steel), Box(0.09f, 0.03f, 0.09f, new Vector3(0.2f, 0, 0), Steel), Box(0.08f, 0.03f, 0.08f, new Vector3(-0.2f, 0, 0), Steel)],
        "ScarecrowHat" => [Cyl(0.26f, 0.02f, Vector3.Zero, Straw), Cyl(0.13f, 0.14f, new Vector3(0, 0.02f, 0), Straw), Cyl(0.135f, 0.03f, new Vector3(0, 0.05f, 0), Red)],
        "Trophy" => [Box(0.16f, 0.05f, 0.16f, Vector3.Zero, Black), Cyl(0.025f, 0.12f, new Vector3(0, 0.05f, 0), TrophyGold), Cyl(0.09f, 0.14f, new Vector3(0, 0.17f, 0), TrophyGold), Box(0.22f, 0.03f, 0.03f, new Vector3(0, 0.24f, 0), TrophyGold)],
        "Parcel" => [Box(0.40f, 0.26f, 0.30f, Vector3.Zero, Cardboard), Box(0.41f, 0.02f, 0.05f, new Vector3(0, 0.25f, 0), new Color(0.9f, 0.85f, 0.7f)), Box(0.05f, 0.02f, 0.31f, new Vector3(0, 0.25f, 0), new Color(0.9f, 0.85f, 0.7f))],
        "coal_bag" => [Box(0.40f, 0.45f, 0.24f, Vector3.Zero, Coal), Box(0.28f, 0.05f, 0.16f, new Vector3(0, 0.45f, 0), Coal), Box(0.22f, 0.14f, 0.005f, new Vector3(0, 0.2f, -0.121f), Orange)],
        "sausage_pack" => [Box(0.30f, 0.06f, 0.20f, Vector3.Zero, White), new Part(Mesh.Cylinder(0.03f, 0.26f, 10), new Vector3(-0.05f, 0.06f, 0), Sausage), new Part(Mesh.Cylinder(0.03f, 0.26f, 10), new Vector3(0.05f, 0.06f, 0), Sausage)],
        "GymCard" => [Box(0.09f, 0.005f, 0.055f, Vector3.Zero, Blue), Box(0.06f, 0.006f, 0.01f, new Vector3(0, 0, -0.015f), White)],
        _ => null,
    };
}
