using System.Numerics;

namespace Roamtown.Platform.UI;

/// <summary>
/// The UI's part of the frame, in the input phase after <see cref="InputModule"/>: gives every pointer to the
/// topmost widget it went down on and keeps it there until release (so a stick, a look pad and a button take
/// three fingers at once), presses buttons by their keys, and runs the desktop drivers of sticks and pads.
/// Holds the registry of canvases and controls of its engine.
/// </summary>
public sealed class UiModule : IEngineModule
{
    public const int ModuleOrder = -100;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Behaviour> _controls = new();
    private readonly List<Behaviour> _controlsSnapshot = new();
    private readonly List<UiNode> _nodes = new();
    private UiDropdown? _openDropdown;
    private UiSelectable? _hovered;
    private bool _lookLockRequested;
    private int _keyFrame;
    private bool _sortDirty = true;
    private readonly PointerRouter _router;

    public UiModule() => _router = new PointerRouter(this);

    public int Order => ModuleOrder;

    /// <summary>The running engine's module, or null; never adds it (<see cref="Engine.GetOrAddModule{T}"/> does).</summary>
    public static UiModule? Current => Engine.CurrentModule<UiModule>();

    /// <summary>The UI routes pointers, so it brings the input module along.</summary>
    void IEngineModule.Attached(Engine engine) => engine.GetOrAddModule<InputModule>();

    /// <summary>How text is measured for wrapping and alignment; the drawer sets its font's measure.</summary>
    public TextMeasurer TextMeasure { get; set; } = TextLayout.Monospace;

    /// <summary>Mouse look switched on by the look-toggle key; off again with the key or on pause.</summary>
    public bool MouseLookToggled { get; set; }

    /// <summary>This frame the mouse turns the active look pads (right button held or toggled on).</summary>
    public bool MouseLookActive { get; private set; }

    /// <summary>Enabled canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (_sortDirty)
            {
                _sorted.Clear();
                _sorted.AddRange(_canvases);
                _sorted.Sort(static (a, b) => a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.EnableSequence.CompareTo(b.EnableSequence));
                _sortDirty = false;
            }
            return _sorted;
        }
    }

    /// <summary>The drop-down whose list is open, drawn over everything.</summary>
    public UiDropdown? OpenDropdownWidget => _openDropdown.OrNull();

    /// <summary>This frame's widgets in drawing order, as routed in the input phase.</summary>
    public IReadOnlyList<UiNode> Nodes => _nodes;

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _sortDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        _sortDirty = true;
    }

    internal void AddControl(Behaviour c)
    {
        if (!_controls.Contains(c)) _controls.Add(c);
    }

    internal void RemoveControl(Behaviour c) => _controls.Remove(c);

    internal void OpenDropdown(UiDropdown d)
    {
        if (_openDropdown.Alive() && !ReferenceEquals(_openDropdown, d)) _openDropdown.Hide();
        _openDropdown = d;
    }

    internal void CloseDropdown(UiDropdown d)
    {
        if (ReferenceEquals(_openDropdown, d)) _openDropdown = null;
    }

    /// <summary>Lists the widgets as they are now, in drawing order (the drawer calls this after the updates).</summary>
    public void CollectNodes(List<UiNode> into)
    {
        _sortDirty = true; // sort orders are plain fields and may have changed
        UiTree.Collect(Canvases, into);
    }

    // ------------------------------------------------------------ frame

    void IEngineModule.Input() => Route();

    /// <summary>One frame of UI input: pointers, hover, button keys, desktop drivers.</summary>
    public void Route()
    {
        CollectNodes(_nodes);
        if (_openDropdown is not null && !(_openDropdown.Alive() && _openDropdown.IsExpanded && _openDropdown.IsActiveAndEnabled)) _openDropdown = null;
        var pointers = Input.Pointers;
        for (int i = 0; i < pointers.Count; i++) _router.Route(pointers[i]);
        UpdateHover();
        PollSelectables();
        RunDesktopDrivers();
    }

    /// <summary>The topmost object under a window position that catches pointers, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint) => _router.Raycast(screenPoint);

    /// <summary>Whether a widget lies under a window position (the game ignores such touches for the world).</summary>
    public bool IsOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null || (_openDropdown.Alive() && _openDropdown.ItemAt(screenPoint) >= 0);

    /// <summary>Whether the pointer went down on a widget (or on an open list) and is still held.</summary>
    public bool IsPointerOverUi(int pointerId) => _router.IsOverUi(pointerId);

    // ------------------------------------------------------------ hover, keys, desktop drivers

    private void UpdateHover()
    {
        UiSelectable? now = null;
        if (Input.MousePresent && !Input.CursorLocked && Input.Focused)
        {
            var hit = Raycast(Input.MousePosition);
            var handler = hit is null ? null : PointerRouter.HandlerObject(hit);
            now = handler?.GetComponent<UiSelectable>();
        }
        if (ReferenceEquals(now, _hovered)) return;
        if (_hovered.Alive())
        {
            _hovered.IsHovered = false;
            _hovered.RefreshTint();
        }
        _hovered = now;
        if (now is not null)
        {
            now.IsHovered = true;
            now.RefreshTint();
        }
    }

    private void PollSelectables()
    {
        _keyFrame++;
        foreach (var n in _nodes)
        {
            var cs = n.Object.Components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is not UiSelectable s || !s.IsActiveAndEnabled) continue;
                if (s is UiButton b) Guarded(b, _keyFrame);
                s.RefreshTint(); // canvas groups above may have changed
            }
        }

        static void Guarded(UiButton b, int frame)
        {
            try { b.PollKeys(frame); }
            catch (Exception ex) { Log.Error("[UI] button " + b.Name + " failed: " + ex); }
        }
    }

    private void RunDesktopDrivers()
    {
        _controlsSnapshot.Clear();
        _controlsSnapshot.AddRange(_controls);
        bool anyPad = false;
        foreach (var c in _controlsSnapshot)
        {
            if (c is TouchPad { useDesktopInput: true } pad && pad.IsActiveAndEnabled) anyPad = true;
        }
        if (anyPad && Input.GetActionDown(InputActions.LookToggle)) MouseLookToggled = !MouseLookToggled;
        if (Input.GetActionDown(InputActions.Pause)) MouseLookToggled = false;
        MouseLookActive = anyPad && (MouseLookToggled || Input.GetMouseButton(MouseButton.Right));
        if (MouseLookActive != _lookLockRequested)
        {
            _lookLockRequested = MouseLookActive;
            Input.CursorLocked = MouseLookActive;
        }
        foreach (var c in _controlsSnapshot)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c is TouchStick stick) stick.PollDesktop();
            else if (c is TouchPad pad) pad.EndFrame(MouseLookActive);
        }
    }
}
