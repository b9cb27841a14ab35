using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Content.Props;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Playtests;

public class RefusalPlaytests
{
    private static Vector3 CentreOf(SceneObject o, string look) => o.Transform.Position + PropModels.Bounds(look).center;

    private static PropUnitTake Shelf(PropType type, int num) =>
        SceneObject.FindObjectsOfType<PropUnitTake>().Single(t => t.propData!.Type == type && t.propData.Num == num && t.GetComponent<PropUnitPut>() is null);

    private static string Text(GameSession game, DialogTxt id) => game.Controller.dialogs!.dialogsTexts!.GetTranslatedText(id);

    /// <summary>Uses a shop item and checks the refusal: its message shows and nothing changes.</summary>
    private static void Refused(GameSession game, PropUnitTake item, DialogTxt expected)
    {
        var gc = game.Controller;
        int money = MoneyService.Value;
        var inHands = gc.hands!.PropInHands;
        int inBag = gc.foodBag!.foodInBag.Count;
        game.WalkThrough(ShopStock.StandFor(item.Transform.Position));
        game.Use(CentreOf(item.SceneObject, item.propData!.ItemId), item.propData.ItemId);
        Assert.StartsWith(Text(game, expected), game.Shown());
        Assert.Equal(money, MoneyService.Value);
        Assert.Same(inHands, gc.hands.PropInHands);
        Assert.Equal(inBag, gc.foodBag.foodInBag.Count);
        Assert.True(item.SceneObject.ActiveSelf, item.propData.ItemId + " stays on its table");
        game.Host.StepSeconds(5.5);
        Assert.False(gc.dialogs!.IsShown, "refusals are info dialogs that hide by themselves");
    }

    [Fact]
    public void Each_refusal_shows_its_message_and_changes_nothing()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var gc = game.Controller;
        // A kettle already stands at home.
        gc.propsController!.electronicsList!.SetPropStatus(PropType.Electronics, 4, true);
        MoneyService.Set(1000);

        var grocery = PlaceLayout.Door(ZoneAScene.Grocery, Face.South, CityPlan.KerbHeight);
        var appliances = PlaceLayout.Door(ZoneAScene.ApplianceShop, Face.South, CityPlan.KerbHeight);
        Vector3[] outOfGrocery = [new(grocery.X, 0.25f, grocery.Z + 3f), new(grocery.X, 0.15f, grocery.Z - 4.5f)];

        // The car's key in the pocket first: the boot stays shut until it has opened the car.
        game.FetchKey(CityCars.HatchbackId);

        // Milk bought with empty hands and the bag on its hook: the bag comes along.
        game.WalkThrough(PurchasePlaytests.HomeToGrocery);
        var milk = Shelf(PropType.Food, 2);
        game.WalkThrough(ShopStock.StandFor(milk.Transform.Position));
        game.Use(CentreOf(milk.SceneObject, "Milk"), "the milk");
        game.Answer(0);
        Assert.True(gc.hands!.IsBagInHands());
        Assert.Equal(975, MoneyService.Value);

        // The bag with the milk goes into car 1's boot.
        game.WalkThrough([.. outOfGrocery, .. PurchasePlaytests.Reverse(PurchasePlaytests.HomeToGrocery).Skip(2)]);
        var car = game.Car(CityCars.HatchbackId);
        // The key opens the doors; with the bag in hand the player cannot get in, but the boot is open now.
        game.WalkThrough(Vec3.WithY0(car.Transform.Position - car.Transform.Right * 2.2f) + new Vector3(0, 0.05f, 0));
        game.Use(car.GetComponent<Roamtown.Game.Vehicles.CarDoors>()!.InOutCar!.carDoors!.CarDoorDriver!.Transform.Find("DoorHandle")!.Position, "the car's door");
        Assert.Equal(gc.dialogs!.dialogsTexts!.GetTranslatedText(DialogTxt.HANDS_BUSY), game.Shown());
        game.Answer(0);
        Assert.False(car.GetComponent<Roamtown.Game.Vehicles.CarLocker>()!.IsCarLocked());
        var stand = car.Transform.TransformPoint(CarLoadSpace.LocalStand(CityCars.Spot(1).Model));
        game.WalkThrough(new Vector3(stand.X, 0.02f, stand.Z));
        var bagPlace = car.GetComponent<PropsInCar>()!.foodBag!;
        Assert.True(bagPlace.ActiveSelf, "the boot offers the bag's place");
        game.Use(CentreOf(bagPlace, "Bag"), "the boot's bag place");
        Assert.True(gc.hands.IsEmpty);
        Assert.Single(gc.foodBag!.foodInBag);

        // Juice with the bag left in the car.
        game.WalkThrough(PurchasePlaytests.HomeToGrocery.Skip(1).ToArray());
        Refused(game, Shelf(PropType.Food, 6), DialogTxt.NEED_BAG);

        // Appliances: the kettle is at home already; the television costs more than there is.
        game.WalkThrough([.. outOfGrocery, new Vector3(appliances.X, 0.15f, appliances.Z - 4.5f), new Vector3(appliances.X, 0.25f, appliances.Z + 3f)]);
        Refused(game, Shelf(PropType.Electronics, 4), DialogTxt.SAME_THING_HOME);
        Refused(game, Shelf(PropType.Electronics, 0), DialogTxt.NO_MONEY);

        // Busy hands: the lamp bought, then the microwave.
        var lamp = Shelf(PropType.Electronics, 5);
        game.WalkThrough(ShopStock.StandFor(lamp.Transform.Position));
        game.Use(CentreOf(lamp.SceneObject, "Lamp"), "the lamp");
        game.Answer(0);
        Assert.Same(lamp, gc.hands.PropInHands);
        Assert.Equal(575, MoneyService.Value);
        Refused(game, Shelf(PropType.Electronics, 3), DialogTxt.HANDS_BUSY);
        Assert.False(gc.hands.PlayerCanGetInCar());
    }
}
