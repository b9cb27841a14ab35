/*
 * Checks the places in a home where carried props are put down and picked up again. The fixture's
 * Buy, Take and Put act as the player would, moving a prop between shelf, hands and place, and the
 * tests then compare the hands, the place's IsPut, the list's array and the money. Showing a place
 * and filling it are separate states, and most of the cases turn on that difference.
 */
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Game.Core;

namespace Roamtown.Game.Tests.Props;

public class PutPointTests
{
    [Fact]
    public void An_empty_place_that_carries_a_take_point_reports_failure_and_changes_nothing()
    {
        using var f = new PropsFixture(5000).WithHome();
        // This shows place 2 without putting anything on it, so there is something to aim at but
        // nothing to take.
        f.Electronics.ShowPropPut(f.ElectronicsHome[2].GetComponent<PropUnitTake>()!, true);
        var take = f.ElectronicsHome[2].GetComponent<PropUnitTake>()!;
        Assert.False(f.Take(take));
        Assert.True(f.Hands.IsEmpty);
        Assert.Equal("", f.Shown);
        Assert.Equal(5000, Roamtown.Game.Needs.MoneyService.Value);
    }

    [Fact]
    public void Using_a_shown_place_with_the_wrong_thing_in_hand_leaves_it_empty()
    {
        using var f = new PropsFixture(5000).WithHome();
        Assert.True(f.Buy(f.Shelf(PropsFixture.Appliance(4, 300))));
        // Place 1 is shown by hand, so the refusal that follows comes from the mismatch with item
        // 4 and not from the place being hidden.
        f.ElectronicsHome[1].ShowGameObj(true);
        f.Put(f.ElectronicsHome[1]);
        Assert.False(f.ElectronicsHome[1].IsPut, "the fridge place may not be filled by a kettle");
        Assert.False(f.Take(f.ElectronicsHome[1].GetComponent<PropUnitTake>()!));
        Assert.Equal(4, f.Hands.PropInHands!.propData!.Num);
        f.Put(f.ElectronicsHome[4]);
        Assert.True(f.ElectronicsHome[4].IsPut);
        // A second Put on the filled place must leave its entry at 1.
        f.ElectronicsHome[4].Put();
        Assert.Equal(1, f.Electronics.curPropUnitArray[4]);
    }

    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, false, true)]
    [InlineData(false, true, false, false)]
    public void A_placed_object_keeps_its_interaction_only_when_usable_and_loses_its_collider_when_told(bool usable, bool destroyCollider, bool interactive, bool collider)
    {
        using var f = new PropsFixture().WithHome();
        var data = new PropData("Cone", PropPlace.Hands, PropType.Movable, 0, "", 0);
        var place = PropsFixture.Point("cone spot", data, usable, destroyCollider);
        place.AddComponent<BoxCollider>();
        var prop = place.AddComponent<UsableProp>();
        // The list is added last because its start hides the place; taking the matching prop from
        // the shelf shows it again.
        f.Registry.movablePropsList = new SceneObject("movables").AddComponent<MovablePropsList>(l => l.propUnitPut = [place.GetComponent<PropUnitPut>()!]);
        Assert.False(place.ActiveSelf, "movable spots hide at every start");
        Assert.True(f.Take(f.Shelf(data)));
        Assert.True(place.ActiveSelf);
        f.Put(place.GetComponent<PropUnitPut>()!);
        Assert.Equal(interactive, place.GetComponent<InteractiveObject>() is not null);
        Assert.Equal(interactive ? GameTags.Interactive : Tags.Untagged, place.Tag);
        Assert.Equal(collider, place.GetComponent<BoxCollider>() is not null);
        Assert.Equal(usable, prop.canUse);
        Assert.True(place.GetComponent<PropUnitPut>()!.IsPut);
    }
}
