using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Roamtown.Platform;

/// <summary>Opens, checks and prepares a preferences file; moves a damaged one aside.</summary>
internal static class SqliteStoreOpener
{
    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_NOTADB = 26;

    internal readonly record struct Result(Statements? Statements, bool IsDamaged, string Problem);

    private const string MetaTable = "store_meta";

    /// <summary>Opens the file and loads every stored value into <paramref name="values"/>.</summary>
    internal static Result Open(string path, MemoryPrefsBackend values)
    {
        // A log left beside the file is replayed on opening: first make sure it is this store's own. Both reads are
        // read-only, so closing them cannot checkpoint another store's pages into this file.
        if (LeftoverLog(path) && ReadStoreId(path, withoutLog: true) is { } fileId && ReadStoreId(path, withoutLog: false) != fileId)
        {
            Log.Warn($"[Prefs] The write-ahead log beside '{path}' belongs to another store; it is moved aside, not replayed.");
            MoveForeignLogAside(path);
        }
        return OpenChecked(path, values);
    }

    private static Result OpenChecked(string path, MemoryPrefsBackend values)
    {
        SqliteConnection? connection = null;
        try
        {
            string connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = 1,
            }.ToString();
            connection = new SqliteConnection(connectionString);
            connection.Open();
            // Another program holding the write lock stalls a write for a quarter second at most, never freezes the game.
            Execute(connection, "PRAGMA busy_timeout=250;");

            // Open succeeds on any file; the first statement is what finds a damaged one.
            string check = QuickCheck(connection);
            if (check != "ok")
                return Damaged(connection, "quick_check: " + check);

            string mode = Scalar(connection, "PRAGMA journal_mode=WAL;");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warn($"[Prefs] The store '{path}' runs in journal mode '{mode}' instead of WAL.");
            Execute(connection, "PRAGMA synchronous=FULL;");
            Execute(connection, """
                CREATE TABLE IF NOT EXISTS prefs (
                    key TEXT PRIMARY KEY NOT NULL,
                    kind INTEGER NOT NULL,
                    value
                ) WITHOUT ROWID;
                """);
            Execute(connection, "CREATE TABLE IF NOT EXISTS " + MetaTable + " (id TEXT NOT NULL, opened INTEGER NOT NULL DEFAULT 0);");
            if (StoreId(connection) is null)
                Execute(connection, "INSERT INTO " + MetaTable + " (id) VALUES ('" + Guid.NewGuid().ToString("N") + "');");
            // Start this session's log from an empty one whose first page carries the store's identity, so that
            // a log put beside another store can be told from this store's own.
            Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE);");
            Execute(connection, "UPDATE " + MetaTable + " SET opened = opened + 1;");
            Statements statements = PrepareStatements(connection);
            try
            {
                LoadAll(connection, values);
            }
            catch
            {
                statements.Dispose();
                throw;
            }
            return new Result(statements, false, "");
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            return Damaged(connection, $"SQLite error {ex.SqliteErrorCode}: {ex.Message}");
        }
        catch (Exception ex)
        {
            connection?.Dispose();
            return new Result(null, false, $"{ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>
    /// Moves the file and its -wal/-shm to &lt;name&gt;.corrupt-&lt;stamp&gt; (keeping the pair openable
    /// together); returns the new path, or null when the file could not be moved.
    /// </summary>
    internal static string? MoveAside(string path)
    {
        // Pooled connections would keep the files open.
        SqliteConnection.ClearAllPools();
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target); n++)
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (File.Exists(path))
                File.Move(path, target);
            foreach (string suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, target + suffix);
            }
            return target;
        }
        catch (Exception ex)
        {
            Log.Error($"[Prefs] Cannot move the damaged store '{path}' aside: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    private static Statements PrepareStatements(SqliteConnection connection)
    {
        try
        {
            return new Statements(connection);
        }
        catch (SqliteException ex)
        {
            // A prefs table of another shape: not ours to repair, so it goes aside with the rest.
            throw new SqliteException("unexpected table layout: " + ex.Message, SQLITE_CORRUPT);
        }
    }

    private static bool LeftoverLog(string path)
    {
        try
        {
            return File.Exists(path) && File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static string? StoreId(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT id FROM " + MetaTable + " LIMIT 1;";
        return command.ExecuteScalar() as string;
    }

    // The store's identity, from the main file alone or with its log (null for a store made before identities were kept).
    private static string? ReadStoreId(string path, bool withoutLog)
    {
        try
        {
            string uri = "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + (withoutLog ? "?immutable=1" : "");
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = uri,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT id FROM " + MetaTable + " LIMIT 1;";
            return command.ExecuteScalar() as string;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static void MoveForeignLogAside(string path)
    {
        SqliteConnection.ClearAllPools();
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        foreach (string suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
        {
            try
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, path + suffix + ".foreign-" + stamp, overwrite: true);
            }
            catch (Exception ex)
            {
                Log.Error($"[Prefs] Cannot move '{path + suffix}' aside: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private static bool IsDamage(SqliteException ex) => ex.SqliteErrorCode is SQLITE_CORRUPT or SQLITE_NOTADB;

    private static Result Damaged(SqliteConnection? connection, string problem)
    {
        connection?.Dispose();
        return new Result(null, true, problem);
    }

    private static void LoadAll(SqliteConnection connection, MemoryPrefsBackend values)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs;";
        using SqliteDataReader row = command.ExecuteReader();
        int skipped = 0;
        while (row.Read())
        {
            // One bad row (written by another tool, or a future version) is skipped; the rest of the store loads.
            if (!TryLoadRow(row, values)) skipped++;
        }
        if (skipped > 0)
            Log.Warn($"[Prefs] {skipped} stored value(s) of an unknown kind or out of range were ignored.");
    }

    private static bool TryLoadRow(SqliteDataReader row, MemoryPrefsBackend values)
    {
        try
        {
            // Storage classes are checked, not converted: SQLite would read a text kind or value as 0.
            if (row.GetValue(0) is not string key || row.GetValue(1) is not long kind) return false;
            object value = row.GetValue(2);
            switch (kind)
            {
                case (long)PrefKind.Int when value is long i and >= int.MinValue and <= int.MaxValue:
                    values.SetInt(key, (int)i);
                    return true;
                case (long)PrefKind.Float when value is double or long or DBNull:
                    values.SetFloat(key, value is DBNull ? float.NaN : (float)Convert.ToDouble(value, CultureInfo.InvariantCulture));
                    return true;
                case (long)PrefKind.String when value is string or DBNull:
                    values.SetString(key, value as string ?? "");
                    return true;
                default:
                    return false;
            }
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            return false;
        }
    }

    private static string QuickCheck(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check;";
        using SqliteDataReader reader = command.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read() && problems.Count < 5)
            problems.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        return problems.Count == 0 ? "no answer" : string.Join("; ", problems);
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
