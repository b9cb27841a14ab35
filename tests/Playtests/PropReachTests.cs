/*
 * Checks two things by playing: that the hand ray of a player standing at a prop's set spot lands
 * on that prop, and that cash taken from the street is paid once and stays taken. The reach test
 * places the player directly and compares what the ray caster holds. The cash test walks, presses
 * the key, then opens a second session on the same SQLite file to see what was saved.
 */
using System.Numerics;
using Roamtown.Content.Props;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Playtests;

public class PropReachTests
{
    /// <summary>
    /// The bounds centre is added to the object's position without rotation, so the aim goes to the
    /// middle of the model and not to its pivot.
    /// </summary>
    private static Vector3 CentreOf(Component c, string look) => c.Transform.Position + PropModels.Bounds(look).center;

    [Fact]
    public void Every_shop_item_and_home_place_can_be_used_from_the_floor_in_front_of_it()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var failures = new List<string>();
        // Failures are collected and asserted once at the end, so one run names every spot that
        // misses. LookAt steps the host, which lets the ray caster update before it is read.
        void Check(string what, Vector3 stand, float yaw, Vector3 target, Component expected)
        {
            game.StandAt(stand, yaw);
            game.LookAt(target);
            var io = game.Controller.rayCaster!.currentInteractiveObject;
            // Scene objects are compared because the interactive component and the expected one
            // may be different components on the same object.
            if (!game.Controller.rayCaster.handButton!.ActiveSelf || io is null || !ReferenceEquals(io.SceneObject, expected.SceneObject))
                failures.Add($"{what}: the ray from {stand} finds {io?.Name ?? "nothing"}");
        }
        foreach (var take in SceneObject.FindObjectsOfType<PropUnitTake>().Where(t => t.OwnPut is null && t.propData is { Type: PropType.Food or PropType.Electronics }))
            Check(take.propData!.ItemId + " in the shop", ShopStock.StandFor(take.Transform.Position), 0f, CentreOf(take, take.propData.ItemId), take);
        foreach (var ((type, num), (_, yaw)) in HomeProps.Spots)
        {
            // Inactive places are searched too, and Single throws unless exactly one place outside
            // the car matches; it is then shown so that the ray can meet it.
            var place = SceneObject.FindObjectsOfType<PropUnitPut>(includeInactive: true).Single(p => p.propData!.Type == type && p.propData.Num == num && p.GetComponentInParent<PropsInCar>() is null);
            place.ShowGameObj(true);
            // The player faces against the place's own yaw: 90 becomes 270.
            Check($"{type} {num} at home", HomeProps.StandFor(type, num), yaw + 180f, CentreOf(place, place.propData!.ItemId), place);
        }
        Assert.Empty(failures);
    }
}

public class StreetCashPlaytests
{
    [Fact]
    public void Cash_on_the_sidewalk_pays_and_stays_gone_after_a_restart_with_its_twin()
    {
        string dir = Path.Combine(Path.GetTempPath(), "roamtown-cash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (var store = new SqlitePrefsBackend(Path.Combine(dir, "prefs.db")))
            using (var game = new GameSession(prefs: store).WithoutPedestrians())
            {
                Assert.True(game.Ready);
                var cash = SceneObject.FindObjectsOfType<MoneyCash>();
                Assert.Equal(6, cash.Count);
                foreach (int i in new[] { 0, 3 })
                {
                    var spot = StreetCash.Spot(i);
                    // The walker stops within 0.4 m of a waypoint, so it ends 0.3 to 1.1 m from
                    // the cash.
                    game.WalkThrough(spot + new Vector3(0, 0, -0.7f));
                    game.Use(spot + new Vector3(0, 0.3f, 0), "the cash");
                }
                Assert.Equal(2 * StreetCash.VALUE, Roamtown.Game.Needs.MoneyService.Value);
                // Its twin (the other number 3) is marked taken too, but only disappears at the next start.
                Assert.Equal(4, SceneObject.FindObjectsOfType<MoneyCash>().Count);
            }
            using (var store = new SqlitePrefsBackend(Path.Combine(dir, "prefs.db")))
            using (var game = new GameSession(prefs: store).WithoutPedestrians())
            {
                Assert.True(game.Ready);
                // Four objects were left before the restart; without the second number 3, the
                // numbers 1, 2 and 4 remain.
                Assert.Equal(new[] { 1, 2, 4 }, SceneObject.FindObjectsOfType<MoneyCash>().Select(c => c.num).OrderBy(n => n));
                Assert.Equal(2 * StreetCash.VALUE, Roamtown.Game.Needs.MoneyService.Value);
            }
        }
        finally
        {
            // Pooled connections can keep the database file open after disposal, which would make
            // deleting the folder fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }
}
