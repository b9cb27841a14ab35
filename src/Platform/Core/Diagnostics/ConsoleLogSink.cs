/*
 * Writes log lines to standard output behind a six-character level mark, which FileLogSink reuses
 * so both outputs line up.
 */
namespace Roamtown.Platform;

public sealed class ConsoleLogSink : ILogSink
{
    internal static readonly ConsoleLogSink Shared = new();

    public void Write(LogLevel level, string message) => Console.Out.WriteLine(LevelMark(level) + message);

    internal static string LevelMark(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN  ",
        LogLevel.Error => "ERROR ",
        _ => "INFO  ",
    };
}
