using System.Collections;
using Roamtown.Platform;

namespace Roamtown.Game.Core;

/// <summary>
/// Sets a layer on its object (and descendants) a while after being enabled, optionally a few times more: streamed
/// prefabs arrive with whatever layer their parts were built on.
/// </summary>
public sealed class ForceLayerAfterDelay : Behaviour
{
    public string layerName = Layers.DefaultName;
    public int layerIndex = -1;
    public float initialDelay = 1f;
    public bool includeChildren = true;
    public int repeatTimes;
    public float repeatInterval = 0.1f;

    private Routine? _run;

    protected override void OnEnable() => _run = StartRoutine(Run());

    protected override void OnDisable()
    {
        StopRoutine(_run);
        _run = null;
    }

    private IEnumerator Run()
    {
        if (initialDelay > 0f) yield return Wait.Seconds(initialDelay);
        int times = Math.Max(repeatTimes + 1, 1);
        for (int i = 0; i < times; i++)
        {
            Apply();
            if (i < times - 1 && repeatInterval > 0f) yield return Wait.Seconds(repeatInterval);
        }
        _run = null;
    }

    private void Apply()
    {
        int layer = layerIndex >= 0 ? layerIndex : Layers.NameToLayer(layerName);
        if (layer < 0)
        {
            Log.Warn("[ForceLayerAfterDelay] Layer '" + layerName + "' not found, set Tags & Layers first.");
            return;
        }
        Layers.SetLayer(SceneObject, layer, includeChildren);
    }
}
