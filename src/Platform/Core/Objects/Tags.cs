namespace Roamtown.Platform;

/// <summary>
/// The known object tags. The engine knows the ones it reads itself; the game adds its own with
/// <see cref="Register"/> at start. Setting an unknown tag is refused.
/// </summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";

    private static readonly HashSet<string> s_known = new(StringComparer.Ordinal) { Untagged, MainCamera };
    private static readonly Lock s_lock = new();

    public static bool IsKnown(string tag)
    {
        lock (s_lock) return s_known.Contains(tag);
    }

    /// <summary>Makes tags known; registering one twice is harmless.</summary>
    public static void Register(params string[] tags)
    {
        lock (s_lock)
        {
            foreach (var t in tags) if (!string.IsNullOrEmpty(t)) s_known.Add(t);
        }
    }
}
