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
        foreach (var f in s.WaitForMarker(who, 20)) yield return f;
        if (s.Failed) yield break;
        var at = s.QuestMarker!.Value.Position;
        foreach (var f in s.UseMarked(() => s.MarkerMovedFrom(at), who, via)) yield return f;
        if (s.Failed) yield break;
        // The giver's words stay a few seconds; the player reads them.
        foreach (var f in s.WaitFor(() => s.View.Dialog is null, 12, "the dialog \"" + s.View.Dialog?.Text + "\" stays")) yield return f;
    }

    /// <summary>Takes the quest's thing from under the marker: the hand slot shows it.</summary>
    private static IEnumerable<bool> TakeMarked(Skills s, string what, params string[] via)
    {
        foreach (var f in s.UseMarked(() => s.Carried is not null, what, via)) yield return f;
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
