using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Core;

/// <summary>A billboard: while it is seen, its object turns to face the player.</summary>
public sealed class LookOnPlayer : Behaviour
{
    private Renderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<Renderer>();

    protected override void Update()
    {
        if (!_renderer.Alive() || !_renderer.IsVisible) return;
        var player = PlayerLocator.Current;
        if (player is null) return;
        var to = player.Transform.Position - Transform.Position;
        // Standing on the target (or exactly above it) gives no direction to face.
        if (to.LengthSquared() < 1e-8f) return;
        Transform.LookAt(player.Transform.Position);
    }
}
