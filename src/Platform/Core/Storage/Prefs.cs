namespace Roamtown.Platform;

/// <summary>
/// The key-value preferences store the game saves its progress in. Until the host opens the real store
/// (<see cref="OpenDefault"/>) values live in memory. A failing backend never reaches the game: the call
/// answers its default or does nothing, and each kind of failure is logged once.
/// </summary>
public static class Prefs
{
    public const string DefaultFileName = "prefs.db";

    private static readonly Lock _lock = new();
    private static readonly HashSet<string> _reportedFailures = new(StringComparer.Ordinal);
    private static IPrefsBackend _backend = new MemoryPrefsBackend();
    // Only a store that Prefs opened itself is closed by Prefs when it is replaced.
    private static IDisposable? _owned;

    public static IPrefsBackend Backend => Volatile.Read(ref _backend);

    /// <summary>Writes and deletions made through this class since the process started (watched by tooling).</summary>
    public static long WriteCount => Interlocked.Read(ref s_writes);

    private static long s_writes;

    /// <summary>Switches the backend. The previous one is left open unless <see cref="OpenDefault"/> made it.</summary>
    public static void Use(IPrefsBackend backend)
    {
        if (backend is null)
        {
            Log.Error("[Prefs] Use(null) ignored; the current store stays.");
            return;
        }
        Replace(backend, owned: null);
    }

    /// <summary>Opens (or recovers) the SQLite store at &lt;dataDir&gt;/prefs.db and makes it current.</summary>
    public static SqlitePrefsBackend OpenDefault(string dataDir)
    {
        // The file is locked while open: the store opened before is closed first so it can be opened again.
        Close();
        var store = new SqlitePrefsBackend(Path.Combine(dataDir, DefaultFileName));
        Replace(store, owned: store);
        return store;
    }

    /// <summary>Closes the store <see cref="OpenDefault"/> opened (checkpointed, nothing left beside the file); values live in memory again.</summary>
    public static void Close()
    {
        lock (_lock)
        {
            if (_owned is null) return;
        }
        Replace(new MemoryPrefsBackend(), owned: null);
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        try
        {
            return Backend.TryGetInt(key, out int value) ? value : defaultValue;
        }
        catch (Exception ex)
        {
            Report(nameof(GetInt), key, ex);
            return defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        try
        {
            return Backend.TryGetFloat(key, out float value) ? value : defaultValue;
        }
        catch (Exception ex)
        {
            Report(nameof(GetFloat), key, ex);
            return defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        try
        {
            return Backend.TryGetString(key, out string? value) ? value : defaultValue;
        }
        catch (Exception ex)
        {
            Report(nameof(GetString), key, ex);
            return defaultValue;
        }
    }

    public static bool HasKey(string key)
    {
        try
        {
            return Backend.HasKey(key);
        }
        catch (Exception ex)
        {
            Report(nameof(HasKey), key, ex);
            return false;
        }
    }

    public static void SetInt(string key, int value)
    {
        try
        {
            Interlocked.Increment(ref s_writes);
            Backend.SetInt(key, value);
        }
        catch (Exception ex)
        {
            Report(nameof(SetInt), key, ex);
        }
    }

    public static void SetFloat(string key, float value)
    {
        try
        {
            Interlocked.Increment(ref s_writes);
            Backend.SetFloat(key, value);
        }
        catch (Exception ex)
        {
            Report(nameof(SetFloat), key, ex);
        }
    }

    public static void SetString(string key, string value)
    {
        try
        {
            Interlocked.Increment(ref s_writes);
            Backend.SetString(key, value ?? "");
        }
        catch (Exception ex)
        {
            Report(nameof(SetString), key, ex);
        }
    }

    public static void DeleteKey(string key)
    {
        try
        {
            Interlocked.Increment(ref s_writes);
            Backend.DeleteKey(key);
        }
        catch (Exception ex)
        {
            Report(nameof(DeleteKey), key, ex);
        }
    }

    public static void DeleteAll()
    {
        try
        {
            Interlocked.Increment(ref s_writes);
            Backend.DeleteAll();
        }
        catch (Exception ex)
        {
            Report(nameof(DeleteAll), null, ex);
        }
    }

    /// <summary>Every write is already durable when it returns; kept so callers can state the intent.</summary>
    public static void Save()
    {
        try
        {
            Backend.Save();
        }
        catch (Exception ex)
        {
            Report(nameof(Save), null, ex);
        }
    }

    private static void Replace(IPrefsBackend backend, IDisposable? owned)
    {
        IDisposable? previous;
        lock (_lock)
        {
            previous = ReferenceEquals(_owned, backend) ? null : _owned;
            _owned = owned;
            Volatile.Write(ref _backend, backend);
            // A new store gets its own chance to report each failure.
            _reportedFailures.Clear();
        }
        previous?.Dispose();
    }

    private static void Report(string operation, string? key, Exception ex)
    {
        string kind = ex is Microsoft.Data.Sqlite.SqliteException sql
            ? ex.GetType().Name + ":" + sql.SqliteErrorCode
            : ex.GetType().Name;
        lock (_lock)
        {
            if (!_reportedFailures.Add(kind))
                return;
        }
        string where = key is null ? operation : $"{operation}(\"{key}\")";
        Log.Error($"[Prefs] {where} failed: {ex.GetType().Name}: {ex.Message} (further {kind} failures are not logged)");
    }
}
