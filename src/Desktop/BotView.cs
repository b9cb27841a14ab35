using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Vehicles;
using Roamtown.Perception;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.UI;

namespace Roamtown.Desktop;

/// <summary>
/// What a player perceives, read from the running game for the playthrough bot: the camera, the HUD's texts and
/// buttons, the dialog, the quest marker, the usable things in sight, walking routes and the public places.
/// Lists are gathered once per frame, when first asked.
/// </summary>
public sealed partial class BotView : IPlayerView, ILogSink
{
    /// <summary>How far the bot can make out a usable thing.</summary>
    public const float SightDistance = 30f;

    private const int ProblemsKept = 20;

    /// <summary>How far off the walkable ground (a porch, a doorway) a route may start or end: that bit is walked straight.</summary>
    public const float RouteSnap = 6f;

    /// <summary>Targets nearer than this over open ground are walked to straight.</summary>
    public const float StraightWalk = 15f;

    private readonly IReadOnlyList<Place> _places;
    private readonly List<string> _problems = new();
    private readonly Lock _problemsLock = new();
    private readonly NavMeshPath _path = new();
    private long _frame = -1;
    private readonly PerFrame<List<ScreenText>> _texts;
    private readonly PerFrame<List<ScreenButton>> _buttons;
    private readonly PerFrame<List<ScreenImage>> _images;
    private readonly PerFrame<DialogView?> _dialog;
    private readonly PerFrame<List<MarkerView>> _markers;
    private readonly PerFrame<List<SeenObject>> _inView;
    private readonly PerFrame<List<SeenObject>> _traffic;

    public BotView(IReadOnlyList<Place> places)
    {
        _places = places;
        _texts = new(this, GatherTexts);
        _buttons = new(this, GatherButtons);
        _images = new(this, GatherImages);
        _dialog = new(this, GatherDialog);
        _markers = new(this, GatherMarkers);
        _inView = new(this, Gather);
        _traffic = new(this, GatherTraffic);
    }

    /// <summary>What the view gathers at most once per frame, when first asked.</summary>
    private sealed class PerFrame<T>(BotView view, Func<T> gather)
    {
        private long _at = -1;
        private T _value = default!;

        public T Value
        {
            get
            {
                if (_at != view._frame)
                {
                    _at = view._frame;
                    _value = gather();
                }
                return _value;
            }
        }
    }

    /// <summary>Called once per frame by the runner: what was gathered before is stale now.</summary>
    public void NextFrame() => _frame++;

    public double GameSeconds => Time.GameTime;

    public PlayerMode Mode => GameController.Instance.OrNull() is not { } gc || gc.GameState == GameState.None ? PlayerMode.Loading
        : gc.GameState is GameState.Car or GameState.Racing ? PlayerMode.Driving
        : gc.GameState is GameState.Sleep or GameState.Wakeup ? PlayerMode.Sleeping : PlayerMode.Walking;

    private static Transform? Eye => Camera.Main is { } c && c.Alive() ? c.Transform : null;

    public Vector3 CameraPosition => Eye?.Position ?? Vector3.Zero;

    public float CameraYaw
    {
        get
        {
            var f = Eye?.Forward ?? Vector3.UnitZ;
            return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        }
    }

    public float CameraPitch => -MathF.Asin(Math.Clamp((Eye?.Forward ?? Vector3.UnitZ).Y, -1f, 1f)) * MathUtil.Rad2Deg;

    public Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    public IReadOnlyList<ScreenText> Texts => _texts.Value;

    private static List<ScreenText> GatherTexts()
    {
        var result = new List<ScreenText>();
        foreach (var t in SceneObject.FindObjectsOfType<UiText>())
            if (t.IsActiveAndEnabled && t.Text.Length > 0 && Visible(t.SceneObject)) result.Add(new ScreenText(t.SceneObject.Name, t.Text, RectOf(t.SceneObject)));
        return result;
    }

    public IReadOnlyList<ScreenButton> Buttons => _buttons.Value;

    private static List<ScreenButton> GatherButtons()
    {
        var result = new List<ScreenButton>();
        foreach (var b in SceneObject.FindObjectsOfType<UiButton>())
            if (b.IsActiveAndEnabled && Visible(b.SceneObject)) result.Add(ButtonOf(b));
        return result;
    }

    public IReadOnlyList<ScreenImage> Images => _images.Value;

    private static List<ScreenImage> GatherImages()
    {
        var result = new List<ScreenImage>();
        foreach (var i in SceneObject.FindObjectsOfType<UiImage>())
            if (i.IsActiveAndEnabled && i.Sprite is { } sprite && Visible(i.SceneObject)) result.Add(new ScreenImage(i.SceneObject.Name, sprite.Name, RectOf(i.SceneObject)));
        return result;
    }

    /// <summary>Not faded out by a group above it.</summary>
    private static bool Visible(SceneObject o) => CanvasGroup.Effective(o).alpha > 0.01f;

    public DialogView? Dialog => _dialog.Value;

    private static DialogView? GatherDialog()
    {
        var d = GameController.Instance.OrNull()?.dialogs;
        if (!d.Alive() || !d.IsShown) return null;
        string text = d.textDialog.Alive() && d.textDialog.IsActiveAndEnabled ? d.textDialog.Text
            : (d.firstLine.Alive() ? d.firstLine.Text : "") + (d.secondLine.Alive() && d.secondLine.IsActiveAndEnabled ? " | " + d.secondLine.Text : "");
        var buttons = new List<ScreenButton>();
        foreach (var label in new[] { d.textBtn1, d.textBtn2, d.textBtn3 })
        {
            if (!label.Alive() || !label.IsActiveAndEnabled) continue;
            if (label.Transform.Parent?.SceneObject.GetComponent<UiButton>() is { } b && b.IsActiveAndEnabled) buttons.Add(ButtonOf(b));
        }
        return new DialogView(text, buttons);
    }

    public IReadOnlyList<MarkerView> Markers => _markers.Value;

    private static List<MarkerView> GatherMarkers()
    {
        var result = new List<MarkerView>();
        foreach (var m in SceneObject.FindObjectsOfType<Roamtown.Game.Quests.QuestMarker>())
            if (m.visual.Alive() && m.visual.ActiveInHierarchy) result.Add(new MarkerView("quest", m.visual.Transform.Position));
        return result;
    }

    public IReadOnlyList<SeenObject> InView => _inView.Value;

    public IReadOnlyList<Place> Places => _places;

    public IReadOnlyList<Vector3> WalkingRoute(Vector3 from, Vector3 to)
    {
        // Open ground between the two, as the eye sees it: straight there.
        var knee = new Vector3(0, 1.35f, 0);
        var feetFrom = from - knee;
        var flat = new Vector2(to.X - from.X, to.Z - from.Z).Length();
        if (flat < StraightWalk && !PhysicsWorld.Linecast(feetFrom, to with { Y = to.Y + 0.45f }, out _, PhysicsWorld.DefaultRaycastLayers & ~(1 << Layers.Vehicle), QueryTriggerInteraction.Ignore)) return [to];
        // From the ground under the eye to the walkable ground nearest the target; the ends off it are walked straight.
        if (!NavMesh.SamplePosition(from - new Vector3(0, 1.2f, 0), out var a, RouteSnap, NavMesh.AllAreas)) return [];
        if (!NavMesh.SamplePosition(to, out var b, RouteSnap, NavMesh.AllAreas)) return [];
        if (!NavMesh.CalculatePath(a.Position, b.Position, NavMesh.AllAreas, _path) || _path.Status != NavMeshPathStatus.PathComplete) return [];
        return [.. _path.Corners, to];
    }

    public IReadOnlyList<string> Problems
    {
        get
        {
            lock (_problemsLock) return _problems.ToArray();
        }
    }

    void ILogSink.Write(LogLevel level, string message)
    {
        if (level < LogLevel.Warning) return;
        lock (_problemsLock)
        {
            _problems.Add(message);
            if (_problems.Count > ProblemsKept) _problems.RemoveAt(0);
        }
    }

    private static ScreenRect RectOf(SceneObject o)
    {
        var r = o.GetComponent<UiRect>();
        if (r is null) return default;
        var s = r.ScreenRect;
        return new ScreenRect(s.X, s.Y, s.Width, s.Height);
    }

    private static ScreenButton ButtonOf(UiButton b)
    {
        var label = b.GetComponentInChildren<UiText>();
        var top = b.Transform;
        while (top.Parent is { } up) top = up;
        return new ScreenButton(b.SceneObject.Name, label?.Text ?? "", RectOf(b.SceneObject), b.IsInteractableInHierarchy, top.SceneObject.Name);
    }

    /// <summary>Usable things within sight, inside the camera's view and not behind a wall.</summary>
    private static List<SeenObject> Gather()
    {
        var seen = new List<SeenObject>();
        var cam = Camera.Main;
        if (cam is null || !cam.Alive()) return seen;
        var eye = cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        float halfV = cam.fieldOfView * 0.5f * MathUtil.Deg2Rad;
        float halfH = MathF.Atan(MathF.Tan(halfV) * cam.Aspect);
        var names = new HashSet<SceneObject>();
        foreach (var c in PhysicsWorld.OverlapSphere(eye, SightDistance, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide))
        {
            var o = c.SceneObject;
            if (!o.CompareTag(GameTags.Interactive) || o.GetComponent<InteractiveObject>() is null || !names.Add(o)) continue;
            var bounds = c.Bounds;
            var centre = bounds.Center;
            // The part of it nearest the line of sight: a door close by fills the view though its middle is below it.
            var ahead = eye + fwd * Vector3.Distance(eye, centre);
            var nearest = Vector3.Clamp(ahead, bounds.Min, bounds.Max);
            var d = nearest - eye;
            float dist = d.Length();
            if (dist < 0.05f) continue;
            var dir = d / dist;
            // Inside the view's cone (the wider of its two half-angles, with a little margin).
            if (Vector3.Dot(dir, fwd) < MathF.Cos(MathF.Max(halfH, halfV) * 1.05f)) continue;
            if (PhysicsWorld.Linecast(eye, nearest, out var hit, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                && hit.Collider.SceneObject != o && !hit.Collider.SceneObject.Transform.IsChildOf(o.Transform) && !o.Transform.IsChildOf(hit.Collider.SceneObject.Transform)
                && hit.Distance < dist - 0.3f) continue;
            dist = Vector3.Distance(eye, centre);
            // A door's leaf is seen as the door it belongs to.
            var door = o.GetComponentInParent<Roamtown.Game.World.DoorBase>();
            seen.Add(door is null ? new SeenObject(o.Name, SeenKind.Thing, centre, dist) : new SeenObject(door.SceneObject.Name, door.State == DoorState.Closed ? SeenKind.Door : SeenKind.OpenDoor, centre, dist));
        }
        seen.Sort((x, y) => x.Distance.CompareTo(y.Distance));
        return seen;
    }
}
