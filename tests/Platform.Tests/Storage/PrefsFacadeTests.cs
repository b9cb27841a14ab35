/*
 * Tests the static Prefs class: the defaults it returns, how it shields callers from a backend
 * that throws, and who closes the stores that OpenDefault creates. The active backend is shared by
 * the whole process, so each test installs its own and Dispose puts back the one saved at the
 * start.
 */
using System.Diagnostics.CodeAnalysis;

namespace Roamtown.Platform.Tests.Storage;

public sealed class PrefsFacadeTests : IDisposable
{
    private readonly IPrefsBackend _previous = Prefs.Backend;
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // Switching the backend also closes a store that OpenDefault opened, so this comes before
        // the folder with its file is deleted.
        Prefs.Use(_previous);
        _folder.Dispose();
    }

    [Fact]
    public void Defaults_answer_for_absent_keys_and_for_keys_of_another_kind()
    {
        Prefs.Use(new MemoryPrefsBackend());
        Prefs.SetString("name", "Ivan");

        Assert.Equal(-1, Prefs.GetInt("absent", -1));
        // "name" holds a string, and the int read returns the default instead of trying to parse
        // it.
        Assert.Equal(-1, Prefs.GetInt("name", -1));
        Assert.Equal(2.5f, Prefs.GetFloat("name", 2.5f));
        Assert.Equal("Ivan", Prefs.GetString("name", "?"));
        Assert.Equal("?", Prefs.GetString("absent", "?"));
    }

    [Fact]
    public void A_failing_backend_never_throws_and_each_kind_of_failure_is_logged_once()
    {
        Prefs.Use(new FailingBackend());
        using LogCapture log = Log.Capture();

        // The rounds repeat the same failures, so a log line per call would show up in the counts
        // below.
        for (int round = 0; round < 3; round++)
        {
            Assert.Equal(5, Prefs.GetInt("k", 5));
            Assert.Equal(1.5f, Prefs.GetFloat("k", 1.5f));
            Assert.Equal("d", Prefs.GetString("k", "d"));
            Assert.False(Prefs.HasKey("k"));
            Prefs.SetInt("k", 1);
            Prefs.SetString("k", "v");
            Prefs.DeleteKey("k");
            Prefs.DeleteAll();
            Prefs.Save();
        }

        // Three rounds make 12 failed reads and 15 failed writes, yet one line is logged for each
        // of the two exceptions.
        Assert.Equal(1, log.Count(LogLevel.Error, FailingBackend.IoMessage));
        Assert.Equal(1, log.Count(LogLevel.Error, FailingBackend.StateMessage));
        Assert.All(log.Lines.Where(l => l.Level == LogLevel.Error), l => Assert.StartsWith("[Prefs] ", l.Message));
    }

    [Fact]
    public void OpenDefault_reopens_the_same_file_and_closes_the_store_it_opened_before()
    {
        // The argument is a folder; OpenDefault picks the file name prefs.db itself and installs
        // the store as the Prefs backend.
        SqlitePrefsBackend first = Prefs.OpenDefault(_folder.Path);
        Prefs.SetInt("moneys", 900);

        // The first store must be closed before the file is opened again, or the new one would be
        // refused the file and 900 would not be read back.
        SqlitePrefsBackend second = Prefs.OpenDefault(_folder.Path);

        Assert.Equal(_folder.File("prefs.db"), second.FilePath);
        Assert.Equal(900, Prefs.GetInt("moneys"));
        // Calling the old store directly goes round Prefs, which would swallow the exception.
        Assert.Throws<ObjectDisposedException>(() => first.SetInt("moneys", 1));
        // Use closes the store too when OpenDefault created the one being replaced.
        Prefs.Use(new MemoryPrefsBackend());
        Assert.Throws<ObjectDisposedException>(() => second.HasKey("moneys"));
    }

    /// <summary>Reads fail with one kind of exception, writes with another.</summary>
    private sealed class FailingBackend : IPrefsBackend
    {
        /// <summary>
        /// The two messages differ so that the log counts can tell failed reads from failed writes.
        /// </summary>
        public const string IoMessage = "disk went away";
        public const string StateMessage = "store is read-only";

        public bool TryGetInt(string key, out int value) => throw new IOException(IoMessage);
        public bool TryGetFloat(string key, out float value) => throw new IOException(IoMessage);
        public bool TryGetString(string key, [NotNullWhen(true)] out string? value) => throw new IOException(IoMessage);
        public bool HasKey(string key) => throw new IOException(IoMessage);
        public void SetInt(string key, int value) => throw new InvalidOperationException(StateMessage);
        public void SetFloat(string key, float value) => throw new InvalidOperationException(StateMessage);
        public void SetString(string key, string value) => throw new InvalidOperationException(StateMessage);
        public void DeleteKey(string key) => throw new InvalidOperationException(StateMessage);
        public void DeleteAll() => throw new InvalidOperationException(StateMessage);
        public void Save() => throw new InvalidOperationException(StateMessage);
    }
}
