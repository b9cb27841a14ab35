using Roamtown.Content.Hud;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Props;

/// <summary>
/// The game scene's share of props and needs: the carriers and their HUD, the prop registry and its remembered
/// lists, the shop stock, the home places, hunger and sleep; all wired into the game controller.
/// </summary>
public static class PropsSetup
{
    public const string FOOD_KEY = "foodStr";
    public const string ELECTRONICS_KEY = "electronicsStr";

    public sealed class Built
    {
        public PropsHud Hud = null!;
        public Dictionary<(PropType, int), PropUnitTake> Shop = null!;
        public HomeProps.Built Home = null!;
        public FoodList Foods = null!;
        public ElectronicsList Electronics = null!;
        public PropUnitTake? Cake;
    }

    public static Built Build(GameController gc, GameHud hud)
    {
        var b = new Built { Hud = PropsHud.Build(hud) };
        var root = new SceneObject("Props and needs");
        var eat = new SceneObject("eat sound", root.Transform).AddComponent<AudioSource>(a => a.playOnAwake = false);
        var hands = root.AddComponent<Hands>(h => h.slotContainer = b.Hud.HandsIcon);
        var pocket = root.AddComponent<Pocket>(h => h.slotContainer = b.Hud.PocketIcon);
        var bag = root.AddComponent<FoodBag>();
        var transition = root.AddComponent<TransitionController>();
        var registry = root.AddComponent<PropsController>();
        var health = root.AddComponent<HealthServiceDriver>();

        b.Shop = ShopStock.Build(new SceneObject("Shop stock", root.Transform).Transform);
        b.Home = HomeProps.Build(new SceneObject("Home props", root.Transform).Transform, eat, SleepFader(hud));

        // Lists come after their put points: they hide the empty ones as they load.
        b.Foods = root.AddComponent<FoodList>(l =>
        {
            l.propUnitStr = FOOD_KEY;
            l.overrideStateNums = [0];
            l.propUnitPut = [.. Enumerable.Range(0, 8).Select(n => b.Home.Places.GetValueOrDefault((PropType.Food, n))).OfType<PropUnitPut>()];
        });
        b.Electronics = root.AddComponent<ElectronicsList>(l =>
        {
            l.propUnitStr = ELECTRONICS_KEY;
            l.propUnitPut = [.. Enumerable.Range(0, 6).Select(n => b.Home.Places.GetValueOrDefault((PropType.Electronics, n))).OfType<PropUnitPut>()];
        });
        registry.moneyList = StreetCash.Build(new SceneObject("Street cash", root.Transform).Transform);
        var city = new SceneObject("City pickups", root.Transform).Transform;
        registry.coinsList = CityCoins.Build(city);
        registry.movablePropsList = MovableSpots.Build(city);
        ParkSnacks.Build(city, eat);
        b.Cake = NeighbourCake.Build(city);
        registry.foodList = b.Foods;
        registry.electronicsList = b.Electronics;
        bag.bagTake = b.Home.BagTake;
        bag.bagPut = b.Home.Places.GetValueOrDefault((PropType.Food, 0));

        gc.hands = hands;
        gc.pocket = pocket;
        gc.foodBag = bag;
        gc.transitionController = transition;
        gc.propsController = registry;
        gc.health = health;
        gc.sleep = b.Home.Sleep;
        return b;
    }

    /// <summary>The flat's props come and go with its rooms: under its interior, they are drawn and used only inside.</summary>
    public static void MoveIndoors(Built props, SceneObject interior) =>
        props.Home.Indoors.Transform.SetParent(interior.Transform, keepWorldPose: true);

    /// <summary>Falling asleep fades clear → black and only then restarts; waking fades black → clear.</summary>
    private static ScreenFader? SleepFader(GameHud hud)
    {
        var image = hud.CanvasSleep.Transform.Find("Fader")?.SceneObject.GetComponent<UiImage>();
        if (image is null) return null;
        return image.SceneObject.AddComponent<ScreenFader>(f =>
        {
            f.image = image;
            f.duration = 2.5f;
            f.colorOrigin = new Color32(0, 0, 0, 255);
            f.colorTarget = new Color32(0, 0, 0, 0);
        });
    }
}
