namespace Roamtown.Platform.Animation;

public sealed class LayerBuilder
{
    internal LayerBuilder(string name, float weight, bool ikPass, AvatarMask mask)
    {
        Name = name;
        Weight = weight;
        IKPass = ikPass;
        Mask = mask;
    }

    internal string Name { get; }
    internal float Weight { get; }
    internal bool IKPass { get; }
    internal AvatarMask Mask { get; }
    internal List<StateBuilder> States { get; } = [];
    internal List<TransitionBuilder> AnyState { get; } = [];
    internal string? DefaultStateName { get; private set; }

    /// <summary>
    /// Adds a state. Length and looping default to the motion's (1 s and looping without a motion);
    /// a state without a motion holds the rest pose on the base layer and leaves the pose alone on others.
    /// </summary>
    public StateBuilder AddState(string name, Motion? motion = null, float? length = null, bool? loop = null, float speed = 1f)
    {
        var state = new StateBuilder(name ?? "", motion, length, loop, speed);
        States.Add(state);
        return state;
    }

    /// <summary>The state a layer starts in; the first added state unless set.</summary>
    public LayerBuilder SetDefaultState(string name)
    {
        DefaultStateName = name;
        return this;
    }

    /// <summary>A transition checked from whatever state plays, before that state's own transitions.</summary>
    public TransitionBuilder AddAnyStateTransition(string destination)
    {
        var t = new TransitionBuilder(destination ?? "");
        AnyState.Add(t);
        return t;
    }
}
