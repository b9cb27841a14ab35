using System.Numerics;
using Roamtown.Content.Props;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Vehicles;
using Roamtown.Game.Vehicles;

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

    /// <summary>True when the car's doors are still locked and the pocket holds no key that would open them.</summary>
    public static bool NeedsKey(this GameSession game, CarController car)
    {
        var locker = car.GetComponent<CarLocker>();
        if (locker is null || !locker.IsCarLocked()) return false;
        return game.Controller.pocket!.PropInHands?.propData?.Num != locker.keyData?.Num;
    }
}
