using System.Diagnostics;

namespace Roamtown.Desktop.Tests;

/// <summary>Runs the built roamtown executable (the one beside its project, same configuration as these tests).</summary>
internal static class GameProcess
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    public sealed record Result(int ExitCode, string Output);

    public static string Dll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Desktop", "bin", Configuration, "net10.0", "roamtown.dll");
            if (File.Exists(candidate)) return candidate;
        }
        Assert.Fail("the roamtown build was not found above " + AppContext.BaseDirectory);
        return "";
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>Starts roamtown headless-style (no display wrapper) and leaves it running.</summary>
    /// <remarks>Through <c>env --default-signal</c>: a test runner started in the background by a non-interactive shell
    /// ignores SIGINT, a child inherits that, and the signal tests would then test nothing the player sees.</remarks>
    public static RunningGame Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--default-signal");
        start.ArgumentList.Add(DotnetHost());
        start.ArgumentList.Add(Dll());
        foreach (var a in args) start.ArgumentList.Add(a);
        return new RunningGame(Process.Start(start)!);
    }

    public static bool WaitFor(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    public static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>Runs roamtown with the arguments; under a virtual display when <paramref name="withDisplay"/>.</summary>
    public static Result Run(IEnumerable<string> args, bool withDisplay = false, IDictionary<string, string?>? env = null, int timeoutSeconds = 120)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (withDisplay && !Display.HasOwn)
        {
            start.FileName = Display.XvfbRun!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", DotnetHost() }) start.ArgumentList.Add(a);
        }
        else start.FileName = DotnetHost();
        start.ArgumentList.Add(Dll());
        foreach (var a in args) start.ArgumentList.Add(a);
        if (env is not null)
        {
            foreach (var kv in env)
            {
                if (kv.Value is null) start.Environment.Remove(kv.Key);
                else start.Environment[kv.Key] = kv.Value;
            }
        }
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("roamtown did not finish within " + timeoutSeconds + " s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>A roamtown child process left running, for tests that act on it while it plays.</summary>
internal sealed class RunningGame(Process process) : IDisposable
{
    private readonly Task<string> _stdout = process.StandardOutput.ReadToEndAsync();
    private readonly Task<string> _stderr = process.StandardError.ReadToEndAsync();

    /// <summary>Sends a POSIX signal (TERM, INT) to this child by its id and waits for it to end.</summary>
    public (int exitCode, string output) Signal(string signal, int timeoutSeconds)
    {
        using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("roamtown did not end within " + timeoutSeconds + " s of SIG" + signal);
        }
        process.WaitForExit();
        return (process.ExitCode, _stdout.Result + _stderr.Result);
    }

    public void Terminate()
    {
        if (!process.HasExited) Signal("TERM", 60);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}

/// <summary>Where a window can be opened: the session's own display, or a virtual one through xvfb-run.</summary>
internal static class Display
{
    public static bool HasOwn => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun { get; } = Find("xvfb-run");

    public static bool Available => HasOwn || XvfbRun is not null;

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    private static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>
/// A test that needs a display. Skipped with a message only when there is none and xvfb-run is absent outside CI;
/// in CI it always runs (and fails without a display), so a missing install cannot pass unnoticed.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.Available && !Display.InCi) Skip = "no display and no xvfb-run: install xvfb (apt-get install -y xvfb xauth) to run screenshot tests";
    }
}
