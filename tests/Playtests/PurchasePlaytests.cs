/*
 * Plays one shopping trip from start to end: take the gift for money, fetch the bag, buy bread and
 * milk, put them away at home and eat the bread. Each stage relies on the state the one before it
 * left, such as money, bag contents and the player's position, so the order matters. Walking and
 * key presses go through the PlayerMoves helpers, and the asserts read the game's services and
 * scene objects. A second session on the same SQLite file then checks what was kept.
 */
using System.Numerics;
using Roamtown.Content.Props;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Playtests;

public class PurchasePlaytests
{
    private static readonly Vector3 Up = new(0, 1, 0);

    // Around the home and from it to the shops: along the street, down the cross street, along the avenue's sidewalk.
    public static readonly Vector3[] HomeToGrocery =
    [
        new(-230f, 0.15f, 28.5f), new(-230f, 0f, 20f), new(-190f, 0f, 20f), new(-190f, 0f, -80f), new(-168f, 0.15f, -80.5f), new(-168f, 0.25f, -72f),
    ];

    /// <summary>
    /// Starts at the point where HomeToGrocery starts, so the two routes join there in either
    /// direction. The walker compares only X and Z, so the repeated point counts as reached at once
    /// and the heights do not steer.
    /// </summary>
    public static readonly Vector3[] IntoHome = [new(-230f, 0.15f, 28.5f), new(-230f, 0.25f, 31.8f)];

    public static readonly Vector3[] HallToKitchen = [new(-236.5f, 0.25f, 33.6f), new(-240.5f, 0.25f, 33.6f)];

    /// <summary>
    /// Builds a new array, so the shared static routes keep their order for the next walk.
    /// </summary>
    public static Vector3[] Reverse(Vector3[] w) => [.. w.Reverse()];

    private static Vector3 CentreOf(SceneObject o, string look) => o.Transform.Position + PropModels.Bounds(look).center;

    [Fact]
    public void Daily_gift_bag_bread_and_milk_carried_home_eaten_and_kept_across_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "roamtown-purchase-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The folder is new, so the store starts empty: the money is 0 and the gift is on
            // offer. The game is disposed before the store it uses, because usings unwind in
            // reverse order.
            using (var store = new SqlitePrefsBackend(Path.Combine(dir, "prefs.db")))
            using (var game = new GameSession(prefs: store).WithoutPedestrians())
            {
                Assert.True(game.Ready);
                var gc = game.Controller;
                var gift = SceneObject.FindObjectOfType<DailyGift>()!;
                Assert.Equal(0, MoneyService.Value);

                // The gift on the porch.
                Assert.True(gift.gift!.ActiveSelf, "a fresh install offers the gift");
                game.WalkThrough(new Vector3(HomeProps.GiftSpot.X, 0.15f, HomeProps.GiftSpot.Z - 0.9f));
                game.Use(CentreOf(gift.gift, "Gift"), "the gift");
                Assert.Equal(500, MoneyService.Value);
                Assert.False(gift.gift.ActiveSelf);

                // The bag from its hook.
                game.WalkThrough(IntoHome);
                // Single also checks that the scene has exactly one active bag place.
                var hook = SceneObject.FindObjectsOfType<PropUnitPut>().Single(p => p.propData!.IsBag);
                game.WalkThrough(HomeProps.StandFor(PropType.Food, 0));
                game.Use(CentreOf(hook.SceneObject, "Bag"), "the bag on its hook");
                Assert.True(gc.hands!.IsBagInHands());
                Assert.Same(PropCatalog.Current.Get(PropType.Food, 0)!.Ico, gc.hands.slotContainer!.Sprite);

                // To the grocery: bread and milk.
                game.WalkThrough([.. Reverse(IntoHome), .. HomeToGrocery]);
                // The prices are written out here and compared with the dialog text, so a price
                // change must be made here too. The balance goes 500, 480, 455.
                foreach (var (num, price) in new[] { (1, 20), (2, 25) })
                {
                    // A take that shares its object with a PropUnitPut is left out, so Single
                    // settles on the shelf item.
                    var shelf = SceneObject.FindObjectsOfType<PropUnitTake>().Single(t => t.propData!.Type == PropType.Food && t.propData.Num == num && t.GetComponent<PropUnitPut>() is null);
                    int before = MoneyService.Value;
                    game.WalkThrough(ShopStock.StandFor(shelf.Transform.Position));
                    game.Use(CentreOf(shelf.SceneObject, shelf.propData!.ItemId), shelf.propData.ItemId);
                    Assert.Equal(price.ToString(), gc.dialogs!.secondLine!.Text);
                    // Button 0 is the dialog's first button; the asserts after it show that it
                    // accepts the purchase.
                    game.Answer(0);
                    Assert.Equal(before - price, MoneyService.Value);
                    Assert.Contains(shelf, gc.foodBag!.foodInBag);
                    Assert.False(shelf.SceneObject.ActiveSelf);
                }
                Assert.Equal(455, MoneyService.Value);

                // Home; the places glow while their foods are carried.
                game.WalkThrough([.. Reverse(HomeToGrocery), .. IntoHome, .. HallToKitchen]);
                // Sorting by number puts bread (1) at index 0 and milk (2) at index 1, which the
                // eating step below relies on.
                var places = SceneObject.FindObjectsOfType<PropUnitPut>().Where(p => p.propData!.Type == PropType.Food && p.propData.Num is 1 or 2).OrderBy(p => p.propData!.Num).ToArray();
                Assert.All(places, p => Assert.True(p.SceneObject.ActiveSelf && p.IsHighlighted && p.GetComponent<Roamtown.Game.Player.HelperHighlight>()!.IsHighlighted));
                foreach (var p in places)
                {
                    game.WalkThrough(HomeProps.StandFor(PropType.Food, p.propData!.Num));
                    game.Use(CentreOf(p.SceneObject, p.propData.ItemId), "the place of " + p.propData.ItemId);
                    // Gives the game four more frames after the key press before the place's state
                    // is read.
                    game.Host.Step(4);
                    Assert.True(p.IsPut);
                    Assert.False(p.IsHighlighted);
                }
                Assert.True(gc.hands.IsEmpty, "the last food out puts the bag back on its hook");
                Assert.True(hook.IsPut);

                // The bar drains on a fast clock to about half, then the bread is eaten.
                gc.health!.decayPerSecond = 10f;
                Assert.True(game.Host.RunUntil(() => HealthService.Ratio <= 0.5f, 10));
                // Stopping the decay keeps the bar still during the walk to the bread, so the
                // value read next is an exact base for the sum.
                gc.health.decayPerSecond = 0f;
                float hunger = HealthService.Current;
                game.WalkThrough(HomeProps.StandFor(PropType.Food, 1));
                game.Use(CentreOf(places[0].SceneObject, "Bread"), "the bread");
                // The gain is capped at what is missing up to 100: at 50, a food worth 30 gives
                // 80, and one worth 70 gives 100. The comparison is to two decimals.
                Assert.Equal(hunger + MathF.Min(HomeProps.Nutrition(1), 100f - hunger), HealthService.Current, 2);
                Assert.False(places[0].SceneObject.ActiveSelf);
            }

            // A new process on the same store.
            using (var store = new SqlitePrefsBackend(Path.Combine(dir, "prefs.db")))
            using (var game = new GameSession(prefs: store).WithoutPedestrians())
            {
                Assert.True(game.Ready);
                // Keyed by prop number here, unlike the sorted array above: 0 is the bag, 1 the
                // bread, 2 the milk. Inactive places are included because the eaten bread's place
                // is hidden, and ToDictionary throws if two places share a number.
                var places = SceneObject.FindObjectsOfType<PropUnitPut>(includeInactive: true).Where(p => p.propData!.Type == PropType.Food).ToDictionary(p => p.propData!.Num);
                Assert.True(places[2].SceneObject.ActiveSelf, "the milk is still at home");
                Assert.False(places[1].SceneObject.ActiveSelf, "the bread was eaten");
                Assert.True(places[0].SceneObject.ActiveSelf, "the bag hangs on its hook");
                Assert.Equal(455, MoneyService.Value);
                game.Host.Step(4);
                Assert.True(places[2].IsPut);
                Assert.False(SceneObject.FindObjectOfType<DailyGift>()!.gift!.ActiveSelf, "the gift was taken today");
            }
        }
        finally
        {
            // Releases the pooled connections' hold on the database file so that the folder can be
            // deleted, also when an assert has failed.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }
}
