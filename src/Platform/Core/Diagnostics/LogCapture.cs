namespace Roamtown.Platform;

/// <summary>A sink for tests: sees every line written while it is alive, from any thread.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly Lock _lock = new();
    private readonly List<LogLine> _lines = [];
    private bool _disposed;

    internal LogCapture()
    {
    }

    /// <summary>A snapshot of the lines captured so far.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_lock)
                return _lines.ToArray();
        }
    }

    /// <summary>Lines of <paramref name="level"/> that contain <paramref name="text"/> (ordinal).</summary>
    public int Count(LogLevel level, string text)
    {
        lock (_lock)
            return _lines.Count(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));
    }

    void ILogSink.Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            if (!_disposed)
                _lines.Add(new LogLine(level, message));
        }
    }

    public void Dispose()
    {
        lock (_lock)
            _disposed = true;
        Log.RemoveSink(this);
    }
}
