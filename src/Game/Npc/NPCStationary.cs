/*
 * Holds a character in one idle state while the component is enabled. Enabling starts Run, which
 * waits for an animator, zeroes the movement parameters, fires the entry trigger if there is one,
 * fades to the idle and, with enforceIdle set, keeps checking that it still plays. Disabling stops
 * the routine, so enabling again goes through the entry from the start.
 */
using System.Collections;
using Roamtown.Platform;
using Roamtown.Platform.Animation;

namespace Roamtown.Game.Npc;

/// <summary>A character that stays in one idle state (seated by default), optionally after an entry trigger, and returns to it when something else takes over.</summary>
public sealed class NPCStationary : Behaviour
{
    public Animator? animator;
    public int layer;
    public string idleState = "Sit_Loop";
    public float idleFade = 0.2f;
    public string enterTrigger = "";
    public float waitEnterNormalizedTime = 0.95f;
    public bool enforceIdle = true;
    /// <summary>
    /// Seconds between checks, so a displaced idle may go unnoticed for about that long.
    /// </summary>
    public float enforceCheckInterval = 0.5f;
    public string forwardParam = "Forward";
    public string turnParam = "Turn";
    public string onGroundParam = "OnGround";
    public Routine? routine;

    protected override void OnEnable()
    {
        if (!animator.Alive()) animator = GetComponent<Animator>();
        routine = StartRoutine(Run());
    }

    protected override void OnDisable()
    {
        if (routine is not null) StopRoutine(routine);
        routine = null;
    }

    private IEnumerator Run()
    {
        // A streamed body brings its animator a few frames after the character appears.
        while (!animator.Alive())
        {
            animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
            if (animator.Alive()) break;
            yield return null;
        }
        var a = animator;
        AnimatorSafe.SetFloat(a, forwardParam, 0f, instant: true);
        AnimatorSafe.SetFloat(a, turnParam, 0f, instant: true);
        AnimatorSafe.SetBool(a, onGroundParam, true);
        if (!string.IsNullOrEmpty(enterTrigger))
        {
            AnimatorSafe.Fire(a, enterTrigger);
            // A negative value skips the wait. Otherwise the progress of whichever state is
            // current on the layer is judged, without asking for its name.
            if (waitEnterNormalizedTime >= 0f)
            {
                // Let the trigger take effect before judging the state it leads to.
                yield return null;
                while (a.Alive() && (a.IsInTransition(layer) || a.GetCurrentStateInfo(layer).NormalizedTime < waitEnterNormalizedTime)) yield return null;
            }
        }
        AnimatorSafe.CrossFade(a, idleState, idleFade, layer);
        if (!enforceIdle || string.IsNullOrEmpty(idleState)) yield break;
        int idleHash = Animator.StringToHash(idleState);
        var check = Wait.Seconds(enforceCheckInterval);
        while (true)
        {
            yield return check;
            // Without its animator the routine ends; enabling the component again looks for
            // another.
            if (!a.Alive()) yield break;
            // A transition is left to finish, since a new fade would cut into it; the next check
            // judges where it led.
            if (a.IsInTransition(layer) || a.GetCurrentStateInfo(layer).ShortNameHash == idleHash) continue;
            AnimatorSafe.CrossFade(a, idleState, idleFade, layer);
            AnimatorSafe.SetFloat(a, forwardParam, 0f, instant: true);
            AnimatorSafe.SetFloat(a, turnParam, 0f, instant: true);
        }
    }
}
