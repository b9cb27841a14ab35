/*
 * Builds the three commands that write to the prefs table once, in the constructor, for reuse on
 * the connection passed in. A caller assigns the exposed parameters' values, then executes the
 * matching command; values stay bound between runs, so set them each time.
 */
using Microsoft.Data.Sqlite;

namespace Roamtown.Platform;

/// <summary>The store's prepared write statements, owning the connection; keys always travel as parameters.</summary>
internal sealed class Statements : IDisposable
{
    private readonly SqliteConnection _connection;

    internal readonly SqliteCommand Set;
    internal readonly SqliteParameter SetKey;
    internal readonly SqliteParameter SetKind;
    internal readonly SqliteParameter SetValue;
    internal readonly SqliteCommand Delete;
    internal readonly SqliteParameter DeleteKey;
    internal readonly SqliteCommand DeleteEverything;

    internal Statements(SqliteConnection connection)
    {
        _connection = connection;
        // Relies on a unique constraint on key: a second write of the same key updates kind and
        // value together, leaving one row.
        Set = Prepare("""
            INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value)
            ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;
            """);
        SetKey = Set.Parameters.Add("$key", SqliteType.Text);
        SetKind = Set.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: the storage class follows the bound value (INTEGER, REAL, TEXT or NULL).
        SetValue = Set.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        Delete = Prepare("DELETE FROM prefs WHERE key = $key;");
        DeleteKey = Delete.Parameters.Add("$key", SqliteType.Text);
        DeleteEverything = Prepare("DELETE FROM prefs;");

        // Compiles against the live schema, so prefs must exist before construction.
        Set.Prepare();
        Delete.Prepare();
        DeleteEverything.Prepare();
    }

    internal void Checkpoint()
    {
        using SqliteCommand command = _connection.CreateCommand();
        // Copies the write-ahead log into the database file, then cuts the log to zero bytes.
        command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        Set.Dispose();
        Delete.Dispose();
        DeleteEverything.Dispose();
        // Goes last because the commands depend on it.
        _connection.Dispose();
    }

    /// <summary>
    /// Only creates the command and sets its text; compilation waits for the constructor's later
    /// calls.
    /// </summary>
    private SqliteCommand Prepare(string sql)
    {
        SqliteCommand command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }
}
