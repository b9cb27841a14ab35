/*
 * Lets a quest giver play a reaction and then walk to its next waypoint. SetAnimation picks the
 * reaction and may call SetNextWayPoint, whose routine waits, enables the agent and sets the
 * destination. From then on Update feeds the agent's wanted velocity to the character and brings
 * the visible model along. The agent's Enabled flag is the switch between standing and walking, so
 * Update does nothing until the routine has set it.
 */
using System.Collections;
using Roamtown.Game.Npc;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Quests;

/// <summary>A walking quest giver: its reactions may send it on to the next of its waypoints.</summary>
public class CharacterQuestAI : CharacterQuestBase
{
    /// <summary>A reaction that may also walk on.</summary>
    public sealed class AnimationBehaviourAI : AnimationBehaviour
    {
        public bool moveForther;
        public float delayMove;
    }

    public AnimationBehaviourAI[] animationBehaviours = [];
    public Collider?[] waypoints = [];
    public InstantiateCharacter? instantiateCharacter;
    public float movementSpeed = 2f;
    public Collider? waypoint;
    /// <summary>
    /// Index of the waypoint to take next, not the one being walked to. With three waypoints
    /// successive calls go to 0, 1, 2, 2.
    /// </summary>
    public int curWaypoint;
    public NavAgent? agent;
    public ThirdPersonCharacter? character;

    protected override void Start()
    {
        CharacterBehavior();
        agent = GetComponentInChildren<NavAgent>(includeInactive: true);
        character = GetComponent<ThirdPersonCharacter>();
        if (agent is not null)
        {
            agent.UpdateRotation = false;
            agent.UpdatePosition = true;
            // Kept off until NextWayPoint runs, so the character stands still at first.
            agent.Enabled = false;
        }
    }

    public override void SetAnimation(int num)
    {
        CharacterBehavior();
        // Without an animator or a valid number the walk is skipped along with the reaction.
        if (!animator.Alive() || num < 0 || num >= animationBehaviours.Length) return;
        var b = animationBehaviours[num];
        PlayReaction(b);
        if (b.moveForther) SetNextWayPoint(b.delayMove);
    }

    public void SetNextWayPoint(float delay)
    {
        CharacterBehavior();
        StartRoutine(NextWayPoint(delay));
    }

    private IEnumerator NextWayPoint(float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        // Leaves before the agent is enabled, so a giver without waypoints stays put.
        if (waypoints.Length == 0) yield break;
        var body = GetComponent<Rigidbody>();
        if (body.Alive()) body.IsKinematic = false;
        if (agent.Alive()) agent.Enabled = true;
        // The field is public and may hold an index outside the array.
        curWaypoint = Math.Clamp(curWaypoint, 0, waypoints.Length - 1);
        waypoint = waypoints[curWaypoint];
        if (waypoint.Alive())
        {
            waypoint.Enabled = true;
            if (agent.Alive()) agent.SetDestination(waypoint.Transform.Position);
        }
        // The last waypoint repeats.
        curWaypoint = Math.Min(curWaypoint + 1, waypoints.Length - 1);
    }

    protected override void Update()
    {
        // While a path is still being computed, the remaining distance is not yet usable.
        if (!agent.Alive() || !character.Alive() || !agent.Enabled || agent.PathPending) return;
        // An agent that has almost stopped is given its destination again.
        if (agent.DesiredVelocity.Length() < 0.1f && waypoint.Alive()) agent.SetDestination(waypoint.Transform.Position);
        // Scales speed to a move input: at movementSpeed 2, a wanted speed of 2 gives length 1.
        // The 0.01 floor prevents division by zero, and within stopping distance the input is
        // zero.
        var move = agent.RemainingDistance > agent.stoppingDistance ? agent.DesiredVelocity / MathF.Max(movementSpeed, 0.01f) : System.Numerics.Vector3.Zero;
        character.Move(move);
        var model = instantiateCharacter.OrNull()?.instantiatedCharacter;
        // A model with its own transform takes the agent's position but this object's rotation.
        if (model.Alive() && !ReferenceEquals(model.Transform, agent.Transform)) model.Transform.SetPositionAndRotation(agent.Transform.Position, Transform.Rotation);
    }

    protected override void OnDisable()
    {
        if (agent.Alive()) agent.Enabled = false;
        if (waypoint.Alive()) waypoint.Enabled = false;
    }
}
