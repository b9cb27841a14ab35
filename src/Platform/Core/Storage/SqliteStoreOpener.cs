using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Roamtown.Platform;

/// <summary>Opens, checks and prepares a preferences file; moves a damaged one aside.</summary>
internal static class SqliteStoreOpener
{
    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_NOTADB = 26;

    internal readonly record struct Result(SqliteConnection? Connection, Statements? Statements, bool IsDamaged, string Problem);

    internal static Result Open(string path)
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
            return new Result(connection, PrepareStatements(connection), false, "");
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            return Damaged(connection, $"SQLite error {ex.SqliteErrorCode}: {ex.Message}");
        }
        catch (Exception ex)
        {
            connection?.Dispose();
            return new Result(null, null, false, $"{ex.GetType().Name}: {ex.Message}");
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
        return new Result(null, null, true, problem);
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
