using Roamtown.Content;
using Roamtown.Platform;

namespace Roamtown.Desktop;

/// <summary>Creates the engine, opens the player's data, loads the first scene and runs the loop.</summary>
public static class GameHost
{
    public static int Run(CommandLine cl)
    {
        string dataDir = DataFolder.Resolve(cl.DataDir);
        using var fileLog = FileLogSink.Open(dataDir);
        if (fileLog is not null) Log.AddSink(fileLog);
        Log.Info("[Game] starting, data folder " + dataDir + (cl.Headless ? ", headless" : ""));
        var engine = new Engine(new EngineOptions { Headless = cl.Headless, DataDir = dataDir });
        Prefs.OpenDefault(dataDir);
        int exitCode = 0;
        try
        {
            GameContent.Register();
            if (Scenes.Load(cl.Scene) is null)
            {
                Log.Error("[Game] cannot start: no scene \"" + cl.Scene + "\"");
                return 3;
            }
            RunHeadless(engine, cl.Frames);
        }
        catch (Exception e)
        {
            Log.Error("[Game] fatal: " + e);
            exitCode = 1;
        }
        finally
        {
            engine.Shutdown();
            Log.Info("[Game] stopped");
            if (fileLog is not null) Log.RemoveSink(fileLog);
        }
        return exitCode;
    }

    private static void RunHeadless(Engine engine, int frames)
    {
        // Without a window there is no vsync: pace at 60 frames per second of real time.
        var frameTime = TimeSpan.FromSeconds(1.0 / 60.0);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; frames == 0 || i < frames; i++)
        {
            engine.Frame();
            var due = frameTime * (i + 1);
            var wait = due - watch.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
    }
}
