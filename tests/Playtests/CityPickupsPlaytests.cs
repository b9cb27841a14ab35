/*
 * Picks up what lies about the town in a running session and checks both the immediate effect and
 * what a restart keeps. TwoRuns carries every test: it plays two sessions one after the other on
 * the same database file, so the second sees only what the first has saved. Inside a run the
 * helpers turn a prop's place into a spot to stand on and a point to aim at. Objects found in the
 * first run belong to that session, so the second looks its own up again.
 */
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.Props;
using Roamtown.Content.World;
using Roamtown.Game.Achievements;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Playtests;

/// <summary>What lies about the old town for the taking: coins, park snacks, the wheelie bin, the neighbour's cake.</summary>
public class CityPickupsPlaytests
{
    /// <summary>Two runs of the game on one store in a fresh folder: what the first leaves, the second finds.</summary>
    private static void TwoRuns(Action<GameSession> first, Action<GameSession> second)
    {
        // A name of its own for each call keeps tests that run side by side, or leftovers of an
        // earlier one, from sharing a database.
        string dir = Path.Combine(Path.GetTempPath(), "roamtown-pickups-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var run in new[] { first, second })
            {
                using var store = new SqlitePrefsBackend(Path.Combine(dir, "prefs.db"));
                // Declared after the store and so disposed before it, and both are gone before the
                // loop opens the file again: the second run reads what was really written.
                using var game = new GameSession(prefs: store).WithoutPedestrians();
                Assert.True(game.Ready);
                run(game);
            }
        }
        finally
        {
            // Pooled connections can keep the database file open after the store is disposed, and
            // deleting an open file fails on Windows, so the pools are emptied first. Being in the
            // finally block, this happens after a failed run as well.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Keeps only X and Z of the point and puts the feet just above kerb height; the offsets step
    /// aside so that the player does not stand on the prop.
    /// </summary>
    private static Vector3 Ground(Vector3 p, float dx = 0f, float dz = 0f) => new(p.X + dx, CityPlan.KerbHeight + 0.05f, p.Z + dz);

    /// <summary>
    /// The model's centre is added along the world's axes and does not turn with the object.
    /// </summary>
    private static Vector3 CentreOf(Component c, string look) => c.Transform.Position + PropModels.Bounds(look).center;

    [Fact]
    public void Coins_pay_500_each_count_up_the_tally_and_stay_found_after_a_restart()
    {
        TwoRuns(game =>
        {
            var coins = SceneObject.FindObjectsOfType<Coin>();
            Assert.Equal(CityCoins.COUNT, coins.Count);
            // Small things far off are not drawn: from the doorstep the park's coins cost no draw calls.
            Assert.True(coins.Single(c => c.numCoin == 0).GetComponent<Roamtown.Platform.Rendering.MeshRenderer>()!.Enabled);
            // Coin 2 exists but its renderer is off at this distance, so a test of visibility has
            // to look at the renderer and not at whether the coin is found.
            Assert.False(coins.Single(c => c.numCoin == 2).GetComponent<Roamtown.Platform.Rendering.MeshRenderer>()!.Enabled);
            // The doorstep's coin is a few steps from where a new player stands.
            var (first, _) = CityCoins.Spot(0);
            game.WalkThrough(Ground(first, dz: -0.8f));
            game.Use(first, "the coin by the door");
            Assert.Equal(500, MoneyService.Value);
            Assert.Equal("FIND_COIN | 1 / 10", Key(game));
            var (square, _) = CityCoins.Spot(7);
            // Stands 0.9 metres to the +X side and faces -90 degrees, which is back towards the
            // coin.
            game.StandAt(Ground(square, dx: 0.9f), -90f);
            game.Use(square, "the coin on the square");
            Assert.Equal(1000, MoneyService.Value);
            Assert.Equal("FIND_COIN | 2 / 10", Key(game));
        }, game =>
        {
            Assert.Equal(1000, MoneyService.Value);
            // Coins 0 and 7 were taken in the first run, so eight of the ten are left; the sort
            // makes the order of the search irrelevant.
            var left = SceneObject.FindObjectsOfType<Coin>().Select(c => c.numCoin).Order().ToArray();
            Assert.Equal([1, 2, 3, 4, 5, 6, 8, 9], left);
        });
    }

    /// <summary>The coin dialog as the player reads it, with the text id in place of its translation.</summary>
    private static string Key(GameSession game)
    {
        var d = game.Controller.dialogs!;
        Assert.True(d.IsShown, "the coin's tally is shown");
        // Swapping the translated words for their id keeps the expected text the same in whichever
        // language runs. If the dialog showed another text nothing would be replaced and the
        // comparison would fail.
        return game.Shown().Replace(d.dialogsTexts!.GetTranslatedText(DialogTxt.FIND_COIN), nameof(DialogTxt.FIND_COIN));
    }

    [Fact]
    public void Park_snacks_fill_the_bar_and_only_the_tree_s_first_apple_is_back_after_a_restart()
    {
        TwoRuns(game =>
        {
            HealthService.Set(40f);
            // The park's snacks are the foods with a negative number. Keying them by name also
            // demands that the names differ, as a duplicate throws.
            var snacks = SceneObject.FindObjectsOfType<FoodExt>().Where(f => f.foodNum < 0).ToDictionary(f => f.Name);
            // Fetched while the apple is still there, so that its sound can be checked after it
            // has been eaten.
            var eat = snacks["Apple 1"].audioSource!;
            game.StandAt(Ground(ParkSnacks.TreeFoot, dz: -2.2f), 0f);
            // The bar drains a little while the player looks about: each bite is measured against the bar before it.
            float Bite(Action use)
            {
                // Measures just around the use, so drain from earlier walking is left out; the
                // tolerance of 0.1 takes up what is lost during the use itself.
                float before = HealthService.Current;
                use();
                return HealthService.Current - before;
            }
            foreach (var (name, i) in new[] { ("Apple (grows back)", 0), ("Apple 1", 1) })
            {
                Assert.Equal(ParkSnacks.APPLE_NUTRITION, Bite(() => game.Use(ParkSnacks.Apple(i) + PropModels.Bounds("Apple").center, name)), 0.1f);
                Assert.False(snacks[name].SceneObject.ActiveSelf);
            }
            Assert.True(eat.IsPlaying);
            Assert.Same(SoundClips.Get("eat_crunch"), eat.clip);
            // A second use of an eaten apple is impossible: nothing is there for the ray.
            game.LookAt(ParkSnacks.Apple(1) + PropModels.Bounds("Apple").center);
            // The null-conditional lets this pass both when the gaze meets nothing and when it
            // meets another object.
            Assert.NotSame(snacks["Apple 1"].SceneObject, game.Controller.rayCaster!.currentInteractiveObject?.SceneObject);

            game.StandAt(Ground(ParkSnacks.SandwichSpot, dz: -0.9f), 0f);
            Assert.Equal(ParkSnacks.SANDWICH_NUTRITION, Bite(() => game.Use(ParkSnacks.SandwichSpot + new Vector3(0, 0.04f, 0), "the sandwich on the bench")), 0.1f);
        }, game =>
        {
            // The search leaves out inactive objects, so eaten snacks are missing from the list.
            // Three were eaten, and only the apple that grows back is there again, beside the
            // untouched Apple 2.
            var shown = SceneObject.FindObjectsOfType<FoodExt>().Where(f => f.foodNum < 0).Select(f => f.Name).Order().ToArray();
            Assert.Equal(["Apple (grows back)", "Apple 2"], shown);
            Assert.Equal(1, Prefs.GetInt(ParkSnacks.APPLE_1));
            Assert.Equal(1, Prefs.GetInt(ParkSnacks.SANDWICH));
        });
    }

    [Fact]
    public void The_wheelie_bin_set_out_at_the_kerb_earns_dumpster_once_and_is_back_by_the_wall_after_a_restart()
    {
        // Inactive objects are included because the spot is switched off until the bin is carried,
        // and the bin while it is in the hands.
        static PropUnitPut Spot() => SceneObject.FindObjectsOfType<PropUnitPut>(includeInactive: true).Single(p => p.propData is { Type: PropType.Movable, Num: MovableSpots.BIN });
        static PropUnitTake Bin() => SceneObject.FindObjectsOfType<PropUnitTake>(includeInactive: true).Single(t => t.propData is { Type: PropType.Movable, Num: MovableSpots.BIN });
        TwoRuns(game =>
        {
            // The service must be signed in before the handler is added and the bin is moved.
            Assert.True(game.Host.RunUntil(() => AchievementsManager.IsAuthenticated, 5));
            var unlocked = new List<string>();
            AchievementsManager.Instance!.OnUnlocked += unlocked.Add;
            var spot = Spot();
            var bin = Bin();
            Assert.False(spot.SceneObject.ActiveSelf);

            var (wall, _) = MovableSpots.Start(MovableSpots.BIN);
            game.WalkThrough(Ground(wall, dz: -1.5f));
            game.Use(CentreOf(bin, "Bin"), "the wheelie bin");
            Assert.Same(bin, game.Controller.hands!.PropInHands);
            // Carrying hides the bin in the world and shows its target in the same moment; setting
            // it down ends the highlight but leaves the spot standing.
            Assert.False(bin.SceneObject.ActiveSelf);
            Assert.True(spot.SceneObject.ActiveSelf && spot.IsHighlighted, "the kerb spot glows while the bin is carried");

            var (kerb, _) = MovableSpots.Target(MovableSpots.BIN);
            game.WalkThrough(Ground(kerb, dz: 1.3f));
            game.Use(CentreOf(spot, "Bin"), "the kerb spot");
            Assert.True(game.Controller.hands.IsEmpty);
            Assert.False(spot.IsHighlighted);
            Assert.True(game.Host.RunUntil(() => unlocked.Contains("dumpster"), 3));
            var hud = game.Controller.achieves!;
            game.Host.StepSeconds(3);
            // The frames count from 0 while the achievement types count from 1, hence the minus
            // one.
            Assert.Equal("badge_garbage", hud.smallFrames[(int)AchieveType.Garbage - 1].Sprite?.Name);
            // Set down for good: it stands in the way and offers nothing more.
            Assert.True(spot.IsPut);
            game.LookAt(CentreOf(spot, "Bin"));
            Assert.False(game.Controller.rayCaster!.handButton!.ActiveSelf);
            // Exactly one unlock over the whole run, so setting the bin down has not reported
            // twice.
            Assert.Single(unlocked);
        }, game =>
        {
            // The move itself is not kept, only the achievement's flag: the bin is back at its
            // start and the spot is hidden again.
            Assert.False(Spot().SceneObject.ActiveSelf);
            Assert.True(Bin().SceneObject.ActiveSelf);
            Assert.Equal(1, Prefs.GetInt(AchievementAfterSound.FlagPrefix + "dumpster"));
        });
    }

    [Fact]
    public void The_neighbour_s_cake_goes_home_in_the_bag_and_once_on_the_table_never_comes_back()
    {
        // The same food number can match more than one object, and Single throws on a second
        // match, so the filter takes only the one without a put place of its own.
        static PropUnitTake Cake() => SceneObject.FindObjectsOfType<PropUnitTake>(includeInactive: true).Single(t => t.propData is { Type: PropType.Food, Num: NeighbourCake.FOOD_NUM } && t.OwnPut is null);
        // Leaves out places that belong to a car's load, so that only the one at home remains.
        static PropUnitPut Place() => SceneObject.FindObjectsOfType<PropUnitPut>(includeInactive: true).Single(p => p.propData is { Type: PropType.Food, Num: NeighbourCake.FOOD_NUM } && p.GetComponentInParent<PropsInCar>() is null);
        TwoRuns(game =>
        {
            var cake = Cake();
            game.WalkThrough(Ground(NeighbourCake.TableFoot, dz: -1.1f));
            game.Use(CentreOf(cake, "Cake"), "the cake on the porch table");
            Assert.False(cake.SceneObject.ActiveSelf);
            // Compared by reference: the bag must hold this very cake and not another food with
            // equal data.
            Assert.Contains(game.Controller.foodBag!.foodInBag, f => ReferenceEquals(f, cake));
            Assert.True(Place().SceneObject.ActiveSelf && Place().IsHighlighted);
            // A new game starts at zero, and taking the cake neither costs nor pays.
            Assert.Equal(0, MoneyService.Value);

            // A single walk along joined waypoints: from the street before the home door, through
            // the way in, to the standing spot for this food.
            game.WalkThrough([new Vector3(CityPlan.HomeDoor.X, 0.15f, 27.5f), .. PurchasePlaytests.IntoHome, HomeProps.StandFor(PropType.Food, NeighbourCake.FOOD_NUM)]);
            game.Use(CentreOf(Place(), "Cake"), "the cake's place on the table");
            Assert.Empty(game.Controller.foodBag.foodInBag);
            // Consumed marks the cake as used up, in line with the second run, where the one on
            // the porch stays hidden.
            Assert.True(cake.Consumed);
        }, game =>
        {
            Assert.False(Cake().SceneObject.ActiveSelf);
            Assert.True(Place().SceneObject.ActiveSelf, "the cake stands on the home table");
            // A few frames pass before the check, so the place must still count as filled once the
            // session is running.
            game.Host.Step(5);
            Assert.True(Place().IsPut);
        });
    }
}
