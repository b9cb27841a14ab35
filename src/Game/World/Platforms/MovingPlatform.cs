/*
 * Moves a platform from one waypoint to another on request and takes riders along. PushButton
 * fixes the leg's two ends and its duration and starts the delay routine; that routine raises the
 * start event and sets IsMoving, after which FixedUpdate places the platform by elapsed time until
 * it arrives and raises the stop event. Riders are handled apart from travel: the trigger
 * callbacks count the volumes each one is in, remember its first parent and scene, and hand it
 * back on the last exit. Disabling the platform stops it and hands back the riders still alive.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.World;

/// <summary>
/// Travels in a straight line between waypoints of a path at constant speed after a start delay, and carries the
/// objects on <see cref="carryLayers"/> standing in its trigger volume by making them its children.
/// </summary>
public class MovingPlatform : Behaviour, ITriggerListener
{
    public WaypointPath? waypointPath;
    public float speed = 1f;
    public float moveDelay = 0.5f;
    public AudioSource? audioSource;
    public AudioClip? audioClip;
    public LayerMask carryLayers = LayerMask.None;

    private readonly object _eventLock = new();
    private EventHandler? _onStartMove;
    private EventHandler? _onStopMove;
    private Transform? _myTransform;
    private Transform? _previousWaypoint;
    private Transform? _targetWaypoint;
    private float _timeToWaypoint;
    private float _elapsedTime;
    private Routine? _delayRoutine;
    /// <summary>
    /// Keyed by object identity, so a lookup does not depend on how SceneObject defines equality.
    /// An entry lasts from a rider's first enter to its last exit, or until the platform is
    /// disabled.
    /// </summary>
    private readonly Dictionary<SceneObject, (Transform? parent, Scene scene)> _originalParents = new(ReferenceEqualityComparer.Instance);
    // A platform's body may hold several trigger volumes (a cab and its doorway sensor): a rider leaves only when
    // it has left all of them.
    private readonly Dictionary<SceneObject, int> _inside = new(ReferenceEqualityComparer.Instance);

    public event EventHandler OnStartMove
    {
        add { lock (_eventLock) _onStartMove += value; }
        remove { lock (_eventLock) _onStartMove -= value; }
    }

    public event EventHandler OnStopMove
    {
        add { lock (_eventLock) _onStopMove += value; }
        remove { lock (_eventLock) _onStopMove -= value; }
    }

    /// <summary>The waypoint the platform is at, or left from while travelling.</summary>
    public int TargetWaypointsIndex { get; private set; }

    /// <summary>
    /// The destination of the latest leg; it is copied to TargetWaypointsIndex only on arrival, so
    /// the two differ while travelling.
    /// </summary>
    public int NextWaypointIndex { get; private set; }

    public bool IsMoving { get; private set; }

    public bool IsWaiting { get; private set; }

    /// <summary>Progress of the current leg, 0..1.</summary>
    public float LegFraction => _timeToWaypoint > 0f ? MathUtil.Clamp01(_elapsedTime / _timeToWaypoint) : 0f;

    public int CarriedCount => _originalParents.Count;

    protected override void Awake()
    {
        _myTransform = Transform;
        speed = MathF.Max(speed, 0.01f);
        moveDelay = MathF.Max(moveDelay, 0f);
        // FindClosestIndex can answer -1; the Max turns that into the first waypoint.
        if (waypointPath is not null && waypointPath.Count > 0) SnapToWaypoint(Math.Max(FindClosestIndex(), 0));
    }

    public int FindClosestIndex() => waypointPath is null ? -1 : waypointPath.FindClosestWaypointIndex(Transform.Position);

    public void SnapToWaypoint(int index)
    {
        if (waypointPath is null || waypointPath.Count == 0) return;
        index = MathUtil.Clamp(index, 0, waypointPath.Count - 1);
        TargetWaypointsIndex = index;
        _previousWaypoint = _targetWaypoint = waypointPath.GetWaypoint(index);
        if (_targetWaypoint is not null) Transform.Position = _targetWaypoint.Position;
        IsMoving = IsWaiting = false;
        _timeToWaypoint = _elapsedTime = 0f;
    }

    public void PushButton(int num)
    {
        // One leg at a time: a request made during the delay or the ride is dropped, not queued.
        if (IsWaiting || IsMoving) return;
        if (waypointPath is null || waypointPath.Count == 0) return;
        num = MathUtil.Clamp(num, 0, waypointPath.Count - 1);
        if (num == TargetWaypointsIndex)
        {
            // Already there: no leg starts, but the stop event still fires, so a caller waiting
            // for arrival gets its answer.
            Raise(false);
            return;
        }
        NextWaypointIndex = num;
        _previousWaypoint = waypointPath.GetWaypoint(TargetWaypointsIndex);
        _targetWaypoint = waypointPath.GetWaypoint(num);
        _elapsedTime = 0f;
        float distance = _previousWaypoint is not null && _targetWaypoint is not null
            ? Vector3.Distance(_previousWaypoint.Position, _targetWaypoint.Position) : 0f;
        // The duration is fixed here, so a later change of speed does not affect this leg: 10
        // units at speed 2 take 5 seconds. Equal positions or a missing waypoint give 0, and
        // FixedUpdate then ends the leg on its first step.
        _timeToWaypoint = speed > 0f ? distance / speed : 0f;
        IsWaiting = true;
        StopRoutine(_delayRoutine);
        _delayRoutine = StartRoutine(StartAfterDelay());
    }

    /// <summary>A request whose leg starts <paramref name="fraction"/> of the way along, after the usual delay.</summary>
    public void ResumeLeg(int num, float fraction)
    {
        PushButton(num);
        // For a leg of 5 seconds, a fraction of 0.4 sets the elapsed time to 2. The platform
        // itself stays put until the first FixedUpdate after the delay. It must follow PushButton,
        // which resets the elapsed time to 0.
        if (IsWaiting) _elapsedTime = MathUtil.Clamp01(fraction) * _timeToWaypoint;
    }

    private IEnumerator StartAfterDelay()
    {
        if (moveDelay > 0f) yield return Wait.Seconds(moveDelay);
        _delayRoutine = null;
        // Raised while IsWaiting is still true, so a PushButton call from a start listener is
        // ignored.
        Raise(true);
        IsMoving = true;
        IsWaiting = false;
        if (audioSource is not null)
        {
            audioSource.clip = audioClip;
            audioSource.spatialBlend = 1f;
            audioSource.Play();
        }
    }

    public void ForceStop()
    {
        StopRoutine(_delayRoutine);
        _delayRoutine = null;
        // No stop event is raised here, and TargetWaypointsIndex keeps the waypoint the leg began
        // at.
        IsMoving = IsWaiting = false;
        audioSource?.Stop();
    }

    protected override void FixedUpdate()
    {
        if (!IsMoving) return;
        _elapsedTime += Time.FixedDeltaTime;
        if (_timeToWaypoint > 0f)
        {
            float t = MathUtil.Clamp(_elapsedTime / _timeToWaypoint, 0f, 1f);
            if (_previousWaypoint is not null && _targetWaypoint is not null && _myTransform is not null)
                _myTransform.Position = Vector3.Lerp(_previousWaypoint.Position, _targetWaypoint.Position, t);
            // Just under 1 counts as arrived, which absorbs rounding in the division; on a leg of
            // 10 units that is at most 0.001 short.
            if (t < 0.9999f) return;
        }
        // The flag and the index are updated before the event, so a stop listener reads the new
        // waypoint and can call PushButton for the next leg at once.
        IsMoving = false;
        TargetWaypointsIndex = NextWaypointIndex;
        Raise(false);
        audioSource?.Stop();
    }

    private void Raise(bool start)
    {
        EventHandler? h;
        // Only the read is locked. The handlers run outside the lock, so a slow one does not block
        // other threads that subscribe, and a change made meanwhile counts from the next raise.
        lock (_eventLock) h = start ? _onStartMove : _onStopMove;
        h?.Invoke(this, EventArgs.Empty);
    }

    public void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (carryLayers.Value == 0 || !carryLayers.Contains(o.Layer)) return;
        _inside[o] = _inside.GetValueOrDefault(o) + 1;
        // TryAdd keeps the first record. On entering a second volume the rider's parent is already
        // this platform, and storing that would lose its real home.
        _originalParents.TryAdd(o, (o.Transform.Parent, o.Scene));
        o.Transform.SetParent(Transform, keepWorldPose: true);
    }

    // A rider parented into the platform's scene goes home to its own scene, else it would unload with ours.
    private static void GiveBack(SceneObject o, Transform? parent, Scene? scene)
    {
        if (parent is not null && parent.SceneObject.Alive())
        {
            o.Transform.SetParent(parent, keepWorldPose: true);
            return;
        }
        // Detached first, so that what goes to MoveToScene is a root object and not a child of the
        // platform.
        o.Transform.SetParent(null, keepWorldPose: true);
        if (scene is not null && scene.IsValid) Scenes.MoveToScene(o, scene);
    }

    public void OnTriggerExit(Collider other)
    {
        var o = other.SceneObject;
        if (carryLayers.Value == 0 || !carryLayers.Contains(o.Layer)) return;
        // With a cab and a doorway sensor the count goes 1, 2 on the way in; leaving the doorway
        // gives 1 and the rider stays, leaving the cab gives 0 and it is handed back.
        int left = _inside.GetValueOrDefault(o) - 1;
        if (left > 0)
        {
            _inside[o] = left;
            return;
        }
        _inside.Remove(o);
        if (_originalParents.Remove(o, out var home)) GiveBack(o, home.parent, home.scene);
        else o.Transform.SetParent(null, keepWorldPose: true);
    }

    protected override void OnDisable()
    {
        ForceStop();
        foreach (var (o, home) in _originalParents)
        {
            // A rider destroyed while aboard may still have an entry; it is skipped here and
            // dropped by the Clear below.
            if (o.Alive()) GiveBack(o, home.parent, home.scene);
        }
        _originalParents.Clear();
        _inside.Clear();
    }
}
