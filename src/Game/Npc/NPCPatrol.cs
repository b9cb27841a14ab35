/*
 * Drives a character from point to point along a path, with one routine carrying the whole tour.
 * Start checks the path and the character, picks the first index and may call Play, which starts
 * PatrolRoutine. Each pass steers to path.Get(index), aligns the body, runs the point's actions,
 * holds, then lets AdvanceIndex choose the next point. The steps share index, dir, running and
 * isWaiting, so two tours must not run together. Stop halts the tour from outside and keeps index
 * for a later Play; Finish ends it from inside in Once mode.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Navigation;

namespace Roamtown.Game.Npc;

/// <summary>
/// Walks a character along a <see cref="WaypointPathNPC"/> with its navigation agent: loop, ping-pong, random or
/// once. At each point it may face a way, run the point's animator actions, raise its event and wait. The agent
/// moves the body but never turns it: the body turns from its velocity, the patrol when it aligns.
/// </summary>
public sealed class NPCPatrol : Behaviour
{
    public enum Mode
    {
        Loop = 0,
        PingPong = 1,
        Random = 2,
        Once = 3,
    }

    private const float kTurnRate = 540f;
    /// <summary>
    /// Seconds after which a gradual turn gives up. At 540° a second a half turn needs about 0.33
    /// s, so the limit matters mainly for a look-at target that keeps moving.
    /// </summary>
    private const float kAlignLimit = 1.5f;

    public WaypointPathNPC? path;
    public Mode mode = Mode.Loop;
    public bool startFromClosest = true;
    public float arriveDistance = 0.3f;
    public float defaultWaitSeconds;
    /// <summary>
    /// X and Y bound a random number of seconds added to each wait. It may be negative; a sum of
    /// zero or less means no wait.
    /// </summary>
    public Vector2 randomWaitJitter;
    public bool faceNextWhileWaitingDefault;
    public ThirdPersonCharacter? character;
    public Animator? animator;
    public bool playOnStart = true;
    public bool repathIfPartial = true;
    public bool disableAgentOnFinish;
    public bool disablePatrolOnFinish;
    public readonly SceneEvent<int> onWaypointChanged = new();
    public readonly SceneEvent onPathCompleted = new();
    public readonly SceneEvent onPathFinishedOnce = new();
    public NavAgent? agent;
    /// <summary>
    /// The point being walked to or stood at. Start overwrites it when startFromClosest is set, and
    /// otherwise clamps it into the path: 7 becomes 3 with four points.
    /// </summary>
    public int index;
    public int dir = 1;
    public bool running;
    public int lapCounter;
    public int lastCompletedLapCounter;
    public bool isWaiting;

    protected override void Awake()
    {
        agent = GetComponent<NavAgent>();
        if (agent is null) Log.Error(Name + ": NPCPatrol — требуется навигационный агент (NavAgent).");
        if (!character.Alive()) character = GetComponentInChildren<ThirdPersonCharacter>(includeInactive: true);
        if (!animator.Alive() && character.Alive()) animator = character.anim.OrNull();
    }

    protected override void Start()
    {
        if (!path.Alive() || path.Count == 0)
        {
            Log.Warn(Name + ": NPCPatrol — не задан path (WaypointPathNPC) или в нём нет точек.");
            Enabled = false;
            return;
        }
        if (!character.Alive()) character = GetComponentInChildren<ThirdPersonCharacter>(includeInactive: true);
        if (!character.Alive())
        {
            Log.Error(Name + ": NPCPatrol — требуется ThirdPersonCharacter (мост).");
            Enabled = false;
            return;
        }
        if (!animator.Alive()) animator = character.anim.OrNull();
        index = startFromClosest ? Math.Max(path.GetClosestIndex(Transform.Position), 0) : Math.Clamp(index, 0, path.Count - 1);
        if (agent.Alive())
        {
            agent.UpdatePosition = true;
            agent.UpdateRotation = false;
            // Drive hands over the agent's desired velocity, so the character's top speed is
            // matched to the agent's; the floor keeps it above zero for an agent with speed 0.
            character.MaxDesiredSpeed = MathF.Max(agent.speed, 0.01f);
        }
        if (playOnStart) Play();
    }

    /// <summary>The character's animator, which may arrive after start when its body is streamed.</summary>
    private Animator? Anim
    {
        get
        {
            if (!animator.Alive() && character.Alive()) animator = character.anim.OrNull();
            return animator.OrNull();
        }
    }

    public void Play()
    {
        // A second routine would move the same index and agent, so a call while running does
        // nothing.
        if (running || !path.Alive() || path.Count == 0) return;
        running = true;
        StartRoutine(PatrolRoutine());
    }

    /// <summary>
    /// Ends the tour along with any alignment, action or hold in progress, by stopping this
    /// component's routines. index and dir stay, so a later Play walks to the point that was
    /// current.
    /// </summary>
    public void Stop()
    {
        running = false;
        isWaiting = false;
        // The seat controller's ReturnToSeat disables the agent before EnterSeated calls Stop, so
        // the path is reset only on an enabled agent.
        if (agent.Alive() && agent.Enabled) agent.ResetPath();
        StopAllRoutines();
        Drive(Vector3.Zero);
    }

    private void Drive(Vector3 v)
    {
        if (character.Alive()) character.Move(v, false, false);
    }

    private IEnumerator PatrolRoutine()
    {
        // A streamed body arrives a few frames after the character: give it a moment, so the first point's
        // actions are not run on nothing.
        for (float waited = 0f; Anim is null && waited < 2f; waited += Time.DeltaTime) yield return null;
        while (running)
        {
            var target = path.Alive() ? path.Get(index) : null;
            // A missing entry or a lost path gives null. Yielding a frame keeps a list of nothing
            // but missing points from looping endlessly within one frame.
            if (target is null)
            {
                AdvanceIndex();
                yield return null;
                continue;
            }

            if (agent.Alive())
            {
                agent.IsStopped = false;
                agent.SetDestination(target.Position);
            }
            // Raised on setting out for the point; the node's onReached comes only after the walk,
            // the alignment and the actions.
            onWaypointChanged.Invoke(index);

            while (running && agent.Alive())
            {
                Drive(isWaiting ? Vector3.Zero : agent.DesiredVelocity);
                // While a path is still being computed, its status and remaining distance do not
                // yet describe this leg, so neither is judged.
                if (agent.PathPending)
                {
                    yield return null;
                    continue;
                }
                var status = agent.PathStatus;
                if (status == NavMeshPathStatus.PathInvalid || (status == NavMeshPathStatus.PathPartial && !repathIfPartial))
                {
                    Log.Warn(string.Format("{0}: путь к {1} недоступен ({2}), пропускаю точку.", Name, target.SceneObject.Name, status));
                    break;
                }
                if (agent.RemainingDistance <= MathF.Max(agent.stoppingDistance, arriveDistance)) break;
                yield return null;
            }

            if (agent.Alive()) agent.IsStopped = true;
            isWaiting = true;
            Drive(Vector3.Zero);
            var node = target.SceneObject.GetComponent<WaypointNode>();

            if (node is not null)
            {
                yield return Align(node);
                if (node.animatorActions is { Length: > 0 })
                {
                    if (node.stopAgentWhileActions && agent.Alive())
                    {
                        agent.ResetPath();
                        agent.Velocity = Vector3.Zero;
                    }
                    yield return RunActions(node.animatorActions);
                }
                node.onReached.Invoke();
            }

            // Checked after the last point's facing, actions and event but before its wait, so
            // those still run and the wait does not.
            if (mode == Mode.Once && index >= path!.Count - 1)
            {
                Finish();
                yield break;
            }

            // A node's 0 means the default, not an absent wait. With a node at 0, a default of 2
            // and a jitter of (-0.5, 0.5), the hold lasts between 1.5 and 2.5 s.
            float wait = node is not null && node.waitSeconds > 0f ? node.waitSeconds : defaultWaitSeconds;
            if (randomWaitJitter != Vector2.Zero) wait += Rand.Range(randomWaitJitter.X, randomWaitJitter.Y);
            if (wait > 0f)
            {
                bool faceNext = node?.faceNextWhileWaiting ?? faceNextWhileWaitingDefault;
                if (faceNext)
                {
                    var next = path!.Get(PeekNextIndex());
                    if (next is not null) TurnInstant(next.Position - Transform.Position);
                }
                yield return Hold(wait);
            }

            int prev = index;
            isWaiting = false;
            AdvanceIndex();
            // In Loop the index falls only on wrapping, as from 3 to 0 with four points. Once and
            // Random raise no onPathCompleted. Listeners run with index already moved to the next
            // point.
            if ((mode == Mode.Loop || mode == Mode.PingPong) && index < prev)
            {
                lapCounter++;
                lastCompletedLapCounter = lapCounter;
                onPathCompleted.Invoke();
            }
            yield return null;
        }
    }

    /// <summary>
    /// Keeps the body in place for the given seconds. The agent's position updates are off and its
    /// NextPosition is pinned to the body each frame, so the two do not drift apart and the body
    /// does not jump when updates resume. IsStopped returns to its value from the arrival, and the
    /// next leg clears it.
    /// </summary>
    private IEnumerator Hold(float wait)
    {
        bool movedObject = true, stopped = false;
        if (agent.Alive())
        {
            movedObject = agent.UpdatePosition;
            stopped = agent.IsStopped;
            agent.IsStopped = true;
            agent.ResetPath();
            agent.Velocity = Vector3.Zero;
            agent.NextPosition = Transform.Position;
            agent.UpdatePosition = false;
        }
        float waited = 0f;
        while (waited < wait)
        {
            Drive(Vector3.Zero);
            if (agent.Alive()) agent.NextPosition = Transform.Position;
            yield return null;
            waited += Time.DeltaTime;
        }
        if (agent.Alive())
        {
            agent.UpdatePosition = movedObject;
            agent.IsStopped = stopped;
        }
    }

    /// <summary>
    /// Turns the body as the node asks, at once or over several frames. A LookAtTarget node without
    /// a live target gets no turn; a target that vanishes midway leaves the last direction in
    /// force.
    /// </summary>
    private IEnumerator Align(WaypointNode node)
    {
        if (node.arrivalFacing == ArrivalFacing.None) yield break;
        if (node.arrivalFacing == ArrivalFacing.LookAtTarget && !node.lookAtTarget.Alive()) yield break;
        Vector3 Direction()
        {
            var d = node.arrivalFacing == ArrivalFacing.LookAtTarget ? node.lookAtTarget!.Position - Transform.Position : node.Transform.Forward;
            if (MathF.Abs(node.arrivalYawOffset) > 0.001f) d = Quat.Rotate(Quat.AngleAxis(node.arrivalYawOffset, Vector3.UnitY), d);
            return d;
        }
        var direction = Direction();
        Drive(Vector3.Zero);
        if (node.arrivalFaceInstant)
        {
            TurnInstant(direction);
            yield break;
        }
        float start = Time.GameTime;
        while (true)
        {
            TurnGradual(direction);
            var flat = Vec3.WithY0(direction);
            if (flat.LengthSquared() < 1e-4f || Vec3.Angle(Transform.Forward, flat) < 1f || Time.GameTime - start > kAlignLimit) yield break;
            if (node.arrivalFacing == ArrivalFacing.LookAtTarget && node.lookAtTarget.Alive()) direction = Direction();
            yield return null;
        }
    }

    /// <summary>
    /// Runs the actions in order, each one's waits ending before the next begins. If the animator
    /// is absent, or lost during a state wait, the remaining actions are dropped and the patrol
    /// goes on.
    /// </summary>
    private IEnumerator RunActions(AnimatorAction[] actions)
    {
        var anim = Anim;
        if (anim is null) yield break;
        foreach (var a in actions)
        {
            if (!string.IsNullOrEmpty(a.name))
            {
                switch (a.type)
                {
                    case AnimatorAction.Type.SetTrigger: anim.SetTrigger(a.name); break;
                    case AnimatorAction.Type.ResetTrigger: anim.ResetTrigger(a.name); break;
                    case AnimatorAction.Type.SetBool: anim.SetBool(a.name, a.boolValue); break;
                    case AnimatorAction.Type.SetFloat: anim.SetFloat(a.name, a.floatValue); break;
                    case AnimatorAction.Type.Play: anim.Play(a.name, a.layer); break;
                    case AnimatorAction.Type.CrossFade: anim.CrossFade(a.name, MathF.Max(a.crossFadeDuration, 0f), a.layer); break;
                }
            }
            // A negative value means no wait. An action with a name waits for a state of that same
            // name, whatever its type, so a trigger or bool that waits needs a state called the
            // same. An empty name accepts whichever state is current.
            if (a.waitNormalizedTime >= 0f)
            {
                int layer = Math.Max(a.layer, 0);
                float target = Math.Clamp(a.waitNormalizedTime, 0f, 10f);
                while (true)
                {
                    if (!anim.Alive()) yield break;
                    var info = anim.GetCurrentStateInfo(layer);
                    bool named = string.IsNullOrEmpty(a.name) || info.IsName(a.name);
                    if (named && info.NormalizedTime >= target && !anim.IsInTransition(layer)) break;
                    yield return null;
                }
            }
            float extra = 0f;
            // A range of (1, 3) gives a random time between the two; (2, 2) and (2, 0) both give 2
            // s, since X is used when it is not below Y.
            if (a.extraWaitRange.X > 0f || a.extraWaitRange.Y > 0f)
                extra = a.extraWaitRange.X < a.extraWaitRange.Y ? Rand.Range(a.extraWaitRange.X, a.extraWaitRange.Y) : MathF.Max(a.extraWaitRange.X, 0f);
            if (extra > 0f) yield return Wait.Seconds(extra);
        }
    }

    /// <summary>
    /// The agent is stopped and its path reset before it may be disabled, and the component
    /// disables itself last, after the listeners have run.
    /// </summary>
    private void Finish()
    {
        running = false;
        Drive(Vector3.Zero);
        if (agent.Alive())
        {
            agent.IsStopped = true;
            agent.ResetPath();
            if (disableAgentOnFinish) agent.Enabled = false;
        }
        onPathFinishedOnce.Invoke();
        if (disablePatrolOnFinish) Enabled = false;
    }

    public void AdvanceIndex()
    {
        int count = path.Alive() ? path.Count : 0;
        // Below two points there is nowhere to go, and Random, which draws until the pick differs
        // from index, could loop forever.
        if (count < 2) return;
        switch (mode)
        {
            case Mode.Loop:
                index = (index + 1) % count;
                break;
            case Mode.PingPong:
                // The direction is set at the ends before the step: with four points, index 3
                // turns dir to -1 and gives 2, index 0 turns it to 1 and gives 1.
                if (index <= 0) dir = 1;
                else if (index >= count - 1) dir = -1;
                index = Math.Clamp(index + dir, 0, count - 1);
                break;
            case Mode.Random:
                int pick;
                do pick = Rand.Range(0, count);
                while (pick == index);
                index = pick;
                break;
            case Mode.Once:
                index = Math.Min(index + 1, count - 1);
                break;
        }
    }

    /// <summary>
    /// Lets the hold face a coming point before AdvanceIndex commits to one, so it writes neither
    /// index nor dir; PingPong works out its turn in a local instead.
    /// </summary>
    public int PeekNextIndex()
    {
        int count = path.Alive() ? path.Count : 0;
        if (count <= 1) return index;
        switch (mode)
        {
            case Mode.Loop:
                return (index + 1) % count;
            case Mode.PingPong:
                int d = index <= 0 ? 1 : index >= count - 1 ? -1 : dir;
                return Math.Clamp(index + d, 0, count - 1);
            case Mode.Random:
                return Rand.Range(0, count);
            default:
                return Math.Min(index + 1, count - 1);
        }
    }

    private void TurnInstant(Vector3 direction)
    {
        var flat = Vec3.WithY0(direction);
        // Directions shorter than 0.01 on the ground plane are skipped: normalizing a zero vector
        // gives NaN, which would spoil the rotation.
        if (flat.LengthSquared() < 1e-4f) return;
        Transform.Rotation = Quat.LookRotation(Vector3.Normalize(flat));
    }

    private void TurnGradual(Vector3 direction)
    {
        var flat = Vec3.WithY0(direction);
        if (flat.LengthSquared() < 1e-4f) return;
        Transform.Rotation = Quat.RotateTowards(Transform.Rotation, Quat.LookRotation(Vector3.Normalize(flat)), kTurnRate * Time.DeltaTime);
    }
}
