namespace Roamtown.Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that a transition resets when it fires on it.</summary>
    Trigger,
}

/// <summary>A named parameter of a controller with its default value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat, int defaultInt, bool defaultBool, int index)
    {
        Name = name;
        NameHash = AnimatorHash.Of(name);
        Type = type;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
        DefaultBool = defaultBool;
        Index = index;
    }

    public string Name { get; }

    public int NameHash { get; }

    public AnimatorParameterType Type { get; }

    public float DefaultFloat { get; }

    public int DefaultInt { get; }

    public bool DefaultBool { get; }

    public int Index { get; }
}
