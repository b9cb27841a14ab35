using System.Numerics;

namespace Roamtown.Platform;

/// <summary>
/// Polls the input source once per frame, before the updates, and derives what the frame sees: key edges,
/// the mouse delta, pointer phases. Read through <see cref="Input"/>.
/// </summary>
public sealed class InputModule : IEngineModule
{
    /// <summary>Input runs before the UI routes pointers (the UI module orders itself after it).</summary>
    public const int ModuleOrder = -200;

    private InputState _current = new();
    private InputState _previous = new();
    private readonly List<Pointer> _pointers = new();
    private readonly Dictionary<int, Vector2> _held = new();
    private readonly List<int> _gone = new();
    private bool _hasMouseSample;
    private bool _lockApplied;
    private bool _lockChangedThisFrame;
    private bool _sourceFailing;

    public InputModule() : this(null) { }

    public InputModule(IInputSource? source) => Source = source ?? NullInputSource.Instance;

    public int Order => ModuleOrder;

    public IInputSource Source { get; set; }

    /// <summary>What the game asks for; applied to the source at the start of the next frame.</summary>
    public bool CursorLocked { get; set; }

    internal InputState Current => _current;

    internal InputState Previous => _previous;

    public IReadOnlyList<Pointer> Pointers => _pointers;

    /// <summary>Mouse movement in pixels this frame; zero on the first frame, after focus returns and when the lock changes.</summary>
    public Vector2 MouseDelta { get; private set; }

    public int FrameCount { get; private set; }

    void IEngineModule.Input() => Poll();

    /// <summary>Reads the source and derives this frame's state.</summary>
    public void Poll()
    {
        _lockChangedThisFrame = false;
        if (CursorLocked != _lockApplied)
        {
            _lockApplied = CursorLocked;
            _lockChangedThisFrame = true;
            Source.SetCursorLocked(_lockApplied);
        }

        (_previous, _current) = (_current, _previous);
        _current.Clear();
        try
        {
            Source.Poll(_current);
            _sourceFailing = false;
        }
        catch (Exception e)
        {
            if (!_sourceFailing) Log.Error("[Input] source failed: " + e.Message);
            _sourceFailing = true;
            _current.Clear();
        }
        if (!_current.Focused)
        {
            // A window that lost focus may never hear the key-up: count everything as released.
            Array.Clear(_current.Keys);
            Array.Clear(_current.KeysPressed);
            Array.Clear(_current.MouseButtons);
            _current.Touches.Clear();
            Array.Clear(_current.GamepadButtons);
            Array.Clear(_current.GamepadAxes);
        }
        FrameCount++;
        UpdateMouseDelta();
        UpdatePointers();
    }

    private void UpdateMouseDelta()
    {
        bool usable = _current.MousePresent && _current.Focused;
        bool focusReturned = _current.Focused && !_previous.Focused;
        MouseDelta = usable && _hasMouseSample && !focusReturned && !_lockChangedThisFrame
            ? _current.MousePosition - _previous.MousePosition
            : Vector2.Zero;
        _hasMouseSample = usable;
    }

    private void UpdatePointers()
    {
        _pointers.Clear();
        foreach (var t in _current.Touches) Track(t.Id, t.Position, isMouse: false);

        bool mouseHeld = _held.ContainsKey(Pointer.MouseId);
        bool mouseAsTouch = _current.MousePresent && _current.MouseButtons[(int)MouseButton.Left] && !_lockApplied
            && (mouseHeld || _current.Touches.Count == 0);
        if (mouseAsTouch) Track(Pointer.MouseId, _current.MousePosition, isMouse: true);

        _gone.Clear();
        foreach (var (id, _) in _held)
        {
            if (!Seen(id)) _gone.Add(id);
        }
        foreach (int id in _gone)
        {
            _pointers.Add(new Pointer(id, _held[id], Vector2.Zero, PointerPhase.Ended, id == Pointer.MouseId));
            _held.Remove(id);
        }
    }

    private void Track(int id, Vector2 position, bool isMouse)
    {
        if (Seen(id)) return; // a source that reports one id twice: the first wins
        if (_held.TryGetValue(id, out var last))
        {
            var delta = position - last;
            _pointers.Add(new Pointer(id, position, delta, delta == Vector2.Zero ? PointerPhase.Stationary : PointerPhase.Moved, isMouse));
        }
        else
        {
            _pointers.Add(new Pointer(id, position, Vector2.Zero, PointerPhase.Began, isMouse));
        }
        _held[id] = position;
    }

    private bool Seen(int id)
    {
        foreach (var p in _pointers) if (p.Id == id) return true;
        return false;
    }

    void IEngineModule.Shutdown()
    {
        if (_lockApplied) Source.SetCursorLocked(false);
        _lockApplied = false;
    }
}
