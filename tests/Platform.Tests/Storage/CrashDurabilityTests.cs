/*
 * Starts the PrefsProbe program as a child process, waits for it to report its write, kills it and
 * then opens the same database here to look for the value.
 */
using System.Diagnostics;

namespace Roamtown.Platform.Tests.Storage;

/// <summary>A write that has returned survives the writer being killed without any chance to close.</summary>
public sealed class CrashDurabilityTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_value_written_before_SIGKILL_is_read_back()
    {
        string db = _folder.File("prefs.db");
        string probe = PrefsProbeLocator.Locate();

        var start = new ProcessStartInfo(PrefsProbeLocator.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            ArgumentList = { probe, db, "moneys", "123456" },
        };
        using (Process child = Process.Start(start)!)
        {
            try
            {
                // Standard error is drained from the start, so the child cannot block on a full
                // pipe and its text is at hand if the first line is wrong.
                Task<string> errors = child.StandardError.ReadToEndAsync();
                string? line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                if (line != "written")
                    Assert.Fail($"probe said '{line}': {await errors.WaitAsync(TimeSpan.FromSeconds(10))}");
                // The log file must exist before the kill; otherwise the reopening below would not
                // show recovery from it.
                Assert.True(File.Exists(db + "-wal"), "the write should still sit in the WAL, uncheckpointed");
            }
            finally
            {
                // In the finally block, so a failed check or a timeout cannot leave a child
                // running with the database open.
                child.Kill();
                child.WaitForExit(10_000);
            }
            Assert.NotEqual(3, child.ExitCode);
        }

        using var store = new SqlitePrefsBackend(db);
        // A null path means the store was accepted as it stood, not replaced by an empty one.
        Assert.Null(store.MovedAsidePath);
        Assert.True(store.TryGetInt("moneys", out int value));
        Assert.Equal(123456, value);
    }
}
