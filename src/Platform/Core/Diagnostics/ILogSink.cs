namespace Roamtown.Platform;

/// <summary>Receives every log line. Called under the log's lock, possibly from worker threads.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
