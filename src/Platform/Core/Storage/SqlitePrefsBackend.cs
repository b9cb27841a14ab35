using System.Diagnostics.CodeAnalysis;

namespace Roamtown.Platform;

/// <summary>
/// Preferences in one SQLite file. Each write is a single autocommit statement, i.e. its own transaction,
/// and with WAL and synchronous FULL it is on disk when the call returns. Reads are served from a mirror
/// loaded on opening and updated only after a write commits, so per-frame reads cost no allocation.
/// A damaged file is moved aside and replaced by an empty store; a store that cannot be opened at all
/// leaves the session in memory.
/// </summary>
public sealed class SqlitePrefsBackend : IPrefsBackend, IDisposable
{
    private readonly Lock _lock = new();
    private readonly MemoryPrefsBackend _values = new();
    private readonly Statements? _sql;
    private readonly FileStream? _lockFile;
    private bool _disposed;

    public SqlitePrefsBackend(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception ex)
        {
            Log.Error($"[Prefs] Cannot create the folder of '{FilePath}': {ex.Message}");
        }

        // One process per store: a second one would overwrite the first one's progress with its own.
        _lockFile = FileLock.TryAcquire(FilePath + ".lock", out string? holder);
        if (_lockFile is null)
        {
            LockedByAnotherProcess = holder is not null;
            Log.Error($"[Prefs] The store '{FilePath}' is in use by another process{(holder is { Length: > 0 } ? " (" + holder + ")" : "")}; this session's progress is kept in memory only.");
            return;
        }

        SqliteStoreOpener.Result opened = SqliteStoreOpener.Open(FilePath, _values);
        if (opened.IsDamaged)
        {
            MovedAsidePath = SqliteStoreOpener.MoveAside(FilePath);
            if (MovedAsidePath is not null)
            {
                Log.Warn($"[Prefs] The store '{FilePath}' is damaged ({opened.Problem}); moved it to '{MovedAsidePath}' and started an empty store.");
                _values.DeleteAll();
                opened = SqliteStoreOpener.Open(FilePath, _values);
            }
        }

        _sql = opened.Statements;
        if (_sql is null)
        {
            _values.DeleteAll();
            Log.Error($"[Prefs] Cannot open the store '{FilePath}' ({opened.Problem}); this session's progress is kept in memory only.");
        }
    }

    public string FilePath { get; }

    /// <summary>False when the file could not be opened and values live in memory for this session.</summary>
    public bool IsPersistent => _sql is not null;

    /// <summary>True when another process holds this store open: this one runs in memory.</summary>
    public bool LockedByAnotherProcess { get; }

    /// <summary>Where a damaged store file was moved on opening, or null.</summary>
    public string? MovedAsidePath { get; }

    public bool TryGetInt(string key, out int value)
    {
        ThrowIfDisposed();
        return _values.TryGetInt(key, out value);
    }

    public bool TryGetFloat(string key, out float value)
    {
        ThrowIfDisposed();
        return _values.TryGetFloat(key, out value);
    }

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        ThrowIfDisposed();
        return _values.TryGetString(key, out value);
    }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return _values.HasKey(key);
    }

    public void SetInt(string key, int value)
    {
        lock (_lock)
        {
            Write(key, PrefKind.Int, value);
            _values.SetInt(key, value);
        }
    }

    public void SetFloat(string key, float value)
    {
        lock (_lock)
        {
            // The driver refuses NaN; NULL under the float kind stands for it.
            Write(key, PrefKind.Float, float.IsNaN(value) ? DBNull.Value : (double)value);
            _values.SetFloat(key, value);
        }
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        lock (_lock)
        {
            Write(key, PrefKind.String, value);
            _values.SetString(key, value);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            ThrowIfDisposed();
            if (_sql is not null)
            {
                _sql.DeleteKey.Value = key;
                _sql.Delete.ExecuteNonQuery();
            }
            _values.DeleteKey(key);
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            ThrowIfDisposed();
            _sql?.DeleteEverything.ExecuteNonQuery();
            _values.DeleteAll();
        }
    }

    public void Save()
    {
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
                return;
            _disposed = true;
            if (_sql is not null)
            {
                // Checkpoint and close: the file alone then holds everything and no -wal is left behind.
                try
                {
                    _sql.Checkpoint();
                }
                catch (Exception ex)
                {
                    Log.Warn($"[Prefs] Checkpoint of '{FilePath}' on closing failed: {ex.GetType().Name}: {ex.Message}");
                }
                _sql.Dispose();
            }
            FileLock.Release(_lockFile);
        }
    }

    private void Write(string key, PrefKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        if (_sql is null)
            return;
        _sql.SetKey.Value = key;
        _sql.SetKind.Value = (int)kind;
        _sql.SetValue.Value = value;
        _sql.Set.ExecuteNonQuery();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed), this);
}
