using System.Numerics;
using Roamtown.Content.Props;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Playtests;

public class PropReachTests
{
    private static Vector3 CentreOf(Component c, string look) => c.Transform.Position + PropModels.Bounds(look).center;

    [Fact]
    public void Every_shop_item_and_home_place_can_be_used_from_the_floor_in_front_of_it()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var failures = new List<string>();
        void Check(string what, Vector3 stand, float yaw, Vector3 target, Component expected)
        {
            game.StandAt(stand, yaw);
            game.LookAt(target);
            var io = game.Controller.rayCaster!.currentInteractiveObject;
            if (!game.Controller.rayCaster.handButton!.ActiveSelf || io is null || !ReferenceEquals(io.SceneObject, expected.SceneObject))
                failures.Add($"{what}: the ray from {stand} finds {io?.Name ?? "nothing"}");
        }
        foreach (var take in SceneObject.FindObjectsOfType<PropUnitTake>().Where(t => t.OwnPut is null && t.propData is { Type: PropType.Food or PropType.Electronics }))
            Check(take.propData!.ItemId + " in the shop", ShopStock.StandFor(take.Transform.Position), 0f, CentreOf(take, take.propData.ItemId), take);
        foreach (var ((type, num), (_, yaw)) in HomeProps.Spots)
        {
            var place = SceneObject.FindObjectsOfType<PropUnitPut>(includeInactive: true).Single(p => p.propData!.Type == type && p.propData.Num == num && p.GetComponentInParent<PropsInCar>() is null);
            place.ShowGameObj(true);
            Check($"{type} {num} at home", HomeProps.StandFor(type, num), yaw + 180f, CentreOf(place, place.propData!.ItemId), place);
        }
        Assert.Empty(failures);
    }
}
