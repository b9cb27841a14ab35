/*
 * Checks carrying goods home in the car, for appliances and for the food bag. The fixture provides
 * money, home places, hands and the car. A test buys something, calls CheckHands to have the car
 * offer its matching place, puts the load there and takes it out again. Meanwhile it checks that
 * the home places hide and reappear and that further purchases are refused.
 */
using Roamtown.Game.Core;
using Roamtown.Game.Props;

namespace Roamtown.Game.Tests.Props;

public class CarLoadTests
{
    /// <summary>
    /// The second and third cases each change one condition of the first, the lock or the game
    /// state, and either is enough to withdraw the offer.
    /// </summary>
    [Theory]
    [InlineData(false, GameState.Fps, true)]
    [InlineData(true, GameState.Fps, false)]
    [InlineData(false, GameState.Car, false)]
    public void Standing_by_the_car_with_an_appliance_offers_the_place_with_its_number_unless_locked(bool locked, GameState state, bool offered)
    {
        using var f = new PropsFixture(5000).WithHome();
        var car = f.WithCar(locked);
        f.Buy(f.Shelf(PropsFixture.Appliance(4, 300)));
        // Set after the purchase, so buying is not affected and CheckHands alone meets the new
        // state.
        f.Gc.gameState = state;
        car.CheckHands();
        // The appliance's number is the index of its place: number 4 gets place 4 and the others
        // stay hidden.
        Assert.Equal(offered, car.propUnitPut[4].SceneObject.ActiveSelf && car.propUnitPut[4].IsHighlighted);
        Assert.All(car.propUnitPut.Where((_, i) => i != 4), p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.Equal(offered, ReferenceEquals(f.Car.PropsInCar, car));
    }

    [Fact]
    public void An_appliance_rides_in_the_boot_and_comes_out_again_for_its_home_place()
    {
        using var f = new PropsFixture(5000).WithHome();
        var car = f.WithCar();
        var kettle = f.Shelf(PropsFixture.Appliance(4, 300));
        f.Buy(kettle);
        car.CheckHands();
        var slot = car.propUnitPut[4];
        f.Put(slot);
        Assert.True(f.Hands.IsEmpty);
        Assert.True(slot.IsPut);
        Assert.Same(slot, f.Car.PropUnitPut);
        Assert.False(f.ElectronicsHome[4].SceneObject.ActiveSelf, "the home target hides while the kettle rides");
        // Riding in the boot does not count as delivered, so the home state stays 0 until the
        // kettle is put in its home place.
        Assert.Equal(0, f.Electronics.curPropUnitArray[4]);

        // Walking away leaves the filled place, hides the rest; another appliance now waits.
        car.Hide();
        Assert.True(slot.SceneObject.ActiveSelf);
        Assert.Null(f.Car.PropsInCar);
        // Refused although the hands are empty, because the kettle in the boot still has to be
        // delivered.
        Assert.False(f.Take(f.Shelf(PropsFixture.Appliance(0, 1500))));
        Assert.Equal("NEED_DELIVER", f.Shown);

        // The filled place doubles as a thing to take, which is how the kettle gets back into the
        // hands.
        Assert.True(f.Take(slot.GetComponent<PropUnitTake>()!));
        Assert.Equal(4, f.Hands.PropInHands!.propData!.Num);
        Assert.Null(f.Car.PropUnitPut);
        Assert.True(f.ElectronicsHome[4].SceneObject.ActiveSelf && f.ElectronicsHome[4].IsHighlighted);
        f.Put(f.ElectronicsHome[4]);
        Assert.Equal(1, f.Electronics.curPropUnitArray[4]);
        // 5000 less 300 for the kettle; the refused 1500 appliance cost nothing.
        Assert.Equal(4700, Roamtown.Game.Needs.MoneyService.Value);
    }

    [Fact]
    public void The_bag_goes_in_its_own_car_place_and_the_home_places_of_its_foods_hide_meanwhile()
    {
        using var f = new PropsFixture(500).WithHome();
        var car = f.WithCar();
        f.Buy(f.Shelf(PropsFixture.FoodData(2, 25)));
        Assert.True(f.FoodHome[2].SceneObject.ActiveSelf);
        car.CheckHands();
        var bagPlace = car.foodBag!.GetComponent<PropUnitPut>()!;
        Assert.True(bagPlace.SceneObject.ActiveSelf && bagPlace.IsHighlighted);
        f.Put(bagPlace);
        Assert.True(f.Hands.IsEmpty);
        Assert.Same(bagPlace, f.Car.FoodBagPut);
        Assert.False(f.FoodHome[2].SceneObject.ActiveSelf);
        // With the bag in the car there is nothing to put food into, so the purchase is refused.
        Assert.False(f.Take(f.Shelf(PropsFixture.FoodData(6, 35))));
        Assert.Equal("NEED_BAG", f.Shown);

        Assert.True(f.Take(car.foodBag.GetComponent<PropUnitTake>()!));
        Assert.True(f.Hands.IsBagInHands());
        Assert.Null(f.Car.FoodBagPut);
        Assert.True(f.FoodHome[2].SceneObject.ActiveSelf, "taking the bag out shows its foods' home places again");
        // The bag is in the hands again, and it must go into the car before the player can get in.
        Assert.False(f.Hands.PlayerCanGetInCar());
    }
}
