namespace Roamtown.Platform;

/// <summary>The fixed set of object tags the game compares against.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Interactive = "interactive";
    public const string Hint = "Hint";
    public const string PlayerFps = "PlayerFPS";
    public const string Player = "Player";
    public const string Pedestrian = "Pedestrian";
    public const string VehicleCollider = "VehicleCollider";
    public const string Checkpoint = "Checkpoint";

    private static readonly HashSet<string> s_known = new(StringComparer.Ordinal)
    {
        Untagged, MainCamera, Interactive, Hint, PlayerFps, Player, Pedestrian, VehicleCollider, Checkpoint,
    };

    public static bool IsKnown(string tag) => s_known.Contains(tag);
}
