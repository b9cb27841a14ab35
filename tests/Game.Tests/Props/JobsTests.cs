/*
 * Covers the jobs built on props: delivering boxes to shops, fitting tuning parts to a car,
 * getting the tractor key from its driver and parking the tractor in its bay. The delivery and
 * tuning tests set their lists and controllers on f.Registry and run a few frames before they take
 * anything, because taking and putting props works through that registry. Box and part numbers tie
 * a take point to its put point and to an index in the stored array. Money and preferences are
 * read back to show what lasts.
 */
using Roamtown.Game.Achievements;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Props;

public class JobsTests
{
    private static PropData Box(int num) => new("Box" + num, PropPlace.Hands, PropType.Boxes, num, "", 0);

    private static PropData Tuning(int num) => new("Tuning" + num, PropPlace.Hands, PropType.Tuning, num, "", 100);

    /// <summary>
    /// Numbers 100 and 110 lie just outside the ones that name a shop and leave the screen without
    /// a message.
    /// </summary>
    [Theory]
    [InlineData(101, "DELIVER_TUNING")]
    [InlineData(103, "DELIVER_TUNING")]
    [InlineData(105, "DELIVER_ELECTRONICS")]
    [InlineData(107, "DELIVER_FOOD")]
    [InlineData(109, "DELIVER_FOOD")]
    [InlineData(110, "")]
    [InlineData(100, "")]
    public void Picking_up_a_box_says_which_shop_it_goes_to(int num, string shown)
    {
        using var f = new PropsFixture();
        var job = new SceneObject("job").AddComponent<JobDelivery>();
        // BoxTaked is called directly, so only the message is tested and the box never reaches the
        // hands.
        job.BoxTaked(f.Shelf(Box(num)));
        Assert.Equal(shown, f.Shown);
    }

    [Fact]
    public void A_delivered_box_pays_once_and_only_then_is_the_next_box_put_out_clearing_the_delivered_one()
    {
        using var f = new PropsFixture();
        // Boxes are numbered from 101, while the arrays count from 0. Box 102 therefore belongs to
        // places[1] and curPropUnitArray[1], which is why 101 is subtracted below.
        var boxes = Enumerable.Range(101, 3).Select(n => f.Shelf(Box(n))).ToArray();
        var places = Enumerable.Range(101, 3).Select(n => PropsFixture.Point("shop " + n, Box(n), usable: false).GetComponent<PropUnitPut>()!).ToArray();
        var list = new SceneObject("boxes").AddComponent<BoxesList>(l =>
        {
            l.propUnitStr = "boxesStr";
            l.arrayLength = 3;
            l.propUnitPut = places;
        });
        var job = new SceneObject("job").AddComponent<JobDelivery>(j =>
        {
            j.boxes = boxes;
            // The fixed seed makes the choice repeatable. The test still reads which box was
            // offered instead of expecting a certain one, so another seed would do as well.
            j.random = new Random(3);
        });
        f.Registry.boxesList = list;
        f.Registry.deliveryJob = job;
        f.Host.Step(3);
        Assert.All(boxes, b => Assert.False(b.SceneObject.ActiveSelf));

        job.ShowNewBox();
        var offered = Assert.Single(boxes, b => b.SceneObject.ActiveSelf);
        // Calling again while a box is waiting must neither offer a second box nor swap the first.
        job.ShowNewBox();
        Assert.Same(offered, Assert.Single(boxes, b => b.SceneObject.ActiveSelf));

        Assert.True(f.Take(offered));
        Assert.StartsWith("DELIVER_", f.Shown);
        var place = places[offered.propData!.Num - 101];
        Assert.True(place.SceneObject.ActiveSelf && place.IsHighlighted);
        f.Host.Step(2);
        Assert.True(place.SceneObject.ActiveSelf, "the place stays shown once it starts");
        f.Put(place);
        // The fixture starts without money, so the 500 is the pay for this one delivery.
        Assert.Equal(500, MoneyService.Value);
        Assert.Same(place, job.currentPropPut);
        Assert.Equal(1, list.curPropUnitArray[offered.propData.Num - 101]);

        // Asking for the next box is what clears the delivered one: its place is hidden, its entry
        // goes from 1 to 0 and currentPropPut is emptied. The money stays at 500, so clearing
        // doesn't pay again.
        job.ShowNewBox();
        Assert.False(place.SceneObject.ActiveSelf, "the delivered box leaves the shop");
        Assert.Equal(0, list.curPropUnitArray[offered.propData.Num - 101]);
        Assert.Null(job.currentPropPut);
        Assert.Single(boxes, b => b.SceneObject.ActiveSelf);
        Assert.Equal(500, MoneyService.Value);
    }

    /// <summary>
    /// Builds a car with five tuning places in two categories, 0 to 2 and 3 to 4, and a shop take
    /// point for each part. The fitted numbers become the stored state: 1 and 3 give [0, 1, 0, 1,
    /// 0].
    /// </summary>
    private static (TuningOnCar car, PropUnitPut[] places, PropUnitTake[] shop) TuningCar(PropsFixture f, params int[] fitted)
    {
        var root = new SceneObject("sports car");
        var places = Enumerable.Range(0, 5).Select(n =>
        {
            var o = PropsFixture.Point("tuning " + n, Tuning(n), usable: false);
            o.Transform.SetParent(root.Transform, false);
            return o.GetComponent<PropUnitPut>()!;
        }).ToArray();
        var car = root.AddComponent<TuningOnCar>(t => t.tuningCategories =
        [
            new TuningOnCar.TuningCategory { tuningUnits = [places[0], places[1], places[2]] },
            new TuningOnCar.TuningCategory { tuningUnits = [places[3], places[4]] },
        ]);
        var stored = new int[5];
        foreach (int n in fitted) stored[n] = 1;
        // Stored before the list is created and the frames run, so that the list starts with these
        // parts fitted.
        Prefs.SetString("tuningStr", PrefsArrays.EncodeIntArray(stored));
        f.Registry.tuningList = new SceneObject("tuning list").AddComponent<TuningList>(l =>
        {
            l.propUnitStr = "tuningStr";
            l.arrayLength = 5;
            l.propUnitPut = places;
        });
        // The car sits at index 1, behind an entry that has no car set.
        f.Registry.carList = new SceneObject("cars").AddComponent<CarList>(c => c.cars = [new CarsPosition(), new CarsPosition { car = root.Transform }]);
        f.Registry.tuningController = new SceneObject("tuning").AddComponent<TuningController>();
        f.Host.Step(3);
        return (car, places, Enumerable.Range(0, 5).Select(n => f.Shelf(Tuning(n))).ToArray());
    }

    [Fact]
    public void Fitting_a_part_of_a_category_takes_the_one_before_off_for_good()
    {
        using var f = new PropsFixture(money: 1000);
        var (car, places, shop) = TuningCar(f, 1, 3);
        Assert.True(places[1].SceneObject.ActiveSelf && places[3].SceneObject.ActiveSelf && !places[2].SceneObject.ActiveSelf);

        Assert.True(f.Buy(shop[2]));
        // The old part comes off when the new one is picked up, not when it is fitted. Until then
        // car.prevProp remembers what was there.
        Assert.False(places[1].SceneObject.ActiveSelf, "picked up: the fitted set comes off");
        Assert.True(places[3].SceneObject.ActiveSelf, "another category stays");
        Assert.Same(places[1], car.prevProp);
        Assert.True(places[2].SceneObject.ActiveSelf && places[2].IsHighlighted);
        f.Put(places[2]);
        Assert.Null(car.prevProp);
        // From [0, 1, 0, 1, 0] the first category moved from part 1 to part 2, while part 3 in the
        // other category is untouched.
        Assert.Equal([0, 0, 1, 1, 0], PrefsArrays.GetIntArray("tuningStr", 9, 5));
    }

    [Fact]
    public void A_part_bought_and_returned_leaves_no_second_part_of_its_category_recorded_as_fitted()
    {
        using var f = new PropsFixture(money: 1000);
        // Only part 0 is fitted at first, so the stored state is [1, 0, 0, 0, 0].
        var (_, places, shop) = TuningCar(f, 0);
        // Bought and put back: the stock part is off the car, nothing is previous any more.
        Assert.True(f.Buy(shop[1]));
        f.Hands.ReturnProp();
        f.Press(0);
        Assert.True(f.Buy(shop[2]));
        f.Put(places[2]);
        // Index 0 must be cleared as well. After the return there is no previous part to go by,
        // and a leftover 1 would record parts 0 and 2 as fitted in one category.
        Assert.Equal([0, 0, 1, 0, 0], PrefsArrays.GetIntArray("tuningStr", 9, 5));
    }

    [Fact]
    public void The_tractor_driver_is_talked_to_once_and_taking_his_key_hides_the_hint()
    {
        using var f = new PropsFixture();
        using var log = Log.Capture();
        var hint = new SceneObject("hint", active: false);
        var key = f.Shelf(new PropData("KeyTractor", PropPlace.Pocket, PropType.Keys, 6, "", 0));
        // The key starts hidden, so finding it active after the talk shows that the driver brought
        // it out.
        key.SceneObject.SetActive(false);
        var driver = new SceneObject("driver") { Tag = GameTags.Interactive }.AddComponent<Tractorist>(t =>
        {
            t.hint = hint;
            t.key = key.SceneObject;
            t.keyProp = key;
        });
        driver.Interact();
        Assert.True(hint.ActiveSelf && key.SceneObject.ActiveSelf);
        // The driver loses the Interactive tag, which is how he stops being someone to talk to.
        Assert.Equal(Tags.Untagged, driver.SceneObject.Tag);
        Assert.True(f.Take(key));
        Assert.False(hint.ActiveSelf);
        // The take result is logged exactly once, so a listener added twice would be caught here.
        Assert.Equal(1, log.Count(LogLevel.Info, "Take result = True"));
    }

    [Fact]
    public void The_bay_shows_only_while_in_the_tractor_and_parking_there_a_second_time_after_the_achievement_does_nothing()
    {
        using var f = new PropsFixture();
        var bay = new SceneObject("bay");
        var trigger = bay.AddComponent<UniversalTrigger>();
        var setup = new SceneObject("tractor achievement");
        // Achievement and consumable sit on the same object as TractorAch and are not assigned to
        // it. The last two assertions check that it found them by itself.
        var ach = setup.AddComponent<AchievementAfterSound>(a => a.achievementId = "tractor");
        var consumable = setup.AddComponent<Game.Needs.ConsumableObject>(c => c.prefsName = "cons_tractor_ach");
        var tractor = setup.AddComponent<TractorAch>(t => t.parkingPlace = bay);
        f.Host.Step(2);
        Assert.False(bay.ActiveSelf);
        tractor.OnCameraStoppedInCar();
        Assert.True(bay.ActiveSelf);
        tractor.OnCameraStoppedOutCar();
        Assert.False(bay.ActiveSelf);

        tractor.OnCameraStoppedInCar();
        // The event is raised by hand in place of the tractor driving into the bay.
        trigger.onTriggerEnter.Invoke();
        Assert.Equal(1, Prefs.GetInt("cons_tractor_ach"));
        Assert.False(setup.ActiveSelf, "the set-up is gone for good");
        Assert.False(bay.ActiveSelf);
        // The call reaches the component although its object is inactive, so the consumed state
        // itself has to keep the bay hidden.
        tractor.OnCameraStoppedInCar();
        Assert.False(bay.ActiveSelf, "a consumed set-up never shows the bay again");
        Assert.Same(ach, tractor.achievement);
        Assert.Same(consumable, tractor.consumable);
    }
}
