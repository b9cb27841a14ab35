using System.Globalization;
using Roamtown.Content;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.RaylibBackend;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Desktop;

/// <summary>Creates the engine, opens the player's data and the window, loads the first scene and runs the loop.</summary>
public static class GameHost
{
    public const int ExitOk = 0;
    public const int ExitFatal = 1;
    public const int ExitUsage = 2;
    public const int ExitNoScene = 3;
    public const int ExitNoWindow = 4;
    public const int ExitScreenshotFailed = 5;

    public const int ExitDataFolder = 6;
    public const int ExitDataFolderBusy = 7;

    public const string FolderLockName = "roamtown.lock";

    /// <summary>How long a screenshot waits for the game to become playable (about a minute).</summary>
    public const int MaxLoadingFrames = 3600;

    /// <summary>Frames a race moment's screenshot waits at most: a two-lap race under a slow software renderer.</summary>
    public const int MaxRaceShotFrames = 60000;

    private static readonly List<string> s_ending = new();

    public static int Run(CommandLine cl)
    {
        string dataDir = DataFolder.Resolve(cl.DataDir);
        // A folder the player named must work; only the default one may fall back to memory (logged by Resolve).
        if (cl.DataDir is not null && !DataFolder.IsUsable(dataDir, out string why))
        {
            Log.Error("[Game] cannot use the data folder " + dataDir + ": " + why);
            return ExitDataFolder;
        }
        // Before the log file is touched: a second game on this folder would rotate the first one's log.
        var folderLock = FileLock.TryAcquire(Path.Combine(dataDir, FolderLockName), out string? holder);
        if (folderLock is null && holder is not null)
        {
            Log.Error("[Game] another roamtown is already using the data folder " + dataDir + (holder.Length > 0 ? " (" + holder + ")" : "") + "; close it first");
            return ExitDataFolderBusy;
        }
        using var quit = QuitSignals.Listen();
        var fileLog = FileLogSink.Open(dataDir);
        if (fileLog is not null) Log.AddSink(fileLog);
        try
        {
            return RunIn(cl, dataDir, quit);
        }
        finally
        {
            fileLog?.Dispose();
            FileLock.Release(folderLock);
            // A bot's verdict is the output's last word, after the game's own shutdown lines.
            foreach (string line in s_ending) Console.WriteLine(line);
        }
    }

    private static int RunIn(CommandLine cl, string dataDir, QuitSignals quit)
    {
        Log.Info("[Game] starting, data folder " + dataDir + (cl.Headless ? ", headless" : ""));
        var clock = cl.Fast ? new ManualClock() : null;
        var engine = new Engine(new EngineOptions
        {
            Headless = cl.Headless,
            DataDir = dataDir,
            Clock = clock ?? (IClock)new RealClock(),
            Seed = cl.Seed ?? (cl.Fast ? 1 : null),
            Deterministic = cl.Fast,
        });
        Log.Info("[Game] seed " + engine.Seed.ToString(CultureInfo.InvariantCulture) + (cl.Fast ? ", deterministic" : ""));
        // Read on workers while the window and its GL open: the tables the scenes read and the player's store.
        Content.SettingsTables.Prefetch();
        var prefsOpen = Task.Run(() => Prefs.OpenDefault(dataDir));
        Analytics.Use(new FileAnalytics(dataDir));
        RaylibWindowHost? window = null;
        int exitCode = ExitOk;
        var autodrive = cl.Autodrive is { } trips ? new Autodrive(trips) { SoakMinutes = cl.Soak } : null;
        var race = cl.Race is { } raceId && Content.Racing.RaceCourses.Find(raceId) is { } course ? new RaceTooling(course, cl.RaceGo, cl.RaceShot) : null;
        try
        {
            Engine.Current.GetOrAddModule<RenderModule>().SetScreenSize(cl.Width, cl.Height);
            if (!cl.Headless)
            {
                // Raylib is touched only from here on: a headless run never loads a window or GL.
                window = new RaylibWindowHost(new WindowOptions { Width = cl.Width, Height = cl.Height });
                bool opened = window.Open(engine);
                prefsOpen.GetAwaiter().GetResult();
                if (!opened)
                {
                    Log.Error("[Game] cannot start without a window");
                    return ExitNoWindow;
                }
                IInputSource source = cl.Walk ? new WalkingInput(new InputRaylibSource()) : new InputRaylibSource();
                if (race is not null) source = new RaceToolingInput(source, race);
                Input.Use(autodrive is null ? source : new AutodriveInput(source, autodrive));
                Engine.Current.GetOrAddModule<AudioModule>().UseBackend(AudioRaylibBackend.Open());
                engine.AddModule(new UiDrawer(window));
            }
            prefsOpen.GetAwaiter().GetResult();
            // Synthesised on workers while the city builds: the scenes find their sounds made.
            _ = Content.World.SoundClips.PrepareInBackground();
            ApplyGraphics(cl);
            GameContent.Register();
            DesktopScenes.Register();
            if (cl.ExportClips is { } clipDir) return ClipExport.Write(clipDir);
            if (cl.DeviceProfile is not null) Roamtown.Content.Services.ServicesBootstrap.UseDeviceProfile(cl.DeviceProfile);
            if (cl.QuestStage is { } questStage) Roamtown.Content.Quests.QuestWorld.StartStage = questStage;
            if (Scenes.Load(cl.Scene) is null)
            {
                Log.Error("[Game] cannot start: no scene \"" + cl.Scene + "\"");
                return ExitNoScene;
            }
            if (cl.Bot)
            {
                using var bot = new BotRun(cl.BotUntil);
                Input.Use(bot.Input);
                exitCode = bot.Loop(engine, clock!, quit, cl.Frames);
                s_ending.AddRange(bot.Ending);
                return exitCode;
            }
            if (window is null && cl.Walk) Input.Use(new WalkingInput(NullInputSource.Instance));
            if (window is null && autodrive is not null) Input.Use(new AutodriveInput(NullInputSource.Instance, autodrive));
            if (window is null && race is not null) Input.Use(new RaceToolingInput(cl.Walk ? new WalkingInput(NullInputSource.Instance) : NullInputSource.Instance, race));
            var tooling = new Tooling(cl) { Autodrive = autodrive, Race = race };
            exitCode = window is null ? RunHeadless(engine, cl.Frames, tooling, quit, clock) : RunWindowed(engine, window, cl, tooling, quit);
            if (quit.Requested) Log.Info("[Game] " + quit.Signal + " received: quitting");
            tooling.WriteFrameTimes();
        }
        catch (Exception e)
        {
            Log.Error("[Game] fatal: " + e);
            exitCode = ExitFatal;
        }
        finally
        {
            engine.Shutdown();
            window?.Dispose();
            // Not closed while it may still be opening.
            try { prefsOpen.Wait(); }
            catch (AggregateException) { }
            // Checkpointed and closed: nothing is left in a -wal beside the store.
            Prefs.Close();
            Log.Info("[Game] stopped");
        }
        return exitCode;
    }

    /// <summary>Frames before the warm-up starts: the first activates the loading screen, the second draws it.</summary>
    public const int WarmupAfterFrames = 2;

    /// <summary>
    /// The warm-up compiles on two spare cores while the game scene and the start zone build, so their code and
    /// the first frames' code are ready when first called. Started at launch it slowed the loading screen's first
    /// frame; started at the first playable frame it came too late to help loading (measured side by side).
    /// </summary>
    private static void StartWarmup(int frame)
    {
        if (frame != WarmupAfterFrames) return;
        _ = Warmup.PrepareAsync(WarmupAssemblies(), Math.Clamp(Environment.ProcessorCount / 2, 1, 2));
    }

    /// <summary>Everything our frames run, what is needed first first: compiled while the city loads, so no first use stalls a frame.</summary>
    private static IEnumerable<System.Reflection.Assembly> WarmupAssemblies() =>
    [
        typeof(GameContent).Assembly, typeof(Game.Core.GameController).Assembly, typeof(Engine).Assembly, typeof(UiModule).Assembly,
        typeof(RenderModule).Assembly, typeof(RaylibRenderer).Assembly, typeof(AudioModule).Assembly,
        typeof(Platform.Vehicles.CarController).Assembly, typeof(Platform.Animation.Animator).Assembly,
        typeof(Platform.Navigation.NavMesh).Assembly, typeof(GameHost).Assembly, .. Platform.Physics.PhysicsModule.CodeAssemblies,
    ];

    /// <summary>Screenshots and frame timings are comparable only at a known scale: they run at 100% unless told.</summary>
    private static void ApplyGraphics(CommandLine cl)
    {
        bool tooling = cl.Screenshot is not null || cl.FrameTimes is not null;
        if (!tooling) GraphicsOptions.ApplyStored();
        Display.SizeFixed = tooling || cl.SizeGiven;
        if (cl.RenderScale is { } pct) GraphicsOptions.ApplyRenderScale(pct);
        if (cl.Antialias is { } aa) GraphicsOptions.ApplyAntialias(aa);
    }

    private static int RunHeadless(Engine engine, int frames, Tooling tooling, QuitSignals quit, ManualClock? fast)
    {
        // Without a window there is no vsync: pace at 60 frames per second of real time.
        var frameTime = TimeSpan.FromSeconds(1.0 / 60.0);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; (frames == 0 || i < frames) && !quit.Requested && !Application.QuitRequested; i++)
        {
            tooling.BeginFrame();
            engine.Frame();
            tooling.EndFrame(0);
            tooling.AfterFrame();
            StartWarmup(i);
            if (fast is not null)
            {
                fast.Advance(frameTime.TotalSeconds);
                continue;
            }
            var due = frameTime * (i + 1);
            var wait = due - watch.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        return ExitOk;
    }

    private static int RunWindowed(Engine engine, RaylibWindowHost window, CommandLine cl, Tooling tooling, QuitSignals quit)
    {
        int frames = cl.Frames;
        int i = 0;
        // A screenshot of the game is of the city, not of loading: its frames count from the first playable one.
        bool waitForPlay = cl.Screenshot is not null && cl.Scene == BootstrapScene.SceneName;
        int start = waitForPlay ? -1 : 0;
        bool shotRequested = false;
        // A race moment is waited for, however many frames it takes to come (--frames is then an upper bound, if given).
        if (cl.RaceShot is not null && cl.Screenshot is not null) frames = cl.FramesGiven ? Math.Max(frames, 1) : MaxRaceShotFrames;
        for (; !window.ShouldClose && !quit.Requested && !Application.QuitRequested && (frames == 0 || start < 0 || i - start < frames); i++)
        {
            if (start < 0 && (tooling.CityInView || i >= MaxLoadingFrames))
            {
                if (!tooling.CityInView) Log.Error("[Game] still loading after " + i + " frames: the screenshot shows what there is");
                start = i;
            }
            if (cl.ScreenshotAtFade is { } fade)
            {
                // Taken in the frame the fade gets there; the frame after it, the run is over.
                if (shotRequested) break;
                if (start >= 0 && Tooling.FadeAt(fade))
                {
                    window.RequestScreenshot(cl.Screenshot!);
                    shotRequested = true;
                }
            }
            else if (cl.RaceShot is not null)
            {
                // The race's moment is on screen: this frame is the screenshot, and the last.
                if (shotRequested) break;
                if (cl.Screenshot is not null && start >= 0 && tooling.Race is { ShotDue: true })
                {
                    window.RequestScreenshot(cl.Screenshot);
                    shotRequested = true;
                }
            }
            else if (cl.Screenshot is not null && start >= 0 && i - start == frames - 1) window.RequestScreenshot(cl.Screenshot);
            tooling.BeginFrame();
            if (cl.LoadingShot is not null && tooling.LoadingFirstDrawn) window.RequestScreenshot(cl.LoadingShot);
            window.RunFrame(engine);
            tooling.EndFrame(window.Stats?.DrawCalls ?? 0, window.Stats?.SubmitMilliseconds ?? 0, window.Stats?.BatchRebuilds ?? 0);
            tooling.AfterFrame();
            StartWarmup(i);
        }
        if (cl.Screenshot is null) return ExitOk;
        if (window.LastScreenshotSaved == true) return ExitOk;
        if (cl.RaceShot is not null && !shotRequested)
            Log.Error("[Game] the race's " + cl.RaceShot + " was not reached within " + frames + " frames (" + (tooling.Race?.Progress ?? "no race tooling") + "): no screenshot");
        else if (start < 0 || i - start < frames) Log.Error("[Game] the window closed before frame " + frames + ": no screenshot");
        return ExitScreenshotFailed;
    }
}
