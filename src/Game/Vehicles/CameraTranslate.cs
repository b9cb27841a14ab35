/*
 * Moves the shared camera mount through a leg to the midpoint and a leg from there to the seat or
 * the outside end. A start request is checked, the time is split between the legs, and the first
 * leg enables the component; LateUpdate then advances the mount each frame, chains the second leg
 * and, on arrival, raises the matching event, switches the game state and disables the component.
 * Losing permission to leave, noticed by event or by the per-frame check, swaps the current leg
 * for a direct one back to the seat.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Vehicles;

/// <summary>
/// Glides the camera's transition mount between the walking player's eye and the driver's seat over a point beside
/// the door, in two eased legs. On the way out it turns back to the seat when leaving becomes impossible.
/// </summary>
public sealed class CameraTranslate : Behaviour
{
    /// <summary>
    /// Shortest time a leg may take, in seconds; it keeps the progress division away from zero when
    /// two waypoints coincide.
    /// </summary>
    public const float kEpsilonTime = 0.01f;

    /// <summary>The outside end, the player's eye. Default the node of the game controller's interaction ray.</summary>
    public Transform? outWaypoint;

    /// <summary>The point beside the door.</summary>
    public Transform? midWaypoint;

    /// <summary>The driver's eye in the seat.</summary>
    public Transform? inWaypoint;

    public readonly SceneEvent onCameraStopedInCar = new();
    public readonly SceneEvent onCameraStopedOutCar = new();

    /// <summary>
    /// Optional: without it leaving is never refused and never turned back.
    /// </summary>
    public ExitConstraints? exitConstraints;

    /// <summary>Turn back when leaving becomes impossible on the way out. Default true.</summary>
    public bool abortOnConstraints = true;

    /// <summary>Seconds for the whole way out. Default 0.7.</summary>
    public float totalOutDuration = 0.7f;

    /// <summary>Seconds for the whole way in. Default 0.7.</summary>
    public float totalInDuration = 0.7f;

    public float seg1Time, seg2Time;
    public float elapsedTime, timeToWaypoint, elapsedPercentage;
    public bool moving;
    /// <summary>
    /// True while heading for the seat, which includes a turn back from the way out.
    /// </summary>
    public bool moveIn;
    public Transform? originWaypoint, targetWaypoint;
    public Transform? runtimeOrigin;

    /// <summary>
    /// The object actually subscribed to, so that OnDisable detaches from the same one even if
    /// exitConstraints was reassigned meanwhile.
    /// </summary>
    private ExitConstraints? _subscribed;

    private Transform? OutWaypoint
    {
        get
        {
            if (outWaypoint.Alive()) return outWaypoint;
            var ray = GameController.Instance.OrNull()?.rayCaster.OrNull();
            return ray?.Transform;
        }
    }

    /// <summary>
    /// InOutCar.HoldView places this same mount at the main camera while the door swings; a
    /// starting leg then takes it over.
    /// </summary>
    private static Transform? TransHolder
    {
        get
        {
            var t = GameController.Instance.OrNull()?.cameraTransHolder;
            return t.Alive() ? t : null;
        }
    }

    public void StartMovingInCar() => StartMoving(toSeat: true);

    public void StartMovingOutCar() => StartMoving(toSeat: false);

    /// <summary>Places the outside end at a world pose, making a node for it when there is none.</summary>
    public void SetOutWaypoint(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        // Once this node exists it takes precedence over the interaction ray in OutWaypoint.
        if (!outWaypoint.Alive()) outWaypoint = new SceneObject("OutWaypoint_runtime").Transform;
        outWaypoint.SetPositionAndRotation(position, rotation);
    }

    private void StartMoving(bool toSeat)
    {
        var outside = OutWaypoint;
        // Exit constraints are asked only on the way out. A refusal also stops a glide in
        // progress, without raising an event or changing the game state.
        bool allowed = outside is not null && midWaypoint.Alive() && inWaypoint.Alive()
            && (toSeat || !exitConstraints.Alive() || exitConstraints.CanExitNow());
        if (!allowed)
        {
            moving = false;
            Enabled = false;
            return;
        }
        var from = toSeat ? outside! : inWaypoint!;
        var to = toSeat ? inWaypoint! : outside!;
        float a = Vec3.Distance(from.Position, midWaypoint!.Position);
        float b = Vec3.Distance(midWaypoint.Position, to.Position);
        float total = MathF.Max(a + b, 0.0001f);
        float duration = toSeat ? totalInDuration : totalOutDuration;
        // Time is shared by distance: legs of 1 m and 3 m with 0.7 s in all take 0.175 s and 0.525
        // s.
        seg1Time = MathF.Max(a / total * duration, kEpsilonTime);
        seg2Time = MathF.Max(b / total * duration, kEpsilonTime);
        moveIn = toSeat;
        StartLeg(from, midWaypoint, seg1Time);
    }

    private void StartLeg(Transform? origin, Transform? target, float time)
    {
        // Returning here leaves the previous leg's fields untouched.
        if (!origin.Alive() || !target.Alive()) return;
        if (TransHolder is not { } camT) return;
        if (!camT.SceneObject.ActiveSelf) camT.SceneObject.SetActive(true);
        camT.SetPositionAndRotation(origin.Position, origin.Rotation);
        originWaypoint = origin;
        targetWaypoint = target;
        elapsedTime = 0f;
        moving = true;
        timeToWaypoint = MathF.Max(time, kEpsilonTime);
        Enabled = true;
    }

    // Runs only between a start and the arrival.
    protected override void Awake() => Enabled = false;

    protected override void OnEnable()
    {
        _subscribed = exitConstraints.OrNull();
        if (_subscribed is not null) _subscribed.OnCanExitChanged += OnCanExitChanged;
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null) _subscribed.OnCanExitChanged -= OnCanExitChanged;
        _subscribed = null;
    }

    private void OnCanExitChanged(bool canExit)
    {
        if (!canExit && moving && !moveIn && abortOnConstraints) TurnBack();
    }

    protected override void LateUpdate()
    {
        if (TransHolder is not { } camT) return;
        if (!camT.SceneObject.ActiveSelf) camT.SceneObject.SetActive(true);
        var gc = GameController.Instance.OrNull();

        if (!moving)
        {
            if (gc?.GameState == GameState.InOutCar && !moveIn && abortOnConstraints
                && exitConstraints.Alive() && !exitConstraints.CanExitNow())
            {
                ForceBackToCar(camT);
                return;
            }
            if (inWaypoint.Alive()) camT.SetPositionAndRotation(inWaypoint.Position, inWaypoint.Rotation);
            return;
        }
        if (!originWaypoint.Alive() || !targetWaypoint.Alive())
        {
            moving = false;
            Enabled = false;
            return;
        }
        // Checked each frame because ExitConstraints reports changes only at its polling interval.
        // TurnBack replaces the waypoints and resets the time, so the step below already runs on
        // the new leg.
        if (!moveIn && abortOnConstraints && exitConstraints.Alive() && !exitConstraints.CanExitNow()) TurnBack();

        float p = MathUtil.Clamp01((elapsedTime + Time.DeltaTime) / MathF.Max(timeToWaypoint, kEpsilonTime));
        elapsedTime += Time.DeltaTime;
        // Smoothstep: p = 0.25 gives 0.156 and p = 0.5 gives 0.5. Speed falls to zero at both ends
        // of a leg, so also at the midpoint.
        elapsedPercentage = p * p * (3f - 2f * p);
        var origin = originWaypoint!;
        var target = targetWaypoint!;
        // Both ends are read anew each frame, so the glide follows waypoints that move with the
        // car.
        camT.SetPositionAndRotation(
            Vec3.LerpUnclamped(origin.Position, target.Position, elapsedPercentage),
            Quat.Slerp(origin.Rotation, target.Rotation, elapsedPercentage));
        if (p < 1f) return;

        // Arrival is decided by which node was the target; a turn back aims straight at the seat
        // and so skips the midpoint.
        if (ReferenceEquals(target, midWaypoint))
        {
            StartLeg(midWaypoint, moveIn ? inWaypoint : OutWaypoint, seg2Time);
        }
        else if (ReferenceEquals(target, inWaypoint))
        {
            moving = false;
            onCameraStopedInCar.Invoke();
            GameController.Instance.OrNull()?.ChangeState(GameState.Car);
            Enabled = false;
        }
        else
        {
            moving = false;
            onCameraStopedOutCar.Invoke();
            GameController.Instance.OrNull()?.ChangeState(GameState.Fps);
            Enabled = false;
        }
    }

    private void TurnBack()
    {
        if (TransHolder is not { } camT) return;
        if (!runtimeOrigin.Alive()) runtimeOrigin = new SceneObject("CameraTranslate_runtimeOrigin").Transform;
        // StartLeg puts the mount on its origin, so the current pose is captured in a node first;
        // otherwise the view would jump.
        runtimeOrigin.SetPositionAndRotation(camT.Position, camT.Rotation);
        // Also keeps the event and the per-frame check from turning back again.
        moveIn = true;
        seg1Time = seg2Time = MathF.Max(totalInDuration * 0.5f, kEpsilonTime);
        StartLeg(runtimeOrigin, inWaypoint, seg1Time);
    }

    /// <summary>
    /// Jumps to the seat without a glide and without raising onCameraStopedInCar; only the game
    /// state change announces it.
    /// </summary>
    private void ForceBackToCar(Transform camT)
    {
        moving = false;
        moveIn = true;
        originWaypoint = targetWaypoint = null;
        if (inWaypoint.Alive()) camT.SetPositionAndRotation(inWaypoint.Position, inWaypoint.Rotation);
        Enabled = false;
        GameController.Instance.OrNull()?.ChangeState(GameState.Car);
    }
}
