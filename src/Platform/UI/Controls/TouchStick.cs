using System.Numerics;

namespace Roamtown.Platform.UI;

/// <summary>
/// An on-screen move stick. A pointer that goes down in its rectangle drags the handle around the rectangle's
/// centre; <see cref="MovementVector"/> is the handle's offset over <see cref="handleRange"/>, x right and y up
/// (forward), clamped to the unit circle, zero inside <see cref="deadZone"/> and rescaled outside it, zero
/// again on release. While no pointer holds it, the move keys and the gamepad's left stick drive the same
/// vector.
/// </summary>
public sealed class TouchStick : Behaviour, IUiRaycastTarget, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const int NoPointer = int.MinValue;

    private UiRect? _rect;
    private int _pointer = NoPointer;

    /// <summary>Handle travel from the centre to full deflection, in canvas units.</summary>
    public float handleRange = 100f;

    /// <summary>Deflections shorter than this (0..1) read as zero.</summary>
    public float deadZone;

    /// <summary>Keys and the gamepad drive the stick while no pointer holds it.</summary>
    public bool useDesktopInput = true;

    public Color baseColor = new(1f, 1f, 1f, 0.25f);
    public Color handleColor = new(1f, 1f, 1f, 0.6f);

    /// <summary>Draw the ring and handle; off when the scene gives the stick images of its own.</summary>
    public bool drawDefault = true;

    public UiRect Rect => _rect.Alive() ? _rect : _rect = UiWidget.RequireRect(SceneObject);

    public Vector2 MovementVector { get; private set; }

    public bool IsHeld => _pointer != NoPointer;

    /// <summary>Where the handle is drawn, in window pixels from the centre (y down).</summary>
    public Vector2 HandleOffset { get; private set; }

    public bool IsRaycastTarget => IsActiveAndEnabled;

    protected override void Awake() => _ = Rect;

    protected override void OnEnable() => Engine.Current.GetOrAddModule<UiModule>().AddControl(this);

    protected override void OnDisable()
    {
        UiModule.Current?.RemoveControl(this);
        Release();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (IsHeld) return;
        _pointer = e.PointerId;
        Follow(e.Position);
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (e.PointerId == _pointer) Follow(e.Position);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == _pointer) Release();
    }

    /// <summary>The desktop drivers, once per frame after pointers are routed.</summary>
    internal void PollDesktop()
    {
        if (IsHeld || !useDesktopInput) return;
        var v = Shape(Input.MoveVector());
        MovementVector = v;
        HandleOffset = new Vector2(v.X, -v.Y) * RangePixels();
    }

    private void Follow(Vector2 screenPoint)
    {
        var offset = screenPoint - Rect.ScreenRect.Center;
        float range = RangePixels();
        var v = new Vector2(offset.X, -offset.Y) / range;
        float len = v.Length();
        if (len > 1f)
        {
            v /= len;
            offset *= 1f / len;
        }
        HandleOffset = offset;
        MovementVector = Shape(v);
    }

    private Vector2 Shape(Vector2 v)
    {
        float len = v.Length();
        if (len > 1f) v /= len;
        return deadZone > 0f ? Input.ApplyDeadZone(v, MathUtil.Clamp(deadZone, 0f, 0.99f)) : v;
    }

    private float RangePixels() => MathF.Max(1f, handleRange * (Rect.Canvas?.ScaleFactor ?? 1f));

    private void Release()
    {
        _pointer = NoPointer;
        MovementVector = Vector2.Zero;
        HandleOffset = Vector2.Zero;
    }
}
