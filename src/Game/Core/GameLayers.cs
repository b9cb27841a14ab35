using Roamtown.Platform;

namespace Roamtown.Game.Core;

/// <summary>The game's named layers; <see cref="GameVocabulary.Register"/> names them in the engine.</summary>
public static class GameLayers
{
    public const int InteractiveCity = 1;
    public const int Examination = 2;
    /// <summary>The walking player's own capsule: kept out of checks that look for obstacles around the player.</summary>
    public const int Player = 4;
    /// <summary>Passers-by and their capsules.</summary>
    public const int Pedestrian = 8;

    /// <summary>Trigger volumes (rooms, doorways, sensors): rays for things to use pass through them.</summary>
    public const int Volumes = 9;

    /// <summary>Lane cars, spline vehicles and bicycles.</summary>
    public const int Traffic = 10;

    /// <summary>Trigger colliders of spline-path nodes that vehicles start from.</summary>
    public const int PathNode = 11;

    public const string InteractiveCityName = "interactive_city";
    public const string ExaminationName = "Examination";
    public const string PlayerName = "Player";
    public const string PedestrianName = "Pedestrian";
    public const string VolumesName = "Volumes";
    public const string TrafficName = "Traffic";
    public const string PathNodeName = "PathNode";

    internal static void Register()
    {
        Layers.Name(InteractiveCity, InteractiveCityName);
        Layers.Name(Examination, ExaminationName);
        Layers.Name(Player, PlayerName);
        Layers.Name(Pedestrian, PedestrianName);
        Layers.Name(Volumes, VolumesName);
        Layers.Name(Traffic, TrafficName);
        Layers.Name(PathNode, PathNodeName);
    }
}
