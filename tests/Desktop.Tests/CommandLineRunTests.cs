namespace Roamtown.Desktop.Tests;

public class CommandLineRunTests
{
    [Fact]
    public void HeadlessRunExitsCleanlyAndLeavesALog()
    {
        using var dir = new TempDir();
        var r = Roamtown.Run(["--headless", "--frames", "120", "--data-dir", dir.Path]);
        Assert.True(r.ExitCode == 0, r.Output);
        string log = File.ReadAllText(Path.Combine(dir.Path, "logs", "roamtown.log"));
        Assert.Contains("[Game] starting", log);
        Assert.Contains("headless", log);
        Assert.Contains("[Game] stopped", log);
    }

    [Theory]
    [InlineData("--headless --screenshot shot.png", "needs a window")]
    [InlineData("--size 12x", "--size")]
    [InlineData("--size 100000x200", "--size")]
    [InlineData("--frames -1", "--frames")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--render-scale 60", "--render-scale")]
    [InlineData("--antialias maybe", "--antialias")]
    public void BadCommandLinesAreRefusedWithUsage(string args, string message)
    {
        var r = Roamtown.Run(args.Split(' '));
        Assert.Equal(GameHost.ExitUsage, r.ExitCode);
        Assert.Contains(message, r.Output);
        Assert.Contains("usage: roamtown", r.Output);
    }

    [Fact]
    public void UnknownSceneFailsWithItsOwnCode()
    {
        using var dir = new TempDir();
        var r = Roamtown.Run(["--headless", "--frames", "5", "--scene", "NoSuchScene", "--data-dir", dir.Path]);
        Assert.Equal(GameHost.ExitNoScene, r.ExitCode);
        Assert.Contains("NoSuchScene", r.Output);
    }

    [Fact]
    public void WindowWithoutADisplayFailsCleanlyInsteadOfCrashing()
    {
        using var dir = new TempDir();
        var r = Roamtown.Run(["--frames", "5", "--data-dir", dir.Path], env: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(GameHost.ExitNoWindow, r.ExitCode);
        Assert.Contains("no display", r.Output);
    }
}
