/*
 * Swings one object between two local rotations that Awake works out once. OpenDoor and CloseDoor
 * hand a target to StartMove, which replaces the running Move routine; Move turns the object a
 * step per frame, snaps it onto the target and then sets State. Awake must run before the door is
 * moved, since until then both rotations hold default values.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;

namespace Roamtown.Game.World;

/// <summary>A hinged door: turns its own object between a closed and an open local rotation.</summary>
public class DoorBase : Behaviour
{
    public Transform? openPos;
    public Transform? closePos;
    /// <summary>Open rotation relative to the closed one, used when a pose is missing.</summary>
    public Vector3 openEulerDelta = new(0f, 90f, 0f);
    public float angularSpeedDegPerSec = 180f;
    public float stopThresholdDeg = 0.5f;

    private Routine? _moveRoutine;
    private Quaternion _openLocalRot;
    private Quaternion _closeLocalRot;

    public DoorState State { get; private set; } = DoorState.Closed;

    public Quaternion OpenLocalRotation => _openLocalRot;

    public Quaternion CloseLocalRotation => _closeLocalRot;

    protected override void Awake()
    {
        if (openPos is not null && closePos is not null)
        {
            _openLocalRot = openPos.LocalRotation;
            _closeLocalRot = closePos.LocalRotation;
        }
        else
        {
            _closeLocalRot = Transform.LocalRotation;
            // The delta turns about the door's own closed axes: the default 90 on Y opens it a
            // quarter turn from however it was placed.
            _openLocalRot = _closeLocalRot * Quat.Euler(openEulerDelta);
        }
        State = DoorState.Closed;
    }

    public void OpenCloseDoor()
    {
        // A toggle during Opening or Closing is ignored; OpenDoor and CloseDoor can still reverse
        // a swing midway.
        if (State == DoorState.Opened) CloseDoor();
        else if (State == DoorState.Closed) OpenDoor();
    }

    public void OpenDoor() => StartMove(_openLocalRot, DoorState.Opening, DoorState.Opened);

    public void CloseDoor() => StartMove(_closeLocalRot, DoorState.Closing, DoorState.Closed);

    private void StartMove(Quaternion target, DoorState moving, DoorState final)
    {
        // Stopped first, so that two routines do not turn the same object; the new one carries on
        // from the present angle.
        if (_moveRoutine is not null) StopRoutine(_moveRoutine);
        _moveRoutine = null;
        var r = StartRoutine(Move(target, moving, final));
        // A move that settles in its first step has already cleared the handle.
        if (State == moving) _moveRoutine = r;
    }

    /// <summary>Angle between two rotations in degrees, 0 when they are practically equal.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence Abs; the cap at 1 keeps a rounding error from
        // making Acos return NaN.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return d > 0.999999f ? 0f : 2f * MathF.Acos(d) * 57.29578f;
    }

    private IEnumerator Move(Quaternion target, DoorState moving, DoorState final)
    {
        State = moving;
        while (true)
        {
            var current = Transform.LocalRotation;
            float angle = AngleBetween(current, target);
            if (angle <= stopThresholdDeg) break;
            float step = angularSpeedDegPerSec * Time.DeltaTime;
            // Slerp takes a fraction, so step over angle gives a constant speed: 180 degrees per
            // second over 0.02 s is 3.6 degrees, or 0.04 of a remaining 90.
            Transform.LocalRotation = angle != 0f ? Quaternion.Slerp(current, target, MathF.Min(1f, step / angle)) : target;
            yield return null;
        }
        Transform.LocalRotation = target;
        _moveRoutine = null;
        State = final;
    }
}
