using System.Numerics;

namespace Roamtown.Platform.UI;

/// <summary>
/// An on-screen look area. <see cref="LookVector"/> is this frame's movement of the pointer that went down on
/// it, in pixels × 0.1 × <see cref="sensitivity"/>, x right and y up, unclamped, zero when nothing moves it.
/// On the desktop the mouse feeds it while the right button is held or mouse look is toggled on, and the
/// gamepad's right stick at <see cref="gamepadLookRate"/>.
/// </summary>
public sealed class TouchPad : Behaviour, IUiRaycastTarget, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const int NoPointer = int.MinValue;

    private UiRect? _rect;
    private int _pointer = NoPointer;
    private Vector2 _dragPixels;

    public float sensitivity = 1f;

    public bool useDesktopInput = true;

    /// <summary>Look units per second at full right-stick deflection (one unit is what 10 pixels of mouse give).</summary>
    public float gamepadLookRate = 300f;

    public UiRect Rect => _rect.Alive() ? _rect : _rect = UiWidget.RequireRect(SceneObject);

    public Vector2 LookVector { get; private set; }

    public bool IsTouched => _pointer != NoPointer;

    public bool IsRaycastTarget => IsActiveAndEnabled;

    protected override void Awake() => _ = Rect;

    protected override void OnEnable() => Engine.Current.GetOrAddModule<UiModule>().AddControl(this);

    protected override void OnDisable()
    {
        UiModule.Current?.RemoveControl(this);
        _pointer = NoPointer;
        _dragPixels = Vector2.Zero;
        LookVector = Vector2.Zero;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (!IsTouched) _pointer = e.PointerId;
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (e.PointerId == _pointer) _dragPixels += e.Delta;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == _pointer) _pointer = NoPointer;
    }

    /// <summary>Publishes this frame's vector, once per frame after pointers are routed.</summary>
    internal void EndFrame(bool mouseLook)
    {
        var pixels = _dragPixels;
        _dragPixels = Vector2.Zero;
        var v = new Vector2(pixels.X, -pixels.Y) * Input.PointerAxisScale;
        if (useDesktopInput)
        {
            if (mouseLook)
            {
                var m = Input.MouseDelta;
                v += new Vector2(m.X, -m.Y) * Input.PointerAxisScale;
            }
            v += Input.GetStick(GamepadAxis.RightX, GamepadAxis.RightY) * gamepadLookRate * Time.UnscaledDeltaTime;
        }
        LookVector = v * sensitivity;
    }
}
