/*
 * Checks that FileLogSink writes each line through at once, keeps the previous run's file, and
 * copes with a folder or disk that fails. The sinks are opened in a temporary folder and attached
 * to the shared Log, and the files are read while still open.
 */
using Roamtown.Platform.Tests.Storage;

namespace Roamtown.Platform.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string LogFile(string name) => Path.Combine(_folder.Path, "logs", name);

    // Read while the game still holds the file open: what a crash would leave behind.
    private static string ReadShared(string path)
    {
        // The sink still has the file open for writing, so the reader must share write access or
        // the open can fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void Lines_reach_the_file_at_once_and_the_previous_run_is_kept()
    {
        string firstRun = Guid.NewGuid().ToString("N"), secondRun = Guid.NewGuid().ToString("N");

        // The block ends the first run by disposing its sink; the next Open then starts a new file
        // and keeps this one under the previous name.
        using (FileLogSink first = FileLogSink.Open(_folder.Path)!)
        {
            Log.AddSink(first);
            Log.Warn("[Zone] " + firstRun);
            Assert.Equal(LogFile(FileLogSink.FileName), first.FilePath);
            Assert.Contains("WARN  [Zone] " + firstRun, ReadShared(first.FilePath));
        }

        using FileLogSink second = FileLogSink.Open(_folder.Path)!;
        Log.AddSink(second);
        Log.Info(secondRun);

        string current = ReadShared(second.FilePath);
        Assert.Contains(secondRun, current);
        Assert.DoesNotContain(firstRun, current);
        Assert.Contains(firstRun, ReadShared(LogFile(FileLogSink.PreviousFileName)));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_gives_no_sink_and_a_warning()
    {
        // A plain file sits where the parent folder should be, so no log folder can be made below
        // it.
        string notAFolder = _folder.File("occupied");
        File.WriteAllText(notAFolder, "");
        using LogCapture log = Log.Capture();

        Assert.Null(FileLogSink.Open(notAFolder));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[Log] ", StringComparison.Ordinal) && l.Message.Contains(notAFolder, StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_disk_stops_the_log_file_but_never_the_game_even_when_closing()
    {
        // On Linux, writes to /dev/full fail as if the disk had no space. Where it doesn't exist,
        // the test ends without checking anything.
        if (!File.Exists("/dev/full")) return;
        var sink = FileLogSink.OnStream("/dev/full", new FileStream("/dev/full", FileMode.Open, FileAccess.Write));
        Log.AddSink(sink);
        using LogCapture log = Log.Capture();
        Log.Info("[Zone] first line on a full disk");
        // This call goes past Log, so the sink itself has to swallow the failure.
        sink.Write(LogLevel.Info, "a direct write");
        Log.Warn("[Zone] still going");
        // Closing may try to flush again and fail again, which must not throw either.
        sink.Dispose();
        Assert.Contains(log.Lines, l => l.Message == "[Zone] still going");
    }
}
