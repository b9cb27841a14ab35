using System.Numerics;
using Roamtown.Perception;
using Roamtown.Platform;

namespace Roamtown.Desktop;

/// <summary>
/// The bot's hands: the player's keys, the mouse's look (right button held while it moves) and clicks, fed to the
/// game as a device polled once per frame. Only the keys of the player's own bindings exist here.
/// </summary>
public sealed class BotInput : IInputSource, IInputWriter
{
    private readonly ScriptedInputSource _device = new();
    private Vector2 _look;
    private Vector2? _clickAt;
    private int _clickPhase;

    public static Key KeyOf(PlayerKey key) => key switch
    {
        PlayerKey.Forward => Key.W,
        PlayerKey.Back => Key.S,
        PlayerKey.Left => Key.A,
        PlayerKey.Right => Key.D,
        PlayerKey.Run => Key.Shift,
        PlayerKey.Jump => Key.Space,
        PlayerKey.Use => Key.E,
        PlayerKey.Car => Key.F,
        PlayerKey.CameraView => Key.C,
        _ => Key.None,
    };

    /// <summary>Keys the bot held this run, for the monitors.</summary>
    public HashSet<Key> Used { get; } = new();

    public void Hold(PlayerKey key, bool down)
    {
        var k = KeyOf(key);
        if (down) Used.Add(k);
        _device.SetKey(k, down);
    }

    public void Tap(PlayerKey key)
    {
        var k = KeyOf(key);
        Used.Add(k);
        _device.Tap(k);
    }

    public void Look(Vector2 pixels) => _look += pixels;

    public void Click(Vector2 screenPoint) => _clickAt = screenPoint;

    public void ReleaseAll()
    {
        _device.ReleaseAllKeys();
        _look = Vector2.Zero;
    }

    public void Poll(InputState state)
    {
        // The look button stays held, as a player holds it while walking: a lock that changed drops the frame's
        // movement, so letting go between drags would lose them. It is let go for a click, which needs a free cursor.
        switch (_clickPhase)
        {
            case 0 when _clickAt is not null:
                _device.MouseUp(MouseButton.Right);
                _clickPhase = 1;
                break;
            case 1:
                _device.MouseMoveTo(_clickAt!.Value);
                _device.MouseDown(MouseButton.Left);
                _clickPhase = 2;
                break;
            case 2:
                // The frame after the press: let go where it went down, which makes the click.
                _device.MouseUp(MouseButton.Left);
                _clickAt = null;
                _clickPhase = 0;
                break;
            default:
                _device.MouseDown(MouseButton.Right);
                _device.MouseMoveBy(_look);
                break;
        }
        _look = Vector2.Zero;
        _device.Poll(state);
    }

    public void SetCursorLocked(bool locked) => _device.SetCursorLocked(locked);
}
