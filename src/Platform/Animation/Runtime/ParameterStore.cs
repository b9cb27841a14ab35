/*
 * Holds the live parameter values that decide when an animator's layers change state. A parameter
 * has the same index in each of the parallel arrays, and its type decides which one counts.
 * LayerPlayer tests a transition's conditions through Holds and calls Consume when it fires, so a
 * trigger stays set until a transition that asked for it fires or Reset runs.
 */
namespace Roamtown.Platform.Animation;

/// <summary>Parameter values of one animator, indexed like the controller's parameters.</summary>
internal sealed class ParameterStore
{
    private readonly AnimatorParameter[] _parameters;

    public ParameterStore(AnimatorController controller)
    {
        _parameters = controller._parameters;
        int n = _parameters.Length;
        Floats = new float[n];
        Velocities = new float[n];
        Ints = new int[n];
        Bools = new bool[n];
        Reset();
    }

    public readonly float[] Floats;
    /// <summary>Rates of the damped floats, carried from one damped set to the next.</summary>
    public readonly float[] Velocities;
    public readonly int[] Ints;
    public readonly bool[] Bools;

    public void Reset()
    {
        for (int i = 0; i < _parameters.Length; i++)
        {
            var p = _parameters[i];
            Floats[i] = p.DefaultFloat;
            Velocities[i] = 0f;
            Ints[i] = p.DefaultInt;
            // A trigger starts unset even if its parameter carries a true DefaultBool.
            Bools[i] = p.Type == AnimatorParameterType.Bool && p.DefaultBool;
        }
    }

    /// <summary>
    /// Greater and Less are strict, so a float of 0.5 against a threshold of 0.5 meets neither. For
    /// floats, a mode other than Greater is tested as Less.
    /// </summary>
    public bool Holds(in AnimatorCondition c) => c.ParameterType switch
    {
        AnimatorParameterType.Bool or AnimatorParameterType.Trigger => c.Mode == AnimatorConditionMode.If ? Bools[c.ParameterIndex] : !Bools[c.ParameterIndex],
        AnimatorParameterType.Float => c.Mode == AnimatorConditionMode.Greater ? Floats[c.ParameterIndex] > c.Threshold : Floats[c.ParameterIndex] < c.Threshold,
        AnimatorParameterType.Int => c.Mode switch
        {
            AnimatorConditionMode.Greater => Ints[c.ParameterIndex] > c.Threshold,
            AnimatorConditionMode.Less => Ints[c.ParameterIndex] < c.Threshold,
            AnimatorConditionMode.Equals => Ints[c.ParameterIndex] == c.Threshold,
            _ => Ints[c.ParameterIndex] != c.Threshold,
        },
        _ => false,
    };

    /// <summary>Resets the triggers a fired transition asked for: each trigger fires one transition.</summary>
    public void Consume(AnimatorCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            // A trigger tested for being unset is left alone, as there is nothing to use up.
            if (c.ParameterType == AnimatorParameterType.Trigger && c.Mode == AnimatorConditionMode.If) Bools[c.ParameterIndex] = false;
        }
    }
}
