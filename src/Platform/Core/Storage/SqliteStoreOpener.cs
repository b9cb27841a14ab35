using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Roamtown.Platform;

/// <summary>Opens, checks and prepares a preferences file; moves a damaged one aside.</summary>
internal static class SqliteStoreOpener
{
    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_NOTADB = 26;

    internal readonly record struct Result(Statements? Statements, bool IsDamaged, string Problem);

    /// <summary>Opens the file and loads every stored value into <paramref name="values"/>.</summary>
    internal static Result Open(string path, MemoryPrefsBackend values)
    {
        SqliteConnection? connection = null;
        try
        {
            string connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                // Another instance holding the write lock should stall a write briefly, not freeze the game.
                DefaultTimeout = 5,
            }.ToString();
            connection = new SqliteConnection(connectionString);
            connection.Open();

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
            string key = row.GetString(0);
            bool isNull = row.IsDBNull(2);
            switch ((PrefKind)row.GetInt32(1))
            {
                case PrefKind.Int when !isNull && row.GetInt64(2) is >= int.MinValue and <= int.MaxValue:
                    values.SetInt(key, (int)row.GetInt64(2));
                    break;
                case PrefKind.Float:
                    values.SetFloat(key, isNull ? float.NaN : (float)row.GetDouble(2));
                    break;
                case PrefKind.String:
                    values.SetString(key, isNull ? "" : row.GetString(2));
                    break;
                default:
                    skipped++;
                    break;
            }
        }
        if (skipped > 0)
            Log.Warn($"[Prefs] {skipped} stored value(s) of an unknown kind or out of range were ignored.");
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
