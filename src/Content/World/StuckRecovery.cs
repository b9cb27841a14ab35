using System.Numerics;

namespace Roamtown.Content.World;

/// <summary>
/// Backs a route-driven car out when it sits against something with the gas held (a kerb corner, a lamp post, a car
/// in the way): in reverse with the wheel turned away from where the route goes, so the nose swings towards it, then
/// on again. Each new try at the same place backs longer, and when the way on lies straight ahead the side changes
/// from try to try, so a car never repeats the move that left it stuck.
/// </summary>
public sealed class StuckRecovery
{
    /// <summary>Slower than this with the gas held counts as stuck, km/h.</summary>
    public const float StuckKmh = 1.5f;

    /// <summary>Seconds stuck before backing out.</summary>
    public const float StuckSeconds = 1.2f;

    /// <summary>Moving this far from where it last stuck makes the next stick a new place, m.</summary>
    public const float NewPlaceMetres = 8f;

    private float _slowSince = -1f;
    private float _backUntil = -1f;
    private bool _backRight;
    private Vector2 _stuckAt;

    /// <summary>Tries at the current place (0 once the car has got away).</summary>
    public int Tries { get; private set; }

    /// <summary>Times backed out in all.</summary>
    public int Recoveries { get; private set; }

    /// <summary>
    /// The keys to hold this frame: <paramref name="wanted"/> (the route driver's) unless the car is stuck or backing out.
    /// <paramref name="angleToAim"/> is the route's heading error in degrees, positive to the right.
    /// </summary>
    public DriveKeys Step(DriveKeys wanted, float angleToAim, Vector3 position, float kmh, float now)
    {
        var flat = new Vector2(position.X, position.Z);
        if (Tries > 0 && Vector2.Distance(flat, _stuckAt) > NewPlaceMetres) Tries = 0;
        if (now < _backUntil) return new DriveKeys(false, true, !_backRight, _backRight);
        if (!wanted.Gas || kmh >= StuckKmh)
        {
            _slowSince = -1f;
            return wanted;
        }
        if (_slowSince < 0f) _slowSince = now;
        if (now - _slowSince < StuckSeconds) return wanted;

        if (Tries == 0) _stuckAt = flat;
        Tries++;
        Recoveries++;
        _slowSince = -1f;
        // Way on to one side: turn the wheel the other way in reverse. Straight ahead: alternate. From the fourth try
        // at one place every other try goes the other way, in case the obvious side is the blocked one.
        _backRight = MathF.Abs(angleToAim) > 20f ? angleToAim < 0f : Tries % 2 == 1;
        if (Tries >= 4 && Tries % 2 == 0) _backRight = !_backRight;
        _backUntil = now + MathF.Min(1.2f + 0.8f * Tries, 4f);
        return new DriveKeys(false, true, !_backRight, _backRight);
    }
}
