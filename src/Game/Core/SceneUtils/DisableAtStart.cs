using Roamtown.Platform;

namespace Roamtown.Game.Core;

/// <summary>Editor-only helpers (spawn markers and the like) hide themselves once the game runs.</summary>
public sealed class DisableAtStart : Behaviour
{
    protected override void Start() => SceneObject.SetActive(false);
}
