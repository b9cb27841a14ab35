/*
 * Plays the tractor's story over two sessions and, in a class of its own, checks how many meshes
 * each car draws. The first session keeps its prefs in a SQLite file in a temporary folder; the
 * second opens the same file, so the ownership it finds has come through the saved prefs. Inside
 * the first session the order is that of the story, talk, take the key, get in, park, because each
 * step makes the next one possible.
 */
using System.Numerics;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Achievements;
using Roamtown.Game.Core;
using Roamtown.Game.Props;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;

namespace Roamtown.Playtests;

public class TractorPlaytests
{
    [Fact]
    public void The_driver_hands_out_the_key_once_the_tractor_is_driven_into_its_bay_once_and_after_a_restart_it_waits_in_the_yard()
    {
        // A new folder for each run, so that no run starts from another's saved progress.
        string dir = Path.Combine(Path.GetTempPath(), "roamtown-tractor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The store is opened outside the game's using, so the game is disposed first, while
            // its store is still open.
            using (var store = new SqlitePrefsBackend(Path.Combine(dir, "prefs.db")))
            // The driver comes to the field once the farmer has his fuel.
            using (var game = new GameSession(prefs: store, beforeStart: () => Prefs.SetInt("CurrentQuest", TractorFarm.FarmerLastStage() + 1)).WithoutPedestrians())
            {
                Assert.True(game.Ready);
                var analytics = new FakeAnalytics();
                Analytics.Use(analytics);
                using var log = Log.Capture();
                // Waits for the sign-in and then subscribes, so that the handler is in place
                // before anything the player does here can unlock something.
                Assert.True(game.Host.RunUntil(() => AchievementsManager.IsAuthenticated, 5));
                var unlocked = new List<string>();
                AchievementsManager.Instance!.OnUnlocked += unlocked.Add;
                game.GoToZone("ZoneC");
                var tractor = game.Car(CityCars.TractorId);
                var binding = tractor.GetComponent<CarSceneBinding>()!;
                Assert.True(game.Host.RunUntil(() => binding.placed, 10));
                // Height is set to zero before measuring, so that only the distance along the
                // ground counts.
                Assert.True(Vec3.WithY0(tractor.Transform.Position - TractorFarm.FieldSpot.Position).Length() < 0.5f, "unowned, it waits in the field");

                var driver = SceneObject.FindObjectsOfType<Tractorist>().Single();
                var key = driver.keyProp!;
                Assert.False(key.SceneObject.ActiveSelf, "no key before the driver is asked");
                // The first point is 6 m short of the driver's stand and in line with it, so the
                // last stretch is a straight walk up to him.
                game.WalkThrough(game.Feet() with { Z = TractorFarm.DriverStand.Z - 6f, X = TractorFarm.DriverStand.X }, TractorFarm.DriverStand);
                game.Use(TractorFarm.Driver + new Vector3(0, 1.2f, 0), "the tractor driver");
                Assert.True(driver.hint!.ActiveSelf && key.SceneObject.ActiveSelf);
                Assert.Equal(Tags.Untagged, driver.SceneObject.Tag);
                // Aims at the same point that Use has just worked on, so the missing hand button
                // comes from the driver's changed state and not from a poor aim.
                game.LookAt(TractorFarm.Driver + new Vector3(0, 1.2f, 0));
                Assert.False(game.Controller.rayCaster!.handButton!.ActiveSelf, "he is talked to only once");

                game.Use(TractorFarm.KeySpot + new Vector3(0, 0.06f, 0), "the tractor's key");
                Assert.Equal(CityCars.TractorId, game.Controller.pocket!.PropInHands?.propData?.Num);
                Assert.Contains(analytics.Events, e => e.Name == "ownership_granted");
                // Written to the store that the second session opens again, where the tractor then
                // stands as owned.
                Assert.Equal(1, Prefs.GetInt("CarUnlocked_6"));
                Assert.Equal(1, log.Count(LogLevel.Info, "Take result = True"));
                Assert.False(driver.hint.ActiveSelf);
                Assert.False(key.SceneObject.ActiveInHierarchy);

                // Driven into the bay in front of the barn: the achievement, once.
                var bay = SceneObject.FindObjectsOfType<TractorAch>().Single().parkingPlace!;
                Assert.False(bay.ActiveSelf, "the bay shows only while someone drives the tractor");
                game.GetIn(tractor);
                Assert.True(bay.ActiveSelf);
                Assert.True(tractor.maxSpeedKmh <= 25f);
                var bayAt = TractorFarm.Bay;
                // The last two points share the bay's X, so the tractor has turned in 14 m before
                // the bay and rolls straight to 3 m past its point. The 20 stays under the
                // tractor's own limit checked above.
                game.DriveThrough(tractor, 20f, new Vector3(bayAt.X - 20f, 0, bayAt.Z - 30f), new Vector3(bayAt.X, 0, bayAt.Z - 14f), new Vector3(bayAt.X, 0, bayAt.Z + 3f));
                Assert.True(game.Host.RunUntil(() => unlocked.Contains("tractor"), 3), "parking in the bay earns the achievement");
                Assert.Equal(1, Prefs.GetInt(TractorFarm.CONSUMED_KEY));
                Assert.False(bay.ActiveSelf);
                game.GetOut();
                // Getting in is what showed the bay the first time, so it has to be done again to
                // prove that the bay now stays hidden.
                game.GetIn(tractor);
                Assert.False(bay.ActiveSelf, "never again");
            }
            // Nothing is set before this start, unlike the first, so the session has just the file
            // to go by.
            using (var store = new SqlitePrefsBackend(Path.Combine(dir, "prefs.db")))
            using (var game = new GameSession(prefs: store).WithoutPedestrians())
            {
                Assert.True(game.Ready);
                game.GoToZone("ZoneC");
                var tractor = game.Car(CityCars.TractorId);
                var binding = tractor.GetComponent<CarSceneBinding>()!;
                Assert.True(game.Host.RunUntil(() => binding.placed, 10));
                Assert.True(Vec3.WithY0(tractor.Transform.Position - binding.ownerPosition!.Position).Length() < 0.5f, "owned, it stands in the yard");
                Assert.True(binding.homeKeyGO!.ActiveSelf, "its key hangs on the home hook");
                Assert.False(binding.questKeyGO!.ActiveSelf, "the driver's place is gone");
                Assert.False(SceneObject.FindObjectsOfType<TractorAch>().Any(), "the bay's set-up is hidden for good");
            }
        }
        finally
        {
            // Pooled connections can keep the database file open after the stores are disposed,
            // and on Windows the folder could then not be deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }
}

public class CarDrawBudgetTests
{
    [Fact]
    public void Every_drivable_car_draws_in_at_most_three_meshes_with_all_its_parts_fitted()
    {
        // The arrays are written before the game starts, so that the cars find their parts when
        // they are set up. Fitted parts are the hard case, as each could add a mesh.
        using var game = new GameSession(beforeStart: () =>
        {
            PrefsArrays.SetIntArray(Roamtown.Content.Props.CarAssembly.LIST_KEY, [1, 1, 1, 1, 1, 1, 1, 1, 1, 1]);
            PrefsArrays.SetIntArray(SportsCarTuning.TUNING_KEY, [0, 1, 0, 1, 0, 0, 1]);
        }).WithoutPedestrians();
        Assert.True(game.Ready);
        game.Host.Step(5);
        foreach (int id in new[] { 1, 2, 3, 4, 5, 6 })
        {
            var car = game.Car(id);
            // Counts renderers that are enabled and active in the scene, and leaves out those
            // under a PropsInCar, which are not part of the budget.
            var drawn = car.GetComponentsInChildren<Roamtown.Platform.Rendering.MeshRenderer>()
                .Where(r => r.Enabled && r.SceneObject.ActiveInHierarchy && r.GetComponentInParent<PropsInCar>() is null)
                .Select(r => r.SceneObject.Name).ToList();
            Assert.True(drawn.Count <= 3, $"car {id} draws {drawn.Count}: {string.Join(", ", drawn)}");
        }
    }
}
