using System.Globalization;

namespace Roamtown.Platform;

/// <summary>
/// Writes <c>&lt;data-dir&gt;/logs/roamtown.log</c>, one flushed line at a time so that a crash keeps
/// everything written before it; the previous run's file is kept as roamtown.prev.log.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "roamtown.log";
    public const string PreviousFileName = "roamtown.prev.log";

    private readonly Lock _lock = new();
    private StreamWriter? _writer;

    private FileLogSink(string path, StreamWriter writer)
    {
        FilePath = path;
        _writer = writer;
    }

    public string FilePath { get; }

    /// <summary>Opens the log file of a data folder; null (with a warning) when it cannot be created.</summary>
    public static FileLogSink? Open(string dataDir)
    {
        string path = "";
        try
        {
            string folder = Path.Combine(Path.GetFullPath(dataDir), "logs");
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, FileName);
            if (File.Exists(path))
                File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            // Shared read so the file can be followed while the game runs.
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            var writer = new StreamWriter(stream) { AutoFlush = true };
            return new FileLogSink(path, writer);
        }
        catch (Exception ex)
        {
            Log.Warn($"[Log] Cannot open the log file '{path}' in '{dataDir}': {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            if (_writer is null) return;
            try
            {
                _writer.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture)
                    + ConsoleLogSink.LevelMark(level) + message);
            }
            catch (Exception ex)
            {
                // A full disk or a vanished folder: the game goes on, this file just stops growing.
                Abandon(ex);
            }
        }
    }

    /// <summary>Closes the file and leaves the log; later lines are dropped. Never throws.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            try
            {
                _writer?.Dispose();
            }
            catch (Exception ex)
            {
                Abandon(ex);
            }
            _writer = null;
        }
        Log.RemoveSink(this);
    }

    internal static FileLogSink OnStream(string path, Stream stream) => new(path, new StreamWriter(stream) { AutoFlush = true });

    private void Abandon(Exception ex)
    {
        var writer = _writer;
        _writer = null;
        try
        {
            Console.Error.WriteLine($"[Log] The log file '{FilePath}' cannot be written ({ex.GetType().Name}: {ex.Message}); it stops here.");
        }
        catch (Exception)
        {
        }
        // The writer still holds the unwritten buffer: closing the stream underneath drops it without another attempt.
        try
        {
            writer?.BaseStream.Dispose();
        }
        catch (Exception)
        {
        }
    }
}
