/*
 * Wraps single animator calls in one shared guard: a missing or destroyed animator, or an empty
 * name, turns the call into a no-op, so callers needn't check first.
 */
using Roamtown.Platform;
using Roamtown.Platform.Animation;

namespace Roamtown.Game.Npc;

/// <summary>Animator steps that skip quietly without an animator or a name, as scene data may leave either out.</summary>
internal static class AnimatorSafe
{
    public const float DampTime = 0.1f;

    /// <summary>
    /// Without instant, one call only moves the parameter part of the way, so the caller must
    /// repeat it each frame to reach the value.
    /// </summary>
    public static void SetFloat(Animator? a, string? name, float value, bool instant)
    {
        if (!a.Alive() || string.IsNullOrEmpty(name)) return;
        if (instant) a.SetFloat(name, value);
        else a.SetFloat(name, value, DampTime, Time.DeltaTime);
    }

    public static void SetBool(Animator? a, string? name, bool value)
    {
        if (!a.Alive() || string.IsNullOrEmpty(name)) return;
        a.SetBool(name, value);
    }

    public static void Fire(Animator? a, string? trigger)
    {
        if (!a.Alive() || string.IsNullOrEmpty(trigger)) return;
        a.ResetTrigger(trigger);
        a.SetTrigger(trigger);
    }

    public static void CrossFade(Animator? a, string? state, float seconds, int layer)
    {
        if (!a.Alive() || string.IsNullOrEmpty(state)) return;
        // A negative duration becomes 0, an immediate switch.
        a.CrossFade(state, MathF.Max(seconds, 0f), layer);
    }
}
