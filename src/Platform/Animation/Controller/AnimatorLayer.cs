namespace Roamtown.Platform.Animation;

/// <summary>
/// A layer of a controller: its own state machine. Layers above the first override the pose below on the
/// bones of their mask, by their weight.
/// </summary>
public sealed class AnimatorLayer
{
    internal AnimatorLayer(string name, int index, float weight, bool ikPass, AvatarMask mask)
    {
        Name = name;
        Index = index;
        DefaultWeight = index == 0 ? 1f : weight;
        IKPass = ikPass;
        Mask = mask;
    }

    internal AnimatorState[] _states = [];
    internal AnimatorTransition[] _anyState = [];

    public string Name { get; }

    public int Index { get; }

    /// <summary>The first layer always weighs 1.</summary>
    public float DefaultWeight { get; }

    /// <summary>Whether the IK pass calls the listeners for this layer.</summary>
    public bool IKPass { get; }

    public AvatarMask Mask { get; }

    public AnimatorState? DefaultState { get; internal set; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    public AnimatorState? FindState(int nameHash)
    {
        foreach (var s in _states)
        {
            if (s.NameHash == nameHash || s.FullPathHash == nameHash) return s;
        }
        return null;
    }
}
