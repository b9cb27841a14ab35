using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Content.World;

/// <summary>One straight of a drive: where it ends, its speed, and whether the gas is held down all along it.</summary>
public sealed record DriveLeg(Vector2 To, float SpeedKmh, bool SteadyGas = false);

/// <summary>The pedals and steering keys a driver holds this frame.</summary>
public readonly record struct DriveKeys(bool Gas, bool Brake, bool Left, bool Right);

/// <summary>
/// Drives a car along a route of straights with the player's keys (pure pursuit on the current straight, corners at
/// walking pace): for playtests and the streaming benchmark. With a loop it starts over after its last leg.
/// </summary>
public sealed class RouteDriver(IReadOnlyList<DriveLeg> legs, int loopFrom = -1)
{
    /// <summary>Every corner of our routes is a right angle: taken at this speed.</summary>
    public const float CornerKmh = 15f;

    private Vector2? _start;

    public int Leg { get; private set; }

    public int Laps { get; private set; }

    public bool Done => Leg >= legs.Count;

    /// <summary>Gas held on a straight meant for it, not braking for its corner yet.</summary>
    public bool Steady { get; private set; }

    /// <summary>Heading error to the aim point, degrees (positive: aim to the right).</summary>
    public float Angle { get; private set; }

    public DriveKeys Step(Vector3 pos, Vector3 forward, float kmh)
    {
        var flat = new Vector2(pos.X, pos.Z);
        _start ??= flat;
        while (!Done)
        {
            var l = legs[Leg];
            var from = From();
            if (Vector2.Distance(flat, l.To) < 5f || (Leg > 0 && Vector2.Dot(flat - l.To, l.To - from) > 0f))
            {
                Advance();
                continue;
            }
            var seg = l.To - from;
            float len = seg.Length();
            var dir = len > 0.01f ? seg / len : Vector2.UnitX;
            float along = Math.Clamp(Vector2.Dot(flat - from, dir), 0f, len);
            var aim = from + dir * MathF.Min(along + 9f, len);
            float left = Vector2.Distance(flat, l.To);
            bool corner = Leg + 1 < legs.Count || loopFrom >= 0;
            if (left < 9f && corner) aim = l.To;
            Angle = Vec3.SignedAngle(new Vector3(forward.X, 0, forward.Z), new Vector3(aim.X - pos.X, 0, aim.Y - pos.Z), Vector3.UnitY);
            float target = l.SpeedKmh;
            if (corner) target = MathF.Min(target, CornerKmh + left * 0.9f);
            Steady = l.SteadyGas && target >= l.SpeedKmh;
            return new DriveKeys(Steady || kmh < target - 2f, !Steady && kmh > target + 6f, Angle < -4f, Angle > 4f);
        }
        Steady = false;
        return new DriveKeys(false, kmh > 1f, false, false);
    }

    private Vector2 From() => Leg == 0 ? _start!.Value : legs[Leg - 1].To;

    private void Advance()
    {
        Leg++;
        if (Leg < legs.Count || loopFrom < 0) return;
        Leg = loopFrom;
        Laps++;
    }

    /// <summary>From car 1's place at home: down the first cross street onto the avenue (the legs before the loop).</summary>
    private static readonly DriveLeg[] OutOfHome =
    [
        new(new Vector2(-191.75f, 18.25f), CornerKmh),
        new(new Vector2(-191.75f, -91.75f), 30),
    ];

    /// <summary>East on the avenue through the tunnel and over the bridge, round the farm's loop, back west.</summary>
    private static readonly DriveLeg[] ToTheFarmAndBack =
    [
        new(new Vector2(560f, -91.75f), 200, SteadyGas: true),
        new(new Vector2(681.75f, -91.75f), 25),
        new(new Vector2(681.75f, 121.75f), 40),
        new(new Vector2(448.25f, 121.75f), 45),
        new(new Vector2(448.25f, -88.25f), 40),
    ];

    /// <summary>Car 1 from home A → B → C and back into the old town.</summary>
    public static RouteDriver HomeToFarmAndBack() =>
        new([.. OutOfHome, .. ToTheFarmAndBack, new(new Vector2(-170f, -88.25f), 200, SteadyGas: true)]);

    /// <summary>
    /// Round trips A → B → C → B → A without end: back in the old town it goes round a block (north on the third
    /// cross street, east on street 1, south on the fourth) onto the avenue east again. <see cref="Laps"/> counts them.
    /// </summary>
    public static RouteDriver RoundTrips() =>
        new([.. OutOfHome, .. ToTheFarmAndBack,
            new(new Vector2(-108.25f, -88.25f), 200, SteadyGas: true),
            new(new Vector2(-108.25f, 18.25f), 40),
            new(new Vector2(-31.75f, 18.25f), 40),
            // Slow into the left turn onto the avenue: taken at the street's pace it runs wide onto the far kerb.
            new(new Vector2(-31.75f, -91.75f), 20)], loopFrom: OutOfHome.Length);
}
