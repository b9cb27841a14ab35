namespace Roamtown.Platform;

/// <summary>What the game may ask of the program that hosts it.</summary>
public static class Application
{
    private static volatile bool s_quitRequested;

    static Application() => StaticState.Register(() => s_quitRequested = false);

    /// <summary>Set by <see cref="Quit"/>: the host ends its loop after the current frame and shuts down cleanly.</summary>
    public static bool QuitRequested => s_quitRequested;

    public static void Quit()
    {
        if (s_quitRequested) return;
        s_quitRequested = true;
        Log.Info("[Game] quit requested");
    }
}
