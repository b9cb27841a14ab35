using Roamtown.Platform;

namespace Roamtown.Game.Core;

/// <summary>For a button: puts the player at <see cref="spawnPoint"/> (the "stuck? back home" teleport).</summary>
public sealed class TranslateObject : Behaviour
{
    public Transform? spawnPoint;

    public void Translate()
    {
        var player = PlayerLocator.Current;
        if (player is null || !spawnPoint.Alive()) return;
        player.Transform.Position = spawnPoint.Position;
        // Out of a house without its door: the house must show its outside again.
        World.HouseInteriorExteriorController.ReconcileAll();
    }
}
