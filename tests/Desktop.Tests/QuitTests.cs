/*
 * Runs the game as a separate process, has it click Quit half a second into the pause menu, then
 * checks the exit code, the log and the preferences database left in a temporary directory. The
 * data directory must outlive the process, because every later check reads files the process wrote
 * there.
 */
using Roamtown.Platform;

namespace Roamtown.Desktop.Tests;

public class QuitTests
{
    [Fact]
    public void Quit_in_the_pause_menu_ends_the_process_with_code_0_and_leaves_the_store_readable()
    {
        using var dir = new TempDir();
        // Without the quit the run would last until the timeout fails the test.
        var r = GameProcess.Run(["--headless", "--frames", "1000000", "--data-dir", dir.Path, "--menu", "pause", "--click", "Quit@0.5"], timeoutSeconds: 90);
        Assert.True(r.ExitCode == 0, r.Output);
        string log = File.ReadAllText(Path.Combine(dir.Path, "logs", "roamtown.log"));
        Assert.Contains("[Game] tooling clicks \"Quit\"", log);
        Assert.Contains("[Game] quit requested", log);
        Assert.Contains("[Game] stopped", log);

        // This runs before the test opens the database itself, since a new SQLite connection can
        // create or change the write-ahead log.
        Assert.False(File.Exists(Path.Combine(dir.Path, "prefs.db-wal")) && new FileInfo(Path.Combine(dir.Path, "prefs.db-wal")).Length > 0, "the store was closed: nothing left in its write-ahead log");
        using var store = new SqlitePrefsBackend(Path.Combine(dir.Path, "prefs.db"));
        Assert.True(store.TryGetInt("VersionCode", out int code) && code == 2, "the migration's version code is in the store");
    }
}
