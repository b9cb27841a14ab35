/*
 * Drives one pedestrian over the navigation mesh, through many lives if it is pooled. OnEnable
 * resets the state of a life and starts two routines: one gets the agent onto the mesh, the other
 * parks the object when the player is far. Update then picks targets, checks for being stuck and
 * passes the agent's velocity to the character. Targets come from TryPickTarget and go to the
 * agent through SetDestinationSafe, while TryReplace is the common way back onto the mesh. All
 * times are in game time.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;

namespace Roamtown.Game.Traffic;

/// <summary>
/// A pedestrian's brain: wanders from one random nearby mesh point to the next with short pauses, is moved on
/// when stuck, put back on the mesh when it falls off, and parked with its spawner once far from the player.
/// </summary>
public sealed class AICharacterControl : Behaviour
{
    public const float GOLDEN_ANGLE = 2.3999631f;
    private const float kPlaceRadius = 5f;
    private const float kTargetSnap = 2f;

    public float clearDistance = 100f;
    public bool needHide = true;
    public float wanderRadius = 25f;
    public float wanderMinStep = 6f;
    public float wanderMaxStep = 18f;
    public Vector2 dwellRange = new(1.5f, 4f);
    public float stuckSpeedThreshold = 0.05f;
    public float stuckTime = 2f;
    public float rewarpRadius = 3f;
    public bool warpIfOffMesh = true;
    public NavAgent? agent;
    public ThirdPersonCharacter? character;
    public Transform? tr;
    public CreateAIAddress? spawner;

    public Routine? hideCo;
    public bool hasTarget;
    public Vector3 currentTarget;
    public float nextDecisionAt;
    public float stuckTimer;
    public Vector3 lastPos;
    public float angleAcc;

    private bool _started;

    protected override void Start()
    {
        FindParts();
        // Stops the agent from turning the body; its velocity is handed to the character in Update
        // instead.
        if (agent.Alive()) agent!.UpdateRotation = false;
        lastPos = Transform.Position;
        _started = true;
    }

    /// <summary>
    /// Runs before Start on the first activation and again at each reuse, so it finds the parts
    /// itself and clears the target and timers left from the last life.
    /// </summary>
    protected override void OnEnable()
    {
        FindParts();
        if (agent.Alive()) agent!.UpdateRotation = false;
        TryReplace(kPlaceRadius);
        hasTarget = false;
        nextDecisionAt = Time.GameTime + Rand.Range(dwellRange.X, dwellRange.Y);
        stuckTimer = 0f;
        lastPos = Transform.Position;
        if (needHide)
        {
            if (hideCo is not null) StopRoutine(hideCo);
            hideCo = StartRoutine(HideWhenFar());
        }
        StartRoutine(EnsureOnMesh());
        _ = _started;
    }

    protected override void OnDisable() => hideCo = null;

    private void FindParts()
    {
        if (!tr.Alive()) tr = Transform;
        if (!agent.Alive()) agent = GetComponent<NavAgent>();
        if (!character.Alive()) character = GetComponent<ThirdPersonCharacter>();
        // The owner recorded on the tag comes first; the parent search, inactive parents included,
        // serves objects that have no tag or no live owner.
        if (!spawner.Alive()) spawner = GetComponent<SpawnOwnerTag>()?.owner.OrNull() ?? GetComponentInParent<CreateAIAddress>(includeInactive: true);
    }

    /// <summary>
    /// Tries once a frame, for at most six frames, as the agent may not be usable in the frame of
    /// enabling. After that only Update's own check goes on, if warpIfOffMesh is set.
    /// </summary>
    private IEnumerator EnsureOnMesh()
    {
        for (int i = 0; i < 6; i++)
        {
            if (agent.Alive())
            {
                // TryReplace refuses a disabled agent, so enabling has to come first.
                if (!agent!.Enabled) agent.Enabled = true;
                if (agent.IsOnNavMesh) yield break;
                if (TryReplace(kPlaceRadius)) yield break;
            }
            yield return null;
        }
    }

    protected override void Update()
    {
        if (!agent.Alive() || !agent!.IsActiveAndEnabled) return;
        var a = agent;
        float now = Time.GameTime;
        // Done before the arrival test, so that a successful warp already counts in this frame.
        if (warpIfOffMesh && !a.IsOnNavMesh) TryReplace(kPlaceRadius);

        // RemainingDistance is read only on the mesh, where it has a meaning; the 0.05 allows for
        // an agent that halts just short of its stopping distance.
        bool arrived = a.IsOnNavMesh && a.RemainingDistance <= a.stoppingDistance + 0.05f;
        // The pick stands last because each call moves the sweep angle on and samples the mesh; it
        // runs only when a decision is due.
        if ((arrived || !hasTarget) && now >= nextDecisionAt && TryPickTarget(out var target))
        {
            SetDestinationSafe(target);
            hasTarget = true;
        }
        StuckCheck(now);
        if (character.Alive()) character!.Move(a.Velocity, false, false);
        if (arrived && now < nextDecisionAt + 0.01f) nextDecisionAt = now + Rand.Range(dwellRange.X, dwellRange.Y);
    }

    private void StuckCheck(float now)
    {
        float dt = Time.DeltaTime;
        if (agent!.Velocity.Length() <= stuckSpeedThreshold) stuckTimer += dt;
        else stuckTimer = 0f;
        var pos = Transform.Position;
        // Less than 1 cm of movement since the last frame counts half as much again. A pedestrian
        // standing quite still thus gathers 1.5 s each second and reaches the default limit of 2 s
        // after about 1.33 s.
        if (Vector3.DistanceSquared(pos, lastPos) < 1e-4f) stuckTimer += dt * 0.5f;
        lastPos = pos;
        if (stuckTimer < stuckTime) return;
        stuckTimer = 0f;
        if (!TryPickTarget(out var target))
        {
            // No reachable spot was found around it, so it is set on the nearest mesh point and
            // the timer runs anew.
            TryReplace(rewarpRadius);
            return;
        }
        SetDestinationSafe(target);
        hasTarget = true;
        nextDecisionAt = now + Rand.Range(dwellRange.X * 0.5f, dwellRange.Y);
    }

    /// <summary>The next wander target: a golden-angle sweep, never far behind the pedestrian's facing.</summary>
    public bool TryPickTarget(out Vector3 target)
    {
        var pos = Transform.Position;
        target = pos;
        float maxStep = MathF.Min(wanderMaxStep, wanderRadius);
        float minStep = MathF.Min(wanderMinStep, wanderRadius);
        // Keeps the range at least a metre wide: a wanderRadius of 4 cuts both steps to 4, and the
        // upper one becomes 5.
        if (maxStep < minStep + 1f) maxStep = minStep + 1f;
        var fwd = Transform.Forward;
        for (int i = 0; i < 6; i++)
        {
            // The angle is kept between calls. Steps of about 137.5 degrees spread the headings,
            // so the six tries look in well separated directions.
            angleAcc += GOLDEN_ANGLE;
            float dist = Rand.Range(minStep, maxStep);
            var dir = new Vector3(MathF.Cos(angleAcc), 0f, MathF.Sin(angleAcc));
            // A heading more than about 104 degrees off the facing is reversed, which brings it
            // within about 76 degrees of straight ahead.
            if (dir.X * fwd.X + dir.Z * fwd.Z < -0.25f) dir = -dir;
            var candidate = pos + dir * dist;
            if (NavMesh.SamplePosition(candidate, out var hit, kTargetSnap, NavMesh.AllAreas))
            {
                target = hit.Position;
                currentTarget = target;
                return true;
            }
        }
        // On failure target is the pedestrian's own position and currentTarget is unchanged, so
        // callers must check the result.
        return false;
    }

    private void SetDestinationSafe(Vector3 target)
    {
        if (!agent.Alive() || !agent!.IsActiveAndEnabled) return;
        if (!agent.IsOnNavMesh)
        {
            if (warpIfOffMesh) TryReplace(kPlaceRadius);
            if (!agent.IsOnNavMesh) return;
        }
        if (NavMesh.SamplePosition(target, out var hit, kTargetSnap, NavMesh.AllAreas)) target = hit.Position;
        currentTarget = target;
        agent.SetDestination(target);
    }

    /// <summary>
    /// True only when a mesh point lay within the radius and the agent accepted the warp; callers
    /// rely on this to stop trying.
    /// </summary>
    private bool TryReplace(float radius)
    {
        if (!agent.Alive() || !agent!.IsActiveAndEnabled) return false;
        if (!NavMesh.SamplePosition(Transform.Position, out var hit, radius, NavMesh.AllAreas)) return false;
        if (!agent.Warp(hit.Position)) return false;
        agent.NextPosition = hit.Position;
        return true;
    }

    private IEnumerator HideWhenFar()
    {
        // Drawn once per activation, so pedestrians enabled together do not all measure their
        // distance in the same frame.
        var interval = Wait.Seconds(Rand.Range(1.5f, 4f));
        while (true)
        {
            yield return interval;
            var player = PlayerLocator.Current;
            if (!player.Alive()) player = GameController.Instance.Alive() ? GameController.Instance!.PlayerFps : null;
            // With no player to measure from, it stays and asks again after the next wait.
            if (!player.Alive()) continue;
            if (Vector3.DistanceSquared(player!.Transform.Position, Transform.Position) <= clearDistance * clearDistance) continue;
            // Cleared before the object goes inactive, so that the next OnEnable does not try to
            // stop a routine that has ended.
            hideCo = null;
            if (!spawner.Alive()) spawner = GetComponent<SpawnOwnerTag>()?.owner.OrNull() ?? GetComponentInParent<CreateAIAddress>(includeInactive: true);
            if (spawner.Alive()) spawner!.DespawnToPool(SceneObject);
            else SceneObject.SetActive(false);
            yield break;
        }
    }
}
