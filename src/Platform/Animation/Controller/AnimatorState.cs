namespace Roamtown.Platform.Animation;

/// <summary>A named moment of a state's normalised time at which the animator raises an animation event.</summary>
public readonly record struct AnimationEventKey(float NormalizedTime, string Name);

/// <summary>A state of a layer: a motion played for <see cref="Length"/> seconds, looping or not, at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, string layerName, int layerIndex, int index, Motion? motion, float length, bool loop, float speed,
        AnimationEventKey[] events)
    {
        Name = name;
        NameHash = AnimatorHash.Of(name);
        FullPathHash = AnimatorHash.Of(layerName + "." + name);
        LayerIndex = layerIndex;
        Index = index;
        Motion = motion;
        Length = length;
        Loop = loop;
        Speed = speed;
        _events = events;
    }

    internal readonly AnimationEventKey[] _events;
    internal AnimatorTransition[] _transitions = [];

    // Resolved against the controller's parameters and property slots when it is built.
    internal int _blendParameter = -1;
    internal int[] _propertySlots = [];

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>Hash of "Layer.State".</summary>
    public int FullPathHash { get; }

    public int LayerIndex { get; }

    public int Index { get; }

    public Motion? Motion { get; }

    /// <summary>Seconds of one cycle at speed 1 (blend trees take theirs from the blend at run time).</summary>
    public float Length { get; }

    public bool Loop { get; }

    public float Speed { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public IReadOnlyList<AnimationEventKey> Events => _events;

    public override string ToString() => Name;
}
