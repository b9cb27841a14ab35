/*
 * Runs the built game as a child process with different command lines and judges it from outside,
 * by its exit code, its output and what it leaves in the data folder. Runs that must end by
 * themselves go through GameProcess.Run with a small frame count; tests that act on a live game
 * use GameProcess.Start with "--frames 0", which keeps it playing until a signal ends it. Tests
 * that need a data folder get their own temporary one, so no log or store carries over between
 * them.
 */
namespace Roamtown.Desktop.Tests;

public class CommandLineRunTests
{
    [Fact]
    public void Headless_run_exits_cleanly_and_leaves_a_log()
    {
        using var dir = new TempDir();
        var r = GameProcess.Run(["--headless", "--frames", "120", "--data-dir", dir.Path]);
        Assert.True(r.ExitCode == 0, r.Output);
        string log = File.ReadAllText(Path.Combine(dir.Path, "logs", "roamtown.log"));
        Assert.Contains("[Game] starting", log);
        Assert.Contains("headless", log);
        Assert.Contains("[Game] stopped", log);
    }

    /// <summary>
    /// The rows cover values that do not parse (12x), values out of range (100000x200, a fade of 0
    /// or 1.5), a missing value, and options that do not go together. A fade of 0.5 is refused only
    /// because --screenshot is absent.
    /// </summary>
    [Theory]
    [InlineData("--headless --screenshot shot.png", "needs a window")]
    [InlineData("--size 12x", "--size")]
    [InlineData("--size 100000x200", "--size")]
    [InlineData("--frames -1", "--frames")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--screenshot-at-fade 0.5", "needs --screenshot")]
    [InlineData("--screenshot s.png --screenshot-at-fade 0", "--screenshot-at-fade")]
    [InlineData("--screenshot s.png --screenshot-at-fade 1.5", "--screenshot-at-fade")]
    [InlineData("--render-scale 60", "--render-scale")]
    [InlineData("--antialias maybe", "--antialias")]
    [InlineData("--seed many", "--seed")]
    [InlineData("--headless --drive 99", "no car 99")]
    [InlineData("--headless --frame-times /nonexistent-folder-of-roamtown/f.txt", "does not exist")]
    [InlineData("--fast --frames 10", "--fast runs headless")]
    [InlineData("--quest-stage -2", "--quest-stage")]
    [InlineData("--quest-stage two", "--quest-stage")]
    [InlineData("--headless --soak soon", "--soak takes minutes")]
    [InlineData("--headless --loading-shot l.png", "needs a window")]
    [InlineData("--bot", "--bot runs headless")]
    [InlineData("--headless --bot --at 1,0,1,0", "player's controls only: leave out --at")]
    [InlineData("--headless --bot --money 900", "leave out --money")]
    [InlineData("--headless --bot-until nowhere", "no milestone \"nowhere\"")]
    public void Bad_command_lines_are_refused_with_usage(string args, string message)
    {
        // A plain split on spaces without shell quoting, so no value in the rows may contain a
        // space.
        var r = GameProcess.Run(args.Split(' '));
        Assert.Equal(GameHost.ExitUsage, r.ExitCode);
        Assert.Contains(message, r.Output);
        Assert.Contains("usage: roamtown", r.Output);
    }

    [Fact]
    public void Unknown_scene_fails_with_its_own_code()
    {
        // The command line itself is well formed, so the failure must come back as ExitNoScene and
        // the output must name the scene.
        using var dir = new TempDir();
        var r = GameProcess.Run(["--headless", "--frames", "5", "--scene", "NoSuchScene", "--data-dir", dir.Path]);
        Assert.Equal(GameHost.ExitNoScene, r.ExitCode);
        Assert.Contains("NoSuchScene", r.Output);
    }

    [Fact]
    public void Window_without_a_display_fails_cleanly_instead_of_crashing()
    {
        using var dir = new TempDir();
        // A null value makes Run remove the variable from the child's environment; otherwise a
        // developer's own display would be inherited and a window could open.
        var r = GameProcess.Run(["--frames", "5", "--data-dir", dir.Path], env: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(GameHost.ExitNoWindow, r.ExitCode);
        Assert.Contains("no display", r.Output);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("under a file")]
    public void A_named_data_folder_that_cannot_be_used_is_an_error(string what)
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "taken");
        File.WriteAllText(file, "");
        // Both paths are unusable without touching permissions: one is a regular file, the other
        // would need a folder inside a regular file.
        string named = what == "file" ? file : Path.Combine(file, "data");
        var r = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", named]);
        Assert.Equal(GameHost.ExitDataFolder, r.ExitCode);
        Assert.Contains("cannot use the data folder", r.Output);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_the_first_keeps_its_log()
    {
        using var dir = new TempDir();
        // Declared after the folder, so it is disposed first: if an assertion fails, the game is
        // killed before its data folder is cleaned up.
        using var first = GameProcess.Start(["--headless", "--frames", "0", "--data-dir", dir.Path]);
        string log = Path.Combine(dir.Path, "logs", "roamtown.log");
        // The second launch has to wait until the first is really up. ReadShared gives an empty
        // string on an IOException, so a log that cannot be read yet just means another try, for
        // up to 60 seconds.
        Assert.True(GameProcess.WaitFor(() => File.Exists(log) && GameProcess.ReadShared(log).Contains("[Game] starting"), 60), "the first game did not start");

        var second = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir.Path]);
        Assert.Equal(GameHost.ExitDataFolderBusy, second.ExitCode);
        Assert.Contains("already using the data folder", second.Output);
        // The first game is still running and may have the log open, hence the shared read.
        Assert.Contains("[Game] starting", GameProcess.ReadShared(log));
        first.Terminate();
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_quit_signal_shuts_down_like_closing_the_window(string signal)
    {
        using var dir = new TempDir();
        using var game = GameProcess.Start(["--headless", "--frames", "0", "--data-dir", dir.Path]);
        string log = Path.Combine(dir.Path, "logs", "roamtown.log");
        Assert.True(GameProcess.WaitFor(() => File.Exists(log) && GameProcess.ReadShared(log).Contains("[Game] starting"), 60), "the game did not start");
        // The log line only says that the game is starting; the pause lets it get further before
        // the signal arrives.
        Thread.Sleep(1500);
        // Signal returns only after the process has ended, so the log and the store files can be
        // read below without racing the game.
        var (exit, _) = game.Signal(signal, 60);
        Assert.Equal(GameHost.ExitOk, exit);
        string text = File.ReadAllText(log);
        Assert.Contains("SIG" + signal + " received", text);
        Assert.Contains("[Game] stopped", text);
        // SQLite folds the write-ahead log into the database and removes it when the last
        // connection closes properly. A missing or empty file therefore passes, and one with bytes
        // in it means the store was still open at exit.
        string wal = Path.Combine(dir.Path, "prefs.db-wal");
        Assert.False(File.Exists(wal) && new FileInfo(wal).Length > 0, "the store was not closed");
    }

    [Fact]
    public void A_normal_exit_closes_the_store()
    {
        using var dir = new TempDir();
        var r = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", dir.Path]);
        Assert.True(r.ExitCode == 0, r.Output);
        // Without this check the test would also pass if the game had never opened a store, since
        // there would be no -wal either.
        Assert.True(File.Exists(Path.Combine(dir.Path, "prefs.db")));
        string wal = Path.Combine(dir.Path, "prefs.db-wal");
        Assert.False(File.Exists(wal) && new FileInfo(wal).Length > 0, "a -wal was left behind");
    }

    [Fact]
    public void A_short_timed_run_still_writes_its_frame_times()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "frames.txt");
        // Thirty frames are fewer than the 120 loading frames that the percentiles leave out in
        // FrameTimeReportTests, so the report must cope with a run that is all loading.
        var r = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", dir.Path, "--frame-times", file]);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("frames ", File.ReadAllText(file));
        Assert.Contains("median_ms ", File.ReadAllText(file));
    }
}
