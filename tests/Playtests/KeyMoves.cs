using System.Numerics;
using Roamtown.Content.Props;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Vehicles;
using Roamtown.Game.Vehicles;
using Roamtown.Game.Needs;

namespace Roamtown.Playtests;

/// <summary>Fetching a car's key from the hook inside the home, as a player does before driving.</summary>
public static class KeyMoves
{
    public static Vector3 KeyCentre(int carId) => CarOwnership.HookSpot(carId) + PropModels.Bounds("Key").center;

    /// <summary>From outside the home's door: in, the key from its hook into the pocket, and out again.</summary>
    public static void TakeKeyFromHook(this GameSession game, int carId)
    {
        game.WalkThrough([.. PurchasePlaytests.IntoHome, CarOwnership.HookStand]);
        game.Use(KeyCentre(carId), "the key on its hook");
        Assert.Equal(carId, game.Controller.pocket!.PropInHands?.propData?.Num);
        game.WalkThrough([new Vector3(PurchasePlaytests.IntoHome[1].X, 0.25f, CarOwnership.HookStand.Z + 1.0f), .. PurchasePlaytests.Reverse(PurchasePlaytests.IntoHome)]);
    }

    public static Vector3 RentalKeyCentre => CarOwnership.RentalDesk + new Vector3(0, CarOwnership.DeskHeight + 0.06f, 0);

    /// <summary>
    /// Gets the key of a locked car into the pocket, starting from where the key is kept: the sedan's is rented at
    /// its desk (with money found for it), the others hang on the home hook.
    /// </summary>
    public static void FetchKey(this GameSession game, int carId)
    {
        if (Array.IndexOf(CarOwnership.QuestCars, carId) >= 0)
        {
            // A quest car is the player's only once its quest hands over the key (QuestKeyPlaytests plays that);
            // a playtest about something else starts with the car earned, which opens its doors.
            OwnershipService.Grant(carId, "Test");
            Assert.False(game.Car(carId).GetComponent<CarLocker>()!.IsCarLocked(), "owning car " + carId + " should open it");
            return;
        }
        if (carId == CityCars.SedanId)
        {
            if (!MoneyService.IsEnoughMoney(CarOwnership.RentalKeyPrice)) MoneyService.Add(CarOwnership.RentalKeyPrice);
            game.GoToZone(CityCars.Spot(CityCars.SedanId).Zone);
            game.StandAt(CarOwnership.RentalStand + new Vector3(0, 0.05f, 0), CarOwnership.RentalStandYaw);
            game.Use(RentalKeyCentre, "the rental key");
            game.Answer(0);
        }
        else
        {
            game.StandAt(PurchasePlaytests.IntoHome[0], 0f);
            game.TakeKeyFromHook(carId);
        }
        Assert.Equal(carId, game.Controller.pocket!.PropInHands?.propData?.Num);
    }

    /// <summary>True when the car's doors are still locked and the pocket holds no key that would open them.</summary>
    public static bool NeedsKey(this GameSession game, CarController car)
    {
        var locker = car.GetComponent<CarLocker>();
        if (locker is null || !locker.IsCarLocked()) return false;
        return game.Controller.pocket!.PropInHands?.propData?.Num != locker.keyData?.Num;
    }
}
