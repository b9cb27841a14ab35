using Roamtown.Perception;

namespace Roamtown.Bot;

/// <summary>The quest line, followed as a player follows it: the marker shows whom to talk to and what to take where.</summary>
public static partial class Route
{
    public const string GrannysGate = "Granny's gate";
    public const string GrannysPorch = "Granny's porch";
    public const string BobsGate = "Bob's gate";
    public const string BobsSidePath = "Bob's side path";
    public const string BobsYard = "Bob's yard";
    public const string BobsShed = "Bob's shed";
    public const string WorkshopDoor = "Workshop door";
    public const string Workshop = "Workshop";
    public const string WorkshopCorner = "Workshop corner";
    public const string WorkshopAlley = "Workshop alley";
    public const string GrannysSidePath = "Granny's side path";
    public const string GrannysBackyard = "Granny's backyard";

    /// <summary>Talks to the giver under the marker: done once the marker moves on to what the giver asked for.</summary>
    private static IEnumerable<bool> TalkToMarked(Skills s, string who, params string[] via)
    {
        foreach (var f in s.WalkVia(via)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.WaitForMarker(who, 20)) yield return f;
        if (s.Failed) yield break;
        var at = s.QuestMarker!.Value.Position;
        foreach (var f in s.UseMarked(() => s.MarkerMovedFrom(at), who)) yield return f;
        if (s.Failed) yield break;
        // The giver's words stay a few seconds; the player reads them.
        foreach (var f in s.WaitFor(() => s.View.Dialog is null, 12, "the dialog \"" + s.View.Dialog?.Text + "\" stays")) yield return f;
    }

    /// <summary>Takes the quest's thing from under the marker: the hand slot shows it.</summary>
    private static IEnumerable<bool> TakeMarked(Skills s, string what, params string[] via)
    {
        foreach (var f in s.UseMarked(() => s.Carried is not null, what, via)) yield return f;
    }

    /// <summary>Walks a long way first (the marked place is in a part of town not loaded yet), then brings what is carried there.</summary>
    private static IEnumerable<bool> BringToMarked(Skills s, string where, IEnumerable<bool> way, params string[] via)
    {
        foreach (var f in way) yield return f;
        if (s.Failed) yield break;
        foreach (var f in BringToMarked(s, where, via)) yield return f;
    }

    /// <summary>Brings what is carried to the place under the marker: the hands are empty again.</summary>
    private static IEnumerable<bool> BringToMarked(Skills s, string where, params string[] via)
    {
        foreach (var f in s.UseMarked(() => s.Carried is null, where, via)) yield return f;
    }

    /// <summary>Bob's sausages from the grocery's orders table: the price asked, yes clicked, the money shown drops.</summary>
    private static IEnumerable<bool> BuySausages(Skills s)
    {
        int before = s.Money ?? 0;
        foreach (var f in s.UseMarked(() => s.View.Dialog is not null, "the sausages", BobsYard, BobsSidePath, BobsGate, Home, Grocery)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.Answer(Skills.Yes)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.WaitFor(() => s.Money < before && s.Carried is not null, 3, "the sausages were not bought (money " + s.Money + ", was " + before + ")")) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.WalkVia(Grocery, Home)) yield return f;
    }

    /// <summary>The walk from the grocery to the farm on foot, as the walkthrough gives it: out of the shop's door, the avenue's north sidewalk, through the tunnel, round the race office by the kerb, over the bridge inside its rail, up the farm road.</summary>
    public static string[] GroceryToFarm =>
    [
        Grocery, "Avenue by the grocery", "Tunnel west", "Tunnel east", "Race office kerb west", "Race office kerb east", "Avenue by the depot",
        "Bridge west", "Bridge deck west", "Bridge deck middle", "Bridge deck east", "Country avenue", "Farm road", "Farm field",
    ];

    /// <summary>Back from the farm on foot, the way the seed came.</summary>
    public static string[] FarmToGrocery => [.. GroceryToFarm.Reverse()];

    /// <summary>The car key from the hall's hook, in from the street and out again (the cars are locked at every start).</summary>
    private static IEnumerable<bool> FetchCarKey(Skills s)
    {
        foreach (var f in GoHome(s)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.LookFor(CarKeyOnHook, s.PlaceNamed(HomeHall)!.Value.Position)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.Use(CarKeyOnHook, () => s.Seen(o => o.Name == CarKeyOnHook) is null, "the car key on its hook")) yield return f;
        if (s.Failed) yield break;
        foreach (var f in LeaveHome(s)) yield return f;
    }

    /// <summary>In the car standing near <paramref name="carNear"/>, driven to a public place and out beside it.</summary>
    private static IEnumerable<bool> DriveTo(Skills s, string carNear, string place)
    {
        if (s.PlaceNamed(place) is not { } there)
        {
            s.Fail("the walkthrough does not say where " + place + " is");
            yield break;
        }
        if (s.PlaceNamed(carNear) is not { } car)
        {
            s.Fail("the walkthrough does not say where " + carNear + " is");
            yield break;
        }
        // Back to where the car was left, by the walkthrough's place when far (the farm's field).
        var left = s.ParkedAt is { } p && Skills.Flat(p, car.Position) < 60f ? p : car.Position;
        if (Skills.Flat(s.View.CameraPosition, left) > 40f)
            foreach (var f in s.WalkVia(carNear)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in GetIn(s, left)) yield return f;
        if (s.Failed) yield break;
        var route = s.PlanDrive(there.Position, place);
        if (s.Failed) yield break;
        foreach (var f in s.Drive(route, place)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.GetOut()) yield return f;
    }

    /// <summary>Where the process may be ended and the run resumed (<c>--bot-until</c> it, then <c>--bot-from</c> the next).</summary>
    public const string ReadyForRestart = "ready for a restart";

    /// <summary>Hands empty, nothing asked, nobody's errand started: what a restart may come on.</summary>
    private static IEnumerable<bool> ReadyToRestart(Skills s)
    {
        foreach (var f in s.Wait(1)) yield return f;
        if (s.Carried is { } held) s.Fail("the hands hold " + held);
        else if (s.View.Dialog is { } d) s.Fail("a dialog asks \"" + d.Text + "\"");
        else if (s.View.Mode != PlayerMode.Walking) s.Fail("not on foot (" + s.View.Mode + ")");
    }

    /// <summary>Home to bed from wherever the player is, and awake the next morning.</summary>
    private static IEnumerable<bool> Night(Skills s, params string[] via)
    {
        foreach (var f in s.WalkVia(via)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in GoHome(s)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in SleepAndWake(s)) yield return f;
        if (s.Failed) yield break;
        foreach (var place in new[] { BedroomDoor, HomeKitchen, HomeHall })
        {
            foreach (var f in s.WalkTo(s.PlaceNamed(place)!.Value.Position, 0.6f, place)) yield return f;
            if (s.Failed) yield break;
        }
        foreach (var f in LeaveHome(s)) yield return f;
    }
}
