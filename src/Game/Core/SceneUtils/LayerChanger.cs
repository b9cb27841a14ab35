using Roamtown.Platform;

namespace Roamtown.Game.Core;

/// <summary>Takes an object off the cars' layer (a prop loaded into a car) so car-layer queries stop seeing it.</summary>
public sealed class LayerChanger : Behaviour
{
    public string changedLayer = Layers.DefaultName;

    protected override void OnEnable()
    {
        if (SceneObject.Layer != Layers.Vehicle) return;
        int layer = Layers.NameToLayer(changedLayer);
        if (layer >= 0) SceneObject.Layer = layer;
    }
}
