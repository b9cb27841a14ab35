/*
 * Checks how Log formats tagged lines, hands them to captures and other sinks, and holds up
 * against sinks that throw and many threads writing at once. Log is static and shared, so each
 * test marks its lines with a fresh token and looks only for those. A capture collects from its
 * creation until it is disposed.
 */
namespace Roamtown.Platform.Tests.Diagnostics;

public sealed class LogTests
{
    /// <summary>
    /// A new GUID each time keeps lines written by other tests out of the counts.
    /// </summary>
    private static string Token() => Guid.NewGuid().ToString("N");

    [Theory]
    [InlineData(LogLevel.Info)]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Error)]
    public void Tagged_lines_are_captured_with_their_level_and_context(LogLevel level)
    {
        string token = Token();
        TaggedLog elevator = Log.Tagged("Elevator");
        using LogCapture log = Log.Capture();

        Action<string, object?> write = level switch
        {
            LogLevel.Warning => elevator.Warn,
            LogLevel.Error => elevator.Error,
            _ => elevator.Info,
        };
        // Without a context the line ends after the message; the next call, with one, must add the
        // "(context: ...)" suffix.
        write(token, null);
        write(token, new Named("Lift_2"));

        LogLine[] mine = log.Lines.Where(l => l.Message.Contains(token, StringComparison.Ordinal)).ToArray();
        Assert.Equal(
            [new LogLine(level, "[Elevator] " + token), new LogLine(level, "[Elevator] " + token + " (context: Lift_2)")],
            mine);
    }

    [Fact]
    public void A_capture_sees_only_what_is_written_while_it_is_alive()
    {
        string before = Token(), during = Token(), after = Token();
        Log.Info(before);
        LogCapture log = Log.Capture();
        Log.Info(during);
        // Disposed by hand so that a line can be written after the capture ends and the capture
        // can still be queried.
        log.Dispose();
        Log.Info(after);

        Assert.Equal(0, log.Count(LogLevel.Info, before));
        Assert.Equal(1, log.Count(LogLevel.Info, during));
        Assert.Equal(0, log.Count(LogLevel.Info, after));
    }

    [Fact]
    public void A_throwing_sink_neither_escapes_nor_starves_the_other_sinks()
    {
        string token = Token();
        var broken = new ThrowingSink();
        // Added before the capture, so an exception that ended a walk over the sinks in that order
        // would leave the capture without the line.
        Log.AddSink(broken);
        try
        {
            using LogCapture log = Log.Capture();
            Log.Error(token);
            // Here the context's ToString throws as well, and the message must still arrive.
            Log.Warn(token, new ThrowingToString());

            Assert.Equal(1, log.Count(LogLevel.Error, token));
            Assert.Equal(1, log.Count(LogLevel.Warning, token));
        }
        finally
        {
            // The sink list outlives the test, so the removal runs even when an assertion fails.
            // True also shows that Log had not dropped the sink for throwing.
            Assert.True(Log.RemoveSink(broken));
        }
    }

    [Fact]
    public void Lines_from_many_threads_all_arrive()
    {
        string token = Token();
        using LogCapture log = Log.Capture();

        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, thread =>
        {
            for (int i = 0; i < 500; i++)
                Log.Info($"[Ads] {token} {thread}:{i}");
        });

        string[] mine = log.Lines.Select(l => l.Message).Where(m => m.Contains(token, StringComparison.Ordinal)).ToArray();
        // 8 threads times 500 lines gives 4000. Counting distinct texts means a duplicate can't
        // make up for a lost line.
        Assert.Equal(4000, mine.Distinct().Count());
    }

    private sealed record Named(string Name)
    {
        public override string ToString() => Name;
    }

    private sealed class ThrowingToString
    {
        public override string ToString() => throw new InvalidOperationException("no name");
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("sink broke");
    }
}
