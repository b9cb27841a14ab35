using System.Numerics;

namespace Roamtown.Perception;

/// <summary>The keys a player uses: the game's own bindings, and nothing else.</summary>
public enum PlayerKey
{
    Forward,
    Back,
    Left,
    Right,
    Run,
    Jump,
    Use,
    Car,
    CameraView,
}

/// <summary>The controls a player holds: keys, the mouse's look, the pointer on buttons. Read by the next frame.</summary>
public interface IInputWriter
{
    void Hold(PlayerKey key, bool down);

    /// <summary>Presses and lets go of a key within the next frame.</summary>
    void Tap(PlayerKey key);

    /// <summary>Moves the mouse with the look button held, in pixels (x right, y down).</summary>
    void Look(Vector2 pixels);

    /// <summary>Clicks the left button at a point of the window for the next frame.</summary>
    void Click(Vector2 screenPoint);

    void ReleaseAll();
}
