using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.World;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;

namespace Roamtown.Content.Props;

/// <summary>
/// Free food in the park by the avenue: an apple tree beside the bench row whose low apples a hungry player can
/// pick (one grows back every day the game starts, two are there only once) and a forgotten sandwich on a bench.
/// </summary>
public static class ParkSnacks
{
    public const string APPLE_1 = "cons_park_apple_1";
    public const string APPLE_2 = "cons_park_apple_2";
    public const string SANDWICH = "cons_bench_sandwich";

    public const float APPLE_NUTRITION = 10f;
    public const float SANDWICH_NUTRITION = 25f;

    /// <summary>The park next to the home's side of the avenue.</summary>
    public static Area Park => ZonePlan.Lot(CityPlan.ZoneA.Blocks.Where(b => b.Use == BlockUse.Park).Skip(1).First());

    private static float Y => CityPlan.KerbHeight;

    /// <summary>Between the fourth and fifth bench, on the pond's side of the cross path: no other tree stands there.</summary>
    public static Vector3 TreeFoot => (PlaceLayout.Bench(Park, 3, Y) + PlaceLayout.Bench(Park, 4, Y)) / 2f + new Vector3(0, 0, 0.6f);

    /// <summary>Bottoms of the three apples: under the crown, on the path's side, at a reach above the ground.</summary>
    public static Vector3 Apple(int i) => TreeFoot + i switch
    {
        0 => new Vector3(-0.55f, 1.72f, -0.95f),
        1 => new Vector3(0.35f, 1.78f, -1.05f),
        _ => new Vector3(1.15f, 1.70f, -0.70f),
    };

    /// <summary>On the seat of the third bench, at its east end.</summary>
    public static Vector3 SandwichSpot => PlaceLayout.Bench(Park, 2, Y) + new Vector3(0.5f, 0.49f, 0.02f);

    public static void Build(Transform parent, AudioSource eatSound)
    {
        var tree = new SceneObject("Apple tree", parent);
        tree.Transform.Position = TreeFoot;
        PropModels.Build(tree, "AppleTree");
        tree.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.35f, 2.0f, 0.35f);
            c.Center = new Vector3(0, 1.0f, 0);
        });
        // The first apple grows back: it has no prop behind it and no saved flag.
        Snack("Apple (grows back)", "Apple", Apple(0), parent, eatSound, APPLE_NUTRITION, null);
        Snack("Apple 1", "Apple", Apple(1), parent, eatSound, APPLE_NUTRITION, APPLE_1);
        Snack("Apple 2", "Apple", Apple(2), parent, eatSound, APPLE_NUTRITION, APPLE_2);
        // The bench's own collider covers its seat: the sandwich's reaches up and out over the seat's front edge,
        // so a ray aimed at the sandwich meets it before the bench.
        Snack("Sandwich", "Sandwich", SandwichSpot, parent, eatSound, SANDWICH_NUTRITION, SANDWICH, reach: (new Vector3(0, 0.45f, -0.17f), new Vector3(0.45f, 0.9f, 0.6f)));
    }

    private static FoodExt Snack(string name, string look, Vector3 bottom, Transform parent, AudioSource eatSound, float nutrition, string? once, (Vector3 center, Vector3 size)? reach = null)
    {
        var o = new SceneObject(name, parent) { Tag = GameTags.Interactive };
        o.Transform.Position = bottom;
        PropModels.Build(o, look);
        PropPoints.NearOnly(o);
        var (center, size) = PropModels.Bounds(look);
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = reach?.size ?? Vector3.Max(size, new Vector3(0.2f));
            c.Center = reach?.center ?? center;
            c.IsTrigger = true;
        });
        var food = o.AddComponent<FoodExt>(f =>
        {
            f.nutrition = nutrition;
            f.audioSource = eatSound;
            f.soundFX = SoundClips.Get("eat_crunch");
        });
        if (once is not null)
        {
            var consumable = o.AddComponent<ConsumableObject>(c => c.prefsName = once);
            food.onUse.AddPersistent(consumable.Consume);
        }
        o.AddComponent<InteractiveObject>().onUse.AddPersistent(food.OnUse);
        return food;
    }
}
