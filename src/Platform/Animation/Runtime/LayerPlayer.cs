namespace Roamtown.Platform.Animation;

/// <summary>
/// The running state machine of one layer: the state playing, the state fading in and how far, and the
/// normalised times that advance by frame time × speed / length.
/// </summary>
internal sealed class LayerPlayer
{
    // Lets marks at the very time a state is entered (events at 0, exit time 0) count as passed.
    private const double EntryEpsilon = 1e-6;

    public LayerPlayer(AnimatorLayer layer)
    {
        Layer = layer;
        Reset();
    }

    public AnimatorLayer Layer { get; }

    public float Weight;

    public AnimatorState? Current;
    public double Time;
    private double _from;
    private bool _fresh;

    public AnimatorState? Next;
    public double NextTime;
    private double _nextFrom;
    private bool _nextFresh;

    public float Duration;
    public float Elapsed;

    /// <summary>An interrupted cross-fade fades out from the pose it had reached, frozen here.</summary>
    public bool FromSnapshot;
    public HumanPose? Snapshot, Primary, Secondary, Scratch;

    public bool InTransition => Next is not null;

    public float TransitionWeight => Next is null ? 0f : Duration <= 0f ? 1f : MathUtil.Clamp01(Elapsed / Duration);

    public void EnsurePoses()
    {
        if (Primary is not null) return;
        Snapshot = new HumanPose();
        Primary = new HumanPose();
        Secondary = new HumanPose();
        Scratch = new HumanPose();
    }

    public void Reset()
    {
        Weight = Layer.DefaultWeight;
        Play(Layer.DefaultState, 0.0);
    }

    public void Play(AnimatorState? state, double normalizedTime)
    {
        Current = state;
        Time = normalizedTime;
        _from = normalizedTime;
        _fresh = true;
        Next = null;
        FromSnapshot = false;
        Duration = Elapsed = 0f;
    }

    public void BeginTransition(AnimatorState state, float seconds, double offset)
    {
        Next = state;
        NextTime = offset;
        _nextFrom = offset;
        _nextFresh = true;
        Duration = seconds;
        Elapsed = 0f;
    }

    /// <summary>The state fading in becomes the current one (end of a cross-fade, or the dominant side of an interrupted one).</summary>
    public void PromoteNext()
    {
        if (Next is null) return;
        Current = Next;
        Time = NextTime;
        _from = _nextFrom;
        _fresh = _nextFresh;
        Next = null;
        FromSnapshot = false;
        Duration = Elapsed = 0f;
    }

    public void Advance(float dt, ParameterStore parameters, List<string> events)
    {
        if (Current is null) return;
        Step(Current, ref Time, ref _from, ref _fresh, dt, parameters, events);
        if (Next is null) return;
        Step(Next, ref NextTime, ref _nextFrom, ref _nextFresh, dt, parameters, events);
        Elapsed += dt;
        if (Elapsed >= Duration) PromoteNext();
    }

    /// <summary>The first transition that may fire now: any-state transitions first, then the current state's.</summary>
    public AnimatorTransition? FindTransition(ParameterStore parameters)
    {
        if (Current is null || Next is not null) return null;
        foreach (var t in Layer._anyState)
        {
            if (!t.CanTransitionToSelf && ReferenceEquals(t.Destination, Current)) continue;
            if (Passes(t, parameters)) return t;
        }
        foreach (var t in Current._transitions)
        {
            if (Passes(t, parameters)) return t;
        }
        return null;
    }

    public void Fire(AnimatorTransition t, ParameterStore parameters)
    {
        parameters.Consume(t._conditions);
        if (t.Duration <= 0f) Play(t.Destination, t.Offset);
        else BeginTransition(t.Destination, t.Duration, t.Offset);
    }

    public static float LengthOf(AnimatorState state, ParameterStore? parameters)
    {
        if (state.Motion is not BlendTree1D tree) return state.Length;
        float value = state._blendParameter >= 0 && parameters is not null ? parameters.Floats[state._blendParameter] : float.NegativeInfinity;
        return tree.LengthAt(value);
    }

    /// <summary>Where in its cycle (looping) or its run (clamped) a state is.</summary>
    public static float Phase(AnimatorState state, double normalizedTime) =>
        state.Loop ? (float)(normalizedTime - Math.Floor(normalizedTime)) : (float)Math.Clamp(normalizedTime, 0.0, 1.0);

    /// <summary>Whether a mark (recurring every cycle when repeating) lies in (from, to].</summary>
    public static bool Crossed(double from, double to, double mark, bool repeating)
    {
        if (!(to > from)) return false;
        if (!repeating) return from < mark && mark <= to;
        double last = Math.Floor(to - mark);
        return last >= 0 && last > Math.Floor(from - mark);
    }

    private bool Passes(AnimatorTransition t, ParameterStore parameters)
    {
        foreach (ref readonly var c in t._conditions.AsSpan())
        {
            if (!parameters.Holds(c)) return false;
        }
        if (!t.HasExitTime) return true;
        return Current!.Loop && t.ExitTime < 1f ? Crossed(_from, Time, t.ExitTime, repeating: true) : Time >= t.ExitTime;
    }

    private static void Step(AnimatorState state, ref double time, ref double from, ref bool fresh, float dt, ParameterStore parameters, List<string> events)
    {
        from = fresh ? time - EntryEpsilon : time;
        fresh = false;
        time += dt * state.Speed / LengthOf(state, parameters);
        foreach (var e in state._events)
        {
            if (Crossed(from, time, e.NormalizedTime, state.Loop)) events.Add(e.Name);
        }
    }
}
