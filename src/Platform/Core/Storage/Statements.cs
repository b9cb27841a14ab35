using Microsoft.Data.Sqlite;

namespace Roamtown.Platform;

/// <summary>The store's prepared statements; keys always travel as parameters.</summary>
internal sealed class Statements : IDisposable
{
    internal readonly SqliteCommand Get;
    internal readonly SqliteParameter GetKey;
    internal readonly SqliteCommand Has;
    internal readonly SqliteParameter HasKey;
    internal readonly SqliteCommand Set;
    internal readonly SqliteParameter SetKey;
    internal readonly SqliteParameter SetKind;
    internal readonly SqliteParameter SetValue;
    internal readonly SqliteCommand Delete;
    internal readonly SqliteParameter DeleteKey;
    internal readonly SqliteCommand DeleteEverything;

    internal Statements(SqliteConnection connection)
    {
        Get = Prepare(connection, "SELECT kind, value FROM prefs WHERE key = $key;");
        GetKey = Get.Parameters.Add("$key", SqliteType.Text);
        Has = Prepare(connection, "SELECT 1 FROM prefs WHERE key = $key;");
        HasKey = Has.Parameters.Add("$key", SqliteType.Text);
        Set = Prepare(connection, """
            INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value)
            ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;
            """);
        SetKey = Set.Parameters.Add("$key", SqliteType.Text);
        SetKind = Set.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: the storage class follows the bound value (INTEGER, REAL or TEXT).
        SetValue = Set.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        Delete = Prepare(connection, "DELETE FROM prefs WHERE key = $key;");
        DeleteKey = Delete.Parameters.Add("$key", SqliteType.Text);
        DeleteEverything = Prepare(connection, "DELETE FROM prefs;");

        foreach (SqliteCommand command in All)
            command.Prepare();
    }

    private SqliteCommand[] All => [Get, Has, Set, Delete, DeleteEverything];

    public void Dispose()
    {
        foreach (SqliteCommand command in All)
            command.Dispose();
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }
}
