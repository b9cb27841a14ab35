/*
 * Runs one animator update. Tick decides from the culling mode whether to evaluate and whether to
 * pose; Evaluate then advances the layers and, only when posing, samples them into the rig, mixes
 * properties and calls the IK listeners. The layer players hold playback state and pose buffers,
 * while _events collects names during the advance and is emptied after dispatch. Exceptions from
 * listeners, handlers and the property target are logged, so the rest of the update still runs.
 */
namespace Roamtown.Platform.Animation;

public sealed partial class Animator
{
    private readonly List<string> _events = [];
    private HumanPose? _final;
    /// <summary>
    /// True while Evaluate runs, so a listener or handler that calls UpdateNow returns at once
    /// instead of recursing.
    /// </summary>
    private bool _evaluating;

    /// <summary>The module's per-frame update.</summary>
    internal void Tick(float deltaTime)
    {
        if (CullingMode == AnimatorCullingMode.AlwaysAnimate)
        {
            Evaluate(deltaTime, pose: true);
            return;
        }
        bool visible = Visible;
        // Here time stops as well; in the remaining case an unseen animator still advances its
        // states and sends events, only without posing.
        if (CullingMode == AnimatorCullingMode.CullCompletely && !visible) return;
        Evaluate(deltaTime, pose: visible);
    }

    // State machine, then poses and properties, then the IK pass, then the events of the frame.
    private void Evaluate(float deltaTime, bool pose = true)
    {
        if (_evaluating) return;
        _evaluating = true;
        try
        {
            var rig = pose ? Rig : null;
            if (_parameters is not null)
            {
                float dt = deltaTime * _speed;
                foreach (var layer in _layers)
                {
                    layer.Advance(dt, _parameters, _events);
                    // Looked up after the advance and at most once per layer and update, so a
                    // transition fired here already shows in this frame's pose.
                    var t = layer.FindTransition(_parameters);
                    if (t is not null) layer.Fire(t, _parameters);
                }
                if (rig is not null) PoseRig(rig);
                if (_mixer is not null && pose) ApplyProperties(_mixer);
                for (int i = 0; i < _layers.Length && pose; i++)
                {
                    if (_layers[i].Layer.IKPass) CallIKListeners(i);
                }
            }
            if (rig is not null) ApplyIK(rig);
            // Runs even when nothing was posed, so weights set for a skipped frame do not carry
            // over into a later one.
            ClearIK();
            DispatchEvents();
        }
        finally
        {
            _evaluating = false;
        }
    }

    private void PoseRig(HumanoidRig rig)
    {
        var final = _final ??= new HumanPose();
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = _layers[i];
            layer.EnsurePoses();
            float coverage = SampleLayer(layer);
            if (i == 0)
            {
                // Whatever the base layer does not cover (an empty state fading in or out) shows the rest pose.
                final.CopyFrom(layer.Primary!);
                final.TowardsRest(1f - coverage);
            }
            else
            {
                // Upper layers go over the result so far in index order; a layer at weight 0.5
                // whose states cover 0.5 counts for 0.25 within its mask.
                final.BlendOver(layer.Primary!, layer.Weight * coverage, layer.Layer.Mask);
            }
        }
        rig.ApplyPose(final);
    }

    /// <summary>Samples a layer's blend of its states into its primary pose; returns how much of it the states cover.</summary>
    private float SampleLayer(LayerPlayer layer)
    {
        var primary = layer.Primary!;
        // After an interrupted cross-fade the outgoing side is the frozen snapshot, not a state
        // that still plays.
        bool hasCurrent = layer.FromSnapshot
            ? Copy(layer.Snapshot!, primary)
            : layer.Current is not null && SampleState(layer.Current, layer.Time, primary, layer.Scratch!);
        if (layer.Next is null) return hasCurrent ? 1f : 0f;

        float w = layer.TransitionWeight;
        bool hasNext = SampleState(layer.Next, layer.NextTime, layer.Secondary!, layer.Scratch!);
        if (hasCurrent && hasNext)
        {
            HumanPose.Blend(primary, layer.Secondary!, w, primary);
            return 1f;
        }
        // Only one side has a pose, so its share of the fade becomes the coverage: at weight 0.25
        // an incoming clip alone returns 0.25, an outgoing one alone 0.75.
        if (hasNext)
        {
            primary.CopyFrom(layer.Secondary!);
            return w;
        }
        return hasCurrent ? 1f - w : 0f;
    }

    private static bool Copy(HumanPose from, HumanPose to)
    {
        to.CopyFrom(from);
        return true;
    }

    private bool SampleState(AnimatorState state, double time, HumanPose pose, HumanPose scratch)
    {
        float phase = LayerPlayer.Phase(state, time);
        switch (state.Motion)
        {
            case PoseClip clip:
                clip.Sample(phase, pose);
                return true;
            case BlendTree1D tree:
                float value = state._blendParameter >= 0 ? _parameters!.Floats[state._blendParameter] : float.NegativeInfinity;
                return tree.Sample(value, phase, pose, scratch);
            // A state without a clip or tree leaves the pose buffer untouched; false tells the
            // caller not to use its contents.
            default:
                return false;
        }
    }

    private void ApplyProperties(PropertyMixer mixer)
    {
        var target = PropertyTarget();
        if (target is null) return;
        mixer.Clear();
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = _layers[i];
            float lw = i == 0 ? 1f : layer.Weight, w = layer.TransitionWeight;
            // The layer weight is split across the fade: at layer weight 0.5 and transition weight
            // 0.25 the current state adds 0.375 and the next 0.125.
            mixer.Add(layer.Current, layer.Time, lw * (1f - w));
            mixer.Add(layer.Next, layer.NextTime, lw * w);
        }
        try { mixer.Apply(target); }
        catch (Exception e) { ReportListenerFailure("property target", e); }
    }

    private IAnimatedPropertyTarget? PropertyTarget()
    {
        // The target is cached; a destroyed component is dropped here so that the next line
        // searches again.
        if (_target is Component c && c.IsDestroyed) _target = null;
        return _target ??= GetComponent<IAnimatedPropertyTarget>();
    }

    private void CallIKListeners(int layerIndex)
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not IAnimatorIKListener listener || !c.IsActiveAndEnabled) continue;
            try { listener.OnAnimatorIK(layerIndex); }
            catch (Exception e) { ReportListenerFailure(c.GetType().Name + ".OnAnimatorIK", e); }
        }
        for (int i = 0; i < _externalIK.Count; i++)
        {
            var listener = _externalIK[i];
            // A listener that is not a component has no active state to check and is called
            // regardless.
            if (listener is Component c && !c.IsActiveAndEnabled) continue;
            try { listener.OnAnimatorIK(layerIndex); }
            catch (Exception e) { ReportListenerFailure(listener.GetType().Name + ".OnAnimatorIK", e); }
        }
    }

    private void DispatchEvents()
    {
        if (_events.Count == 0) return;
        var components = SceneObject.Components;
        // The count is read again on each turn, so a handler that calls Rebind, which clears the
        // list, ends the loop after the current event.
        for (int e = 0; e < _events.Count; e++)
        {
            string name = _events[e];
            // Calling the handlers one by one keeps a throwing handler from stopping those after
            // it.
            foreach (var handler in Delegate.EnumerateInvocationList(OnAnimationEvent))
            {
                try { handler(name); }
                catch (Exception ex) { ReportListenerFailure("animation event \"" + name + "\"", ex); }
            }
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not IAnimationEventReceiver receiver || !c.IsActiveAndEnabled) continue;
                try { receiver.OnAnimationEvent(name); }
                catch (Exception ex) { ReportListenerFailure(c.GetType().Name + ".OnAnimationEvent", ex); }
            }
        }
        _events.Clear();
    }

    private void ReportListenerFailure(string what, Exception e) => s_log.Error(what + " on " + Name + " failed: " + e);
}
