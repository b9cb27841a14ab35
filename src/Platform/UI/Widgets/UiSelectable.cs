namespace Roamtown.Platform.UI;

/// <summary>
/// Base of the controls a player presses: an interactable flag, state colours applied as the tint of a target
/// graphic, and the pointers holding it. Its whole rectangle catches pointers, with or without a graphic. A
/// control that is not interactable still catches pointers (nothing behind it reacts) but does nothing.
/// </summary>
public abstract class UiSelectable : Behaviour, IUiRaycastTarget, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private readonly List<int> _pointers = new();
    private UiRect? _rect;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by the state colours; the one on this object when not set.</summary>
    public UiGraphic? targetGraphic;

    public UiRect Rect => _rect.Alive() ? _rect : _rect = UiWidget.RequireRect(SceneObject);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) CancelPress();
            RefreshTint();
        }
    }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractableInHierarchy => _interactable && IsActiveAndEnabled && CanvasGroup.Effective(SceneObject).interactable;

    public bool IsPressed => _pointers.Count > 0 || KeyHeld;

    /// <summary>Held down by a finger or the mouse, not by its bound key.</summary>
    public bool IsPointerPressed => _pointers.Count > 0;

    /// <summary>The mouse is over it (set by the UI each frame).</summary>
    public bool IsHovered { get; internal set; }

    public virtual bool IsRaycastTarget => IsActiveAndEnabled;

    protected bool KeyHeld { get; set; }

    protected int PointerCount => _pointers.Count;

    protected override void Awake()
    {
        _ = Rect;
        if (!targetGraphic.Alive()) targetGraphic = GetComponent<UiGraphic>();
    }

    protected override void OnEnable() => RefreshTint();

    // A control hidden while held still ends its hold: a gas pedal must not stay down.
    protected override void OnDisable()
    {
        CancelPress();
        IsHovered = false;
        RefreshTint();
    }

    /// <summary>The state colour: disabled, pressed, hovered or normal.</summary>
    public Color CurrentTint =>
        !IsInteractableInHierarchy ? disabledColor : IsPressed ? pressedColor : IsHovered ? highlightedColor : normalColor;

    internal void RefreshTint()
    {
        if (targetGraphic.Alive()) targetGraphic.Tint = CurrentTint;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (!IsInteractableInHierarchy) return;
        if (!_pointers.Contains(e.PointerId)) _pointers.Add(e.PointerId);
        if (_pointers.Count == 1 && !KeyHeld) Pressed();
        RefreshTint();
        PointerDown(e);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        if (!_pointers.Remove(e.PointerId)) return;
        if (_pointers.Count == 0 && !KeyHeld) Released();
        RefreshTint();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (IsInteractableInHierarchy) Clicked(e);
    }

    /// <summary>The first pointer or key went down on it.</summary>
    protected virtual void Pressed() { }

    /// <summary>The last pointer or key holding it went up.</summary>
    protected virtual void Released() { }

    protected virtual void PointerDown(PointerEventData e) { }

    protected abstract void Clicked(PointerEventData e);

    private void CancelPress()
    {
        bool was = IsPressed;
        _pointers.Clear();
        KeyHeld = false;
        if (was) Released();
    }
}
