/*
 * Gives callers typed access to the controller's parameters by name or by hash id. The public
 * overloads hash a name and pass it on only for log messages; the private methods ask Find for an
 * index and then read or write that slot in _parameters, where transitions and blend trees read it
 * on the next evaluation. A failed lookup makes a setter do nothing and a getter return 0 or
 * false.
 */
namespace Roamtown.Platform.Animation;

public sealed partial class Animator
{
    public void SetFloat(string name, float value) => SetFloat(AnimatorHash.Of(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    /// <summary>
    /// Moves the float towards <paramref name="value"/> as a critically damped spring with time constant
    /// <paramref name="dampTime"/>, by one step of <paramref name="deltaTime"/>; called every frame it settles
    /// the same way at any frame rate.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloatDamped(AnimatorHash.Of(name), value, dampTime, deltaTime, name);

    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetFloatDamped(id, value, dampTime, deltaTime, null);

    public float GetFloat(string name) => GetFloat(AnimatorHash.Of(name), name);

    public float GetFloat(int id) => GetFloat(id, null);

    public void SetInteger(string name, int value) => SetInteger(AnimatorHash.Of(name), value, name);

    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    public int GetInteger(string name) => GetInteger(AnimatorHash.Of(name), name);

    public int GetInteger(int id) => GetInteger(id, null);

    public void SetBool(string name, bool value) => SetBool(AnimatorHash.Of(name), value, name);

    public void SetBool(int id, bool value) => SetBool(id, value, null);

    /// <summary>Reads a bool, or whether a trigger is set.</summary>
    public bool GetBool(string name) => GetBool(AnimatorHash.Of(name), name);

    public bool GetBool(int id) => GetBool(id, null);

    /// <summary>Sets the trigger until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => SetTriggerValue(AnimatorHash.Of(name), true, name);

    public void SetTrigger(int id) => SetTriggerValue(id, true, null);

    public void ResetTrigger(string name) => SetTriggerValue(AnimatorHash.Of(name), false, name);

    public void ResetTrigger(int id) => SetTriggerValue(id, false, null);

    /// <summary>
    /// Without a controller the comparison is with null, which yields false.
    /// </summary>
    public bool HasParameter(string name) => _controller?.ParameterIndex(AnimatorHash.Of(name)) >= 0;

    private void SetFloat(int id, float value, string? name)
    {
        int i = Find(id, AnimatorParameterType.Float, name);
        // Find goes first because Finite uses the controller without a null check, and an index of
        // 0 or more proves there is one.
        if (i < 0 || !Finite(value, id, name)) return;
        _parameters!.Floats[i] = value;
        // A direct set stops any damped motion, so a later damped call starts from rest.
        _parameters.Velocities[i] = 0f;
    }

    private void SetFloatDamped(int id, float value, float dampTime, float deltaTime, string? name)
    {
        int i = Find(id, AnimatorParameterType.Float, name);
        if (i < 0 || !Finite(value, id, name)) return;
        var p = _parameters!;
        // Written as a negation so that NaN, like zero or a negative time, jumps straight to the
        // value.
        if (!(dampTime > 0f))
        {
            p.Floats[i] = value;
            p.Velocities[i] = 0f;
            return;
        }
        // The velocity is kept per parameter between calls, which is what makes the motion
        // continue smoothly; the infinite limit leaves the speed uncapped.
        p.Floats[i] = MathUtil.SmoothDamp(p.Floats[i], value, ref p.Velocities[i], dampTime, float.PositiveInfinity, deltaTime);
    }

    private float GetFloat(int id, string? name)
    {
        int i = Find(id, AnimatorParameterType.Float, name);
        return i < 0 ? 0f : _parameters!.Floats[i];
    }

    private void SetInteger(int id, int value, string? name)
    {
        int i = Find(id, AnimatorParameterType.Int, name);
        if (i >= 0) _parameters!.Ints[i] = value;
    }

    private int GetInteger(int id, string? name)
    {
        int i = Find(id, AnimatorParameterType.Int, name);
        return i < 0 ? 0 : _parameters!.Ints[i];
    }

    private void SetBool(int id, bool value, string? name)
    {
        int i = Find(id, AnimatorParameterType.Bool, name);
        if (i >= 0) _parameters!.Bools[i] = value;
    }

    private bool GetBool(int id, string? name)
    {
        // Triggers share the Bools array, so reading one as a bool works; SetBool does not pass
        // this flag and is refused for a trigger.
        int i = Find(id, AnimatorParameterType.Bool, name, triggerCounts: true);
        return i >= 0 && _parameters!.Bools[i];
    }

    private void SetTriggerValue(int id, bool value, string? name)
    {
        int i = Find(id, AnimatorParameterType.Trigger, name);
        if (i >= 0) _parameters!.Bools[i] = value;
    }

    /// <summary>The parameter's index, or −1 (logged once per controller and name) when it is missing or of another type.</summary>
    private int Find(int id, AnimatorParameterType type, string? name, bool triggerCounts = false)
    {
        var c = _controller;
        // With no controller the call is ignored silently, as there is nothing to log against.
        if (c is null || _parameters is null) return -1;
        int i = c.ParameterIndex(id);
        if (i < 0)
        {
            if (c.FirstReport(WarningKind.UnknownParameter, id)) c.Warn("parameter " + Describe(id, name) + " does not exist");
            return -1;
        }
        // The index is the parameter's place in the controller's list and also its slot in the
        // typed arrays, so the type must match before it is used.
        var actual = c._parameters[i].Type;
        if (actual == type || (triggerCounts && actual == AnimatorParameterType.Trigger)) return i;
        if (c.FirstReport(WarningKind.WrongParameterType, id)) c.Warn("parameter " + Describe(id, name) + " is a " + actual + ", not a " + type);
        return -1;
    }

    private bool Finite(float value, int id, string? name)
    {
        if (float.IsFinite(value)) return true;
        // The parameter keeps its former value, so NaN or infinity never reaches the float slots
        // through these setters.
        if (_controller!.FirstReport(WarningKind.BadValue, id)) _controller.Warn("a non-finite value for parameter " + Describe(id, name) + " was ignored");
        return false;
    }

    /// <summary>
    /// Ids passed directly have no name to show, so 42 is logged as #42, while a name appears in
    /// quotes.
    /// </summary>
    private static string Describe(int id, string? name) => name is null ? "#" + id : "\"" + name + "\"";
}
