using Roamtown.Platform;

namespace Roamtown.Game.Core;

/// <summary>The object tags the game compares against; <see cref="GameVocabulary.Register"/> makes them known.</summary>
public static class GameTags
{
    public const string Interactive = "interactive";
    public const string Hint = "Hint";
    public const string PlayerFps = "PlayerFPS";
    public const string Player = "Player";
    public const string Pedestrian = "Pedestrian";
    public const string VehicleCollider = "VehicleCollider";
    public const string Checkpoint = "Checkpoint";
    /// <summary>A path that bicycles ride (their far-away mode follows only paths with it).</summary>
    public const string BikePath = "BikePath";

    internal static void Register() =>
        Tags.Register(Interactive, Hint, PlayerFps, Player, Pedestrian, VehicleCollider, Checkpoint, BikePath);
}
