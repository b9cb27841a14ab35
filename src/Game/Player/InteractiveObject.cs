using Roamtown.Platform;
using Roamtown.Game.Core;

namespace Roamtown.Game.Player;

/// <summary>Marks an object as usable by looking at it; its use event is wired in scene data.</summary>
public class InteractiveObject : Behaviour
{
    public readonly SceneEvent onUse = new();

    protected override void OnEnable()
    {
        // A car's own collider made usable: it keeps the car layer's tag out of the way of the ray's tag test.
        if (SceneObject.CompareTag(GameTags.Player) && SceneObject.Layer == Layers.Vehicle) SceneObject.Tag = GameTags.Interactive;
        SceneObject.Layer = GameLayers.InteractiveCity;
    }

    public virtual void Interact() => onUse.Invoke();
}

/// <summary>A usable object the quest logic tells apart from ordinary ones.</summary>
public class InteractiveObjectExt : InteractiveObject;

/// <summary>Something a use event can call on a character.</summary>
public interface IInteractable
{
    void Interact();
}
