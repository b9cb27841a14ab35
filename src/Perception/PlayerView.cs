using System.Numerics;

namespace Roamtown.Perception;

/// <summary>How the player is playing right now, as the screen shows it.</summary>
public enum PlayerMode
{
    Loading,
    Walking,
    Driving,

    /// <summary>Asleep or waking: the screen fades, the controls do nothing.</summary>
    Sleeping,
}

/// <summary>A rectangle of the window in pixels, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height);

/// <summary>A text on screen: its widget's name, what it says and where (window pixels, y down).</summary>
public readonly record struct ScreenText(string Name, string Text, ScreenRect Rect);

/// <summary>A picture on screen: its widget's name and the name of the picture it shows.</summary>
public readonly record struct ScreenImage(string Name, string Picture, ScreenRect Rect);

/// <summary>A button on screen the pointer can press; <see cref="Screen"/> names the screen layer it is drawn on (the HUD, an ad).</summary>
public readonly record struct ScreenButton(string Name, string Label, ScreenRect Rect, bool Interactable, string Screen = "")
{
    public Vector2 Centre => new(Rect.X + Rect.Width / 2f, Rect.Y + Rect.Height / 2f);
}

/// <summary>The dialog asking the player something: its text and its buttons.</summary>
public sealed record DialogView(string Text, IReadOnlyList<ScreenButton> Buttons);

/// <summary>What kind of thing a seen object is, as anyone can tell by looking.</summary>
public enum SeenKind
{
    Thing,

    /// <summary>A closed door.</summary>
    Door,
    Vehicle,
    Person,

    /// <summary>A door standing open (or swinging).</summary>
    OpenDoor,
}

/// <summary>A thing the player sees: a usable object inside the view, with what it is called and where it stands.</summary>
public readonly record struct SeenObject(string Name, SeenKind Kind, Vector3 Position, float Distance);

/// <summary>A marker the HUD draws: the quest's target, a radar blip.</summary>
public readonly record struct MarkerView(string Kind, Vector3 Position);

/// <summary>A public place (the walkthrough's list): home, the shops, the workshop, a race spot.</summary>
public readonly record struct Place(string Name, Vector3 Position);

/// <summary>A read-only view of what a player perceives, refreshed every frame.</summary>
public partial interface IPlayerView
{
    /// <summary>Game seconds since the run started (the clock the HUD's time runs on).</summary>
    double GameSeconds { get; }

    PlayerMode Mode { get; }

    Vector3 CameraPosition { get; }

    /// <summary>Degrees about the vertical, 0 along +Z, 90 along +X.</summary>
    float CameraYaw { get; }

    /// <summary>Degrees, positive looking down.</summary>
    float CameraPitch { get; }

    Vector2 ScreenSize { get; }

    IReadOnlyList<ScreenText> Texts { get; }

    IReadOnlyList<ScreenButton> Buttons { get; }

    /// <summary>Pictures the HUD shows (icons, the hand slot's item).</summary>
    IReadOnlyList<ScreenImage> Images { get; }

    /// <summary>The open dialog, or null.</summary>
    DialogView? Dialog { get; }

    IReadOnlyList<MarkerView> Markers { get; }

    /// <summary>Usable things inside the view and within sight distance, nearest first.</summary>
    IReadOnlyList<SeenObject> InView { get; }

    IReadOnlyList<Place> Places { get; }

    /// <summary>A walking route over the walkable ground from one point to another; empty when there is none.</summary>
    IReadOnlyList<Vector3> WalkingRoute(Vector3 from, Vector3 to);

    /// <summary>The last messages the game showed in its log (warnings and errors a player would report).</summary>
    IReadOnlyList<string> Problems { get; }
}
