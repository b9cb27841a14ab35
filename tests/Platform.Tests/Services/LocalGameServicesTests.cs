/*
 * Runs LocalGameServices against a real account file in a fresh temp folder for each test.
 * Requests such as Authenticate and Increment answer through callbacks that arrive when the
 * EngineTestHost steps, so a test makes its calls, steps the host and then compares the answers.
 * Persistence is checked by building a second instance on the same path, and damage by writing the
 * file by hand before an instance is built.
 */
using Roamtown.Platform;

namespace Roamtown.Platform.Tests.Services;

public class LocalGameServicesTests
{
    private static string TempFile()
    {
        string dir = Path.Combine(Path.GetTempPath(), "roamtown-gs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The folder exists but the file does not, so a service built on this path starts without
        // a saved account.
        return Path.Combine(dir, LocalGameServices.DefaultFileName);
    }

    [Fact]
    public void The_account_answers_a_frame_later_and_is_kept_in_its_file_with_the_offline_switch()
    {
        using var host = new EngineTestHost();
        string file = TempFile();
        var gs = new LocalGameServices(file);
        gs.Define([new("flush"), new("steps", 4), new("secret", Hidden: true)]);
        var answers = new List<string>();
        gs.Authenticate(s => answers.Add("auth " + s));
        gs.ReportProgress("flush", 100, ok => answers.Add("flush " + ok));
        gs.Increment("steps", 3, ok => answers.Add("steps " + ok));
        gs.ReportProgress("unknown", 100, ok => answers.Add("unknown " + ok));
        // No callback may run inside the call that asked for it; all four answers wait for the
        // step below.
        Assert.Empty(answers);
        host.Step();
        Assert.Equal(["auth Success", "flush True", "steps True", "unknown False"], answers);

        gs.Offline = true;
        Assert.False(gs.IsAuthenticated);
        gs.Increment("steps", 1, ok => answers.Add("offline " + ok));
        gs.Authenticate(s => answers.Add("auth " + s));
        host.Step();
        // The last two answers keep the order of the calls. Being offline fails the increment, so
        // the saved step count below stays at 3 of 4 and "steps" is not completed.
        Assert.Equal(["offline False", "auth NetworkError"], answers[^2..]);

        // Nothing was explicitly saved or closed before this, so the calls above must have written
        // the file themselves.
        var again = new LocalGameServices(file);
        again.Define([new("flush"), new("steps", 4), new("secret", Hidden: true)]);
        Assert.True(again.Offline);
        var list = again.Snapshot().ToDictionary(a => a.Id);
        Assert.True(list["flush"].Completed);
        Assert.Equal(3, list["steps"].CurrentSteps);
        Assert.False(list["steps"].Completed);
        Assert.False(list["secret"].Revealed);
    }

    [Fact]
    public void A_corrupt_account_file_is_moved_aside_and_the_account_starts_empty()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        string file = TempFile();
        // The text stops in the middle of a value, so the document as a whole cannot be parsed and
        // no entry can be rescued.
        File.WriteAllText(file, "{\"achievements\": {\"flush\": {\"completed\": tr");
        var gs = new LocalGameServices(file);
        Assert.Empty(gs.Snapshot());
        Assert.True(File.Exists(file + ".corrupt"));
        Assert.Equal(1, log.Count(LogLevel.Error, "[GameServices] account file is corrupt"));
    }

    [Fact]
    public void A_damaged_entry_costs_only_itself()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        string file = TempFile();
        // Each fault has its own cost: "offline" is not a boolean and reads as false, "melody" is
        // not an object and is dropped, and "burp" has unusable steps but keeps its completed
        // mark.
        File.WriteAllText(file, "{\"offline\": \"maybe\", \"achievements\": {\"flush\": {\"completed\": true}, \"melody\": 42, \"burp\": {\"steps\": \"x\", \"completed\": true}}}");
        var gs = new LocalGameServices(file);
        var list = gs.Snapshot().ToDictionary(a => a.Id);
        Assert.True(list["flush"].Completed);
        Assert.True(list["burp"].Completed);
        Assert.False(list.ContainsKey("melody"));
        Assert.False(gs.Offline);
        Assert.Equal(1, log.Count(LogLevel.Warning, "skipped a damaged entry \"melody\""));
    }
}
