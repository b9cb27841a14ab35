namespace Roamtown.Platform;

/// <summary>
/// The whole engine without a window on a manual clock, with a temporary data folder. Tests drive it frame by
/// frame; <see cref="BeforeFrame"/> is where scripted input goes.
/// </summary>
public sealed class EngineTestHost : IDisposable
{
    /// <param name="seed">Every random draw follows it; with the virtual work budgets, a test plays the same on any machine.</param>
    public EngineTestHost(float frameSeconds = 1f / 60f, bool sqlitePrefs = false, int seed = 1)
    {
        StaticState.ResetAll();
        FrameSeconds = frameSeconds;
        DataDir = Path.Combine(Path.GetTempPath(), "roamtown-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Clock = new ManualClock();
        Engine = new Engine(new EngineOptions { Clock = Clock, Headless = true, DataDir = DataDir, Seed = seed, Deterministic = true });
        Prefs.Use(sqlitePrefs ? new SqlitePrefsBackend(Path.Combine(DataDir, "prefs.db")) : new MemoryPrefsBackend());
    }

    public Engine Engine { get; }

    public ManualClock Clock { get; }

    public string DataDir { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Runs before every frame: scripted input hooks.</summary>
    public event Action? BeforeFrame;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameSeconds);
            BeforeFrame?.Invoke();
            Engine.Frame();
        }
    }

    /// <summary>Runs frames until at least this many real seconds have passed.</summary>
    public void StepSeconds(double seconds) => Step(Math.Max(1, (int)Math.Ceiling(seconds / FrameSeconds - 1e-9)));

    /// <summary>Steps until the condition holds; false if it did not within the timeout (real seconds of the manual clock).</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds)
    {
        double end = Clock.RealSeconds + timeoutSeconds;
        while (!condition())
        {
            if (Clock.RealSeconds >= end) return false;
            Step();
        }
        return true;
    }

    /// <summary>Registers a scene, loads it (single) and runs the frame that activates it.</summary>
    public Scene LoadScene(string name, Func<Scene, System.Collections.IEnumerator?> build)
    {
        Scenes.Register(name, build);
        var scene = Scenes.Load(name) ?? throw new InvalidOperationException("scene failed to load");
        Step();
        return scene;
    }

    public void Dispose()
    {
        Engine.Shutdown();
        var store = Prefs.Backend;
        Prefs.Use(new MemoryPrefsBackend());
        (store as IDisposable)?.Dispose();
        StaticState.ResetAll();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
