/*
 * Checks what SqlitePrefsBackend does when its path holds something unusable. A damaged file is
 * kept under a new name and replaced by an empty store, while a path that cannot be opened is left
 * untouched and the store works from memory. The helpers at the end produce the damaged bytes,
 * which a test writes to the path before it opens the store.
 */
namespace Roamtown.Platform.Tests.Storage;

public sealed class SqliteStoreRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> DamagedFiles => ["random bytes", "damaged page"];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_store_is_moved_aside_and_replaced_by_an_empty_one(string damage)
    {
        string path = _folder.File("prefs.db");
        // StoreWithDamagedPage builds its store at this same path and deletes it again, so in both
        // cases the file is created by the write below.
        byte[] original = damage == "random bytes" ? RandomBytes(8192) : StoreWithDamagedPage(path);
        File.WriteAllBytes(path, original);

        using LogCapture log = Log.Capture();
        string? aside;
        using (var store = new SqlitePrefsBackend(path))
        {
            aside = store.MovedAsidePath;
            Assert.NotNull(aside);
            Assert.StartsWith(path + ".corrupt-", aside);
            // The file set aside must match byte for byte, so nothing may be repaired or written
            // before the move.
            Assert.Equal(original, File.ReadAllBytes(aside));
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[Prefs] ", StringComparison.Ordinal) && l.Message.Contains(aside, StringComparison.Ordinal));

            Assert.True(store.IsPersistent);
            // key0 was in the store with the damaged page; the new store starts empty and does not
            // salvage rows.
            Assert.False(store.HasKey("key0"));
            store.SetInt("after", 42);
        }

        // The replacement has to be an ordinary store on disk: it opens without another move and
        // still holds the value written after the damage.
        using var reopened = new SqlitePrefsBackend(path);
        Assert.Null(reopened.MovedAsidePath);
        Assert.True(reopened.TryGetInt("after", out int value) && value == 42);
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void A_store_that_cannot_be_opened_is_left_alone_and_the_session_runs_in_memory()
    {
        // A folder where the file should be: nothing to repair, and nothing may be moved.
        string path = _folder.File("prefs.db");
        Directory.CreateDirectory(path);

        using LogCapture log = Log.Capture();
        using var store = new SqlitePrefsBackend(path);

        Assert.False(store.IsPersistent);
        Assert.Null(store.MovedAsidePath);
        Assert.True(Directory.Exists(path));
        // Only the store's lock file may join it.
        Assert.Single(Directory.GetFileSystemEntries(_folder.Path), e => !e.EndsWith(".lock", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(path, StringComparison.Ordinal));
        // Without a file the store still accepts writes and serves them back for as long as the
        // object lives.
        store.SetInt("k", 3);
        Assert.True(store.TryGetInt("k", out int value) && value == 3);
    }

    private static byte[] RandomBytes(int count)
    {
        byte[] bytes = new byte[count];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(20240601).NextBytes(bytes);
        return bytes;
    }

    // A real store with enough rows for several pages, one of them overwritten: the header still reads
    // as SQLite, so only the check on opening can find it.
    private static byte[] StoreWithDamagedPage(string path)
    {
        using (var store = new SqlitePrefsBackend(path))
        {
            // 300 values of 100 characters come to 30,000 bytes before keys, more than seven
            // blocks of 4096.
            for (int i = 0; i < 300; i++)
                store.SetString("key" + i, new string('x', 100));
        }
        // Pooled connections can keep the file open after the store is disposed, which could make
        // the delete below fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        byte[] bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 4 * 4096);
        // Overwrites bytes 8192 to 12287. The SQLite header is in the first 100 bytes and stays
        // intact; the length check above keeps the range inside the file.
        bytes.AsSpan(2 * 4096, 4096).Fill(0xA5);
        File.Delete(path);
        return bytes;
    }
}
