namespace Roamtown.Platform.Tests.Engine;

public class WarmupTests
{
    [Fact]
    public async Task The_engine_assembly_compiles_ahead_without_failing_and_says_so_once()
    {
        using var capture = Log.Capture();
        var engine = typeof(Roamtown.Platform.Engine).Assembly;
        int n = await Warmup.PrepareAsync([engine, engine]);
        // Every non-generic method with a body; the assembly is listed twice but compiled once.
        Assert.True(n > 500, n.ToString());
        Assert.Equal(1, capture.Count(LogLevel.Info, "[Warmup] compiled " + n + " methods of 1 assemblies"));
    }
}
