namespace Roamtown.Platform.Rendering;

/// <summary>
/// The size of what the cameras draw to, in pixels. Headless it is a virtual 1280×720 that tests may change;
/// with a window the backend sets it from the window every frame.
/// </summary>
public static class Screen
{
    public static int Width
    {
        get => Engine.Current.GetOrAddModule<RenderModule>().ScreenWidth;
        set => Engine.Current.GetOrAddModule<RenderModule>().SetScreenSize(value, Height);
    }

    public static int Height
    {
        get => Engine.Current.GetOrAddModule<RenderModule>().ScreenHeight;
        set => Engine.Current.GetOrAddModule<RenderModule>().SetScreenSize(Width, value);
    }

    public static float Aspect => Width / (float)Math.Max(1, Height);

    /// <summary>Asks the window to fill the monitor, or leave it; headless this is only remembered.</summary>
    public static bool FullScreen
    {
        get => Engine.Current.GetOrAddModule<RenderModule>().FullScreen;
        set => Engine.Current.GetOrAddModule<RenderModule>().FullScreen = value;
    }

    public static void SetResolution(int width, int height) => Engine.Current.GetOrAddModule<RenderModule>().SetScreenSize(width, height);
}
