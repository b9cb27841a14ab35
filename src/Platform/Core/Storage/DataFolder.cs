namespace Roamtown.Platform;

/// <summary>The player's data folder: preferences store, logs and analytics live here.</summary>
public static class DataFolder
{
    public const string AppFolderName = "Roamtown";

    /// <summary>
    /// The full path of <paramref name="overrideDir"/> (the <c>--data-dir</c> option) or of the per-user
    /// data folder, created if missing. A folder that cannot be created is logged, not thrown: the stores
    /// opened in it fall back to memory.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
            Environment.GetEnvironmentVariable("HOME"));

    internal static string Resolve(string? overrideDir, string? localAppData, string? home)
    {
        string path = Path.GetFullPath(!string.IsNullOrWhiteSpace(overrideDir) ? overrideDir : DefaultFolder(localAppData, home));
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex)
        {
            Log.Error($"[DataFolder] Cannot create '{path}': {ex.GetType().Name}: {ex.Message}");
        }
        return path;
    }

    /// <summary>Whether a resolved folder exists and takes a file; <paramref name="reason"/> says why not.</summary>
    public static bool IsUsable(string path, out string reason)
    {
        reason = "";
        if (!Directory.Exists(path))
        {
            reason = File.Exists(path) ? "it is a file" : "it cannot be created";
            return false;
        }
        string probe = Path.Combine(path, ".probe-" + Environment.ProcessId);
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception ex)
        {
            reason = "it cannot be written (" + ex.GetType().Name + ": " + ex.Message + ")";
            return false;
        }
    }

    private static string DefaultFolder(string? localAppData, string? home)
    {
        if (!string.IsNullOrEmpty(localAppData))
            return Path.Combine(localAppData, AppFolderName);
        if (!string.IsNullOrEmpty(home))
            return Path.Combine(home, ".local", "share", AppFolderName);
        // No home at all (a bare service account): still somewhere writable rather than the working folder.
        return Path.Combine(Path.GetTempPath(), AppFolderName);
    }
}
