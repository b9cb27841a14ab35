/*
 * Holds the appearance data of the people as fixed tables, with no behaviour of its own. Each
 * entry's Key becomes a prefab key in CharacterPrefabs.Register, and which array it sits in
 * decides whether a bare body or a complete walking pedestrian is built for it.
 * CharacterBody.Build then reads the entry's colours, height, build and hair style to size and
 * tint the boxes. The arrays use the shared colour fields, so those must be initialised first.
 */
using Roamtown.Platform;

namespace Roamtown.Content.People;

/// <summary>
/// Picks the boxes CharacterBody.AddHair puts on the head; a new value needs a case there, or the
/// head gets no hair boxes. The brows take the Hair colour whatever the style.
/// </summary>
public enum HairStyle
{
    /// <summary>
    /// One slab, 0.3 head heights tall and centred 0.4 above the middle, so it spans 0.25 to 0.55
    /// and stays just clear of the brows, which end at 0.225.
    /// </summary>
    Short,
    /// <summary>
    /// Adds a back panel to the top slab, reaching from 0.4 above the middle of the head to 0.7
    /// below it, 0.2 past the chin.
    /// </summary>
    Long,
    /// <summary>
    /// Still uses Hair: a low band round the back of the head leaves the crown bare.
    /// </summary>
    Bald,
    /// <summary>
    /// Crown and peak take Accent, or Hair when Accent is null.
    /// </summary>
    Cap,
}

/// <summary>
/// How one of our people looks: colours of skin, hair and clothes, height and build. The whole description of a
/// body is here; <see cref="CharacterBody"/> turns it into one mesh.
/// </summary>
public sealed record CharacterLook(
    string Key,
    Color Skin,
    Color Hair,
    Color Top,
    Color Bottom,
    Color Shoes,
    float Height = 1.75f,
    float Build = 1f,
    HairStyle Style = HairStyle.Short,
    bool LongSleeves = true,
    Color? Accent = null);

/// <summary>Every body in the city by asset key: eight kinds of passer-by, two farm hands and the named characters.</summary>
public static class CharacterLooks
{
    /// <summary>
    /// Static fields initialise in textual order, so these three lines must stay above the arrays,
    /// which would otherwise copy colours not yet set.
    /// </summary>
    private static readonly Color Fair = new(0.93f, 0.78f, 0.66f), Olive = new(0.8f, 0.62f, 0.46f), Brown = new(0.55f, 0.38f, 0.26f), Pale = new(0.97f, 0.85f, 0.76f);
    private static readonly Color Black = new(0.08f, 0.07f, 0.06f), Chestnut = new(0.36f, 0.2f, 0.1f), Blond = new(0.85f, 0.72f, 0.42f), Grey = new(0.72f, 0.72f, 0.7f), Ginger = new(0.7f, 0.32f, 0.12f);
    private static readonly Color Jeans = new(0.2f, 0.28f, 0.48f), Charcoal = new(0.2f, 0.2f, 0.22f), Khaki = new(0.62f, 0.56f, 0.4f), DarkShoes = new(0.12f, 0.1f, 0.09f), White = new(0.92f, 0.92f, 0.9f);

    /// <summary>
    /// Height also sets the capsule and the agent's speed: 1.6 gives 1.43 * 1.6 / 1.75, about 1.31
    /// m/s.
    /// </summary>
    public static readonly CharacterLook[] Pedestrians =
    [
        new("chr_ped_01", Fair, Chestnut, new Color(0.75f, 0.18f, 0.16f), Jeans, DarkShoes),
        new("chr_ped_02", Olive, Black, new Color(0.16f, 0.5f, 0.36f), Charcoal, DarkShoes, 1.68f, 0.92f, HairStyle.Long, false),
        new("chr_ped_03", Brown, Black, new Color(0.95f, 0.78f, 0.2f), Khaki, White, 1.82f, 1.05f),
        new("chr_ped_04", Pale, Blond, new Color(0.55f, 0.35f, 0.65f), Jeans, White, 1.64f, 0.9f, HairStyle.Long),
        new("chr_ped_05", Fair, Grey, new Color(0.3f, 0.32f, 0.36f), Charcoal, DarkShoes, 1.72f, 1.12f),
        new("chr_ped_06", Olive, Chestnut, new Color(0.2f, 0.45f, 0.75f), Khaki, DarkShoes, 1.78f, 1f, HairStyle.Cap, false, new Color(0.8f, 0.15f, 0.15f)),
        new("chr_ped_07", Brown, Black, new Color(0.9f, 0.5f, 0.55f), White, DarkShoes, 1.6f, 0.88f, HairStyle.Long, false),
        new("chr_ped_08", Pale, Ginger, new Color(0.4f, 0.55f, 0.2f), Jeans, DarkShoes, 1.86f, 0.96f),
    ];

    /// <summary>
    /// Built as complete pedestrians too, but their keys go into FarmPedestrians, apart from the
    /// city's list.
    /// </summary>
    public static readonly CharacterLook[] FarmHands =
    [
        new("chr_ped_farmer_1", Olive, Chestnut, new Color(0.55f, 0.2f, 0.15f), new Color(0.25f, 0.3f, 0.45f), new Color(0.3f, 0.22f, 0.12f), 1.8f, 1.1f, HairStyle.Cap, true, new Color(0.3f, 0.45f, 0.2f)),
        new("chr_ped_farmer_2", Fair, Blond, new Color(0.85f, 0.8f, 0.6f), new Color(0.35f, 0.28f, 0.2f), new Color(0.3f, 0.22f, 0.12f), 1.66f, 1f, HairStyle.Long),
    ];

    /// <summary>
    /// Entries here get only body, animator and foot planting, without agent, collider or
    /// pedestrian tag.
    /// </summary>
    public static readonly CharacterLook[] Named =
    [
        new("chr_guard", Fair, Black, new Color(0.15f, 0.2f, 0.3f), new Color(0.12f, 0.15f, 0.22f), DarkShoes, 1.84f, 1.12f, HairStyle.Cap, true, new Color(0.12f, 0.15f, 0.22f)),
        new("chr_clerk", Olive, Chestnut, new Color(0.2f, 0.55f, 0.3f), Charcoal, DarkShoes, 1.7f, 0.95f, HairStyle.Long, false),
        new("chr_gardener", Brown, Grey, new Color(0.35f, 0.5f, 0.25f), new Color(0.45f, 0.36f, 0.22f), new Color(0.25f, 0.35f, 0.2f), 1.76f, 1.02f, HairStyle.Cap, true, new Color(0.9f, 0.8f, 0.3f)),
        new("chr_old_man", Pale, White, new Color(0.5f, 0.42f, 0.32f), new Color(0.3f, 0.3f, 0.32f), DarkShoes, 1.7f, 1.0f, HairStyle.Bald),
        new("chr_shopkeeper", Fair, Chestnut, White, Charcoal, DarkShoes, 1.78f, 1.15f, HairStyle.Short, false),
        new("chr_bus_lady", Fair, Grey, new Color(0.6f, 0.2f, 0.35f), new Color(0.35f, 0.25f, 0.3f), DarkShoes, 1.62f, 1.05f, HairStyle.Long),
        new("chr_postman", Olive, Black, new Color(0.2f, 0.35f, 0.7f), new Color(0.15f, 0.2f, 0.4f), DarkShoes, 1.75f, 1f, HairStyle.Cap, false, new Color(0.2f, 0.35f, 0.7f)),
        new("chr_flagman", Brown, Black, new Color(0.95f, 0.45f, 0.1f), Charcoal, DarkShoes, 1.8f, 1f, HairStyle.Cap, true, White),
        new("chr_cafe_guest", Olive, Chestnut, new Color(0.25f, 0.6f, 0.7f), new Color(0.75f, 0.7f, 0.6f), White, 1.7f, 0.95f, HairStyle.Long, false),
        // Quest givers and riders.
        new("chr_granny", Pale, White, new Color(0.62f, 0.3f, 0.42f), new Color(0.36f, 0.3f, 0.4f), DarkShoes, 1.58f, 1.08f, HairStyle.Long),
        new("chr_mechanic", Fair, Black, new Color(0.2f, 0.3f, 0.5f), new Color(0.2f, 0.3f, 0.5f), DarkShoes, 1.8f, 1.1f, HairStyle.Cap, false, new Color(0.75f, 0.2f, 0.15f)),
        new("chr_farmer", Olive, Grey, new Color(0.6f, 0.22f, 0.18f), new Color(0.3f, 0.35f, 0.25f), new Color(0.3f, 0.22f, 0.12f), 1.78f, 1.12f, HairStyle.Cap, true, new Color(0.85f, 0.75f, 0.45f)),
        new("chr_tractor_driver", Brown, Chestnut, new Color(0.9f, 0.6f, 0.15f), Jeans, new Color(0.3f, 0.22f, 0.12f), 1.74f, 1.05f, HairStyle.Short, false),
        new("chr_organiser", Fair, Blond, new Color(0.1f, 0.1f, 0.12f), Charcoal, DarkShoes, 1.76f, 0.98f, HairStyle.Long, true),
        new("chr_bob", Pale, Ginger, new Color(0.35f, 0.55f, 0.35f), Khaki, DarkShoes, 1.82f, 1.2f, HairStyle.Short, false),
        new("chr_cyclist", Olive, Black, new Color(0.95f, 0.85f, 0.15f), new Color(0.1f, 0.1f, 0.12f), White, 1.76f, 0.92f, HairStyle.Cap, false, new Color(0.15f, 0.5f, 0.85f)),
    ];

    /// <summary>
    /// Lazy: each enumeration walks the three arrays again, in this order.
    /// </summary>
    public static IEnumerable<CharacterLook> All => Pedestrians.Concat(FarmHands).Concat(Named);
}
