namespace Roamtown.Platform.UI;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> at the left to <see cref="MaxValue"/> at the right, set by
/// pressing or dragging anywhere on it. Changing the bounds re-clamps the value without notifying.
/// </summary>
public sealed class UiSlider : UiSelectable, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _whole;

    public Color trackColor = new(0.2f, 0.2f, 0.2f, 0.8f);
    public Color fillColor = new(0.3f, 0.7f, 1f);
    public Color handleColor = Color.White;

    /// <summary>Handle diameter in canvas units; 0 uses the slider's height.</summary>
    public float handleSize;

    public SceneEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set { _min = value; _value = Clamp(_value); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; _value = Clamp(_value); }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _whole;
        set { _whole = value; _value = Clamp(_value); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MathUtil.Approximately(_min, _max) ? 0f : MathUtil.InverseLerp(_min, _max, _value);
        set => Value = MathUtil.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>The value a pointer at this window position selects.</summary>
    public float ValueAt(System.Numerics.Vector2 screenPoint)
    {
        var r = Rect.ScreenRect;
        float t = r.Width > 0f ? MathUtil.Clamp01((screenPoint.X - r.X) / r.Width) : 0f;
        return Clamp(MathUtil.Lerp(_min, _max, t));
    }

    protected override void PointerDown(PointerEventData e) => Value = ValueAt(e.Position);

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (IsInteractableInHierarchy && PointerCount > 0) Value = ValueAt(e.Position);
    }

    protected override void Clicked(PointerEventData e) { }

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        float v = Clamp(value);
        if (v == _value) return;
        _value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = MathUtil.Clamp(v, lo, hi);
        return _whole ? MathF.Round(v) : v;
    }
}
