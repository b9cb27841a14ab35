namespace Roamtown.Platform.Animation;

public sealed partial class Animator
{
    public int LayerCount => _layers.Length;

    public string GetLayerName(int layer) => ValidLayer(layer) ? _layers[layer].Layer.Name : "";

    public int GetLayerIndex(string name)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].Layer.Name == name) return i;
        }
        return -1;
    }

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? _layers[layer].Weight : 0f;

    /// <summary>Weight of a layer above the base one (the base layer always weighs 1).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer > 0 && layer < _layers.Length && float.IsFinite(weight)) _layers[layer].Weight = MathUtil.Clamp01(weight);
    }

    public bool HasState(int layer, int stateNameHash) => ValidLayer(layer) && _layers[layer].Layer.FindState(stateNameHash) is not null;

    /// <summary>
    /// Switches a layer to a state at once, ending any cross-fade. Layer −1 takes the first layer that has the state.
    /// Without a time, a state already playing keeps its time and another starts at 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(AnimatorHash.Of(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>
    /// Cross-fades a layer into a state over <paramref name="seconds"/>, starting it at
    /// <paramref name="normalizedTimeOffset"/>. Fading into the state already fading in changes nothing; interrupting
    /// a cross-fade fades out from the pose it had reached.
    /// </summary>
    public void CrossFade(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(AnimatorHash.Of(stateName), seconds, layer, normalizedTimeOffset, stateName);

    public void CrossFade(int stateNameHash, float seconds, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(stateNameHash, seconds, layer, normalizedTimeOffset, null);

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var l = _layers[layer];
        return l.Current is null ? default : new AnimatorStateInfo(l.Current, (float)l.Time, LayerPlayer.LengthOf(l.Current, _parameters));
    }

    /// <summary>The state fading in during a cross-fade; invalid otherwise.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var l = _layers[layer];
        return l.Next is null ? default : new AnimatorStateInfo(l.Next, (float)l.NextTime, LayerPlayer.LengthOf(l.Next, _parameters));
    }

    public bool IsInTransition(int layer) => ValidLayer(layer) && _layers[layer].InTransition;

    /// <summary>Progress of the cross-fade of a layer, 0..1; 0 when none runs.</summary>
    public float GetTransitionProgress(int layer) => ValidLayer(layer) ? _layers[layer].TransitionWeight : 0f;

    /// <summary>
    /// Back to the start: default states at time 0, default parameters and layer weights, IK goals cleared, the rig
    /// (found again) in its rest pose. Follow with <c>UpdateNow(0)</c> to show the default state's first pose.
    /// </summary>
    public void Rebind()
    {
        FindRig();
        _target = null;
        _parameters?.Reset();
        foreach (var l in _layers) l.Reset();
        _events.Clear();
        ClearIK();
        Rig?.ResetToRestPose();
    }

    /// <summary>
    /// Runs one full update now by <paramref name="deltaTime"/> seconds, whether or not the animator is enabled or seen:
    /// a zero-time update applies the present state's pose without advancing time. Ignored when called from the
    /// animator's own IK listeners or event handlers, which run inside its update.
    /// </summary>
    public void UpdateNow(float deltaTime) => Evaluate(float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f);

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!Resolve(hash, layer, name, out var player, out var state)) return;
        double time = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime)
            : ReferenceEquals(player.Current, state) ? player.Time : 0.0;
        player.Play(state, time);
    }

    private void CrossFade(int hash, float seconds, int layer, float offset, string? name)
    {
        if (!Resolve(hash, layer, name, out var player, out var state)) return;
        offset = float.IsFinite(offset) ? MathF.Max(0f, offset) : 0f;
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            player.Play(state, offset);
            return;
        }
        if (ReferenceEquals(player.Next, state)) return;
        if (player.InTransition)
        {
            if (Rig is not null)
            {
                player.EnsurePoses();
                SampleLayer(player);
                player.Snapshot!.CopyFrom(player.Primary!);
            }
            bool snapshot = Rig is not null;
            if (player.TransitionWeight >= 0.5f) player.PromoteNext();
            player.FromSnapshot = snapshot;
        }
        player.BeginTransition(state, seconds, offset);
    }

    private bool Resolve(int hash, int layer, string? name, out LayerPlayer player, out AnimatorState state)
    {
        player = null!;
        state = null!;
        var c = _controller;
        if (c is null) return false;
        if (layer >= _layers.Length || layer < -1)
        {
            if (c.FirstReport(WarningKind.UnknownLayer, layer)) c.Warn("layer " + layer + " does not exist");
            return false;
        }
        int from = layer < 0 ? 0 : layer, to = layer < 0 ? _layers.Length - 1 : layer;
        for (int i = from; i <= to; i++)
        {
            var found = _layers[i].Layer.FindState(hash);
            if (found is null) continue;
            player = _layers[i];
            state = found;
            return true;
        }
        if (c.FirstReport(WarningKind.UnknownState, hash)) c.Warn("state " + Describe(hash, name) + " does not exist" + (layer < 0 ? "" : " in layer " + layer));
        return false;
    }

    private bool ValidLayer(int layer) => layer >= 0 && layer < _layers.Length;
}
