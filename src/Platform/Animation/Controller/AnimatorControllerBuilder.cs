/*
 * Collects parameters and layers through chained calls, then turns them into an AnimatorController
 * in one pass. The Add methods and the layer, state and transition builders only record
 * definitions; names are checked and resolved in Build, so a transition may name a state or
 * parameter that is added after it. Build makes the parameters first, because states and
 * transitions store parameter indices, then each layer in order. One list of property slots runs
 * through all layers, so their states share its indices. Bad content is logged and then skipped or
 * replaced with a fallback value.
 */
namespace Roamtown.Platform.Animation;

/// <summary>
/// Builds a controller in code. Names are resolved by <see cref="Build"/>: a transition to an unknown state or on
/// an unknown parameter is logged and left out, so a typo in content never stops the game.
/// </summary>
public sealed class AnimatorControllerBuilder
{
    private static readonly TaggedLog s_log = Log.Tagged("Animator");

    private readonly string _name;
    private readonly List<ParameterDef> _parameters = [];
    /// <summary>
    /// The position here becomes the layer's index, and AnimatorLayer gives index 0 a weight of 1
    /// whatever was asked for.
    /// </summary>
    private readonly List<LayerBuilder> _layers = [];

    public AnimatorControllerBuilder(string name) => _name = name ?? "";

    public AnimatorControllerBuilder AddFloat(string name, float defaultValue = 0f) => Add(name, AnimatorParameterType.Float, defaultValue, 0, false);

    public AnimatorControllerBuilder AddInt(string name, int defaultValue = 0) => Add(name, AnimatorParameterType.Int, 0f, defaultValue, false);

    public AnimatorControllerBuilder AddBool(string name, bool defaultValue = false) => Add(name, AnimatorParameterType.Bool, 0f, 0, defaultValue);

    public AnimatorControllerBuilder AddTrigger(string name) => Add(name, AnimatorParameterType.Trigger, 0f, 0, false);

    /// <summary>Adds a layer; the first one is the base layer and always weighs 1.</summary>
    public LayerBuilder AddLayer(string name, float weight = 1f, bool ikPass = false, AvatarMask? mask = null)
    {
        // The finite check comes before the clamp so that NaN or infinity falls back to full
        // weight.
        var layer = new LayerBuilder(name ?? "", MathUtil.Clamp01(float.IsFinite(weight) ? weight : 1f), ikPass, mask ?? AvatarMask.All);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>
    /// Reads the recorded definitions without changing them, so a second call makes a separate
    /// controller with its own states and transitions.
    /// </summary>
    public AnimatorController Build()
    {
        var parameters = BuildParameters();
        var byHash = new Dictionary<int, AnimatorParameter>();
        foreach (var p in parameters) byHash[p.NameHash] = p;

        // Filled by BuildState as layers are built, so it is copied into the controller only after
        // the last layer.
        var slots = new List<PropertySlot>();
        var layers = new AnimatorLayer[_layers.Count];
        for (int li = 0; li < _layers.Count; li++)
        {
            layers[li] = BuildLayer(_layers[li], li, byHash, slots);
        }
        return new AnimatorController(_name, parameters, layers, slots.ToArray());
    }

    /// <summary>
    /// Every typed Add method ends here, passing zero or false for the defaults its type does not
    /// use. A nameless parameter is dropped but the chain goes on; a non-finite float default
    /// becomes 0.
    /// </summary>
    private AnimatorControllerBuilder Add(string name, AnimatorParameterType type, float f, int i, bool b)
    {
        if (string.IsNullOrEmpty(name)) Error("a parameter without a name is ignored");
        else _parameters.Add(new ParameterDef(name, type, float.IsFinite(f) ? f : 0f, i, b));
        return this;
    }

    /// <summary>
    /// Keeps the first definition of each name hash, the key the controller looks parameters up by.
    /// The index is the count of those kept, so it matches the array position: Speed, Speed, Jump
    /// gives Speed 0 and Jump 1.
    /// </summary>
    private AnimatorParameter[] BuildParameters()
    {
        var list = new List<AnimatorParameter>();
        var seen = new HashSet<int>();
        foreach (var d in _parameters)
        {
            if (!seen.Add(AnimatorHash.Of(d.Name)))
            {
                Error("duplicate parameter \"" + d.Name + "\" is ignored");
                continue;
            }
            list.Add(new AnimatorParameter(d.Name, d.Type, d.Float, d.Int, d.Bool, list.Count));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Works in two passes: all states are made first, then the transitions, which need the
    /// finished state objects as destinations.
    /// </summary>
    private AnimatorLayer BuildLayer(LayerBuilder lb, int index, Dictionary<int, AnimatorParameter> parameters, List<PropertySlot> slots)
    {
        var layer = new AnimatorLayer(lb.Name, index, lb.Weight, lb.IKPass, lb.Mask);
        var states = new List<AnimatorState>();
        // Pairs each kept state with its builder, since skipped duplicates shift the indices. With
        // Idle, Idle, Walk, Walk is third in the builder but has state index 1. The transitions of
        // a skipped duplicate are dropped with it.
        var built = new List<(StateBuilder def, AnimatorState state)>();
        foreach (var sb in lb.States)
        {
            if (states.Exists(s => s.Name == sb.Name))
            {
                Error("duplicate state \"" + sb.Name + "\" in layer \"" + lb.Name + "\" is ignored");
                continue;
            }
            var state = BuildState(sb, lb.Name, index, states.Count, parameters, slots);
            states.Add(state);
            built.Add((sb, state));
        }
        // Must be set before any transition is built, because BuildTransition looks destinations
        // up in this array.
        layer._states = states.ToArray();

        foreach (var (def, state) in built)
        {
            var transitions = new List<AnimatorTransition>();
            foreach (var tb in def.Transitions)
            {
                var t = BuildTransition(tb, layer, parameters, isAnyState: false, "from \"" + state.Name + "\"");
                if (t is not null) transitions.Add(t);
            }
            state._transitions = transitions.ToArray();
        }

        var any = new List<AnimatorTransition>();
        foreach (var tb in lb.AnyState)
        {
            var t = BuildTransition(tb, layer, parameters, isAnyState: true, "from any state");
            if (t is not null) any.Add(t);
        }
        layer._anyState = any.ToArray();

        // The first kept state stands unless a known name replaces it; a layer without states has
        // a null default.
        layer.DefaultState = states.Count == 0 ? null : states[0];
        if (lb.DefaultStateName is not null)
        {
            var named = states.Find(s => s.Name == lb.DefaultStateName);
            if (named is null) Error("default state \"" + lb.DefaultStateName + "\" of layer \"" + lb.Name + "\" does not exist");
            else layer.DefaultState = named;
        }
        return layer;
    }

    private AnimatorState BuildState(StateBuilder sb, string layerName, int layerIndex, int index, Dictionary<int, AnimatorParameter> parameters,
        List<PropertySlot> slots)
    {
        // An explicit length wins, then the motion's default, then 1 second.
        float length = sb.Length ?? sb.Motion?.DefaultLength ?? 1f;
        // Written as a negated comparison so that NaN, which fails every comparison, is caught
        // too.
        if (!(length >= StateBuilder.MinLength))
        {
            Error("state \"" + sb.Name + "\" has length " + length + "; using " + StateBuilder.MinLength + " s");
            length = StateBuilder.MinLength;
        }
        float speed = sb.Speed;
        if (!(speed >= 0f) || !float.IsFinite(speed))
        {
            Error("state \"" + sb.Name + "\" has speed " + speed + "; using 0");
            speed = 0f;
        }
        // Sorts a copy by time, leaving the builder's list as it was; the order of events with
        // equal times is not guaranteed.
        var events = sb.Events.ToArray();
        Array.Sort(events, (a, b) => a.NormalizedTime.CompareTo(b.NormalizedTime));
        var state = new AnimatorState(sb.Name, layerName, layerIndex, index, sb.Motion, length, sb.Loop ?? sb.Motion?.DefaultLoop ?? true, speed, events);

        if (sb.Motion is BlendTree1D tree)
        {
            // On failure the blend parameter index keeps its initial -1.
            if (parameters.TryGetValue(AnimatorHash.Of(tree.Parameter), out var p) && p.Type == AnimatorParameterType.Float) state._blendParameter = p.Index;
            else Error("blend tree of state \"" + sb.Name + "\" needs a float parameter \"" + tree.Parameter + "\"; it stays at its first motion");
        }
        if (sb.Motion is PropertyClip clip)
        {
            // Maps each track of the clip to a controller-wide slot, reusing one with the same
            // property and kind. If the slots hold A and B and the clip animates B and C of the
            // same kind, C is appended and the map is 1, 2. One property name used as both float
            // and colour takes two slots.
            var map = new int[clip.Tracks.Count];
            for (int i = 0; i < map.Length; i++)
            {
                var track = clip.Tracks[i];
                var slot = new PropertySlot(track.Property, track.Kind);
                int at = slots.IndexOf(slot);
                if (at < 0)
                {
                    at = slots.Count;
                    slots.Add(slot);
                }
                map[i] = at;
            }
            state._propertySlots = map;
        }
        return state;
    }

    /// <summary>
    /// Returns null when the transition must be left out; the caller then skips it and keeps the
    /// others in order.
    /// </summary>
    private AnimatorTransition? BuildTransition(TransitionBuilder tb, AnimatorLayer layer, Dictionary<int, AnimatorParameter> parameters,
        bool isAnyState, string origin)
    {
        string where = "transition " + origin + " to \"" + tb.Destination + "\" in layer \"" + layer.Name + "\"";
        var destination = Array.Find(layer._states, s => s.Name == tb.Destination);
        if (destination is null)
        {
            Error(where + ": no such state; transition left out");
            return null;
        }
        // One bad condition drops the whole transition, since leaving out just that condition
        // would let it fire more easily than intended.
        var conditions = new AnimatorCondition[tb.Conditions.Count];
        for (int i = 0; i < conditions.Length; i++)
        {
            var (name, mode, threshold) = tb.Conditions[i];
            if (!parameters.TryGetValue(AnimatorHash.Of(name), out var p))
            {
                Error(where + ": unknown parameter \"" + name + "\"; transition left out");
                return null;
            }
            if (!AnimatorCondition.Accepts(p.Type, mode))
            {
                Error(where + ": " + mode + " does not apply to " + p.Type + " parameter \"" + name + "\"; transition left out");
                return null;
            }
            conditions[i] = new AnimatorCondition(name, mode, threshold, p.Index, p.Type);
        }
        // An exit time does not exempt an any-state transition from this check.
        if (isAnyState && conditions.Length == 0)
        {
            Error(where + ": an any-state transition without conditions would fire every frame; transition left out");
            return null;
        }
        // MathF.Max passes NaN through, so finiteness is tested first. Negative and non-finite
        // values become 0, which for the duration means an immediate switch.
        float duration = float.IsFinite(tb.DurationSeconds) ? MathF.Max(0f, tb.DurationSeconds) : 0f;
        float offset = float.IsFinite(tb.OffsetTime) ? MathF.Max(0f, tb.OffsetTime) : 0f;
        float exit = float.IsFinite(tb.Exit) ? MathF.Max(0f, tb.Exit) : 0f;
        return new AnimatorTransition(destination, conditions, isAnyState, tb.HasExitTime, exit, duration, offset, tb.AllowSelf);
    }

    /// <summary>
    /// Only logs; the calling code must itself skip the item or choose the fallback.
    /// </summary>
    private void Error(string message) => s_log.Error("controller \"" + _name + "\": " + message);

    private readonly record struct ParameterDef(string Name, AnimatorParameterType Type, float Float, int Int, bool Bool);
}
