/*
 * Slides one object between two local positions, taken from the anchors once in Awake, so moving
 * an anchor afterwards has no effect. OpenDoor and CloseDoor go through StartMove, which replaces
 * the running Move routine; Move shifts the object each frame, by curve or at constant speed, then
 * lands it exactly on the target and sets State. Without both anchors the door logs an error and
 * ignores requests to move.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;

namespace Roamtown.Game.World;

/// <summary>A sliding door: moves its own object between two anchors, linearly or along an ease curve.</summary>
public class SlideDoor : Behaviour
{
    public Transform? openPos;
    public Transform? closePos;
    public float speedMetersPerSec = 1.5f;
    public float stopThresholdMeters = 0.002f;
    /// <summary>Optional: normalised time to normalised progress.</summary>
    public AnimationCurve? easeCurve;

    private Routine? _moveRoutine;
    private Vector3 _openLocal;
    private Vector3 _closeLocal;
    private bool _ready;

    public DoorState State { get; private set; } = DoorState.Closed;

    protected override void Awake()
    {
        if (openPos is null || closePos is null)
        {
            Log.Error("SlideDoor: openPos/closePos must be assigned", this);
            Enabled = false;
            return;
        }
        _openLocal = ToParentSpace(openPos.Position);
        _closeLocal = ToParentSpace(closePos.Position);
        var here = Transform.LocalPosition;
        // The nearer anchor decides the starting state, and a tie counts as Closed; the door is
        // not moved onto that anchor.
        State = Vector3.DistanceSquared(here, _openLocal) < Vector3.DistanceSquared(here, _closeLocal) ? DoorState.Opened : DoorState.Closed;
        _ready = true;
    }

    private Vector3 ToParentSpace(Vector3 world) => Transform.Parent is { } p ? p.InverseTransformPoint(world) : world;

    public void OpenCloseDoor()
    {
        if (State == DoorState.Opened) CloseDoor();
        else if (State == DoorState.Closed) OpenDoor();
    }

    public void OpenDoor() => StartMove(_openLocal, DoorState.Opening, DoorState.Opened);

    public void CloseDoor() => StartMove(_closeLocal, DoorState.Closing, DoorState.Closed);

    private void StartMove(Vector3 target, DoorState moving, DoorState final)
    {
        // Clearing Enabled does not stop direct calls; without this check the door would slide to
        // the local origin.
        if (!_ready) return;
        if (_moveRoutine is not null) StopRoutine(_moveRoutine);
        _moveRoutine = null;
        var r = StartRoutine(Move(target, moving, final));
        // A door already within the threshold of its target can finish inside StartRoutine; State
        // is then final and there is no running move to remember.
        if (State == moving) _moveRoutine = r;
    }

    private IEnumerator Move(Vector3 target, DoorState moving, DoorState final)
    {
        State = moving;
        if (easeCurve is { KeyCount: > 0 } curve)
        {
            var start = Transform.LocalPosition;
            // The curve gives the shape and the speed gives the length: 3 m at 1.5 m/s takes 2 s.
            // The lower limit on speed avoids a division by zero.
            float duration = MathF.Max((target - start).Length(), 0.000001f) / MathF.Max(speedMetersPerSec, 0.000001f);
            float t = 0f;
            while (t < duration)
            {
                t += Time.DeltaTime;
                float u = MathUtil.Clamp(t / duration, 0f, 1f);
                // Clamped, so a curve that overshoots cannot carry the door past the anchor.
                float a = MathUtil.Clamp(curve.Evaluate(u), 0f, 1f);
                Transform.LocalPosition = start + (target - start) * a;
                if (Vector3.Distance(Transform.LocalPosition, target) <= stopThresholdMeters) break;
                yield return null;
            }
        }
        else
        {
            while (Vector3.Distance(Transform.LocalPosition, target) > stopThresholdMeters)
            {
                Transform.LocalPosition = Vec3.MoveTowards(Transform.LocalPosition, target, speedMetersPerSec * Time.DeltaTime);
                yield return null;
            }
        }
        // Closes the last gap, left by the threshold or by a curve that ends short of 1.
        Transform.LocalPosition = target;
        _moveRoutine = null;
        State = final;
    }
}
