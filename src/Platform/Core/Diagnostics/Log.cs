namespace Roamtown.Platform;

/// <summary>
/// The engine log. Thread-safe: ad SDK callbacks write from their own threads. A sink that throws
/// is reported once on the console and never breaks the caller.
/// </summary>
public static class Log
{
    private static readonly Lock _lock = new();
    private static readonly HashSet<ILogSink> _failedSinks = new(ReferenceEqualityComparer.Instance);
    // Copy-on-write so that writers iterate a stable snapshot.
    private static ILogSink[] _sinks = [ConsoleLogSink.Shared];

    /// <summary>Installed from the start so nothing logged before the host's set-up is lost.</summary>
    public static ILogSink ConsoleSink => ConsoleLogSink.Shared;

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warn(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        string line = Format(message, context);
        lock (_lock)
        {
            foreach (ILogSink sink in _sinks)
            {
                try
                {
                    sink.Write(level, line);
                }
                catch (Exception ex)
                {
                    ReportSinkFailure(sink, ex);
                }
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_lock)
        {
            if (Array.IndexOf(_sinks, sink) < 0)
                _sinks = [.. _sinks, sink];
        }
    }

    public static bool RemoveSink(ILogSink sink)
    {
        lock (_lock)
        {
            int index = Array.IndexOf(_sinks, sink);
            if (index < 0)
                return false;
            _sinks = [.. _sinks[..index], .. _sinks[(index + 1)..]];
            _failedSinks.Remove(sink);
            return true;
        }
    }

    /// <summary>Collects lines until disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        AddSink(capture);
        return capture;
    }

    public static TaggedLog Tagged(string tag) => new(tag);

    private static string Format(string? message, object? context)
    {
        message ??= "";
        if (context is null)
            return message;
        string? name;
        try
        {
            name = context.ToString();
        }
        catch (Exception ex)
        {
            name = context.GetType().Name + " (ToString failed: " + ex.GetType().Name + ")";
        }
        return string.IsNullOrEmpty(name) ? message : message + " (context: " + name + ")";
    }

    private static void ReportSinkFailure(ILogSink sink, Exception ex)
    {
        if (!_failedSinks.Add(sink))
            return;
        try
        {
            Console.Error.WriteLine($"[Log] Sink {sink.GetType().Name} failed: {ex.GetType().Name}: {ex.Message}");
        }
        catch (Exception)
        {
            // Nowhere left to report to.
        }
    }
}
