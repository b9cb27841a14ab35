/*
 * Puts real store files into states that a running game does not produce by itself and checks how
 * SqlitePrefsBackend copes. Raw SQLite connections play the outside program: they insert rows,
 * leave writes in a -wal file or hold a lock. Most of the tests then open a store on the result
 * and look at both its values and the captured log. The order of opening, copying and closing
 * matters throughout, because closing the last connection folds the log into the main file.
 */
using Microsoft.Data.Sqlite;

namespace Roamtown.Platform.Tests.Storage;

/// <summary>What a real store file on disk meets outside the game: foreign rows and logs, a second process, a closed session.</summary>
public sealed class StoreFileFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static void Sql(string path, string sql)
    {
        // Without pooling the connection really closes at the end of the method, so it has no hold
        // on the file when the store opens next.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Theory]
    [InlineData("insert into prefs values ('bad', 99999999999, 1)")]
    [InlineData("insert into prefs values ('bad', -1, 1)")]
    [InlineData("insert into prefs values ('bad', 'int', 1)")]
    [InlineData("insert into prefs values ('bad', 0, 'not a number')")]
    [InlineData("insert into prefs values ('bad', 0, x'00ff')")]
    public void A_bad_row_is_skipped_with_one_warning_and_the_rest_loads_and_stays_writable(string badRow)
    {
        string path = _folder.File("prefs.db");
        using (var store = new SqlitePrefsBackend(path))
            store.SetInt("moneys", 4242);
        // The columns are key, kind and value, and kind 0 marks an int. The first three rows carry
        // a kind that is out of range or not a number; the last two claim to be ints but hold text
        // or a blob.
        Sql(path, badRow);

        using LogCapture log = Log.Capture();
        using (var store = new SqlitePrefsBackend(path))
        {
            Assert.True(store.IsPersistent);
            Assert.True(store.TryGetInt("moneys", out int money) && money == 4242);
            Assert.False(store.TryGetInt("bad", out _));
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("ignored"));
            // Skipping a row must not make the store read-only, so a write is made and read back
            // through a new store.
            store.SetInt("moneys", 5000);
        }
        using var again = new SqlitePrefsBackend(path);
        Assert.True(again.TryGetInt("moneys", out int later) && later == 5000);
    }

    [Fact]
    public void Closing_leaves_no_log_beside_the_file_and_the_file_alone_holds_everything()
    {
        string path = _folder.File("prefs.db");
        using (var store = new SqlitePrefsBackend(path))
        {
            for (int i = 0; i < 50; i++) store.SetInt("moneys", 4200 + i);
        }
        // Both a missing log and an empty one are accepted; what counts is that no writes are left
        // in it.
        Assert.False(File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0, "a -wal with content was left behind");

        string copy = _folder.File("copy.db");
        // The main file is copied by itself, so a write still waiting in a log would be missing.
        // The last loop value is 4200 + 49 = 4249.
        File.Copy(path, copy);
        using var fromCopy = new SqlitePrefsBackend(copy);
        Assert.True(fromCopy.TryGetInt("moneys", out int money) && money == 4249);
    }

    [Fact]
    public void Another_stores_log_put_beside_a_good_store_is_moved_aside_not_replayed()
    {
        // The other store: its last session ended without closing, so its -wal still holds writes.
        string other = _folder.File("other.db");
        using (var o = new SqlitePrefsBackend(other)) o.SetInt("moneys", 1);
        // Kept open by hand, since closing it would fold the log into other.db and leave nothing
        // to copy.
        var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = other, Pooling = false }.ToString());
        holder.Open();
        using (var cmd = holder.CreateCommand())
        {
            // With automatic checkpoints off, both updates stay in the -wal file.
            cmd.CommandText = "PRAGMA wal_autocheckpoint=0; UPDATE prefs SET value = 999 WHERE key = 'moneys'; UPDATE store_meta SET opened = opened + 1;";
            cmd.ExecuteNonQuery();
        }
        string path = _folder.File("prefs.db");
        using (var good = new SqlitePrefsBackend(path)) good.SetInt("moneys", 4242);
        // The good store is closed by now, so the copied log lies beside a complete file. The copy
        // must also come before holder is disposed.
        File.Copy(other + "-wal", path + "-wal", overwrite: true);
        holder.Dispose();

        using LogCapture log = Log.Capture();
        using (var store = new SqlitePrefsBackend(path))
        {
            Assert.True(store.IsPersistent);
            Assert.True(store.TryGetInt("moneys", out int money));
            // Replaying the foreign log could bring in 999 from the other store; 4242 shows that
            // it was not applied.
            Assert.Equal(4242, money);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("belongs to another store"));
        }
        Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db-wal.foreign-*"));
    }

    [Fact]
    public void A_store_crashed_with_its_own_log_keeps_the_logged_writes()
    {
        string path = _folder.File("prefs.db");
        // Opening and closing a store once creates the tables that the raw insert below needs.
        using (new SqlitePrefsBackend(path)) { }
        // A session that wrote and then died: its connection never closed, its -wal is what holds the write.
        var crashed = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        crashed.Open();
        using (var cmd = crashed.CreateCommand())
        {
            cmd.CommandText = "PRAGMA wal_autocheckpoint=0; INSERT INTO prefs VALUES ('moneys', 0, 77);";
            cmd.ExecuteNonQuery();
        }
        string copyDir = Path.Combine(_folder.Path, "after-crash");
        Directory.CreateDirectory(copyDir);
        string copy = Path.Combine(copyDir, "prefs.db");
        // Both files are copied while the connection is open, so the copy looks as it would after
        // a crash. Its own folder lets it keep the name prefs.db.
        File.Copy(path, copy);
        File.Copy(path + "-wal", copy + "-wal");
        crashed.Dispose();

        using var store = new SqlitePrefsBackend(copy);
        // The insert was never checkpointed, so 77 can come from nowhere but the log.
        Assert.True(store.TryGetInt("moneys", out int money) && money == 77);
    }

    [Fact]
    public void A_second_opener_of_the_same_store_is_refused_until_the_first_closes()
    {
        string path = _folder.File("prefs.db");
        using LogCapture log = Log.Capture();
        // Not in a using statement, because it has to be closed halfway through, before the third
        // store opens.
        var first = new SqlitePrefsBackend(path);
        Assert.True(first.IsPersistent);
        using (var second = new SqlitePrefsBackend(path))
        {
            // The refused store does not throw: it comes up without a file and says why through
            // LockedByAnotherProcess.
            Assert.False(second.IsPersistent);
            Assert.True(second.LockedByAnotherProcess);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("in use by another process"));
        }
        // Disposing the refused store must not disturb the first, whose later write has to reach
        // the file.
        first.SetInt("moneys", 10);
        first.Dispose();
        using var third = new SqlitePrefsBackend(path);
        Assert.True(third.IsPersistent);
        Assert.True(third.TryGetInt("moneys", out int money) && money == 10);
    }

    [Fact]
    public void A_write_while_another_program_holds_the_write_lock_is_refused_and_logged_not_thrown()
    {
        string path = _folder.File("prefs.db");
        using var store = new SqlitePrefsBackend(path);
        // The store's own guard against a second opener does not bar a plain SQLite connection, so
        // this one can get in.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        other.Open();
        using (var cmd = other.CreateCommand())
        {
            // The transaction is never committed, so the lock lasts until the connection is
            // disposed when the test ends.
            cmd.CommandText = "BEGIN EXCLUSIVE;";
            cmd.ExecuteNonQuery();
        }
        var previous = Prefs.Backend;
        // The write goes through Prefs because that is the layer that turns the backend's
        // exception into a log line naming the call.
        Prefs.Use(store);
        try
        {
            using LogCapture log = Log.Capture();
            Prefs.SetInt("moneys", 5);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("SetInt"));
        }
        finally
        {
            // The finally block runs before the using variables are disposed, so Prefs does not go
            // on pointing at a closed store.
            Prefs.Use(previous);
        }
    }
}
