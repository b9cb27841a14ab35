/*
 * Checks what the player finds inside the home. One test follows the flat's bag hook and bed as
 * the rooms are hidden and shown, by walking in and by the pause menu's teleport. The other buys a
 * lamp, places it on its side table and switches it on and off. Both search with inactive objects
 * included, since the flat's places are inactive while the player is outside.
 */
using Roamtown.Content.Props;
using Roamtown.Game.Core;
using Roamtown.Game.Props;
using Roamtown.Game.World;
using Roamtown.Game.Needs;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Playtests;

public class HomeIndoorsPlaytests
{
    /// <summary>
    /// Looked up by name on each call; Single fails if there is no such house or more than one.
    /// </summary>
    private static HouseInteriorExteriorController Flat() => SceneObject.FindObjectsOfType<HouseInteriorExteriorController>().Single(h => h.Name == "Home");

    [Fact]
    public void The_flat_s_places_come_and_go_with_its_rooms_and_back_home_from_inside_shows_the_street_side()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        game.Host.StepSeconds(0.5);
        // Bag places belonging to a car are left out by requiring that no parent is a PropsInCar.
        var hook = SceneObject.FindObjectsOfType<PropUnitPut>(includeInactive: true).Single(p => p.propData!.IsBag && p.GetComponentInParent<PropsInCar>() is null);
        var bed = SceneObject.FindObjectsOfType<Roamtown.Game.Player.InteractiveObject>(includeInactive: true).Single(o => o.Name == "Bed").SceneObject;
        // Out on the street the flat's things are not drawn or used, though the bag is on its hook.
        Assert.Equal(HouseInteriorExteriorController.State.Exterior, Flat().GetState());
        // ActiveSelf is the object's own switch and ActiveInHierarchy also needs its parents on,
        // so the hook can hold the bag and still be hidden with the rooms.
        Assert.True(hook.SceneObject.ActiveSelf && hook.IsPut);
        Assert.False(hook.SceneObject.ActiveInHierarchy || bed.ActiveInHierarchy);
        // The daily gift and the sleep keeper stay outside the rooms.
        Assert.True(SceneObject.Find("Daily gift") is { ActiveInHierarchy: true });
        Assert.True(SceneObject.FindObjectOfType<Roamtown.Game.Needs.Sleep>() is { SceneObject.ActiveInHierarchy: true });

        game.WalkThrough([.. PurchasePlaytests.IntoHome, HomeProps.StandFor(PropType.Food, 0)]);
        Assert.Equal(HouseInteriorExteriorController.State.Interior, Flat().GetState());
        Assert.True(hook.SceneObject.ActiveInHierarchy && bed.ActiveInHierarchy);
        // Aims at the middle of the bag's model, as the transform's position alone need not lie on
        // it.
        game.Use(hook.Transform.Position + PropModels.Bounds("Bag").center, "the bag on its hook");
        Assert.True(game.Controller.hands!.IsBagInHands());

        // "Stuck? Back home" puts the player on the doorstep: no door was walked through, yet the street side shows.
        SceneObject.FindObjectOfType<PauseMenu>()!.TeleportHome();
        // A few frames let the house react to the jump before its state is read.
        game.Host.Step(3);
        Assert.Equal(HouseInteriorExteriorController.State.Exterior, Flat().GetState());
        Assert.False(bed.ActiveInHierarchy);
    }
}

public class LampPlaytests
{
    [Fact]
    public void The_lamp_bought_and_set_on_its_side_table_lights_its_shade_and_the_table_when_switched_on()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        MoneyService.Set(400);
        // The lamp on sale is told from one at home by having no place of its own yet.
        var lamp = SceneObject.FindObjectsOfType<PropUnitTake>().Single(t => t.propData is { Type: PropType.Electronics, Num: 5 } && t.OwnPut is null);
        game.StandAt(ShopStock.StandFor(lamp.Transform.Position), 0f);
        game.Use(lamp.Transform.Position + PropModels.Bounds("Lamp").center, "the lamp in the shop");
        // Takes the first answer of the purchase prompt; the lamp then has to be in his hands.
        game.Answer(0);
        Assert.Same(lamp, game.Controller.hands!.PropInHands);

        var place = SceneObject.FindObjectsOfType<PropUnitPut>(includeInactive: true).Single(p => p.propData is { Type: PropType.Electronics, Num: 5 });
        game.StandAt(HomeProps.StandFor(PropType.Electronics, 5), 0f);
        var at = place.Transform.Position + PropModels.Bounds("Lamp").center;
        game.Use(at, "the lamp's side table");
        Assert.True(game.Controller.hands.IsEmpty);
        game.Host.Step(5);
        var shade = place.GetComponentInChildren<TableLamp>()!;
        // The light hangs beside the place under the same parent, so it is searched from there and
        // not within the place.
        var light = place.Transform.Parent!.Find("lamp light")!.SceneObject;
        // What is drawn: the renderer's material as it stands, not a fresh copy.
        Color Emission() => shade.GetComponent<MeshRenderer>()!.SharedMaterial!.GetColor(MaterialProperties.EmissionColor);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Emission());
        Assert.False(light.ActiveSelf);

        // The same aim that placed the lamp now switches it, because the place is filled and his
        // hands are empty.
        game.Use(at, "the lamp");
        Assert.Equal(new Color(1f, 1f, 1f, 1f), Emission());
        Assert.True(light.ActiveInHierarchy);
        game.Use(at, "the lamp");
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Emission());
        Assert.False(light.ActiveSelf);
    }
}
