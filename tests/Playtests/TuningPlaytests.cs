/*
 * Plays a rim purchase from end to end and checks that it outlives the session. The first session
 * starts with 1000 in money, drives the sports car to the tuning shop, buys rims number 1 and fits
 * them at the front left wheel. The second session opens the same prefs.db and looks at the car
 * without playing anything, so what it sees can come from the stored prefs alone. The first
 * session and its store must be disposed before the second pair is made, which the two separate
 * using blocks ensure.
 */
using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Content.Props;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Needs;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Playtests;

public class TuningPlaytests
{
    /// <summary>
    /// Single throws unless exactly one place on the car carries this number, so a missing or
    /// doubled place fails the test here.
    /// </summary>
    private static PropUnitPut Place(CarController car, int num) =>
        car.GetComponent<InstalledPartsView>()!.places.Single(p => p.propData!.Num == num);

    [Fact]
    public void Sport_rims_bought_at_the_tuning_shop_replace_the_stock_ones_on_the_sports_car_and_stay_after_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "roamtown-tuning-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Usings are disposed in reverse order, so the game ends while its store is still
            // open.
            using (var store = new SqlitePrefsBackend(Path.Combine(dir, "prefs.db")))
            using (var game = new GameSession(prefs: store, beforeStart: () => MoneyService.Set(1000)).WithoutPedestrians())
            {
                Assert.True(game.Ready);
                var gc = game.Controller;
                game.GoToZone("ZoneB");
                var car = game.Car(CityCars.SportsCarId);
                Assert.True(Place(car, 0).SceneObject.ActiveSelf, "the stock rims come fitted");
                Assert.All(new[] { 1, 2, 3, 4, 5, 6 }, n => Assert.False(Place(car, n).SceneObject.ActiveSelf));

                // From downtown (east along the plaza's street, south to the avenue, west) to the tuning shop beside the workshop.
                game.StandAt(car.Transform.TransformPoint(new Vector3(-2.5f, 0, 0)) with { Y = 0.15f }, 90f);
                game.GetIn(car);
                game.DriveThrough(car, 30f, new Vector3(205f, 0, 8.25f));
                game.DriveThrough(car, 10f, new Vector3(212.5f, 0, 8.25f), new Vector3(216.9f, 0, 7.0f), new Vector3(218.6f, 0, 3.0f), new Vector3(218.25f, 0, -6f));
                game.DriveThrough(car, 40f, new Vector3(218.25f, 0, -78f));
                game.DriveThrough(car, 12f, new Vector3(214f, 0, -86.5f), new Vector3(205f, 0, -86.5f));
                // The rest of the route is measured from the door, so it follows the shop if the
                // layout moves it; the car stops 6 m to the side of the entrance.
                var door = PlaceLayout.Door(ZoneAScene.TuningShop, Face.South, CityPlan.KerbHeight);
                game.DriveThrough(car, 45f, new Vector3(door.X + 12f, 0, -86.5f), new Vector3(door.X + 6f, 0, -86f));
                game.GetOut();

                var rims = SceneObject.FindObjectsOfType<PropUnitTake>().Single(t => t.propData is { Type: PropType.Tuning, Num: 1 });
                game.WalkThrough(new Vector3(door.X, 0.15f, door.Z - 2f), new Vector3(door.X, 0.25f, door.Z + 2.5f), ShopStock.StandFor(rims.Transform.Position));
                game.Use(rims.Transform.Position + PropModels.Bounds("WheelsSport").center, "the sport rims");
                Assert.Contains("800", game.Shown());
                game.Answer(0);
                // 1000 at the start less the price of 800 leaves 200.
                Assert.Equal(200, MoneyService.Value);
                Assert.Same(rims, gc.hands!.PropInHands);
                Assert.False(Place(car, 0).SceneObject.ActiveSelf, "picking the new rims up takes the old ones off");
                var place = Place(car, 1);
                // A place is also active while it merely shows where the held rims go. The
                // highlight tells the two states apart: lit here, unlit once the rims are fitted.
                Assert.True(place.SceneObject.ActiveSelf && place.IsHighlighted);

                // Fitted at the front left wheel.
                game.WalkThrough(new Vector3(door.X, 0.25f, door.Z + 2.5f), new Vector3(door.X, 0.15f, door.Z - 2f));
                var wheel = car.Transform.Find("WheelFL visual")!.Position;
                // The wheel is on the left, so outward is the negative of the car's right. Taking
                // it from the transform keeps the spot beside the wheel whatever heading the car
                // was parked at.
                var outward = -car.Transform.Right;
                game.WalkThrough(Vec3.WithY0(wheel + outward * 1.0f) + new Vector3(0, 0.02f, 0));
                // The bounds centre is in the model's own space, so it is turned with the car
                // before being added to the place's world position.
                game.Use(place.Transform.Position + Quat.Rotate(car.Transform.Rotation, PropModels.Bounds("WheelsSport").center), "the rims' place on the car");
                game.Host.Step(4);
                Assert.True(gc.hands.IsEmpty);
                Assert.True(place.SceneObject.ActiveSelf && !place.IsHighlighted);
                // The slot index is the place's number: slot 1 holds 1 and the stock rims' slot 0
                // is cleared.
                Assert.Equal([0, 1, 0, 0, 0, 0, 0], gc.propsController!.tuningList!.curPropUnitArray);
                Assert.Equal(Vector3.One, car.Transform.Find("WheelFL visual")!.Find("WheelFL rim 1")!.LocalScale);
            }
            using (var store = new SqlitePrefsBackend(Path.Combine(dir, "prefs.db")))
            using (var game = new GameSession(prefs: store).WithoutPedestrians())
            {
                Assert.True(game.Ready);
                var car = game.Car(CityCars.SportsCarId);
                game.Host.Step(3);
                Assert.True(Place(car, 1).SceneObject.ActiveSelf, "the sport rims are still on");
                Assert.False(Place(car, 0).SceneObject.ActiveSelf, "and only they");
                Assert.NotEqual(Vector3.One, car.Transform.Find("WheelFL visual")!.Find("WheelFL rim 0")!.LocalScale);
            }
        }
        finally
        {
            // Microsoft.Data.Sqlite keeps pooled connections open after they are disposed, and an
            // open file can't be deleted on Windows. The pools must therefore be emptied before
            // the directory goes.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }
}
