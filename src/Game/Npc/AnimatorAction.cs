using System.Numerics;

namespace Roamtown.Game.Npc;

/// <summary>One animator step run on arrival at a patrol point, optionally waited for.</summary>
public struct AnimatorAction
{
    public enum Type
    {
        SetTrigger = 0,
        ResetTrigger = 1,
        SetBool = 2,
        SetFloat = 3,
        Play = 4,
        CrossFade = 5,
    }

    public Type type;
    public string name;
    public bool boolValue;
    public float floatValue;
    public int layer;
    public float crossFadeDuration;
    /// <summary>When ≥ 0, wait until the state <see cref="name"/> on <see cref="layer"/> reaches this normalised time.</summary>
    public float waitNormalizedTime;
    public Vector2 extraWaitRange;

    public static AnimatorAction Trigger(string trig, float waitNrm) =>
        new() { type = Type.SetTrigger, name = trig, waitNormalizedTime = waitNrm };
}
