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
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables()) File.AppendAllText("/tmp/crashenv.txt", $"{e.Key}={e.Value}\n");
        using (Process child = Process.Start(start)!)
        {
            File.AppendAllText("/tmp/crashdbg.txt", $"{DateTime.Now:HH:mm:ss.fff} started {start.FileName} {probe}\n");
            try
            {
                string? line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.True(line == "written", $"probe said '{line}': {await child.StandardError.ReadToEndAsync()}");
                Assert.True(File.Exists(db + "-wal"), "the write should still sit in the WAL, uncheckpointed");
            }
            finally
            {
                File.AppendAllText("/tmp/crashdbg.txt", $"{DateTime.Now:HH:mm:ss.fff} before kill {child.Id} {child.HasExited}\n");
                child.Kill();
                File.AppendAllText("/tmp/crashdbg.txt", $"{DateTime.Now:HH:mm:ss.fff} after kill\n");
                child.WaitForExit(10_000);
            }
            Assert.NotEqual(3, child.ExitCode);
        }

        using LogCapture log = Log.Capture();
        using var store = new SqlitePrefsBackend(db);
        Assert.Null(store.MovedAsidePath);
        Assert.True(store.TryGetInt("moneys", out int value));
        Assert.Equal(123456, value);
    }
}
