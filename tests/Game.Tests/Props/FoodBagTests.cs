/*
 * Follows food from the shop through the bag to its home place and on to being eaten. Buying a
 * food adds it to Bag.foodInBag and brings the bag into the hands; putting foods at their places
 * empties the bag until it returns to its hook. Foods.curPropUnitArray holds 1 for each number
 * that is at home, with index 0 for the bag on its hook. The tests call WithHome, since hook, food
 * places and list exist only after it.
 */
using Roamtown.Game.Needs;
using Roamtown.Game.Props;

namespace Roamtown.Game.Tests.Props;

public class FoodBagTests
{
    [Fact]
    public void The_first_food_bought_brings_the_bag_a_second_joins_it_and_the_same_again_is_refused()
    {
        using var f = new PropsFixture(100).WithHome();
        var bread = f.Shelf(PropsFixture.FoodData(1, 20));
        var milk = f.Shelf(PropsFixture.FoodData(2, 25));
        Assert.True(f.FoodHome[0].IsPut, "the bag starts on its hook");
        Assert.True(f.Buy(bread));
        Assert.True(f.Hands.IsBagInHands());
        Assert.False(f.FoodHome[0].IsPut, "the hook is empty while the bag is carried");
        Assert.True(f.FoodHome[0].IsHighlighted, "and glows as the bag's place");
        Assert.True(f.Buy(milk));
        Assert.Equal(new[] { bread, milk }, f.Bag.foodInBag);
        // Both prices have been paid: 100 - 20 - 25 = 55. The refused third take below has to
        // leave this amount alone.
        Assert.Equal(55, MoneyService.Value);
        Assert.True(f.FoodHome[1].SceneObject.ActiveSelf && f.FoodHome[2].SceneObject.ActiveSelf, "their home places show");

        // This is a second take point with equal data, not the same object, so the refusal must
        // come from comparing the food's kind and number rather than references.
        var bread2 = f.Shelf(PropsFixture.FoodData(1, 20));
        Assert.False(f.Take(bread2));
        Assert.Equal("SAME_FOOD_BAG", f.Shown);
        Assert.Equal(55, MoneyService.Value);
    }

    /// <summary>
    /// The starting states for the bag rules. BagAtHomeEmptyHands needs no case in the switch
    /// because WithHome already leaves the game that way, and TooPoor only changes the starting
    /// money.
    /// </summary>
    public enum Setup { BagAtHomeEmptyHands, SomethingElseInHands, BagLeftWithFood, FoodAtHome, BagInHands, TooPoor }

    [Theory]
    [InlineData(Setup.BagAtHomeEmptyHands, "BUY_THING")]
    [InlineData(Setup.BagInHands, "BUY_THING")]
    [InlineData(Setup.SomethingElseInHands, "HANDS_BUSY")]
    [InlineData(Setup.BagLeftWithFood, "NEED_BAG")]
    [InlineData(Setup.FoodAtHome, "SAME_FOOD_HOME")]
    [InlineData(Setup.TooPoor, "NO_MONEY")]
    public void The_bag_rules_say_when_a_food_can_go_in(Setup setup, string dialog)
    {
        // With 10 the milk at 25 is too dear; 500 covers the bread of the set-up as well as the
        // milk.
        using var f = new PropsFixture(setup == Setup.TooPoor ? 10 : 500).WithHome();
        var milk = f.Shelf(PropsFixture.FoodData(2, 25));
        switch (setup)
        {
            case Setup.SomethingElseInHands:
                f.Take(f.Shelf(new PropData("Toolbox", PropPlace.Hands, PropType.Props, 0, "", 0)));
                break;
            case Setup.BagLeftWithFood:
                // Buying the bread is what brings the bag into the hands, with one food inside,
                // ready to be put away in the next step.
                f.Buy(f.Shelf(PropsFixture.FoodData(1, 20)));
                // The bag (with the bread) is put into a car: the hands are empty, the bag is not.
                f.Put(PropsFixture.Point("car bag", new PropData("Bag", PropPlace.Hands, PropType.TransitionProp, 0, "", 0), true).GetComponent<PropUnitPut>()!);
                Assert.True(f.Hands.IsEmpty);
                break;
            case Setup.FoodAtHome:
                f.Foods.SetPropStatus(PropType.Food, 2, true);
                break;
            case Setup.BagInHands:
                Assert.True(f.Take(f.BagTake));
                break;
        }
        // Read after the set-up, because BagLeftWithFood has already spent 20 on bread and stands
        // at 480 here.
        int before = MoneyService.Value;
        var result = f.Take(milk);
        Assert.Equal(dialog, f.Shown);
        Assert.Equal(dialog == "BUY_THING" ? null : false, result);
        // Even in the BUY_THING rows the question is still unanswered, so the milk is not in the
        // bag and nothing is paid yet.
        Assert.DoesNotContain(milk, f.Bag.foodInBag);
        Assert.Equal(before, MoneyService.Value);
    }

    [Fact]
    public void Placing_the_last_food_puts_the_bag_back_on_its_hook_and_the_foods_are_remembered()
    {
        using var f = new PropsFixture(100).WithHome();
        f.Buy(f.Shelf(PropsFixture.FoodData(1, 20)));
        f.Buy(f.Shelf(PropsFixture.FoodData(2, 25)));
        // The place used decides which food leaves the bag: place 1 takes the bread, and the milk
        // keeps the bag in the hands.
        f.Put(f.FoodHome[1]);
        Assert.True(f.Hands.IsBagInHands(), "one food still in the bag");
        Assert.True(f.FoodHome[1].IsPut);
        f.Put(f.FoodHome[2]);
        Assert.True(f.Hands.IsEmpty);
        Assert.True(f.FoodHome[0].IsPut, "the bag hangs on its hook again");
        Assert.False(f.FoodHome[0].IsHighlighted);
        // Index 0 is the bag on its hook, 1 and 2 are the two foods, so all three count as put.
        Assert.Equal(new[] { 1, 1, 1 }, f.Foods.curPropUnitArray.Take(3));
        // The bag can be taken from the hook again.
        Assert.True(f.Take(f.BagTake));
        Assert.True(f.Hands.IsBagInHands());
    }

    [Fact]
    public void Eating_a_placed_food_fills_the_bar_by_its_nutrition_once_and_removes_it_from_home()
    {
        using var f = new PropsFixture(100).WithHome();
        // The bar starts at half of 100, that is 50, so one meal of 30 gives 80. A second helping
        // would move it past 80 and be noticed.
        HealthService.Init(100, 0.5f);
        var place = f.FoodHome[1];
        var bread = place.SceneObject.AddComponent<Food>(food => food.nutrition = 30);
        f.Buy(f.Shelf(PropsFixture.FoodData(1, 20)));
        // Put is called directly because f.Put also runs three frames, which would hide the time
        // in which the food is at home but not yet usable.
        place.Put();
        Assert.False(bread.canUse);
        f.Host.Step(1);
        f.Host.Step(1);
        Assert.True(place.IsPut);
        f.Host.Step(1);
        Assert.True(bread.canUse, "usable once the switch-to-use frames have passed");
        bread.OnUse();
        Assert.Equal(80, HealthService.Current, 3);
        // The second use must have no effect: the food is spent by the first one, although its
        // component still exists.
        bread.OnUse();
        Assert.Equal(80, HealthService.Current, 3);
        Assert.False(place.SceneObject.ActiveSelf);
        Assert.Equal(0, f.Foods.curPropUnitArray[1]);
    }

    [Fact]
    public void An_extended_food_runs_its_event_and_leaves_home_by_its_food_number()
    {
        using var f = new PropsFixture(100).WithHome();
        // The bar starts at 0.2 of 100, which is 20, and the juice adds 20 to make 40.
        HealthService.Init(100, 0.2f);
        var place = f.FoodHome[6];
        int used = 0;
        var juice = place.SceneObject.AddComponent<FoodExt>(food =>
        {
            food.nutrition = 20;
            // The number is the index cleared in the food list when the juice is used, so it has
            // to agree with the place taken from FoodHome[6].
            food.foodNum = 6;
            food.propUnitPuts = [place];
        });
        juice.onUse.AddListener(() => used++);
        f.Buy(f.Shelf(PropsFixture.FoodData(6, 35)));
        f.Put(place);
        Assert.Equal(1, f.Foods.curPropUnitArray[6]);
        // Two uses in a row, of which only the first may raise the event, fill the bar and empty
        // the place.
        juice.OnUse();
        juice.OnUse();
        Assert.Equal(1, used);
        Assert.Equal(40, HealthService.Current, 3);
        Assert.False(place.IsPut);
        Assert.Equal(0, f.Foods.curPropUnitArray[6]);
    }
}
