/*
 * Builds the small game that the prop tests run in and drives it through the same calls as the
 * game's events. The constructor starts the host, stores preferences and money, and then wires
 * dialogs, carriers and registry into a GameController. WithHome and WithCar add places on top and
 * run frames so that the new components start. Shelf and Point create single take and put points,
 * and Take, Buy, Put and Press act on them. Preferences and money are reached through static
 * classes, so a test must dispose its fixture before it creates another.
 */
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Tests.Props;

/// <summary>
/// A walking player with hands, pocket and bag, the prop registry with a food and an electronics list, the car
/// places and a dialog presenter whose texts are the message ids, so a test reads which message is shown.
/// </summary>
public sealed class PropsFixture : IDisposable
{
    public readonly EngineTestHost Host;
    public readonly GameController Gc;
    public readonly Dialogs Dialogs;
    public readonly Hands Hands;
    public readonly Pocket Pocket;
    public readonly FoodBag Bag;
    public readonly TransitionController Car;
    public readonly PropsController Registry;
    /// <summary>
    /// This list, the electronics list and BagTake stay null, and the two home dictionaries stay
    /// empty, until WithHome has run.
    /// </summary>
    public FoodList Foods = null!;
    public ElectronicsList Electronics = null!;
    public PropUnitTake BagTake = null!;
    public readonly Dictionary<int, PropUnitPut> FoodHome = [];
    public readonly Dictionary<int, PropUnitPut> ElectronicsHome = [];

    /// <summary>
    /// The bag counts as food number 0 but has the place Hands, so it is carried in the hands while
    /// the foods themselves go into the bag.
    /// </summary>
    public static readonly PropData BagData = new("Bag", PropPlace.Hands, PropType.Food, 0, "ico_bag", 0);

    public static PropData FoodData(int num, int price) => new("Food" + num, PropPlace.FoodBag, PropType.Food, num, "", price);

    public static PropData Appliance(int num, int price) => new("Appliance" + num, PropPlace.Hands, PropType.Electronics, num, "", price);

    /// <summary>
    /// Every car place has the same id and only the number differs. It matches the number of the
    /// appliance that belongs there.
    /// </summary>
    public static PropData CarSlot(int num) => new("CarSlot", PropPlace.Hands, PropType.TransitionProp, num, "", 0);

    public PropsFixture(int money = 0, IReadOnlyDictionary<string, string>? stored = null)
    {
        Host = new EngineTestHost();
        // Preferences have to be written before any list is created, since the lists read their
        // state from them when they start.
        if (stored is not null)
            foreach (var (k, v) in stored) Prefs.SetString(k, v);
        if (money > 0) MoneyService.Set(money);
        var texts = new DialogsTexts
        {
            dialogTexts = Enum.GetNames<DialogTxt>().Select(n => new DialogText { ID = n, en = n, ru = n }).ToArray(),
            buttonTexts = Enum.GetNames<ButtonTxt>().Select(n => new DialogText { ID = n, en = n, ru = n }).ToArray(),
        };
        var bg = new SceneObject("background", active: false);
        UiText T(string n, Transform parent) => new SceneObject(n, parent).AddComponent<UiText>();
        // The labels sit under buttons that are children of the background, so they are hidden and
        // shown together with it.
        var buttons = Enumerable.Range(0, 3).Select(i => T("label", new SceneObject("button" + i, bg.Transform).Transform)).ToArray();
        Dialogs = new SceneObject("dialogs").AddComponent<Dialogs>(d =>
        {
            d.dialogsTexts = texts;
            d.background = bg;
            d.backgroundImage = bg.AddComponent<UiImage>();
            d.textDialog = T("text", bg.Transform);
            d.firstLine = T("first", bg.Transform);
            d.secondLine = T("second", bg.Transform);
            d.textBtn1 = buttons[0];
            d.textBtn2 = buttons[1];
            d.textBtn3 = buttons[2];
        });
        var managers = new SceneObject("managers");
        Hands = managers.AddComponent<Hands>(h => h.slotContainer = Slot("hands"));
        Pocket = managers.AddComponent<Pocket>(h => h.slotContainer = Slot("pocket"));
        Bag = managers.AddComponent<FoodBag>();
        Car = managers.AddComponent<TransitionController>();
        Registry = managers.AddComponent<PropsController>();
        Gc = managers.AddComponent<GameController>(g =>
        {
            g.dialogs = Dialogs;
            g.hands = Hands;
            g.pocket = Pocket;
            g.foodBag = Bag;
            g.transitionController = Car;
            g.propsController = Registry;
        });
        // The player counts as walking, the state in which the tests take and put props.
        Gc.gameState = GameState.Fps;
    }

    /// <summary>
    /// Returns the icon, not the panel. Tests reach the panel through the icon's parent.
    /// </summary>
    private static UiImage Slot(string name)
    {
        var panel = new SceneObject(name + " slot panel");
        return new SceneObject(name + " icon", panel.Transform).AddComponent<UiImage>();
    }

    /// <summary>The home lists: the bag hook (food 0), foods 1..7 and appliances 0..5, as the game has them.</summary>
    public PropsFixture WithHome()
    {
        var hook = Point("bag hook", BagData, usable: true);
        // The hook is a put point and a take point in one, so the bag can be hung up and taken
        // down at the same object.
        BagTake = hook.AddComponent<PropUnitTake>(t => t.propData = BagData);
        FoodHome[0] = hook.GetComponent<PropUnitPut>()!;
        for (int n = 1; n <= 7; n++) FoodHome[n] = Point("food " + n, FoodData(n, 20), usable: true).GetComponent<PropUnitPut>()!;
        for (int n = 0; n <= 5; n++)
        {
            var o = Point("appliance " + n, Appliance(n, 300), usable: true);
            o.AddComponent<PropUnitTake>(t => t.propData = Appliance(n, 300));
            ElectronicsHome[n] = o.GetComponent<PropUnitPut>()!;
        }
        // The array is ordered by number, so index n is food n. The stored state uses the same
        // index, and a different order would mark the wrong food as at home.
        Foods = new SceneObject("food list").AddComponent<FoodList>(l =>
        {
            l.propUnitStr = "foodStr";
            l.overrideStateNums = [0];
            l.propUnitPut = Enumerable.Range(0, 8).Select(i => FoodHome[i]).ToArray();
        });
        Electronics = new SceneObject("electronics list").AddComponent<ElectronicsList>(l =>
        {
            l.propUnitStr = "electronicsStr";
            l.propUnitPut = Enumerable.Range(0, 6).Select(i => ElectronicsHome[i]).ToArray();
        });
        // The registry and the bag get their references before the frames run, so everything is
        // connected when the components start.
        Registry.foodList = Foods;
        Registry.electronicsList = Electronics;
        Bag.bagTake = BagTake;
        Bag.bagPut = FoodHome[0];
        Host.Step(4);
        return this;
    }

    /// <summary>
    /// Makes a put point that the player can use. The caller adds a PropUnitTake if the thing can
    /// also be picked up there.
    /// </summary>
    public static SceneObject Point(string name, PropData data, bool usable, bool destroyCollider = false)
    {
        var o = new SceneObject(name) { Tag = GameTags.Interactive };
        o.AddComponent<PropUnitPut>(p =>
        {
            p.propData = data;
            p.usable = usable;
            p.destroyCollider = destroyCollider;
        });
        var io = o.AddComponent<InteractiveObject>();
        return o;
    }

    /// <summary>
    /// Makes a take point without a put point, like goods in a shop. No frames are run, so a test
    /// that depends on the start of the component must step the host itself.
    /// </summary>
    public PropUnitTake Shelf(PropData data, bool consumable = false)
    {
        var o = new SceneObject("shelf " + data.ItemId) { Tag = GameTags.Interactive };
        return o.AddComponent<PropUnitTake>(t =>
        {
            t.propData = data;
            t.consumable = consumable;
        });
    }

    /// <summary>A car with places for appliances 0..5 and the bag, unlocked unless told.</summary>
    public PropsInCar WithCar(bool locked = false)
    {
        var car = new SceneObject("car");
        var slots = Enumerable.Range(0, 6).Select(n =>
        {
            var o = Point("car slot " + n, CarSlot(n), usable: true);
            o.Transform.SetParent(car.Transform, false);
            // The two components carry different data on purpose: the put point is the car place,
            // while the take point hands out the appliance with the same number.
            o.AddComponent<PropUnitTake>(t => t.propData = Appliance(n, 300));
            return o.GetComponent<PropUnitPut>()!;
        }).ToArray();
        // This has the same type and number as car slot 0, so only the id "Bag" tells them apart.
        var bagPlace = Point("car bag", new PropData("Bag", PropPlace.Hands, PropType.TransitionProp, 0, "", 0), usable: true);
        bagPlace.AddComponent<PropUnitTake>(t => t.propData = BagData);
        var pic = car.AddComponent<PropsInCar>(c =>
        {
            c.propUnitPut = slots;
            c.foodBag = bagPlace;
            c.carLocker = new FixedLock(locked);
        });
        Host.Step(2);
        return pic;
    }

    /// <summary>
    /// A lock without a car behind it. It starts as told, and a test can change it later through
    /// the setter.
    /// </summary>
    public sealed class FixedLock(bool locked) : ILockable
    {
        public bool IsLocked { get; set; } = locked;
    }

    /// <summary>The message on screen ("" when none): the text ids are the messages.</summary>
    public string Shown => !Dialogs.IsShown ? "" : Dialogs.textDialog!.SceneObject.ActiveSelf ? Dialogs.textDialog.Text : Dialogs.firstLine!.Text;

    public string SecondLine => Dialogs.secondLine!.Text;

    /// <summary>
    /// In the questions asked by the tests, button 0 is yes and button 1 is no.
    /// </summary>
    public void Press(int button) => Dialogs.OnBtnClick(button);

    public void CloseDialog() => Dialogs.Hide();

    /// <summary>Takes through the take point as the use event does; the result, or null when none was reported.</summary>
    public bool? Take(PropUnitTake take)
    {
        bool? result = null;
        void Listener(bool ok) => result = ok;
        take.OnTakeResult.AddListener(Listener);
        take.Take();
        // The listener goes away as soon as Take returns. A result that only comes after an answer
        // is therefore not seen here, and the method gives null.
        take.OnTakeResult.RemoveListener(Listener);
        return result;
    }

    /// <summary>Takes, answers YES to the price and returns the result.</summary>
    public bool? Buy(PropUnitTake take)
    {
        bool? result = null;
        void Listener(bool ok) => result = ok;
        take.OnTakeResult.AddListener(Listener);
        take.Take();
        // Only an open BUY_THING question is answered. With a refusal the result is already false,
        // and any other question, such as RENT_THING, stays open and gives null.
        if (result is null && Shown == "BUY_THING") Press(0);
        take.OnTakeResult.RemoveListener(Listener);
        return result;
    }

    /// <summary>Uses a put point as its use event does, then lets the switch-to-use frames pass.</summary>
    public void Put(PropUnitPut put)
    {
        put.Put();
        // A thing just put down becomes usable only on the third frame, so with fewer steps a test
        // could not use it right after this call.
        Host.Step(3);
    }

    public void Dispose() => Host.Dispose();
}
