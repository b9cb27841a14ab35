using System.Numerics;

namespace Roamtown.Platform;

public enum PointerPhase
{
    Began,
    Moved,
    Stationary,
    /// <summary>Reported once, on the frame after the finger or button went up, at its last position.</summary>
    Ended,
}

/// <summary>A touch, or the left mouse button held as a touch. Positions are window pixels, y down.</summary>
public readonly record struct Pointer(int Id, Vector2 Position, Vector2 Delta, PointerPhase Phase, bool IsMouse)
{
    /// <summary>The id of the mouse-as-touch pointer; touch ids are the source's, zero or more.</summary>
    public const int MouseId = -1;
}
