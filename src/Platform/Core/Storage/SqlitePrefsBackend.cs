using System.Data;
using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;

namespace Roamtown.Platform;

/// <summary>
/// Preferences in one SQLite file. Each write is a single autocommit statement, i.e. its own transaction,
/// and with WAL and synchronous FULL it is on disk when the call returns. A damaged file is moved aside and
/// replaced by an empty store; a store that cannot be opened at all leaves the session in memory.
/// </summary>
public sealed class SqlitePrefsBackend : IPrefsBackend, IDisposable
{
    private readonly Lock _lock = new();
    private readonly SqliteConnection? _connection;
    private readonly Statements? _sql;
    private readonly MemoryPrefsBackend? _fallback;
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

        SqliteStoreOpener.Result opened = SqliteStoreOpener.Open(FilePath);
        if (opened.IsDamaged)
        {
            MovedAsidePath = SqliteStoreOpener.MoveAside(FilePath);
            if (MovedAsidePath is not null)
            {
                Log.Warn($"[Prefs] The store '{FilePath}' is damaged ({opened.Problem}); moved it to '{MovedAsidePath}' and started an empty store.");
                opened = SqliteStoreOpener.Open(FilePath);
            }
        }

        if (opened.Connection is not null && opened.Statements is not null)
        {
            _connection = opened.Connection;
            _sql = opened.Statements;
        }
        else
        {
            _fallback = new MemoryPrefsBackend();
            Log.Error($"[Prefs] Cannot open the store '{FilePath}' ({opened.Problem}); this session's progress is kept in memory only.");
        }
    }

    public string FilePath { get; }

    /// <summary>False when the file could not be opened and values live in memory for this session.</summary>
    public bool IsPersistent => _fallback is null;

    /// <summary>Where a damaged store file was moved on opening, or null.</summary>
    public string? MovedAsidePath { get; }

    public bool TryGetInt(string key, out int value)
    {
        if (_fallback is not null)
            return _fallback.TryGetInt(key, out value);
        lock (_lock)
        {
            using SqliteDataReader row = Read(key);
            if (row.Read() && row.GetInt32(0) == (int)PrefKind.Int && !row.IsDBNull(1))
            {
                long stored = row.GetInt64(1);
                if (stored is >= int.MinValue and <= int.MaxValue)
                {
                    value = (int)stored;
                    return true;
                }
            }
        }
        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        if (_fallback is not null)
            return _fallback.TryGetFloat(key, out value);
        lock (_lock)
        {
            using SqliteDataReader row = Read(key);
            if (row.Read() && row.GetInt32(0) == (int)PrefKind.Float)
            {
                value = row.IsDBNull(1) ? float.NaN : (float)row.GetDouble(1);
                return true;
            }
        }
        value = 0f;
        return false;
    }

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        if (_fallback is not null)
            return _fallback.TryGetString(key, out value);
        lock (_lock)
        {
            using SqliteDataReader row = Read(key);
            value = row.Read() && row.GetInt32(0) == (int)PrefKind.String
                ? row.IsDBNull(1) ? "" : row.GetString(1)
                : null;
        }
        return value is not null;
    }

    public void SetInt(string key, int value)
    {
        if (_fallback is not null)
            _fallback.SetInt(key, value);
        else
            Write(key, PrefKind.Int, value);
    }

    public void SetFloat(string key, float value)
    {
        if (_fallback is not null)
            _fallback.SetFloat(key, value);
        else
            // The driver refuses NaN; NULL under the float kind stands for it.
            Write(key, PrefKind.Float, float.IsNaN(value) ? DBNull.Value : (double)value);
    }

    public void SetString(string key, string value)
    {
        if (_fallback is not null)
            _fallback.SetString(key, value);
        else
            Write(key, PrefKind.String, value ?? "");
    }

    public bool HasKey(string key)
    {
        if (_fallback is not null)
            return _fallback.HasKey(key);
        lock (_lock)
        {
            Statements sql = Ready();
            sql.HasKey.Value = key;
            using SqliteDataReader row = sql.Has.ExecuteReader(CommandBehavior.SingleRow);
            return row.Read();
        }
    }

    public void DeleteKey(string key)
    {
        if (_fallback is not null)
        {
            _fallback.DeleteKey(key);
            return;
        }
        lock (_lock)
        {
            Statements sql = Ready();
            sql.DeleteKey.Value = key;
            sql.Delete.ExecuteNonQuery();
        }
    }

    public void DeleteAll()
    {
        if (_fallback is not null)
        {
            _fallback.DeleteAll();
            return;
        }
        lock (_lock)
            Ready().DeleteEverything.ExecuteNonQuery();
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
            _sql?.Dispose();
            _connection?.Dispose();
        }
    }

    private SqliteDataReader Read(string key)
    {
        Statements sql = Ready();
        sql.GetKey.Value = key;
        return sql.Get.ExecuteReader(CommandBehavior.SingleRow);
    }

    private void Write(string key, PrefKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            Statements sql = Ready();
            sql.SetKey.Value = key;
            sql.SetKind.Value = (int)kind;
            sql.SetValue.Value = value;
            sql.Set.ExecuteNonQuery();
        }
    }

    private Statements Ready()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _sql!;
    }
}
