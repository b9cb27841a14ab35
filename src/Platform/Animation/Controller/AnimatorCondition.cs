namespace Roamtown.Platform.Animation;

public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    /// <summary>Int parameters only.</summary>
    Equals,
    NotEqual,
}

/// <summary>One condition of a transition: a parameter compared with a threshold.</summary>
public readonly struct AnimatorCondition
{
    internal AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold, int parameterIndex, AnimatorParameterType type)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
        ParameterIndex = parameterIndex;
        ParameterType = type;
    }

    public string Parameter { get; }

    public AnimatorConditionMode Mode { get; }

    public float Threshold { get; }

    internal int ParameterIndex { get; }

    internal AnimatorParameterType ParameterType { get; }

    /// <summary>Which modes make sense for a parameter type; others are refused when the controller is built.</summary>
    internal static bool Accepts(AnimatorParameterType type, AnimatorConditionMode mode) => type switch
    {
        AnimatorParameterType.Bool or AnimatorParameterType.Trigger => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
        AnimatorParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        AnimatorParameterType.Int => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
        _ => false,
    };
}
