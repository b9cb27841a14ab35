using System.Collections;
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Vehicles;

/// <summary>
/// A hinged car door swinging between a closed and an open pose, at a constant angular speed or along an easing
/// curve. Its solid collider blocks the doorway only while the door is fully closed.
/// </summary>
public class CarDoor : Behaviour
{
    /// <summary>Its local rotation is the open pose. Required.</summary>
    public Transform? openPos;

    /// <summary>Its local rotation is the closed pose. Required.</summary>
    public Transform? closePos;

    /// <summary>Swing speed, degrees per second. Default 160.</summary>
    public float angularSpeedDegPerSec = 160f;

    /// <summary>A movement ends when the door is this close to its target, degrees. Default 0.5.</summary>
    public float stopThresholdDeg = 0.5f;

    /// <summary>Progress over normalised time; without keys the door swings at constant speed. Default none.</summary>
    public AnimationCurve? ease;

    /// <summary>Blocks the doorway while closed. Default none.</summary>
    public Collider? solidCollider;

    public readonly SceneEvent onOpened = new();
    public readonly SceneEvent onClosed = new();
    public readonly SceneEvent onStartOpening = new();
    public readonly SceneEvent onStartClosing = new();

    /// <summary>The part that rotates: this node.</summary>
    public Transform? door;

    private Routine? _move;

    public DoorState State { get; private set; }

    protected override void Awake()
    {
        door = Transform;
        if (!openPos.Alive() || !closePos.Alive())
        {
            Log.Error("[" + Name + "] CarDoor: openPos/closePos not assigned");
            Enabled = false;
            return;
        }
        var now = door.LocalRotation;
        // A tie counts as closed; the tolerance keeps rounding from deciding it.
        bool closed = Quat.Angle(now, closePos.LocalRotation) <= Quat.Angle(now, openPos.LocalRotation) + 1e-3f;
        Snap(closed);
    }

    public virtual void OpenDoor()
    {
        if (State is DoorState.Opening or DoorState.Opened || !openPos.Alive()) return;
        Move(openPos.LocalRotation, DoorState.Opening, DoorState.Opened);
        SetSolid(false);
        onStartOpening.Invoke();
    }

    public virtual void CloseDoor()
    {
        if (State is DoorState.Closed or DoorState.Closing || !closePos.Alive()) return;
        Move(closePos.LocalRotation, DoorState.Closing, DoorState.Closed);
        onStartClosing.Invoke();
    }

    /// <summary>For the door's own use event: an open door closes, a closed one opens, a moving one is left alone.</summary>
    public void OpenCloseDoor()
    {
        if (State == DoorState.Opened) CloseDoor();
        else if (State == DoorState.Closed) OpenDoor();
    }

    /// <summary>Stops any movement and snaps to a pose, without events.</summary>
    public void ForceSet(bool opened)
    {
        StopMove();
        if ((opened ? openPos : closePos).Alive()) Snap(!opened);
    }

    private void Snap(bool closed)
    {
        var target = closed ? closePos : openPos;
        if (door.Alive() && target.Alive()) door.LocalRotation = target.LocalRotation;
        State = closed ? DoorState.Closed : DoorState.Opened;
        SetSolid(closed);
    }

    private void Move(Quaternion target, DoorState moving, DoorState final)
    {
        StopMove();
        State = moving;
        // A disabled door cannot run routines: it jumps to the end instead of staying half-way for ever.
        if (!IsActiveAndEnabled)
        {
            if (door.Alive()) door.LocalRotation = target;
            Finish(final);
            return;
        }
        _move = StartRoutine(Swing(target, final));
    }

    private IEnumerator Swing(Quaternion target, DoorState final)
    {
        // The first step runs inside the call: the door starts moving next frame, so the start event always comes
        // before the end event, even for a door that is already at its target.
        yield return null;
        var d = door.Alive() ? door : Transform;
        float speed = MathF.Max(angularSpeedDegPerSec, 0.0001f);
        if (ease is { KeyCount: > 0 } curve)
        {
            var start = d.LocalRotation;
            float duration = MathF.Max(Quat.Angle(start, target), 0.0001f) / speed;
            float t = 0f;
            while (t < duration)
            {
                t += Time.DeltaTime;
                d.LocalRotation = Quat.Slerp(start, target, MathUtil.Clamp01(curve.Evaluate(MathUtil.Clamp01(t / duration))));
                if (Quat.Angle(d.LocalRotation, target) <= stopThresholdDeg) break;
                yield return null;
            }
        }
        else
        {
            while (Quat.Angle(d.LocalRotation, target) > stopThresholdDeg)
            {
                d.LocalRotation = Quat.RotateTowards(d.LocalRotation, target, speed * Time.DeltaTime);
                yield return null;
            }
        }
        d.LocalRotation = target;
        _move = null;
        Finish(final);
    }

    private void Finish(DoorState final)
    {
        State = final;
        if (final == DoorState.Opened) onOpened.Invoke();
        else
        {
            SetSolid(true);
            onClosed.Invoke();
        }
    }

    private void StopMove()
    {
        if (_move is not null) StopRoutine(_move);
        _move = null;
    }

    private void SetSolid(bool on)
    {
        if (solidCollider.Alive()) solidCollider.Enabled = on;
    }
}
