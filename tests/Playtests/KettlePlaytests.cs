/*
 * Follows one kettle from the shop to the kitchen by car, then restarts the game on the same
 * database. Along the way the kettle is in his hands, in the boot or on the counter, and the
 * checks at each handover cover the place it left, the place it reached and which target is
 * offered next. The second session only reads: the kettle at home and the money must have been
 * kept, the boot place must not.
 */
using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Content.Props;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Needs;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Playtests;

public class KettlePlaytests
{
    private static Vector3 CentreOf(SceneObject o, string look) => o.Transform.Position + PropModels.Bounds(look).center;

    /// <summary>
    /// Each car has its own set of places, so the prop's number picks the one within that car.
    /// </summary>
    private static PropUnitPut BootPlace(GameSession game, int carId, int num) =>
        game.Car(carId).GetComponent<PropsInCar>()!.propUnitPut.Single(p => p.propData!.Num == num);

    /// <summary>Behind the car, facing its boot.</summary>
    private static Vector3 BootStand(GameSession game, int carId)
    {
        var car = game.Car(carId);
        var local = CarLoadSpace.LocalStand(CityCars.Spot(carId).Model);
        // The stand is given in the car's own space, so it follows wherever the car was parked and
        // however it is turned; only the height is replaced, to put his feet at street level.
        var p = car.Transform.TransformPoint(local);
        return new Vector3(p.X, 0.02f, p.Z);
    }

    [Fact]
    public void A_kettle_bought_rides_home_in_the_boot_of_car_one_and_stays_at_home_after_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "roamtown-kettle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (var store = new SqlitePrefsBackend(Path.Combine(dir, "prefs.db")))
            using (var game = new GameSession(prefs: store).WithoutPedestrians())
            {
                Assert.True(game.Ready);
                var gc = game.Controller;
                MoneyService.Set(400);
                var car = game.Car(CityCars.HatchbackId);

                // Drive to the appliance shop: east along the home street, down the cross street, east on the avenue.
                game.GetIn(car);
                // Corners get two points, one before and one after, because a point counts as
                // reached from 3.5 m away; here (-190, -72) and (-178, -87) round the turn onto
                // the avenue.
                game.DriveThrough(car, 30f, new Vector3(-200f, 0, 18f), new Vector3(-190f, 0, 8f), new Vector3(-190f, 0, -72f), new Vector3(-178f, 0, -87f), new Vector3(-140f, 0, -87f));
                game.GetOut();

                var shopDoor = PlaceLayout.Door(ZoneAScene.ApplianceShop, Face.South, CityPlan.KerbHeight);
                // A kettle for sale can be taken but has no PropUnitPut, which sets it apart from
                // places that also hold electronics number 4.
                var kettle = SceneObject.FindObjectsOfType<PropUnitTake>().Single(t => t.propData is { Type: PropType.Electronics, Num: 4 } && t.GetComponent<PropUnitPut>() is null);
                game.WalkThrough(new Vector3(shopDoor.X, 0.15f, shopDoor.Z - 2f), new Vector3(shopDoor.X, 0.25f, shopDoor.Z + 3f), ShopStock.StandFor(kettle.Transform.Position));
                game.Use(CentreOf(kettle.SceneObject, "Kettle"), "the kettle");
                game.Answer(0);
                // 400 less the price of 300; the later checks for 100 show that nothing is charged
                // again.
                Assert.Equal(100, MoneyService.Value);
                Assert.Same(kettle, gc.hands!.PropInHands);
                // Shown and glowing, though out here the flat's rooms (and so the place) are not drawn.
                var counter = SceneObject.FindObjectsOfType<PropUnitPut>(includeInactive: true).Single(p => p.propData is { Type: PropType.Electronics, Num: 4 });
                Assert.True(counter.SceneObject.ActiveSelf && counter.IsHighlighted, "the kettle counter at home glows");
                // Own switch on but hidden by its parents: the counter is already a target before
                // he is back home.
                Assert.False(counter.SceneObject.ActiveInHierarchy);

                // Into the boot.
                game.WalkThrough(new Vector3(shopDoor.X, 0.25f, shopDoor.Z + 3f), new Vector3(shopDoor.X, 0.15f, shopDoor.Z - 2f), BootStand(game, 1));
                var boot = BootPlace(game, 1, 4);
                Assert.True(boot.SceneObject.ActiveSelf && boot.IsHighlighted, "standing by the unlocked car offers its boot place for appliance 4");
                game.Use(CentreOf(boot.SceneObject, "Kettle"), "the boot place");
                game.Host.Step(4);
                Assert.True(gc.hands.IsEmpty);
                Assert.True(boot.IsPut);
                // The transition controller remembers the boot place while the kettle rides, and
                // must forget it when the kettle is taken out.
                Assert.Same(boot, gc.transitionController!.PropUnitPut);
                Assert.False(counter.SceneObject.ActiveSelf, "the home target hides while the kettle rides");

                // Home: on along the avenue, up the next cross street, west along the home street.
                game.GetIn(car);
                game.DriveThrough(car, 30f, new Vector3(-120f, 0, -87f), new Vector3(-110f, 0, -76f), new Vector3(-110f, 0, 8f), new Vector3(-122f, 0, 18.5f), new Vector3(CityPlan.HomeDoor.X + 8f, 0, 18.5f));
                game.GetOut();
                Assert.True(boot.IsPut, "the kettle rode along");

                game.WalkThrough(BootStand(game, 1));
                game.Use(CentreOf(boot.SceneObject, "Kettle"), "the kettle in the boot");
                Assert.Equal(4, gc.hands.PropInHands!.propData!.Num);
                Assert.Null(gc.transitionController.PropUnitPut);
                // With the kettle back in his hands, the counter at home becomes the target again.
                Assert.True(counter.SceneObject.ActiveSelf && counter.IsHighlighted);

                // From the street through the door and hall to the kitchen, as one path ending
                // where the counter can be reached.
                game.WalkThrough([new Vector3(CityPlan.HomeDoor.X, 0.02f, 20f), .. PurchasePlaytests.IntoHome, .. PurchasePlaytests.HallToKitchen, HomeProps.StandFor(PropType.Electronics, 4)]);
                game.Use(CentreOf(counter.SceneObject, "Kettle"), "the kettle counter");
                game.Host.Step(4);
                Assert.True(counter.IsPut);
                Assert.True(gc.hands.IsEmpty);
                // The entry at the kettle's number 4 turns to 1 once it stands at home.
                Assert.Equal(1, gc.propsController!.electronicsList!.curPropUnitArray[4]);
                // Switched on: using the standing kettle switches it (and it boils); it is not picked up.
                var kettleSwitch = counter.GetComponent<Roamtown.Game.World.SwitchableElectronics>()!;
                Assert.False(kettleSwitch.IsOn);
                game.Use(CentreOf(counter.SceneObject, "Kettle"), "the placed kettle");
                Assert.True(kettleSwitch.IsOn);
                Assert.True(gc.hands.IsEmpty);
                Assert.Equal(100, MoneyService.Value);
            }

            // The first session and its store are closed by now, so what this one knows comes from
            // the database file.
            using (var store = new SqlitePrefsBackend(Path.Combine(dir, "prefs.db")))
            using (var game = new GameSession(prefs: store).WithoutPedestrians())
            {
                Assert.True(game.Ready);
                var counter = SceneObject.FindObjectsOfType<PropUnitPut>(includeInactive: true).Single(p => p.propData is { Type: PropType.Electronics, Num: 4 });
                Assert.True(counter.SceneObject.ActiveSelf, "the kettle is still at home");
                Assert.False(BootPlace(game, 1, 4).SceneObject.ActiveSelf, "car places are not saved");
                Assert.Equal(100, MoneyService.Value);
            }
        }
        finally
        {
            // Pooled connections can keep the database file open after the store is disposed,
            // which can make deleting the folder fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }
}
