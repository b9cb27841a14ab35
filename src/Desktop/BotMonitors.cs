using System.Globalization;
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Desktop;

/// <summary>
/// Watches a bot's run for what a player could not do: the player or a car moving farther in one step than it can
/// outside the game's own placements, the store or the time scale changed while the bot's code runs.
/// </summary>
public sealed class BotMonitors
{
    /// <summary>Faster than anyone runs, slower than any placement jump.</summary>
    public const float WalkingTopSpeed = 15f;

    /// <summary>Frames after a change of state (getting in, sleeping) in which the game places the player itself.</summary>
    public const int PlacementFrames = 30;

    private Vector3? _last;
    private GameState _lastState;
    private int _settle = PlacementFrames;
    private long _writesBefore;
    private float _scaleBefore;

    public string? Violation { get; private set; }

    /// <summary>Checks one engine step: where the player's rig (or its car) went.</summary>
    public void AfterFrame(float dt)
    {
        var gc = GameController.Instance.OrNull();
        if (gc is null)
        {
            _last = null;
            return;
        }
        var state = gc.GameState;
        bool driving = state is GameState.Car or GameState.Racing;
        Transform? body = driving ? gc.CarController.OrNull()?.Transform : gc.PlayerFps.OrNull()?.Transform;
        if (state != _lastState || body is null || state is not (GameState.Fps or GameState.Car or GameState.Racing)) _settle = PlacementFrames;
        _lastState = state;
        var now = body?.Position;
        if (_settle > 0)
        {
            _settle--;
            _last = now;
            return;
        }
        if (now is { } p && _last is { } q)
            Violation ??= StepTooFar(q, p, dt, driving ? CarTopSpeed(gc.CarController!.maxSpeedKmh) : WalkingTopSpeed, driving ? "car" : "player");
        _last = now;
    }

    /// <summary>A car's limit: its top speed with room for a downhill run and a bump.</summary>
    public static float CarTopSpeed(float maxSpeedKmh) => maxSpeedKmh / 3.6f * 1.3f + 5f;

    /// <summary>What is wrong with a step over the ground from one point to another, or null when it could be driven or walked.</summary>
    public static string? StepTooFar(Vector3 from, Vector3 to, float dt, float topSpeed, string who)
    {
        if (!(dt > 0f)) return null;
        float step = new Vector2(to.X - from.X, to.Z - from.Z).Length();
        return step > topSpeed * dt + 0.05f
            ? string.Create(CultureInfo.InvariantCulture, $"the {who} moved {step:0.00} m in a step of {dt * 1000f:0} ms (top {topSpeed:0.0} m/s) from {from} to {to}")
            : null;
    }

    public void BeforeBot()
    {
        _writesBefore = Prefs.WriteCount;
        _scaleBefore = Time.TimeScale;
    }

    public void AfterBot()
    {
        if (Prefs.WriteCount != _writesBefore) Violation ??= "the store was written while the bot's code ran";
        if (Time.TimeScale != _scaleBefore) Violation ??= "the time scale was changed while the bot's code ran";
    }
}
