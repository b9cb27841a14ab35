/*
 * Plays car ownership and keys from the store to the driver's seat: which cars a store owns, where
 * the cars and their keys are placed, and what a locked door answers to no key, the wrong key and
 * the right one. Stores are prepared in the beforeStart callback, so that the session reads them
 * as it starts. The tests then fetch keys with the KeyMoves helpers, use doors at their handles,
 * and check the shown text, the pocket and the car's lock. The last test plays the same refusal
 * and opening on a garage door.
 */
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Props;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Playtests;

public class OwnershipPlaytests
{
    /// <summary>
    /// The world position of the driver's door handle, read at each call, so it is right only for
    /// where the car stands at that moment. A car without one of these parts throws and fails the
    /// test.
    /// </summary>
    private static Vector3 HandleOf(CarController car) =>
        car.GetComponent<CarDoors>()!.InOutCar!.carDoors!.CarDoorDriver!.Transform.Find("DoorHandle")!.Position;

    /// <summary>
    /// A spot to stand one metre to the car's left of the handle. The handle's height is dropped
    /// and replaced by the car's own plus 0.05. With Right at (1, 0, 0), a handle at (4, 1, 10) and
    /// the car at height 0.3, it gives (3, 0.35, 10).
    /// </summary>
    private static Vector3 BesideDoor(CarController car) =>
        Vec3.WithY0(HandleOf(car) - car.Transform.Right * 1.0f) + new Vector3(0, car.Transform.Position.Y + 0.05f, 0);

    /// <summary>Over to the rental lot's zone, then along the street to the sedan's door.</summary>
    private static void ToSedan(GameSession game, CarController sedan)
    {
        game.GoToZone(CityCars.Spot(CityCars.SedanId).Zone);
        var door = BesideDoor(sedan);
        // Put down 8 m away on the +X side, facing -X towards the door, so that the last stretch
        // is really walked.
        game.StandAt(door + new Vector3(8f, 0.1f, 0f), 270f);
        game.WalkThrough(door);
    }

    [Fact]
    public void A_fresh_store_owns_the_hatchback_only_and_the_sedan_opens_once_its_key_is_rented()
    {
        // The money must be in the store before the start. 500 covers the rental price of 200 and
        // leaves the 300 checked below.
        using var game = new GameSession(beforeStart: () => MoneyService.Set(500)).WithoutPedestrians();
        Assert.True(game.Ready);
        Assert.True(OwnershipService.Has(CityCars.HatchbackId));
        foreach (int id in new[] { 2, 3, 4, 5, 6 }) Assert.False(OwnershipService.Has(id), "car " + id + " should not be owned");
        Assert.Equal(1, Prefs.GetInt("CarUnlocked_1"));

        var hatch = game.Car(CityCars.HatchbackId);
        var sedan = game.Car(CityCars.SedanId);
        // Positions mean nothing until the bindings have placed their cars, which takes some
        // frames after the start.
        Assert.True(game.Host.RunUntil(() => hatch.GetComponent<CarSceneBinding>()!.placed && sedan.GetComponent<CarSceneBinding>()!.placed, 15), "cars not placed");
        var sedanBinding = sedan.GetComponent<CarSceneBinding>()!;
        Assert.True(Vec3.WithY0(sedan.Transform.Position - sedanBinding.lockedOrQuestPosition!.Position).Length() < 0.5f, "the sedan waits at its rental place");
        Assert.True(hatch.GetComponent<CarSceneBinding>()!.homeKeyGO!.ActiveInHierarchy, "the hatchback's key hangs at home");
        // Here ActiveSelf asks only for the key's own switch. The rental key's parents may still
        // be off while the player is far from its zone; ActiveInHierarchy is checked once he is
        // there.
        Assert.False(sedanBinding.homeKeyGO!.ActiveSelf, "no sedan key at home before it is owned");
        Assert.True(sedanBinding.questKeyGO!.ActiveSelf, "the rental key waits on its desk");

        ToSedan(game, sedan);
        game.Use(HandleOf(sedan), "the sedan's door");
        Assert.Equal(game.Controller.dialogs!.dialogsTexts!.GetTranslatedText(DialogTxt.NO_KEY), game.Shown());
        game.Answer(0);
        // The refusal must leave him on foot, with the sedan still at its lot.
        Assert.NotEqual(GameState.Car, game.Controller.GameState);
        Assert.True(CityPlan.ZoneB.Bounds.Contains(sedan.Transform.Position.X, sedan.Transform.Position.Z), "the rental lot is downtown");
        Assert.True(sedanBinding.questKeyGO.ActiveInHierarchy, "the desk and key are out once their zone is");

        game.WalkThrough(CarOwnership.RentalStand);
        game.Use(KeyMoves.RentalKeyCentre, "the rental key");
        Assert.Contains("200", game.Shown());
        game.Answer(0);
        Assert.Equal(300, MoneyService.Value);
        Assert.Equal(CityCars.SedanId, game.Controller.pocket!.PropInHands?.propData?.Num);

        game.GetIn(sedan);
        Assert.Same(sedan, game.Controller.CarController);
        // Getting in uses the key up: the pocket is empty afterwards and the lock stays open.
        Assert.Null(game.Controller.pocket.PropInHands);
        Assert.False(sedan.GetComponent<CarLocker>()!.IsCarLocked());
    }

    [Fact]
    public void The_hatchback_key_does_not_open_the_sedan_but_opens_the_hatchback()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var hatch = game.Car(CityCars.HatchbackId);
        var sedan = game.Car(CityCars.SedanId);
        game.WalkThrough(PurchasePlaytests.IntoHome[0]);
        game.TakeKeyFromHook(CityCars.HatchbackId);
        Assert.True(SessionKeyFlags.IsTaken(CityCars.HatchbackId));

        ToSedan(game, sedan);
        game.Use(HandleOf(sedan), "the sedan's door");
        Assert.Equal(game.Controller.dialogs!.dialogsTexts!.GetTranslatedText(DialogTxt.ANOTHER_KEY), game.Shown());
        game.Answer(0);
        Assert.True(sedan.GetComponent<CarLocker>()!.IsCarLocked());
        // The refused key has to stay in the pocket, since the second half of the test opens the
        // hatchback with it.
        Assert.Equal(CityCars.HatchbackId, game.Controller.pocket!.PropInHands?.propData?.Num);

        game.GoToZone(CityCars.Spot(CityCars.HatchbackId).Zone);
        // Put down 6 m away on the -X side, facing +X.
        game.StandAt(BesideDoor(hatch) + new Vector3(-6f, 0.1f, 0f), 90f);
        game.GetIn(hatch);
        Assert.Same(hatch, game.Controller.CarController);
        Assert.Null(game.Controller.pocket.PropInHands);
    }

    [Fact]
    public void An_old_store_with_the_sedan_key_owns_it_outside_home_with_its_free_key_on_the_hook_and_it_opens()
    {
        // Writes an older store's entries before the session starts. They must turn into ownership
        // of cars 2 and 3, beside car 1, which a fresh store owns too. Car 4 has no entry and must
        // stay unowned.
        using var game = new GameSession(beforeStart: () =>
        {
            Prefs.SetInt("Key_3_Unlocked", 1);
            Prefs.SetInt("Quest_2_Completed", 1);
        }).WithoutPedestrians();
        Assert.True(game.Ready);
        foreach (int id in new[] { 1, 2, 3 }) Assert.True(OwnershipService.Has(id), "car " + id + " should be owned");
        Assert.False(OwnershipService.Has(4));

        var sedan = game.Car(CityCars.SedanId);
        var pickup = game.Car(CityCars.PickupId);
        var b = sedan.GetComponent<CarSceneBinding>()!;
        Assert.True(game.Host.RunUntil(() => b.placed && pickup.GetComponent<CarSceneBinding>()!.placed, 15), "cars not placed");
        Assert.True(Vec3.WithY0(sedan.Transform.Position - CarOwnership.SedanOwnerSpot.Position).Length() < 0.5f, $"the sedan stands outside home, not at {sedan.Transform.Position}");
        var pickupOwner = pickup.GetComponent<CarSceneBinding>()!.ownerPosition!.Position;
        Assert.True(Vec3.WithY0(pickup.Transform.Position - pickupOwner).Length() < 0.5f, "the pickup stands at its owner place");
        Assert.True(pickup.GetComponent<CarSceneBinding>()!.homeKeyGO!.ActiveInHierarchy, "the owned pickup's key hangs at home");
        // An owned quest car stands open without a key, while the sports car, which this store
        // does not own, keeps its lock.
        Assert.False(pickup.GetComponent<CarLocker>()!.IsCarLocked(), "an owned quest car is open");
        Assert.True(game.Car(CityCars.SportsCarId).GetComponent<CarLocker>()!.IsCarLocked(), "the sports car is not his yet");
        Assert.True(b.homeKeyGO!.ActiveInHierarchy, "the sedan's key hangs at home");
        Assert.False(b.questKeyGO!.ActiveSelf, "no rental key for an owned sedan");

        // Noted before the key is taken, to show that the owner's key costs nothing, unlike the
        // rental.
        int money = MoneyService.Value;
        game.StandAt(PurchasePlaytests.IntoHome[0], 0f);
        game.TakeKeyFromHook(CityCars.SedanId);
        Assert.Equal(money, MoneyService.Value);
        game.GetIn(sedan);
        Assert.Same(sedan, game.Controller.CarController);
    }

    [Fact]
    public void The_lock_up_garage_refuses_without_its_key_and_opens_with_the_key_from_the_depot_office_onto_the_part_inside()
    {
        using var game = new GameSession().WithoutPedestrians().WithoutTraffic();
        Assert.True(game.Ready);
        string T(DialogTxt t) => game.Controller.dialogs!.dialogsTexts!.GetTranslatedText(t);
        game.GoToZone("ZoneB");
        // The door has two leaves, each a DoorBase with its own state, so every check on it has to
        // cover both.
        var door = SceneObject.FindObjectsOfType<Roamtown.Game.World.DoorBase>().Where(d => d.SceneObject.Name.StartsWith("Garage door", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, door.Count);
        var doorway = Roamtown.Content.Props.CarAssembly.GarageDoorway;
        var outside = doorway with { Z = doorway.Z + 1.1f };
        // Taken while the door is shut. It still holds for the second use, because the refusal
        // leaves both leaves closed.
        var leaf = door[0].Transform.Find("leaf")!.Position;
        game.StandAt(outside, 180f);
        game.Use(leaf, "the garage door");
        Assert.Equal(T(DialogTxt.NO_KEY), game.Shown());
        game.Answer(0);
        Assert.All(door, d => Assert.Equal(DoorState.Closed, d.State));

        // Round the depot office's east side to its street door, in, and the key off the wall.
        var key = Roamtown.Content.Props.CarAssembly.GarageKeySpot;
        float east = key.X + 2.5f, north = key.Z + 5f, officeDoor = key.X - 3.7f;
        // Corner points round the building. With the key at X 10, Z 20 the route goes to X 12.5,
        // on to Z 25, back to X 6.3 and in to Z 21, before the last step to the key's stand.
        Vector3[] toKey = [new(east, 0.15f, outside.Z), new(east, 0.15f, north), new(officeDoor, 0.15f, north), new(officeDoor, 0.15f, key.Z + 1f), Roamtown.Content.Props.CarAssembly.GarageKeyStand];
        game.WalkThrough(toKey);
        game.Use(key + Roamtown.Content.Props.PropModels.Bounds("Key").center, "the garage key");
        Assert.Equal(Roamtown.Content.Props.CarAssembly.GARAGE_KEY_NUM, game.Controller.pocket!.PropInHands?.propData?.Num);
        // Reversed, the list starts with the stand where the player already is, so that point is
        // skipped. The added last point brings him back before the garage.
        game.WalkThrough([.. toKey.Reverse().Skip(1), outside]);

        game.Use(leaf, "the garage door");
        // One use on one leaf has to open both.
        Assert.True(game.Host.RunUntil(() => door.All(d => d.State == DoorState.Opened), 3), "both leaves open");
        Assert.Null(game.Controller.pocket.PropInHands);
        var part = SceneObject.FindObjectsOfType<CarPartsMechList>().Single().propUnitHide[5]!;
        // Through the middle of the doorway first, 1.5 m past it, so that he does not cut the
        // corner into the frame, then to a metre from the part.
        game.WalkThrough(doorway with { Z = doorway.Z - 1.5f }, part.Transform.Position with { Z = part.Transform.Position.Z + 1.0f });
        // The position is the model's origin; adding the centre of its bounds aims the look at the
        // middle of the part.
        game.Use(part.Transform.Position + Roamtown.Content.Props.PropModels.Bounds(part.propData!.ItemId).center, "the part in the garage");
        Assert.StartsWith(T(DialogTxt.FOUND_CAR_PART), game.Shown());
    }
}
