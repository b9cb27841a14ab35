using System.Globalization;
using System.Numerics;
using Roamtown.Perception;

namespace Roamtown.Bot;

/// <summary>
/// What the bot can do as a player: look by dragging the mouse, walk a route holding W, use what it sees when the
/// hand button offers it, answer dialogs with the pointer. Each routine runs a frame per item it yields.
/// </summary>
public sealed partial class Skills(IPlayerView view, IInputWriter input)
{
    /// <summary>Name of the HUD's use button: it is shown while the view rests on something usable.</summary>
    public const string HandButton = "handButton";

    public const string MoneyLabel = "MoneyLabel";

    public const string Yes = "Yes";

    /// <summary>Roughly the degrees one pixel of mouse drag turns the view at the default sensitivity; the loop corrects the rest.</summary>
    private const float DegreesPerPixel = 0.015f;

    /// <summary>No half metre of progress for this long is being stuck.</summary>
    private const double StuckSeconds = 6;

    /// <summary>How near (on the ground) the bot walks to a thing before aiming at it.</summary>
    public const float Reach = 1.0f;

    /// <summary>Where on a door's leaf the bot aims, try by try: its middle, higher, lower.</summary>
    private static readonly Vector3[] DoorAims = [Vector3.Zero, new(0f, 0.45f, 0f), new(0f, -0.4f, 0f), new(0.35f, 0f, 0f), new(-0.35f, 0f, 0f)];

    /// <summary>The try's aim on a door's leaf; sideways is across the way to <paramref name="corner"/>.</summary>
    private Vector3 DoorAim(int tryNumber, Vector3 corner)
    {
        var a = DoorAims[tryNumber];
        if (a.X == 0f) return a;
        var way = new Vector2(corner.X - View.CameraPosition.X, corner.Z - View.CameraPosition.Z);
        if (way.LengthSquared() < 1e-4f) return Vector3.Zero;
        way = Vector2.Normalize(way);
        return new Vector3(-way.Y, 0f, way.X) * a.X;
    }

    public IPlayerView View { get; } = view;

    public IInputWriter Input { get; } = input;

    public string? Failure { get; private set; }

    public bool Failed => Failure is not null;

    /// <summary>Stops the milestone: what the bot saw when it could not go on. The first reason is kept.</summary>
    public void Fail(string what) => Failure ??= what;

    public static float YawTo(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;

    public static float PitchTo(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
    }

    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public static string Fmt(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");

    /// <summary>The money the HUD shows, or null when it shows none.</summary>
    public int? Money => Text(MoneyLabel) is { } t && int.TryParse(t.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;

    public ScreenText? Text(string name)
    {
        foreach (var t in View.Texts)
            if (t.Name == name) return t;
        return null;
    }

    /// <summary>The HUD's hand slot: it shows the picture of what is carried.</summary>
    public const string HandSlot = "slotContainer";

    /// <summary>What the hand slot shows, or null when the hands are empty.</summary>
    public string? Carried
    {
        get
        {
            foreach (var i in View.Images)
                if (i.Name == HandSlot) return i.Picture;
            return null;
        }
    }

    public ScreenButton? Button(string name)
    {
        foreach (var b in View.Buttons)
            if (b.Name == name && b.Interactable) return b;
        return null;
    }

    public Place? PlaceNamed(string name)
    {
        foreach (var p in View.Places)
            if (p.Name == name) return p;
        return null;
    }

    public SeenObject? Seen(Func<SeenObject, bool> which)
    {
        foreach (var o in View.InView)
            if (which(o)) return o;
        return null;
    }

    public string SeenList() => View.InView.Count == 0 ? "nothing usable" : string.Join(", ", View.InView.Take(8).Select(o => o.Name + (o.Kind == SeenKind.OpenDoor ? " (open)" : "") + " " + o.Distance.ToString("0.0", CultureInfo.InvariantCulture) + " m"));

    /// <summary>The full-screen layer an advert is shown on.</summary>
    public const string AdScreen = "AdOverlay";

    /// <summary>
    /// What comes in the way of play and is dealt with first, as a player would: an advert is watched to its end
    /// and closed. Null when nothing is in the way.
    /// </summary>
    public IEnumerable<bool>? Interruption()
    {
        if (!View.Buttons.Any(b => b.Screen == AdScreen)) return null;
        return CloseAd();
    }

    private IEnumerable<bool> CloseAd()
    {
        Input.ReleaseAll();
        // It can be closed once its countdown has run (the game's clock stands still meanwhile).
        ScreenButton close;
        while ((close = View.Buttons.FirstOrDefault(b => b.Screen == AdScreen && b.Name == "Close" && b.Interactable)).Name is null)
        {
            if (!View.Buttons.Any(b => b.Screen == AdScreen)) yield break;
            yield return false;
        }
        Input.Click(close.Centre);
        for (int i = 0; i < 4; i++) yield return false;
    }

    /// <summary>One frame of mouse drag towards a yaw and pitch; true when the view is there.</summary>
    public bool Steer(float yaw, float pitch, float tolerance = 1.5f)
    {
        float dy = DeltaAngle(View.CameraYaw, yaw);
        float dp = pitch - View.CameraPitch;
        if (MathF.Abs(dy) < tolerance && MathF.Abs(dp) < tolerance) return true;
        // A share of the error each frame: the view's own smoothing follows without overshooting.
        float px = Math.Clamp(dy * 0.2f / DegreesPerPixel, -300f, 300f);
        float py = Math.Clamp(dp * 0.2f / DegreesPerPixel, -300f, 300f);
        Input.Look(new Vector2(px, py));
        return false;
    }

    public IEnumerable<bool> Wait(double gameSeconds)
    {
        double until = View.GameSeconds + gameSeconds;
        while (View.GameSeconds < until) yield return false;
    }

    public IEnumerable<bool> WaitFor(Func<bool> condition, double gameSeconds, string what)
    {
        double until = View.GameSeconds + gameSeconds;
        while (!condition())
        {
            if (View.GameSeconds > until)
            {
                Fail(what);
                yield break;
            }
            yield return false;
        }
    }

    public IEnumerable<bool> Face(Vector3 point, double gameSeconds = 3)
    {
        double until = View.GameSeconds + gameSeconds;
        while (!Steer(YawTo(View.CameraPosition, point), PitchTo(View.CameraPosition, point)))
        {
            if (View.GameSeconds > until)
            {
                Fail("could not turn the view to " + Fmt(point) + " (yaw " + View.CameraYaw.ToString("0", CultureInfo.InvariantCulture) + ", pitch " + View.CameraPitch.ToString("0", CultureInfo.InvariantCulture) + ")");
                yield break;
            }
            yield return false;
        }
    }

    /// <summary>Walks over the walkable ground to a point, running, until within <paramref name="within"/> metres of it.</summary>
    /// <param name="closeEnough">Blocked within this distance of the target (a table's edge, a counter) counts as there.</param>
    /// <param name="straight">Straight there, as over a yard the walkable ground does not cover (a door in the way is opened).</param>
    public IEnumerable<bool> WalkTo(Vector3 target, float within = 0.5f, string? what = null, float closeEnough = 0f, bool straight = false)
    {
        var route = straight ? [target] : View.WalkingRoute(View.CameraPosition, target);
        if (route.Count == 0)
        {
            // Near enough to see it across open ground: walk straight.
            if (Flat(View.CameraPosition, target) > 12f)
            {
                Fail("no walking route from " + Fmt(View.CameraPosition) + " to " + (what ?? "") + " at " + Fmt(target));
                yield break;
            }
            route = [target];
        }
        double lastProgress = View.GameSeconds;
        int doorTries = 0, doorsUsed = 0, sidesteps = 0, replans = 0, trafficWaits = 0;
        for (int i = 0; i < route.Count; i++)
        {
            var corner = route[i];
            bool final = i == route.Count - 1;
            float enough = final ? within : 0.6f;
            // Progress is getting nearer the corner: sliding along a wall or a closed door is none.
            float best = Flat(View.CameraPosition, corner);
            while (Flat(View.CameraPosition, corner) > enough)
            {
                float yaw = YawTo(View.CameraPosition, corner);
                Steer(yaw, 0f, 3f);
                bool ahead = MathF.Abs(DeltaAngle(View.CameraYaw, yaw)) < 40f;
                Input.Hold(PlayerKey.Forward, ahead);
                Input.Hold(PlayerKey.Run, ahead && Flat(View.CameraPosition, corner) > 2.5f);
                float now = Flat(View.CameraPosition, corner);
                if (now < best - 0.3f)
                {
                    best = now;
                    lastProgress = View.GameSeconds;
                    doorTries = 0;
                    sidesteps = 0;
                }
                else if (View.GameSeconds - lastProgress > 1.0 && doorTries < DoorAims.Length && Seen(o => o.Kind == SeenKind.Door && Flat(o.Position, View.CameraPosition) < 2.5f) is { } door)
                {
                    // A closed door in the way: open it as a player does, then walk on. Something hung beside it
                    // may take the aim first, so each try aims at another part of the leaf.
                    var aim = door.Position + DoorAim(doorTries++, corner);
                    Input.Hold(PlayerKey.Forward, false);
                    Input.Hold(PlayerKey.Run, false);
                    foreach (var f in Face(aim)) yield return f;
                    if (Failed) yield break;
                    if (Button(HandButton) is not null)
                    {
                        Input.Tap(PlayerKey.Use);
                        doorsUsed++;
                    }
                    foreach (var f in Wait(1.2)) yield return f;
                    lastProgress = View.GameSeconds;
                }
                else if (View.GameSeconds - lastProgress > 1.0 && sidesteps < 6 && Seen(o => o.Kind == SeenKind.OpenDoor && Flat(o.Position, View.CameraPosition) < 2.5f) is not null)
                {
                    // Caught on an open door's leaf or its frame: a step to one side, then the other, walking on.
                    var side = sidesteps++ % 2 == 0 ? PlayerKey.Left : PlayerKey.Right;
                    Input.Hold(PlayerKey.Run, false);
                    Input.Hold(side, true);
                    foreach (var f in Wait(0.25 + 0.15 * sidesteps)) yield return f;
                    Input.Hold(side, false);
                    lastProgress = View.GameSeconds;
                }
                else if (View.GameSeconds - lastProgress > 1.5 && Flat(View.CameraPosition, target) <= closeEnough)
                {
                    i = route.Count;
                    break;
                }
                else if (View.GameSeconds - lastProgress > 1.5 && trafficWaits < 5 && View.Traffic.Any(o => o.Kind == SeenKind.Vehicle && o.Distance < 8f))
                {
                    // A car in the way on the road: a step back, and wait for it to go by.
                    trafficWaits++;
                    Input.Hold(PlayerKey.Forward, false);
                    Input.Hold(PlayerKey.Run, false);
                    foreach (var f in StepBack(0.4)) yield return f;
                    foreach (var f in Wait(2.5)) yield return f;
                    lastProgress = View.GameSeconds;
                }
                else if (View.GameSeconds - lastProgress > StuckSeconds && !straight && replans < 2
                    && View.WalkingRoute(View.CameraPosition, target) is { Count: > 0 } again)
                {
                    // Pushed or slid off the way it planned (a wall now stands between it and the next corner): plan
                    // again from where it stands.
                    replans++;
                    route = again;
                    i = -1;
                    lastProgress = View.GameSeconds;
                    break;
                }
                else if (View.GameSeconds - lastProgress > StuckSeconds)
                {
                    Input.ReleaseAll();
                    Fail("stuck walking at " + Fmt(View.CameraPosition) + " on the way to " + (what ?? Fmt(target)) + " (next corner " + Fmt(corner) + "; doors used " + doorsUsed + "); in view: " + SeenList() + "; on the road: " + TrafficList());
                    yield break;
                }
                yield return false;
            }
        }
        Input.Hold(PlayerKey.Forward, false);
        Input.Hold(PlayerKey.Run, false);
        // Let the body come to rest before aiming at anything.
        foreach (var f in Wait(0.3)) yield return f;
    }

    /// <summary>Walks to a building's door and on inside, to a point a few steps beyond it.</summary>
    public IEnumerable<bool> Enter(Vector3 door, Vector3 inside, string what)
    {
        foreach (var f in WalkTo(door, 0.6f, what)) yield return f;
        if (Failed) yield break;
        foreach (var f in WalkTo(inside, 0.5f, "inside " + what)) yield return f;
    }

    /// <summary>
    /// Finds a thing by sight: looks around where the bot stands, and if it is not there walks to the place it is
    /// said to be near and looks around again.
    /// </summary>
    public IEnumerable<bool> LookFor(string name, Vector3 near, float placeRadius = 4f)
    {
        foreach (var f in LookAround(name)) yield return f;
        if (Failed || Seen(o => o.Name == name) is not null) yield break;
        if (Flat(View.CameraPosition, near) > placeRadius)
        {
            foreach (var f in WalkTo(near, placeRadius * 0.5f, "the place near " + name)) yield return f;
            if (Failed) yield break;
        }
        foreach (var f in LookAround(name)) yield return f;
        if (!Failed && Seen(o => o.Name == name) is null) Fail("looked all round " + Fmt(View.CameraPosition) + " and does not see " + name + "; in view: " + SeenList());
    }

    /// <summary>Turns on the spot in eighths until the thing is in view (or the turn is full).</summary>
    public IEnumerable<bool> LookAround(string name)
    {
        float start = View.CameraYaw;
        for (int i = 0; i < 8 && Seen(o => o.Name == name) is null; i++)
        {
            float yaw = start + 45f * i;
            double until = View.GameSeconds + 2;
            while (!Steer(yaw, 10f, 4f) && View.GameSeconds < until) yield return false;
            // One frame for the view to refresh what it sees.
            yield return false;
        }
    }

    /// <summary>
    /// Walks up to the nearest seen thing called <paramref name="name"/>, looks at it and presses use once the hand
    /// button offers it; then waits until <paramref name="done"/> says the use did what it should.
    /// </summary>
    public IEnumerable<bool> Use(string name, Func<bool> done, string what)
    {
        var thing = Seen(o => o.Name == name);
        if (thing is null)
        {
            Fail("does not see " + what + " (" + name + "); in view: " + SeenList());
            yield break;
        }
        var at = thing.Value.Position;
        if (Flat(View.CameraPosition, at) > Reach)
        {
            foreach (var f in WalkTo(at, Reach, what, closeEnough: Reach + 0.4f)) yield return f;
            if (Failed) yield break;
            // Where it is now that it is near (a thing seen from afar is placed less exactly).
            if (Seen(o => o.Name == name) is { } near) at = near.Position;
        }
        foreach (var f in Face(at)) yield return f;
        if (Failed) yield break;
        foreach (var f in WaitFor(() => Button(HandButton) is not null, 1.5, "the hand button does not offer " + what + " at " + Fmt(at) + " (standing at " + Fmt(View.CameraPosition) + ")")) yield return f;
        if (Failed) yield break;
        Input.Tap(PlayerKey.Use);
        foreach (var f in WaitFor(done, 3, "using " + what + " did nothing")) yield return f;
    }

    /// <summary>Clicks the open dialog's button whose label is given, with the pointer.</summary>
    public IEnumerable<bool> Answer(string label)
    {
        foreach (var f in WaitFor(() => View.Dialog is not null, 2, "no dialog asks")) yield return f;
        if (Failed) yield break;
        var dialog = View.Dialog!;
        var button = dialog.Buttons.FirstOrDefault(b => b.Label == label && b.Interactable);
        if (button.Name is null)
        {
            Fail("the dialog \"" + dialog.Text + "\" has no button " + label + " (it has " + string.Join(", ", dialog.Buttons.Select(b => b.Label)) + ")");
            yield break;
        }
        Input.Click(button.Centre);
        foreach (var f in WaitFor(() => View.Dialog is null || View.Dialog.Text != dialog.Text, 2, "the dialog \"" + dialog.Text + "\" stays after " + label)) yield return f;
    }
}
