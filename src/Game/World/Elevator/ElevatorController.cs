/*
 * Runs the elevator as a state machine driven by button requests, platform events, the doorway
 * sensor and timed routines. EnqueueFloor queues a floor; TryProcessQueue passes the head to
 * GoToFloor, which pushes the platform at once when Idle, or else closes the doors and leaves the
 * floor in _pendingMoveFloor for InsideClose to push. The platform's stop event then records the
 * floor, opens the doors and starts the automatic close, after which InsideClose takes up the next
 * request. The routine handles are shared, so opening cancels a waiting cab-door close and closing
 * cancels a waiting opening.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Game.World;

/// <summary>
/// One multi-floor elevator: a cab (<see cref="MovingPlatform"/>) on a path whose waypoint index is the floor, cab
/// and landing doors opened and closed in a fixed order, a FIFO of requested floors, automatic closing, and a
/// doorway sensor that holds the doors open and beeps while something stands in the way.
/// </summary>
public class ElevatorController : Behaviour
{
    public enum State
    {
        Disabled = 0,
        Idle = 1,
        DoorsOpening = 2,
        Open = 3,
        DoorsClosing = 4,
        Moving = 5,
        Error = 6,
    }

    public MovingPlatform? platform;
    public WaypointPath? waypointPath;
    public FloorDoorSet insideDoors = new();
    /// <summary>
    /// Indexed by floor; its length is the number of floors, so it must line up with the waypoints.
    /// </summary>
    public FloorDoorSet[] outsideDoors = [];
    public float autoCloseDelay = 5f;
    /// <summary>
    /// The cab doors follow the landing doors by this many seconds; insideCloseDelay does the same
    /// on closing.
    /// </summary>
    public float insideOpenDelay = 0.25f;
    public float insideCloseDelay = 0.25f;
    public DoorSensor? doorSensor;
    public LayerMask doorBlockLayers = LayerMask.All;
    public int startFloor;
    public bool resumeOnEnable;
    public bool openDoorsOnEnable;
    public AudioSource? blockedBeepSource;
    public AudioClip? blockedBeepClip;
    public float blockedBeepStartDelay = 1f;
    public float blockedBeepInterval = 0.8f;
    public float blockedBeepVolume = 1f;
    public AudioSource? doorAudio;
    public AudioClip? doorOpenClip;
    public AudioClip? doorCloseClip;
    public float doorSfxVolume = 1f;
    public float doorPitchJitter = 0.02f;
    public float postUnblockCloseDelay = 0.6f;
    public bool verboseLogs;

    /// <summary>
    /// The head stays here during its trip and leaves on arrival, so pressing the destination again
    /// adds nothing.
    /// </summary>
    private readonly List<int> _queue = new();
    private int _currentFloor;
    /// <summary>
    /// -1 until the first trip; afterwards it keeps the last destination.
    /// </summary>
    private int _targetFloor = -1;
    private bool _doorBlocked;
    private bool _pendingCloseWhileBlocked;
    /// <summary>
    /// Floor to push once the cab doors have been told to close, -1 for none. Reopening the doors
    /// does not clear it, so the next close still starts the trip.
    /// </summary>
    private int _pendingMoveFloor = -1;
    private Routine? _autoClose, _insideOpen, _insideClose, _closeAfterUnblock, _blockedBeep;
    private bool _wasMovingBeforeDisable;
    private Vector3 _savedPrevPos, _savedNextPos;
    private float _savedT;
    private bool _subscribed;

    public State CurrentState { get; private set; } = State.Idle;

    public int CurrentFloor => _currentFloor;

    public int TargetFloor => _targetFloor;

    public IReadOnlyList<int> Queue => _queue;

    public bool DoorBlocked => _doorBlocked;

    /// <summary>
    /// Also true in the silent wait before the first beep.
    /// </summary>
    public bool IsBeeping => _blockedBeep is { IsRunning: true };

    private int FloorCount => outsideDoors?.Length ?? 0;

    /// <summary>
    /// With four floors, 9 becomes 3 and -2 becomes 0; with none, the result is 0.
    /// </summary>
    private int Clamp(int floor) => MathUtil.Clamp(floor, 0, Math.Max(FloorCount - 1, 0));

    private FloorDoorSet? Outside(int floor) => outsideDoors is not null && floor >= 0 && floor < outsideDoors.Length ? outsideDoors[floor] : null;

    protected override void Awake()
    {
        _currentFloor = Clamp(startFloor);
        if (waypointPath is not null && waypointPath.Count > 0 && platform is not null)
        {
            // The cab's real position outranks startFloor when a nearest waypoint is found.
            int closest = waypointPath.FindClosestWaypointIndex(platform.Transform.Position);
            if (closest != -1) _currentFloor = closest;
        }
        doorSensor?.Init(this, doorBlockLayers);
    }

    protected override void OnEnable()
    {
        blockedBeepSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>(a => a.playOnAwake = false);
        blockedBeepSource.playOnAwake = false;
        blockedBeepSource.loop = false;
        blockedBeepSource.spatialBlend = 0f;
        blockedBeepSource.volume = MathUtil.Clamp01(blockedBeepVolume);
        blockedBeepSource.clip = blockedBeepClip;
        // Its own source: stopping the beep must not cut a door sound.
        doorAudio ??= SceneObject.GetComponents<AudioSource>().FirstOrDefault(a => !ReferenceEquals(a, blockedBeepSource)) ?? AddComponent<AudioSource>(a => a.playOnAwake = false);
        ConfigureDoorAudio();

        if (platform is not null && !_subscribed)
        {
            platform.OnStartMove += HandleStartMove;
            platform.OnStopMove += HandleStopMove;
            _subscribed = true;
        }

        // Resumes only from strictly between two floors; a saved 0 or 1 means that the cab stood
        // at an end or that no usable leg was saved.
        if (resumeOnEnable && _wasMovingBeforeDisable && _savedT > 0f && _savedT < 1f && platform is not null)
        {
            float t = _savedT;
            platform.Transform.Position = Vector3.Lerp(_savedPrevPos, _savedNextPos, t);
            SetState(State.Moving);
            _wasMovingBeforeDisable = false;
            _savedT = 0f;
            // The platform was force-stopped: the leg is asked for again from where the cab stands, so it completes
            // and its stop opens the doors.
            platform.ResumeLeg(_targetFloor, t);
            return;
        }

        SetState(State.Idle);
        if (openDoorsOnEnable)
        {
            SafeOpenDoors(_currentFloor, true);
            RestartAutoClose(_currentFloor);
        }
        else
        {
            Outside(_currentFloor)?.ForceClose();
            insideDoors.ForceClose();
            StopInside();
            StopBeep();
            Stop(ref _autoClose);
        }
        _wasMovingBeforeDisable = false;
        _savedT = 0f;
    }

    protected override void OnDisable()
    {
        if (platform is not null)
        {
            // The handlers come off before ForceStop, so a stop event from it cannot be taken for
            // an arrival, and CurrentState still tells below whether the cab was moving.
            if (_subscribed)
            {
                platform.OnStartMove -= HandleStartMove;
                platform.OnStopMove -= HandleStopMove;
                _subscribed = false;
            }
            platform.ForceStop();
        }
        _wasMovingBeforeDisable = CurrentState == State.Moving;
        if (_wasMovingBeforeDisable && waypointPath is not null && waypointPath.Count > 0 && _targetFloor >= 0 && platform is not null)
        {
            _savedPrevPos = waypointPath.GetWaypoint(Clamp(_currentFloor))?.Position ?? platform.Transform.Position;
            _savedNextPos = waypointPath.GetWaypoint(Clamp(_targetFloor))?.Position ?? platform.Transform.Position;
            float length = Vector3.Distance(_savedPrevPos, _savedNextPos);
            // Share of the leg already covered: 4 m into a 10 m leg gives 0.4. A leg of a
            // millimetre or less counts as finished, which rules out a resume and avoids dividing
            // by zero.
            _savedT = length > 0.001f ? MathF.Min(Vector3.Distance(_savedPrevPos, platform.Transform.Position) / length, 1f) : 1f;
        }
        // Routines have already stopped with the component; forget their handles.
        _autoClose = _insideOpen = _insideClose = _closeAfterUnblock = null;
        if (outsideDoors is not null) foreach (var set in outsideDoors) set?.ForceClose();
        insideDoors.ForceClose();
        StopBeep();
        SetState(State.Disabled);
    }

    public void RequestFromCab(int floor) => EnqueueFloor(floor);

    public void CallFromFloor(int floor) => EnqueueFloor(floor);

    public void EnqueueFloor(int floor)
    {
        floor = Clamp(floor);
        // During a trip _currentFloor is still the floor being left, so a request for it means a
        // trip back and is queued.
        if (floor != _currentFloor || CurrentState == State.Moving)
        {
            if (!_queue.Contains(floor)) _queue.Add(floor);
            TryProcessQueue();
            return;
        }
        Info(string.Format("Call: already at floor {0}, open doors", floor));
        SafeOpenDoors(floor, true);
        RestartAutoClose(floor);
    }

    private void TryProcessQueue()
    {
        // Error is not excluded, so the queue can be tried again after a failure. While doors or
        // cab are busy, requests wait until InsideClose or a later press comes back here.
        while (CurrentState is not (State.DoorsOpening or State.DoorsClosing or State.Moving) && _queue.Count > 0)
        {
            int head = _queue[0];
            if (head != _currentFloor)
            {
                GoToFloor(head);
                return;
            }
            _queue.RemoveAt(0);
            SafeOpenDoors(_currentFloor, true);
            RestartAutoClose(_currentFloor);
        }
    }

    private void GoToFloor(int floor)
    {
        if (platform is null || waypointPath is null || waypointPath.Count == 0)
        {
            SetError("Platform or waypointPath not assigned");
            return;
        }
        _targetFloor = Clamp(floor);
        // Idle stands for closed doors, the one state from which the platform is pushed directly;
        // any other state, or a blocked doorway, goes through a close first.
        if (CurrentState != State.Idle || _doorBlocked)
        {
            Stop(ref _autoClose);
            _pendingMoveFloor = _targetFloor;
            SafeCloseDoors(_currentFloor, false);
            Info(string.Format("Prepare move: {0} -> {1} (will push after inside doors close)", _currentFloor, _targetFloor));
        }
        else
        {
            _pendingMoveFloor = -1;
            platform.PushButton(_targetFloor);
            Info(string.Format("Immediate move from Idle: {0} -> {1}", _currentFloor, _targetFloor));
        }
    }

    private void SafeOpenDoors(int floor, bool clearBlockedContext)
    {
        if (clearBlockedContext)
        {
            _pendingCloseWhileBlocked = false;
            StopBeep();
        }
        Outside(floor)?.Open();
        // Already open or about to be: a waiting InsideOpen is left running and opens the cab
        // doors when its delay ends.
        if (CurrentState is State.DoorsOpening or State.Open)
        {
            SetState(State.Open);
            return;
        }
        // Drops a close still in its delay, which would otherwise shut the cab doors after this
        // opening.
        StopInside();
        _insideOpen = StartRoutine(InsideOpen());
    }

    private IEnumerator InsideOpen()
    {
        SetState(State.DoorsOpening);
        if (insideOpenDelay > 0f) yield return Wait.Seconds(insideOpenDelay);
        PlayDoorSound(doorOpenClip);
        insideDoors.Open();
        SetState(State.Open);
        _insideOpen = null;
    }

    /// <summary>
    /// immediateIfBlocked passes the check here only; InsideClose tests _doorBlocked again before
    /// it closes the cab doors.
    /// </summary>
    private void SafeCloseDoors(int floor, bool immediateIfBlocked)
    {
        if (_doorBlocked && !immediateIfBlocked)
        {
            _pendingCloseWhileBlocked = true;
            StartBeepIfNeeded();
            Stop(ref _autoClose);
            return;
        }
        Outside(floor)?.Close();
        if (CurrentState != State.DoorsClosing)
        {
            // A cab-door opening still in its delay must not fire after this close.
            StopInside();
            _insideClose = StartRoutine(InsideClose());
            SetState(State.DoorsClosing);
        }
    }

    private IEnumerator InsideClose()
    {
        if (insideCloseDelay > 0f) yield return Wait.Seconds(insideCloseDelay);
        // Cleared before the rest runs: TryProcessQueue can reach StopInside, which would
        // otherwise stop the very routine that is running.
        _insideClose = null;
        if (_doorBlocked)
        {
            _pendingCloseWhileBlocked = true;
            StartBeepIfNeeded();
            Stop(ref _autoClose);
            SetState(State.Open);
            yield break;
        }
        PlayDoorSound(doorCloseClip);
        insideDoors.Close();
        bool pushed = false;
        if (_pendingMoveFloor >= 0)
        {
            int f = _pendingMoveFloor;
            // Cleared before the push, so that a later close does not start this trip again.
            _pendingMoveFloor = -1;
            platform?.PushButton(f);
            pushed = true;
        }
        // PushButton may already have raised the start event; Idle must not overwrite Moving.
        if (CurrentState == State.Moving) yield break;
        // An empty queue means nobody is waiting. After a push the head is still queued, so the
        // state stays DoorsClosing until the start event.
        if (_queue.Count == 0) SetState(State.Idle);
        else if (!pushed)
        {
            // A floor asked for during the last trip: serve it now rather than wait for another press.
            SetState(State.Idle);
            TryProcessQueue();
        }
    }

    private void RestartAutoClose(int floor)
    {
        Stop(ref _autoClose);
        _autoClose = StartRoutine(AutoClose(floor));
    }

    private IEnumerator AutoClose(int floor)
    {
        float elapsed = 0f;
        while (elapsed < autoCloseDelay)
        {
            // A timer started while the doorway is blocked does not advance; one already running
            // is cancelled by SetDoorBlocked.
            if (!_doorBlocked) elapsed += Time.DeltaTime;
            yield return null;
        }
        // Cleared first, since SafeCloseDoors may stop _autoClose, which would be this very
        // routine.
        _autoClose = null;
        SafeCloseDoors(floor, false);
    }

    private void HandleStartMove(object? sender, EventArgs e)
    {
        // Timers left over from the stop would otherwise close doors during the trip.
        Stop(ref _autoClose);
        StopBeep();
        Stop(ref _closeAfterUnblock);
        SetState(State.Moving);
    }

    private void HandleStopMove(object? sender, EventArgs e)
    {
        StopBeep();
        _currentFloor = _targetFloor >= 0 ? _targetFloor : _currentFloor;
        if (_queue.Count > 0 && _queue[0] == _currentFloor) _queue.RemoveAt(0);
        SafeOpenDoors(_currentFloor, true);
        RestartAutoClose(_currentFloor);
        // SafeOpenDoors leaves DoorsOpening while the cab doors wait out their delay; with Open, a
        // press in that time is acted on at once.
        SetState(State.Open);
    }

    public void SetDoorBlocked(bool blocked)
    {
        if (blocked)
        {
            _doorBlocked = true;
            if (CurrentState == State.DoorsClosing)
            {
                // Cancels a cab-door close still in its delay; _pendingMoveFloor survives, so the
                // trip can go ahead after the doorway clears.
                StopInside();
                SetState(State.Open);
            }
            // Set before the beep starts: BlockedBeep checks BeepCondition in its first step and
            // would otherwise end at once.
            _pendingCloseWhileBlocked = true;
            StartBeepIfNeeded();
            Stop(ref _autoClose);
            Stop(ref _closeAfterUnblock);
            return;
        }
        _doorBlocked = false;
        _pendingCloseWhileBlocked = false;
        StopBeep();
        Stop(ref _closeAfterUnblock);
        // Started anew on each clear report and cancelled by a new blocker, so this close needs
        // the doorway free for the full postUnblockCloseDelay.
        _closeAfterUnblock = StartRoutine(CloseAfterUnblock());
    }

    private IEnumerator CloseAfterUnblock()
    {
        if (postUnblockCloseDelay > 0f) yield return Wait.Seconds(postUnblockCloseDelay);
        _closeAfterUnblock = null;
        if (!_doorBlocked) SafeCloseDoors(_currentFloor, false);
    }

    private bool BeepCondition => _doorBlocked && (_pendingCloseWhileBlocked || CurrentState == State.DoorsClosing);

    private void StartBeepIfNeeded()
    {
        // Repeated blocked reports keep the beep that is running, so its start delay does not
        // begin again.
        if (_blockedBeep is { IsRunning: true } || blockedBeepSource is null || blockedBeepClip is null) return;
        _blockedBeep = StartRoutine(BlockedBeep());
    }

    private IEnumerator BlockedBeep()
    {
        float waited = 0f;
        while (waited < blockedBeepStartDelay)
        {
            if (!BeepCondition) yield break;
            waited += Time.DeltaTime;
            yield return null;
        }
        while (BeepCondition)
        {
            if (blockedBeepSource is not null && blockedBeepClip is not null) blockedBeepSource.PlayOneShot(blockedBeepClip, blockedBeepVolume);
            // The longer of interval and clip length, so that beeps do not overlap: 0.8 s with a
            // 1.2 s clip gives 1.2 s.
            float gap = MathF.Max(blockedBeepInterval, blockedBeepClip?.Length ?? 0f);
            float t = 0f;
            while (t < gap)
            {
                t += Time.DeltaTime;
                yield return null;
                if (!BeepCondition) yield break;
            }
        }
    }

    private void StopBeep()
    {
        Stop(ref _blockedBeep);
        if (blockedBeepSource is not null && blockedBeepSource.IsPlaying) blockedBeepSource.Stop();
    }

    private void StopInside()
    {
        Stop(ref _insideOpen);
        Stop(ref _insideClose);
    }

    private void Stop(ref Routine? routine)
    {
        if (routine is not null) StopRoutine(routine);
        routine = null;
    }

    private void ConfigureDoorAudio()
    {
        if (doorAudio is null) return;
        doorAudio.playOnAwake = false;
        doorAudio.loop = false;
        doorAudio.spatialBlend = 0f;
        doorAudio.dopplerLevel = 0f;
        doorAudio.volume = MathUtil.Clamp01(doorSfxVolume);
    }

    private void PlayDoorSound(AudioClip? clip)
    {
        if (clip is null || doorAudio is null) return;
        ConfigureDoorAudio();
        // The default jitter of 0.02 gives a pitch between 0.98 and 1.02.
        doorAudio.pitch = 1f + Rand.Range(-doorPitchJitter, doorPitchJitter);
        doorAudio.PlayOneShot(clip, doorSfxVolume);
    }

    private void SetState(State s)
    {
        if (s == CurrentState) return;
        if (verboseLogs) Log.Info(string.Format("[Elevator] {0} -> {1}", CurrentState, s), this);
        CurrentState = s;
    }

    private void Info(string msg)
    {
        if (verboseLogs) Log.Info("[Elevator] " + msg, this);
    }

    private void SetError(string msg)
    {
        Log.Error("[Elevator] ERROR: " + msg, this);
        // The floor that failed stays queued, and a later press for another floor tries it again
        // through TryProcessQueue.
        SetState(State.Error);
    }

    /// <summary>Debug: opens the doors of the current floor.</summary>
    public void DbgOpen() => SafeOpenDoors(_currentFloor, true);

    /// <summary>Debug: closes the doors of the current floor, blocked or not.</summary>
    public void DbgClose() => SafeCloseDoors(_currentFloor, true);
}
