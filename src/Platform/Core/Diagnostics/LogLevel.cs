/*
 * Grades log lines; LevelMark prints any value not listed as INFO.
 */
namespace Roamtown.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
