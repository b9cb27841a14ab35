using Roamtown.Platform;

namespace Roamtown.Game.Core;

/// <summary>Relays its own enabling and disabling to events wired in scene data.</summary>
public sealed class UniversalEvents : Behaviour
{
    public readonly SceneEvent onEnable = new();
    public readonly SceneEvent onDisable = new();

    protected override void OnEnable() => onEnable.Invoke();

    protected override void OnDisable() => onDisable.Invoke();
}
