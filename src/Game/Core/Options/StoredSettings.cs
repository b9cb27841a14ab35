using Roamtown.Platform;

namespace Roamtown.Game.Core;

/// <summary>Applies the stored settings when its scene starts (after every Awake, so the game controller is known).</summary>
public sealed class StoredSettings : Behaviour
{
    protected override void Start() => GameSettings.ApplyStored();
}
