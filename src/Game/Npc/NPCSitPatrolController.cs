/*
 * Moves a character between a seat and its patrol, with state naming the phase and flow holding
 * the routine that carries out a change. Enabling seats the character a frame later; Interact then
 * starts StandUpAndPatrol, which plays the stand-up, slides the body off the seat, enables the
 * agent and calls NPCPatrol.Play. With returnToSeatOnPatrolComplete set, the patrol's
 * onPathCompleted starts ReturnToSeat, which walks back and ends in EnterSeated. EnterSeated
 * switches the agent off, so it must be enabled again before the patrol plays.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Game.Player;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Navigation;

namespace Roamtown.Game.Npc;

/// <summary>
/// A character on a seat: used, it stands up (sliding forward off the seat) and patrols; optionally, after a lap,
/// it walks back to the seat and sits down again.
/// </summary>
public sealed class NPCSitPatrolController : Behaviour, IInteractable
{
    public enum State
    {
        Seated = 0,
        TransitionToPatrol = 1,
        Patrolling = 2,
        ReturningToSeat = 3,
        TransitionToSeat = 4,
    }

    public Animator? animator;
    public NavAgent? agent;
    public NPCPatrol? patrol;
    public ThirdPersonCharacter? character;
    public Transform? seatAnchor;
    public int layer;
    public string sitIdleState = "Sit_Loop";
    public float sitIdleFade = 0.2f;
    public string standUpTrigger = "StandUp";
    public string standUpStateName = "StandUp";
    public float standUpWaitNormalized = 0.95f;
    /// <summary>
    /// Serves as the limit on both animator waits and as the length of the slide. Zero or less
    /// removes the limit and the slide alike.
    /// </summary>
    public float standUpTimeoutSeconds = 5f;
    public bool slideForwardOnStandUp = true;
    public float standUpForwardDistance = 0.5f;
    public string sitDownTrigger = "SitDown";
    /// <summary>
    /// A negative value skips the wait after the sit-down trigger; any other value waits for
    /// sitIdleState.
    /// </summary>
    public float sitDownWaitNormalized = 0.95f;
    public string forwardParam = "Forward";
    public string turnParam = "Turn";
    public string onGroundParam = "OnGround";
    public bool snapToSeatOnEnable = true;
    public bool returnToSeatOnPatrolComplete;
    public State state = State.Seated;
    public Routine? flow;

    private Action? _onLap;
    /// <summary>
    /// Remembers whether OnEnable subscribed, so OnDisable can undo it even if
    /// returnToSeatOnPatrolComplete has changed meanwhile.
    /// </summary>
    private bool _listening;

    protected override void Awake() => FillParts();

    private void FillParts()
    {
        if (!animator.Alive()) animator = GetComponentInChildren<Animator>(includeInactive: true);
        if (!agent.Alive()) agent = GetComponent<NavAgent>();
        if (!patrol.Alive()) patrol = GetComponent<NPCPatrol>();
        if (!character.Alive()) character = GetComponentInChildren<ThirdPersonCharacter>(includeInactive: true);
    }

    /// <summary>The animator, found again when a streamed body has brought one since.</summary>
    private Animator? Anim
    {
        get
        {
            if (!animator.Alive()) animator = GetComponentInChildren<Animator>(includeInactive: true);
            return animator.OrNull();
        }
    }

    private bool FlowRunning => flow is { IsRunning: true };

    protected override void OnEnable()
    {
        if (returnToSeatOnPatrolComplete && patrol.Alive())
        {
            _onLap ??= OnPatrolCompleted;
            patrol.onPathCompleted.AddListener(_onLap);
            _listening = true;
        }
        StartRoutine(SeatNextFrame());
    }

    protected override void OnDisable()
    {
        if (_listening && patrol.Alive() && _onLap is not null) patrol.onPathCompleted.RemoveListener(_onLap);
        _listening = false;
        if (flow is not null) StopRoutine(flow);
        flow = null;
    }

    private IEnumerator SeatNextFrame()
    {
        yield return null;
        EnterSeated();
        // A streamed body brings its animator a few frames later: seat that one too.
        for (int i = 0; i < 600 && animator is null; i++)
        {
            yield return null;
            // A character used before its body arrived is already leaving the seat, so the state
            // check keeps it from being pulled back.
            if (Anim is not null && state == State.Seated) EnterSeated();
        }
    }

    public void Interact()
    {
        if (state != State.Seated || FlowRunning) return;
        flow = StartRoutine(StandUpAndPatrol());
    }

    /// <summary>
    /// Brings everything to rest on the seat, whatever went before. The patrol is stopped before
    /// the agent is disabled, and the agent is off before the snap, so neither is steering the body
    /// when it is placed.
    /// </summary>
    private void EnterSeated()
    {
        if (flow is not null) StopRoutine(flow);
        flow = null;
        state = State.Seated;
        if (patrol.Alive()) patrol.Stop();
        if (agent.Alive())
        {
            agent.IsStopped = true;
            agent.Enabled = false;
        }
        if (snapToSeatOnEnable && seatAnchor.Alive()) Transform.SetPositionAndRotation(seatAnchor.Position, seatAnchor.Rotation);
        var a = Anim;
        AnimatorSafe.SetFloat(a, forwardParam, 0f, instant: true);
        AnimatorSafe.SetFloat(a, turnParam, 0f, instant: true);
        AnimatorSafe.SetBool(a, onGroundParam, true);
        AnimatorSafe.CrossFade(a, sitIdleState, sitIdleFade, layer);
    }

    private IEnumerator StandUpAndPatrol()
    {
        state = State.TransitionToPatrol;
        var a = Anim;
        Routine? slide = null;
        if (a is not null && !string.IsNullOrEmpty(standUpTrigger))
        {
            AnimatorSafe.Fire(a, standUpTrigger);
            // The slide takes the whole time limit, not the animation's length: by default 0.5
            // units over 5 s. The flow waits for both the animation and the slide.
            if (slideForwardOnStandUp && standUpForwardDistance > 0f && standUpTimeoutSeconds > 0.01f)
                slide = StartRoutine(Slide(standUpTimeoutSeconds, standUpForwardDistance));
            yield return WaitForState(a, layer, standUpStateName, standUpWaitNormalized, standUpTimeoutSeconds);
            while (slide is { IsRunning: true }) yield return null;
        }
        // The agent stays off until the slide is over, since Slide writes the position itself. It
        // must be on before Play, whose routine gives it a destination.
        if (agent.Alive())
        {
            agent.Enabled = true;
            agent.IsStopped = false;
            agent.UpdateRotation = false;
            if (character.Alive()) character.MaxDesiredSpeed = MathF.Max(agent.speed, 0.01f);
        }
        if (patrol.Alive()) patrol.Play();
        flow = null;
        state = State.Patrolling;
    }

    private IEnumerator Slide(float duration, float distance)
    {
        var fwd = Vec3.WithY0(Transform.Forward);
        if (fwd.LengthSquared() < 1e-6f) yield break;
        fwd = Vector3.Normalize(fwd);
        var start = Transform.Position;
        var end = start + fwd * distance;
        duration = MathF.Max(duration, 0.01f);
        float t = 0f;
        while (true)
        {
            // t is the share of the slide done: at 60 frames per second and 5 s it grows by 1/300
            // a frame. The last step writes end itself, so the distance comes out exact.
            t += Time.DeltaTime / duration;
            if (t >= 1f)
            {
                Transform.Position = end;
                yield break;
            }
            Transform.Position = Vector3.Lerp(start, end, MathUtil.Clamp01(t));
            yield return null;
        }
    }

    /// <summary>Waits for <paramref name="stateName"/> to come and reach <paramref name="target"/>, at most <paramref name="limit"/> seconds of game time.</summary>
    internal static IEnumerator WaitForState(Animator? a, int layer, string stateName, float target, float limit)
    {
        target = Math.Clamp(target, 0f, 1.05f);
        float start = Time.GameTime;
        // A limit of zero or less means no limit. Timing out, losing the animator and success all
        // end the routine the same way, so callers go on without knowing which it was.
        bool TimedOut() => limit > 0f && Time.GameTime - start > limit;
        while (a.Alive() && !a.GetCurrentStateInfo(layer).IsName(stateName))
        {
            if (TimedOut()) yield break;
            yield return null;
            if (TimedOut()) yield break;
        }
        while (a.Alive())
        {
            var info = a.GetCurrentStateInfo(layer);
            if (!a.IsInTransition(layer) && info.IsName(stateName) && info.NormalizedTime >= target) yield break;
            if (TimedOut()) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// Called for each lap the patrol reports, which NPCPatrol does in Loop and PingPong only; in
    /// the other modes the character does not return. Laps heard outside Patrolling or during a
    /// flow are ignored.
    /// </summary>
    private void OnPatrolCompleted()
    {
        if (!returnToSeatOnPatrolComplete || state != State.Patrolling || FlowRunning) return;
        flow = StartRoutine(ReturnToSeat());
    }

    private IEnumerator ReturnToSeat()
    {
        state = State.ReturningToSeat;
        // Stopped first, as the patrol's routine would otherwise go on steering the same agent.
        if (patrol.Alive()) patrol.Stop();
        if (agent.Alive() && seatAnchor.Alive())
        {
            agent.IsStopped = false;
            agent.UpdateRotation = false;
            agent.SetDestination(seatAnchor.Position);
            // Arrival needs a computed path and at most 0.2 units left, or the agent's
            // stoppingDistance if larger. A disabled agent also ends the walk. The snap to the
            // seat below closes the remaining gap.
            while (agent.Alive() && agent.IsActiveAndEnabled && (agent.PathPending || agent.RemainingDistance > MathF.Max(agent.stoppingDistance, 0.2f)))
            {
                if (character.Alive()) character.Move(agent.DesiredVelocity, false, false);
                yield return null;
            }
        }
        if (character.Alive()) character.Move(Vector3.Zero, false, false);
        if (agent.Alive())
        {
            agent.IsStopped = true;
            agent.Enabled = false;
        }
        var a = Anim;
        if (a is not null && !string.IsNullOrEmpty(sitDownTrigger))
        {
            AnimatorSafe.Fire(a, sitDownTrigger);
            // The sit-down waits for the seated idle it leads to, within the stand-up's limit.
            if (sitDownWaitNormalized >= 0f) yield return WaitForState(a, layer, sitIdleState, 0f, standUpTimeoutSeconds);
        }
        if (seatAnchor.Alive()) Transform.SetPositionAndRotation(seatAnchor.Position, seatAnchor.Rotation);
        AnimatorSafe.CrossFade(a, sitIdleState, sitIdleFade, layer);
        state = State.TransitionToSeat;
        // Cleared before EnterSeated, which stops whatever flow holds and would otherwise stop
        // this very routine.
        flow = null;
        EnterSeated();
    }
}
