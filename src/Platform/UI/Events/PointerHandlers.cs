using System.Numerics;

namespace Roamtown.Platform.UI;

/// <summary>One pointer's event as a widget receives it. Positions are window pixels, y down.</summary>
public readonly record struct PointerEventData(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition, bool IsMouse);

/// <summary>Marks a component that takes pointers; the router looks for the nearest object carrying one.</summary>
public interface IPointerHandler { }

/// <summary>A pointer went down on this object; it keeps the pointer until it is released.</summary>
public interface IPointerDownHandler : IPointerHandler
{
    void OnPointerDown(PointerEventData e);
}

/// <summary>The pointer that went down on this object was released, wherever it is now.</summary>
public interface IPointerUpHandler : IPointerHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>The pointer went down and was released on this object.</summary>
public interface IPointerClickHandler : IPointerHandler
{
    void OnPointerClick(PointerEventData e);
}

/// <summary>The pointer held by this object moved this frame.</summary>
public interface IDragHandler : IPointerHandler
{
    void OnDrag(PointerEventData e);
}

/// <summary>
/// A component whose object's rectangle catches pointers (an image, a control's touch area). Pointers go to the
/// topmost object that has one, then up to the nearest object with a handler.
/// </summary>
public interface IUiRaycastTarget
{
    bool IsRaycastTarget { get; }
}
