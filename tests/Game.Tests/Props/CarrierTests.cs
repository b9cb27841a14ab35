/*
 * Checks which carrier ends up with a taken prop, when a price question interrupts the take, and
 * which rules refuse it. The usual path is a PropsFixture, a prop on a shelf and f.Take, after
 * which a test reads the result, the message id in f.Shown, the carriers and the money. The result
 * has three states: true for taken, false for refused, and null when nothing was reported during
 * the call, as happens while a price question is still open. Tests that look at home places call
 * WithHome first, because the fixture has none before that.
 */
using Roamtown.Game.Needs;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Props;

public class CarrierTests
{
    /// <summary>
    /// The price is 0 in these rows, so the take finishes within the call and no answer is needed.
    /// Four kinds share the place Hands and end in the hands, which shows that the place decides,
    /// not the kind.
    /// </summary>
    [Theory]
    [InlineData(PropType.Props, PropPlace.Hands, 0, "hands")]
    [InlineData(PropType.Keys, PropPlace.Pocket, 0, "pocket")]
    [InlineData(PropType.Food, PropPlace.FoodBag, 0, "bag")]
    [InlineData(PropType.Cards, PropPlace.Hands, 0, "hands")]
    [InlineData(PropType.Coins, PropPlace.Hands, 0, "hands")]
    [InlineData(PropType.Movable, PropPlace.Hands, 0, "hands")]
    public void The_take_point_hands_a_free_prop_to_the_carrier_its_place_names(PropType type, PropPlace place, int price, string carrier)
    {
        using var f = new PropsFixture().WithHome();
        var take = f.Shelf(new PropData("thing", place, type, 1, "", price));
        Assert.True(f.Take(take));
        // Comparing with the expected carrier checks both directions at once: for the "pocket" row
        // the three expectations are false, true, false, so a prop that landed in two carriers
        // would fail too.
        Assert.Equal(carrier == "hands", ReferenceEquals(f.Hands.PropInHands, take));
        Assert.Equal(carrier == "pocket", ReferenceEquals(f.Pocket.PropInHands, take));
        Assert.Equal(carrier == "bag", f.Bag.foodInBag.Contains(take));
        Assert.False(take.SceneObject.ActiveSelf, "the prop leaves the world");
        if (carrier != "bag")
        {
            // Hands and pocket have a slot in the fixture and the bag has none, hence the
            // condition. The slotContainer is the icon, so its parent is the panel whose
            // visibility matters.
            var carried = carrier == "hands" ? f.Hands : (Hands)f.Pocket;
            Assert.True(carried.slotContainer!.Transform.Parent!.SceneObject.ActiveSelf, "the slot panel shows");
        }
    }

    [Theory]
    [InlineData(PropType.Cars, false)]
    [InlineData(PropType.TransitionProp, false)]
    [InlineData(PropType.QuestProp, null)]   // without its chain quest nothing happens and nothing is reported
    public void Kinds_that_are_never_carried_are_refused_or_ignored(PropType type, bool? expected)
    {
        using var f = new PropsFixture();
        var take = f.Shelf(new PropData("thing", PropPlace.Hands, type, 0, "", 0));
        // The nullable comparison tells a reported refusal (false) from silence (null), which a
        // plain Assert.False could not do.
        Assert.Equal(expected, f.Take(take));
        Assert.True(f.Hands.IsEmpty);
        Assert.True(take.SceneObject.ActiveSelf);
        Assert.Equal("", f.Shown);
    }

    [Fact]
    public void Busy_hands_refuse_even_a_free_prop_but_the_pocket_has_its_own_state()
    {
        using var f = new PropsFixture();
        var box = f.Shelf(new PropData("Toolbox", PropPlace.Hands, PropType.Props, 0, "", 0));
        var card = f.Shelf(new PropData("GymCard", PropPlace.Hands, PropType.Cards, 0, "", 0));
        var key = f.Shelf(new PropData("Key", PropPlace.Pocket, PropType.Keys, 1, "", 0));
        // The toolbox has to be taken first, because it is what makes the hands busy for the card.
        // The key still succeeds afterwards since the pocket keeps its own PropInHands.
        Assert.True(f.Take(box));
        Assert.False(f.Take(card));
        Assert.Equal("HANDS_BUSY", f.Shown);
        Assert.True(card.SceneObject.ActiveSelf);
        Assert.True(f.Take(key));
        Assert.Same(key, f.Pocket.PropInHands);
        // The toolbox is still in the hands here, and that keeps the player out of a car.
        Assert.False(f.Hands.PlayerCanGetInCar());
    }

    /// <summary>
    /// The rows sit around the price limit: 299 is one short and is refused, 300 is exactly enough
    /// and leaves 0, and 1000 leaves 1000 - 300 = 700.
    /// </summary>
    [Theory]
    [InlineData(299, 300, "NO_MONEY", false, 299)]
    [InlineData(300, 300, "BUY_THING", true, 0)]
    [InlineData(1000, 300, "BUY_THING", true, 700)]
    public void Buying_asks_for_the_price_and_spends_it_on_yes(int money, int price, string dialog, bool taken, int left)
    {
        using var f = new PropsFixture(money).WithHome();
        var kettle = f.Shelf(PropsFixture.Appliance(4, price));
        bool? result = f.Take(kettle);
        Assert.Equal(dialog, f.Shown);
        if (dialog == "BUY_THING")
        {
            Assert.Null(result);
            Assert.Equal(price.ToString(), f.SecondLine);
            // f.Take has already removed its own listener, so the result that comes after the
            // answer needs a second listener, added before the button is pressed.
            bool? later = null;
            kettle.OnTakeResult.AddListener(ok => later = ok);
            f.Press(0);
            Assert.True(later);
        }
        else Assert.False(result);
        Assert.Equal(taken, ReferenceEquals(f.Hands.PropInHands, kettle));
        Assert.Equal(left, MoneyService.Value);
        // Place 4 belongs to the appliance with number 4. It shows and glows only when the kettle
        // was really taken, so in the 299 row both stay false.
        Assert.Equal(taken, f.ElectronicsHome[4].SceneObject.ActiveSelf);
        Assert.Equal(taken, f.ElectronicsHome[4].IsHighlighted);
    }

    [Fact]
    public void No_on_the_price_changes_nothing_and_a_rental_key_asks_to_rent()
    {
        using var f = new PropsFixture(500).WithHome();
        var kettle = f.Shelf(PropsFixture.Appliance(4, 300));
        f.Take(kettle);
        // Button 1 is the No of the price question. The money must still be 500 here, because the
        // rental below starts from it: 500 - 200 = 300.
        f.Press(1);
        Assert.True(f.Hands.IsEmpty);
        Assert.Equal(500, MoneyService.Value);
        Assert.True(kettle.SceneObject.ActiveSelf);
        var key = f.Shelf(new PropData("KeySedan", PropPlace.Pocket, PropType.Keys, 2, "", 200));
        f.Take(key);
        Assert.Equal("RENT_THING", f.Shown);
        // The answer is pressed by hand because f.Buy only answers BUY_THING and would leave
        // RENT_THING open.
        f.Press(0);
        Assert.Same(key, f.Pocket.PropInHands);
        Assert.Equal(300, MoneyService.Value);
    }

    /// <summary>
    /// What the car place holds, compared with the kettle's number 4: Same uses car slot 4, Other
    /// uses slot 1.
    /// </summary>
    public enum CarHolds { Nothing, Same, Other }

    [Theory]
    [InlineData(false, CarHolds.Nothing, "BUY_THING")]
    [InlineData(true, CarHolds.Nothing, "SAME_THING_HOME")]
    [InlineData(false, CarHolds.Same, "SAME_THING_CAR")]
    [InlineData(false, CarHolds.Other, "NEED_DELIVER")]
    public void The_electronics_rule_refuses_what_is_already_at_home_or_waiting_in_the_car(bool atHome, CarHolds car, string dialog)
    {
        // With 5000 against a price of 300, NO_MONEY can't be the reason for a refusal, so the
        // message shown comes from the electronics rule.
        using var f = new PropsFixture(5000).WithHome();
        // The status is written straight into the list, so the appliance counts as at home without
        // anyone carrying it there.
        if (atHome) f.Electronics.SetPropStatus(PropType.Electronics, 4, true);
        // The car place is registered directly with the controller, without a delivery. The rule
        // can then compare its number with the appliance's: 4 gives SAME_THING_CAR, 1 gives
        // NEED_DELIVER.
        if (car != CarHolds.Nothing) f.Car.SetPropUnitPut(PropsFixture.Point("car", PropsFixture.CarSlot(car == CarHolds.Same ? 4 : 1), true).GetComponent<PropUnitPut>());
        var kettle = f.Shelf(PropsFixture.Appliance(4, 300));
        var result = f.Take(kettle);
        Assert.Equal(dialog, f.Shown);
        Assert.Equal(dialog == "BUY_THING" ? null : false, result);
        Assert.True(f.Hands.IsEmpty);
        Assert.Equal(5000, MoneyService.Value);
    }

    [Fact]
    public void Picking_up_the_appliance_that_stands_at_home_is_free_and_clears_the_car_place()
    {
        // The stored array has a 1 at index 4 only, so appliance 4 starts as put. It goes in
        // through the constructor because the list must find it when WithHome runs the first
        // frames. Money is 0, so a take that asked for the price would fail.
        using var f = new PropsFixture(0, new Dictionary<string, string> { ["electronicsStr"] = PrefsArrays.EncodeIntArray(Enumerable.Range(0, 100).Select(i => i == 4 ? 1 : 0).ToArray()) }).WithHome();
        var home = f.ElectronicsHome[4];
        Assert.True(home.IsPut);
        f.Car.SetPropUnitPut(PropsFixture.Point("car", PropsFixture.CarSlot(1), true).GetComponent<PropUnitPut>());
        // A home place for appliances carries a put point and a take point on the same object, so
        // the thing standing there can be picked up again.
        Assert.True(f.Take(home.GetComponent<PropUnitTake>()!));
        Assert.False(home.IsPut);
        Assert.Null(f.Car.PropUnitPut);
        Assert.True(home.SceneObject.ActiveSelf && home.IsHighlighted, "its own place glows as the target");
        f.Put(home);
        Assert.True(f.Hands.IsEmpty);
        Assert.True(home.IsPut);
        Assert.False(home.IsHighlighted);
    }

    [Fact]
    public void Returning_a_bought_appliance_puts_it_back_on_the_shelf_without_a_refund()
    {
        using var f = new PropsFixture(300).WithHome();
        var kettle = f.Shelf(PropsFixture.Appliance(4, 300));
        Assert.True(f.Buy(kettle));
        // ReturnProp only opens the question; the prop goes back once button 0 is pressed.
        f.Hands.ReturnProp();
        Assert.Equal("RETURN_THING", f.Shown);
        Assert.True(f.Dialogs.backgroundImage!.Enabled);
        f.Press(0);
        Assert.True(f.Hands.IsEmpty);
        Assert.True(kettle.SceneObject.ActiveSelf);
        Assert.False(f.ElectronicsHome[4].SceneObject.ActiveSelf);
        // Buying took the balance from 300 to 0, and 0 after the return shows that nothing is paid
        // back.
        Assert.Equal(0, MoneyService.Value);
    }

    [Fact]
    public void A_consumable_prop_delivered_to_its_place_never_shows_at_its_take_point_again()
    {
        // The price of -1 is neither asked for nor paid, and it also keeps the food out of the
        // at-home check further down.
        var cakeData = new PropData("Cake", PropPlace.FoodBag, PropType.Food, 7, "", -1);
        // The inner scope disposes the first fixture before the second is created, so two hosts
        // never run at once.
        using (var f = new PropsFixture().WithHome())
        {
            var cake = f.Shelf(cakeData, consumable: true);
            Assert.True(f.Take(cake), "free food goes into the bag without asking");
            f.Hands.GetInHands(f.BagTake);
            f.Put(f.FoodHome[7]);
            Assert.True(cake.Consumed);
            // The preference name is built from the prop's type and number, so changing either in
            // the data would make a consumed prop appear again.
            Assert.Equal(1, Prefs.GetInt("consume_Food_7"));
            Assert.False(f.Foods.HavePropPut(cake), "a negative price never counts as at home");
        }
        using var again = new PropsFixture();
        // The mark is written by hand so that this half doesn't depend on preferences outliving
        // the first fixture. It has to be there before the shelf runs its first frames, which is
        // when the shelf hides itself.
        Prefs.SetInt("consume_Food_7", 1);
        var shelf = again.Shelf(cakeData, consumable: true);
        again.Host.Step(2);
        Assert.False(shelf.SceneObject.ActiveSelf);
    }
}
