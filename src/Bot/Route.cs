using Roamtown.Perception;

namespace Roamtown.Bot;

/// <summary>The playthrough from a fresh install, milestone by milestone, as a player who read the walkthrough plays it.</summary>
public static partial class Route
{
    public const string Home = "Home";
    public const string HomeHall = "Home hall";
    public const string HomeKitchen = "Home kitchen";

    public static IReadOnlyList<Milestone> Milestones { get; } =
    [
        new("start", 120, Start),
        new("daily gift", 120, DailyGift),
        new("food bag", 240, FoodBag),
        new("first purchase", 600, FirstPurchase),
        new("carried home", 600, CarriedHome),
        new("eating", 300, Eating),
        new("sleeping and waking", 300, SleepAndWake),
        new("car key", 240, CarKey),
        new("in car 1", 240, IntoCar),
        new("out of car 1", 60, OutOfCar),
        new("driving car 1 across all three zones", 900, DriveAcrossZones),
        new("race 2 finished with a record", 600, TimeTrial),
        new("race 1 finished against rivals and paid", 600, Sprint),
        new("car 1 parked at home", 600, BackHome),
        new("Granny asks for milk", 300, s => TalkToMarked(s, "Granny", GrannysGate, GrannysPorch)),
        new("Granny's milk", 600, s => TakeMarked(s, "Granny's milk", GrannysGate, Grocery)),
        new("milk on Granny's table", 600, s => BringToMarked(s, "Granny's table", GrannysGate, GrannysPorch)),
        new("a night for Granny", 600, s => Night(s, GrannysPorch, GrannysGate)),
        new("Granny asks for a wheel", 300, s => TalkToMarked(s, "Granny", GrannysGate, GrannysPorch)),
        new("Granny's spare wheel", 300, s => TakeMarked(s, "the spare wheel", GrannysGate, GrannysSidePath, GrannysBackyard)),
        new("Granny's car on its wheels", 300, s => BringToMarked(s, "Granny's car", GrannysBackyard, GrannysSidePath, GrannysGate)),
        new("Bob asks for help", 600, s => TalkToMarked(s, "Bob", GrannysGate, BobsGate, BobsSidePath, BobsYard)),
        new("Bob's coal", 300, s => TakeMarked(s, "the coal", BobsShed)),
        new("Bob's grill lit", 300, s => BringToMarked(s, "the grill", BobsShed)),
        new("Bob's sausages bought", 600, BuySausages),
        new("Bob's barbecue", 600, s => BringToMarked(s, "Bob", BobsGate, BobsSidePath, BobsYard)),
        new("a night after the barbecue", 600, s => Night(s, BobsYard, BobsSidePath, BobsGate)),
        new(ReadyForRestart, 60, ReadyToRestart),
        new("the mechanic asks for his toolbox", 600, s => TalkToMarked(s, "the mechanic")),
        new("the mechanic's toolbox", 600, s => TakeMarked(s, "the toolbox")),
        new("the toolbox on his bench", 600, s => BringToMarked(s, "the workshop's bench", WorkshopDoor, Workshop)),
        new("a night for the mechanic", 900, s => Night(s, Workshop, WorkshopDoor)),
        new("the mechanic asks for his wrench", 600, s => TalkToMarked(s, "the mechanic")),
        new("the mechanic's wrench", 600, s => TakeMarked(s, "the wrench", WorkshopCorner, WorkshopAlley)),
        new("the wrench on his tool wall", 600, s => BringToMarked(s, "the tool wall", WorkshopAlley, WorkshopCorner, WorkshopDoor, Workshop)),
    ];

    /// <summary>The route from a milestone on, after the start: a run resumed on the store an earlier one left.</summary>
    public static IReadOnlyList<Milestone> ResumedAt(string? from)
    {
        int at = from is null ? -1 : Playthrough.IndexOf(Milestones, from);
        return at <= 0 ? Milestones : [Milestones[0], .. Milestones.Skip(at)];
    }

    public const string YourCar = "Your car";
    public const string CarKeyOnHook = "key KeyHatchback";
    public const string DoorHandle = "DoorHandle";

    public const string BedroomDoor = "Bedroom door";
    public const string Bedroom = "Bedroom";
    public const string Bed = "Bed";

    public const string Grocery = "Grocery";
    public const string BagHook = "place Bag 0";
    public const string Bread = "take Bread";
    public const string BreadPlace = "place Bread 1";

    /// <summary>The city is up and the player stands in it.</summary>
    private static IEnumerable<bool> Start(Skills s)
    {
        foreach (var f in s.WaitFor(() => s.View.Mode == PlayerMode.Walking && s.Money is not null, 110, "the game never let the player walk (mode " + s.View.Mode + ")")) yield return f;
        // The fade-in ends before anything is played.
        foreach (var f in s.Wait(1.5)) yield return f;
    }

    /// <summary>Indoors at home the food bag is taken off its hook: the hook no longer offers it.</summary>
    private static IEnumerable<bool> FoodBag(Skills s)
    {
        foreach (var f in GoHome(s)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.LookFor(BagHook, s.View.CameraPosition)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.Use(BagHook, () => s.Carried is not null, "the food bag on its hook")) yield return f;
    }

    private static IEnumerable<bool> GoHome(Skills s)
    {
        if (s.PlaceNamed(Home) is not { } door || s.PlaceNamed(HomeHall) is not { } hall)
        {
            s.Fail("the walkthrough does not say where home is");
            yield break;
        }
        foreach (var f in s.Enter(door.Position, hall.Position, "home")) yield return f;
    }

    /// <summary>Out through the door the way it came in.</summary>
    private static IEnumerable<bool> LeaveHome(Skills s)
    {
        var door = s.PlaceNamed(Home)!.Value.Position;
        var hall = s.PlaceNamed(HomeHall)!.Value.Position;
        foreach (var f in s.WalkTo(hall, 0.6f, "the hall")) yield return f;
        if (s.Failed) yield break;
        // The door opens inwards: opened from a step back, out of its swing, then walked through the middle.
        foreach (var f in s.OpenDoorAhead(door + (hall - door) * 0.55f, door)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.WalkTo(door + (door - hall), 0.6f, "out of the door", straight: true)) yield return f;
    }

    /// <summary>Bread bought at the grocery: the price asked, yes clicked, the money shown drops.</summary>
    private static IEnumerable<bool> FirstPurchase(Skills s)
    {
        if (s.PlaceNamed(Grocery) is not { } shop)
        {
            s.Fail("no place called " + Grocery + " in the walkthrough");
            yield break;
        }
        foreach (var f in LeaveHome(s)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.WalkTo(shop.Position, 1.5f, "the grocery")) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.LookFor(Bread, shop.Position)) yield return f;
        if (s.Failed) yield break;
        int before = s.Money ?? 0;
        foreach (var f in s.Use(Bread, () => s.View.Dialog is not null, "the bread on the grocery's table")) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.Answer(Skills.Yes)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.WaitFor(() => s.Money < before, 2, "the money shown stays " + before + " after buying")) yield return f;
    }

    /// <summary>Home again, the bread put in its place: the place that glowed for it takes it.</summary>
    private static IEnumerable<bool> CarriedHome(Skills s)
    {
        foreach (var f in GoHome(s)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.LookFor(BreadPlace, s.PlaceNamed(HomeKitchen)!.Value.Position)) yield return f;
        if (s.Failed) yield break;
        // The only food out of the bag: the empty bag goes back on its hook.
        foreach (var f in s.Use(BreadPlace, () => s.Carried is null, "the bread's place at home")) yield return f;
    }

    /// <summary>The bread eaten from its place at home: it is gone from where it stood.</summary>
    private static IEnumerable<bool> Eating(Skills s)
    {
        foreach (var f in s.Wait(1)) yield return f;
        foreach (var f in s.LookFor(BreadPlace, s.View.CameraPosition)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.Use(BreadPlace, () => s.Seen(o => o.Name == BreadPlace) is null, "the bread at home")) yield return f;
    }

    /// <summary>From the kitchen into the bedroom, onto the bed: the screen fades to sleep, and the game wakes the player.</summary>
    private static IEnumerable<bool> SleepAndWake(Skills s)
    {
        foreach (var place in new[] { HomeKitchen, BedroomDoor, Bedroom })
        {
            if (s.PlaceNamed(place) is not { } p)
            {
                s.Fail("the walkthrough does not say where the " + place + " is");
                yield break;
            }
            foreach (var f in s.WalkTo(p.Position, 0.6f, place)) yield return f;
            if (s.Failed) yield break;
        }
        foreach (var f in s.LookFor(Bed, s.View.CameraPosition)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.UseBed()) yield return f;
        if (s.Failed) yield break;
        // The night passes behind the fade (the game starts afresh); awake again, walking beside the bed.
        foreach (var f in s.WaitFor(() => s.View.Mode == PlayerMode.Walking && s.Money is not null, 120, "never woke up (mode " + s.View.Mode + ")")) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.Wait(1)) yield return f;
        if (s.Seen(o => o.Name == Bed) is null && Skills.Flat(s.View.CameraPosition, s.PlaceNamed(Bedroom)!.Value.Position) > 4f)
            s.Fail("woke up at " + Skills.Fmt(s.View.CameraPosition) + ", away from the bed");
    }

    /// <summary>The car's key from its hook in the hall: it is gone from the hook.</summary>
    private static IEnumerable<bool> CarKey(Skills s)
    {
        var hall = s.PlaceNamed(HomeHall)!.Value.Position;
        // Awake in the bedroom: back through the kitchen to the hall.
        foreach (var place in new[] { BedroomDoor, HomeKitchen, HomeHall })
        {
            foreach (var f in s.WalkTo(s.PlaceNamed(place)!.Value.Position, 0.6f, place)) yield return f;
            if (s.Failed) yield break;
        }
        foreach (var f in s.LookFor(CarKeyOnHook, hall)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.Use(CarKeyOnHook, () => s.Seen(o => o.Name == CarKeyOnHook) is null, "the car key on its hook")) yield return f;
    }

    /// <summary>Out to the car and in by the driver's door: the view is the driver's.</summary>
    private static IEnumerable<bool> IntoCar(Skills s)
    {
        foreach (var f in LeaveHome(s)) yield return f;
        if (s.Failed) yield break;
        var car = s.PlaceNamed(YourCar)!.Value.Position;
        foreach (var f in s.LookFor(DoorHandle, car, 5f)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.Use(DoorHandle, () => s.View.Mode == PlayerMode.Driving, "the car's door")) yield return f;
    }

    /// <summary>Out of the standing car with the car key (F): walking again beside it.</summary>
    private static IEnumerable<bool> OutOfCar(Skills s)
    {
        foreach (var f in s.Wait(1.5)) yield return f;
        s.Input.Tap(PlayerKey.Car);
        foreach (var f in s.WaitFor(() => s.View.Mode == PlayerMode.Walking, 6, "still in the car after F")) yield return f;
    }

    /// <summary>The gift on the porch of home is taken: the money shown rises by it.</summary>
    private static IEnumerable<bool> DailyGift(Skills s)
    {
        const string gift = "Daily gift";
        int before = s.Money ?? 0;
        if (s.PlaceNamed(Home) is not { } home)
        {
            s.Fail("no place called " + Home + " in the walkthrough");
            yield break;
        }
        foreach (var f in s.LookFor(gift, home.Position)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.Use(gift, () => (s.Money ?? 0) > before, "the daily gift")) yield return f;
    }
}
