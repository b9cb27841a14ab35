using System.Diagnostics;

namespace Roamtown.Platform.Tests.Storage;

/// <summary>Finds the PrefsProbe fixture's build output beside this test build, building it once if absent.</summary>
internal static class PrefsProbeLocator
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif
    private static readonly Lock _lock = new();

    internal static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    internal static string Locate()
    {
        string project = FindProject();
        string dll = Path.Combine(Path.GetDirectoryName(project)!, "bin", Configuration, "net10.0", "PrefsProbe.dll");
        lock (_lock)
        {
            if (!File.Exists(dll))
                Build(project);
        }
        Assert.True(File.Exists(dll), $"PrefsProbe was not built at {dll}");
        return dll;
    }

    private static string FindProject()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "Fixtures", "PrefsProbe", "PrefsProbe.csproj");
            if (File.Exists(candidate))
                return candidate;
        }
        Assert.Fail("tests/Fixtures/PrefsProbe/PrefsProbe.csproj not found above " + AppContext.BaseDirectory);
        return "";
    }

    private static void Build(string project)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            // No lingering compiler server may inherit (and hold open) the redirected output.
            ArgumentList = { "build", project, "-c", Configuration, "--nologo", "-v", "q", "--disable-build-servers" },
        };
        using Process build = Process.Start(start)!;
        Task<string> output = build.StandardOutput.ReadToEndAsync();
        Task<string> errors = build.StandardError.ReadToEndAsync();
        if (!build.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            build.Kill(entireProcessTree: true);
            Assert.Fail("building PrefsProbe timed out");
        }
        if (build.ExitCode != 0)
            Assert.Fail("building PrefsProbe failed:\n" + output.Result + errors.Result);
    }
}
