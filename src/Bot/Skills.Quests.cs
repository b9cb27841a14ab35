using System.Numerics;
using Roamtown.Perception;

namespace Roamtown.Bot;

/// <summary>Following the quest line: the marker floats over whoever or whatever the player should go to next.</summary>
public sealed partial class Skills
{
    /// <summary>The marker hangs this far (at most) above what it points at: a person's head, a thing's top.</summary>
    private const float MarkerLift = 3.2f;

    /// <summary>A usable thing this near the marker (on the ground) is what it points at.</summary>
    private const float MarkedRadius = 1.6f;

    /// <summary>Where the bot last got out of a car it drove: a player remembers where the car was left.</summary>
    public Vector3? ParkedAt { get; set; }

    /// <summary>The quest marker the HUD shows, or null.</summary>
    public MarkerView? QuestMarker
    {
        get
        {
            foreach (var m in View.Markers)
                if (m.Kind == "quest") return m;
            return null;
        }
    }

    /// <summary>The usable thing in view nearest under the marker.</summary>
    public SeenObject? Marked(Vector3 marker)
    {
        SeenObject? best = null;
        float bestFlat = MarkedRadius;
        foreach (var o in View.InView)
        {
            float d = Flat(o.Position, marker);
            if (!IsDoor(o) && d < bestFlat && o.Position.Y < marker.Y + 0.3f && o.Position.Y > marker.Y - MarkerLift - 0.8f)
            {
                best = o;
                bestFlat = d;
            }
        }
        return best;
    }

    private static bool IsDoor(SeenObject o) => o.Kind is SeenKind.Door or SeenKind.OpenDoor;

    /// <summary>Waits for the marker to show (a step's marker follows its dialog).</summary>
    public IEnumerable<bool> WaitForMarker(string what, double gameSeconds = 8)
    {
        foreach (var f in WaitFor(() => QuestMarker is not null, gameSeconds, "no quest marker shows the way to " + what)) yield return f;
    }

    /// <summary>
    /// Walks to where the marker floats, finds the usable thing under it by looking round, and uses it; then waits
    /// until <paramref name="done"/> says the use did what it should.
    /// </summary>
    /// <param name="via">Public places walked through first, in order: the walkthrough's way to it.</param>
    public IEnumerable<bool> UseMarked(Func<bool> done, string what, params string[] via)
    {
        const float approach = 2.5f;
        // The way first: what the marker points at may be in a part of town not loaded yet.
        foreach (var f in WalkVia(via)) yield return f;
        if (Failed) yield break;
        foreach (var f in WaitForMarker(what)) yield return f;
        if (Failed) yield break;
        var marker = QuestMarker!.Value.Position;
        // Its ground at the player's own level: the marker itself hangs in the air.
        var ground = marker with { Y = View.CameraPosition.Y };
        // The last leg from the walkthrough's last place is walked straight: it is what the place was for.
        bool straight = via.Length > 0 && (Flat(View.CameraPosition, ground) < 20f || View.WalkingRoute(View.CameraPosition, ground).Count == 0);
        if (Flat(View.CameraPosition, ground) > approach)
        {
            foreach (var f in WalkTo(ground, approach, what + " (marker at " + Fmt(marker) + ")", closeEnough: approach + 1.5f, straight: straight)) yield return f;
            if (Failed) yield break;
        }
        foreach (var f in LookAroundFor(o => Flat(o.Position, QuestMarker?.Position ?? marker) < (IsDoor(o) ? MarkedRadius * 2f : MarkedRadius))) yield return f;
        marker = QuestMarker?.Position ?? marker;
        if (Marked(marker) is null && Seen(o => IsDoor(o) && Flat(o.Position, marker) < MarkedRadius * 2f) is { } door)
        {
            // Behind a door (a shed's): opened if it is shut, walked through, looked for again.
            if (door.Kind == SeenKind.Door)
            {
                double opened = View.GameSeconds + 1.2;
                foreach (var f in UseSeen(door, () => View.GameSeconds > opened, door.Name)) yield return f;
                if (Failed) yield break;
            }
            // Back before it (an opening leaf pushes aside), then in through it, under the marker.
            if (via.Length > 0 && PlaceNamed(via[^1]) is { } before)
                foreach (var f in WalkTo(before.Position, 0.5f, via[^1], straight: true)) yield return f;
            if (Failed) yield break;
            foreach (var f in WalkTo(marker with { Y = View.CameraPosition.Y }, 0.8f, what + " behind " + door.Name, closeEnough: 1.0f, straight: true)) yield return f;
            if (Failed) yield break;
            foreach (var f in LookAroundFor(o => o.Kind != SeenKind.Door && Flat(o.Position, marker) < MarkedRadius)) yield return f;
        }
        if (Marked(marker) is null)
        {
            // Looked at straight, for the report.
            foreach (var f in Face(marker + new Vector3(0f, -1.2f, 0f))) yield return f;
        }
        if (Marked(marker) is not { } thing)
        {
            Fail("nothing usable under the quest marker at " + Fmt(marker) + " (" + what + "); standing at " + Fmt(View.CameraPosition) + ", in view: " + SeenList());
            yield break;
        }
        // What the marker floats over may be a spot on something bigger that is what takes the use (a wheel's
        // place on a car): the other usable things close by are tried next.
        var tried = new List<SeenObject>();
        for (var next = (SeenObject?)thing; next is { } t; next = NextNear(marker, tried))
        {
            tried.Add(t);
            bool last = NextNear(marker, tried) is null;
            foreach (var f in UseSeen(t, done, what, failIfRefused: last)) yield return f;
            if (Failed || done()) yield break;
        }
    }

    private SeenObject? NextNear(Vector3 marker, List<SeenObject> tried)
    {
        SeenObject? best = null;
        float bestFlat = MarkedRadius * 2f;
        foreach (var o in View.InView)
        {
            if (IsDoor(o) || tried.Any(t => t.Name == o.Name && Flat(t.Position, o.Position) < 0.5f)) continue;
            float d = Flat(o.Position, marker);
            if (d < bestFlat)
            {
                best = o;
                bestFlat = d;
            }
        }
        return best;
    }

    /// <summary>Walks through public places in order: straight when near or off the walkable ground, else by its routes.</summary>
    public IEnumerable<bool> WalkVia(params string[] places) => WalkPlaces(false, places);

    /// <summary>Walks a way the walkthrough gives, straight from place to place (along a sidewalk, over a field).</summary>
    public IEnumerable<bool> WalkWay(params string[] places) => WalkPlaces(true, places);

    private IEnumerable<bool> WalkPlaces(bool way, string[] places)
    {
        foreach (var name in places)
        {
            if (PlaceNamed(name) is not { } p)
            {
                Fail("the walkthrough does not say where " + name + " is");
                yield break;
            }
            // Places near each other are in sight of each other, and the walkable ground's routes miss yards and
            // fields; along a way they wander off into side streets.
            bool straight = way || Flat(View.CameraPosition, p.Position) < 20f || View.WalkingRoute(View.CameraPosition, p.Position).Count == 0;
            foreach (var f in WalkTo(p.Position, 0.8f, name, straight: straight)) yield return f;
            if (Failed) yield break;
        }
    }

    /// <summary>Turns on the spot in eighths, looking a little down and then up, until something wanted is in view.</summary>
    public IEnumerable<bool> LookAroundFor(Func<SeenObject, bool> wanted)
    {
        float start = View.CameraYaw;
        foreach (float pitch in new[] { 10f, 35f, -15f })
        {
            for (int i = 0; i < 8 && Seen(wanted) is null; i++)
            {
                float yaw = start + 45f * i;
                double until = View.GameSeconds + 2;
                while (!Steer(yaw, pitch, 4f) && View.GameSeconds < until) yield return false;
                yield return false;
            }
            if (Seen(wanted) is not null) yield break;
        }
    }

    /// <summary>Walks up to a thing seen, looks at it and uses it once the hand button offers it.</summary>
    /// <param name="failIfRefused">False: the hand button not offering it just ends the routine (the caller tries something else).</param>
    public IEnumerable<bool> UseSeen(SeenObject thing, Func<bool> done, string what, bool failIfRefused = true)
    {
        var at = thing.Position;
        if (Flat(View.CameraPosition, at) > Reach)
        {
            // Seen close by: in sight, so straight to it.
            foreach (var f in WalkTo(at, Reach, what, closeEnough: Reach + 0.6f, straight: Flat(View.CameraPosition, at) < 10f)) yield return f;
            if (Failed) yield break;
            if (Seen(o => o.Name == thing.Name && Flat(o.Position, at) < 1.5f) is { } near) at = near.Position;
        }
        // Right over a low thing the view looks past it (or at what it lies on): a step back, then a higher aim.
        for (int tries = 0; ; tries++)
        {
            foreach (var f in Face(at + new Vector3(0f, tries >= 2 ? 0.25f : 0f, 0f))) yield return f;
            if (Failed) yield break;
            double until = View.GameSeconds + 1.0;
            while (Button(HandButton) is null && View.GameSeconds < until) yield return false;
            if (Button(HandButton) is not null) break;
            if (tries == 3)
            {
                if (!failIfRefused) yield break;
                Fail("the hand button does not offer " + what + " (" + thing.Name + ") at " + Fmt(at) + " (standing at " + Fmt(View.CameraPosition) + "); in view: " + SeenList());
                yield break;
            }
            if (tries == 0) foreach (var f in StepBack(0.35)) yield return f;
        }
        Input.Tap(PlayerKey.Use);
        foreach (var f in WaitFor(done, 3, "using " + what + " (" + thing.Name + ") did nothing")) yield return f;
    }

    /// <summary>
    /// From <paramref name="standAt"/> (out of the leaf's swing) opens the closed door at <paramref name="doorway"/>
    /// if it is closed; nothing to do when it stands open.
    /// </summary>
    public IEnumerable<bool> OpenDoorAhead(Vector3 standAt, Vector3 doorway)
    {
        foreach (var f in WalkTo(standAt, 0.35f, "before the door", straight: true)) yield return f;
        if (Failed) yield break;
        foreach (var f in Face(doorway with { Y = View.CameraPosition.Y - 0.3f })) yield return f;
        if (Failed) yield break;
        yield return false;
        if (Seen(o => o.Kind is SeenKind.Door or SeenKind.OpenDoor && Flat(o.Position, doorway) < 1.5f) is not { Kind: SeenKind.Door } door) yield break;
        foreach (var f in Face(door.Position)) yield return f;
        if (Failed) yield break;
        foreach (var f in WaitFor(() => Button(HandButton) is not null, 1.0, "the hand button does not offer " + door.Name + " from " + Fmt(View.CameraPosition))) yield return f;
        if (Failed) yield break;
        Input.Tap(PlayerKey.Use);
        foreach (var f in WaitFor(() => Seen(o => o.Name == door.Name && o.Kind == SeenKind.Door) is null, 3, door.Name + " does not open")) yield return f;
        foreach (var f in Wait(0.8)) yield return f;
    }

    /// <summary>
    /// Lies down on the bed in sight: the screen fades to sleep. A use that did nothing is tried again from a step
    /// back, aimed at another part of the bed.
    /// </summary>
    public IEnumerable<bool> UseBed()
    {
        const string bed = "Bed";
        Vector3[] aims = [Vector3.Zero, new(0f, 0.2f, 0f), new(0f, -0.15f, 0f)];
        for (int tries = 0; tries < aims.Length; tries++)
        {
            if (Seen(o => o.Name == bed) is not { } thing)
            {
                foreach (var f in LookAround(bed)) yield return f;
                if (Seen(o => o.Name == bed) is not { } again)
                {
                    Fail("does not see the bed; in view: " + SeenList());
                    yield break;
                }
                thing = again;
            }
            if (Flat(View.CameraPosition, thing.Position) > Reach + 0.4f)
                foreach (var f in WalkTo(thing.Position, Reach, "the bed", closeEnough: Reach + 0.6f, straight: true)) yield return f;
            if (Failed) yield break;
            foreach (var f in Face(thing.Position + aims[tries])) yield return f;
            if (Failed) yield break;
            double offered = View.GameSeconds + 1.5;
            while (Button(HandButton) is null && View.GameSeconds < offered) yield return false;
            if (Button(HandButton) is not null)
            {
                Input.Tap(PlayerKey.Use);
                double until = View.GameSeconds + 3;
                while (View.Mode is not (PlayerMode.Sleeping or PlayerMode.Loading) && View.GameSeconds < until) yield return false;
                if (View.Mode is PlayerMode.Sleeping or PlayerMode.Loading) yield break;
            }
            foreach (var f in StepBack(0.3)) yield return f;
        }
        Fail("using the bed did nothing (" + aims.Length + " tries; dialog: " + (View.Dialog?.Text ?? "none") + "; in view: " + SeenList() + ")");
    }

    /// <summary>Walks backwards for a moment, the view kept where it is.</summary>
    public IEnumerable<bool> StepBack(double gameSeconds)
    {
        Input.Hold(PlayerKey.Back, true);
        foreach (var f in Wait(gameSeconds)) yield return f;
        Input.Hold(PlayerKey.Back, false);
        foreach (var f in Wait(0.3)) yield return f;
    }

    /// <summary>True once the marker has moved on from where it was (or is gone).</summary>
    public bool MarkerMovedFrom(Vector3 was) => QuestMarker is not { } m || Flat(m.Position, was) > 1.0f;
}
