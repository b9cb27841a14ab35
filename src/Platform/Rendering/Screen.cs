namespace Roamtown.Platform.Rendering;

/// <summary>
/// The size of what the cameras draw to, in pixels. Headless it is a virtual 1280×720 that tests may change;
/// with a window the backend sets it from the window every frame.
/// </summary>
public static class Screen
{
    public static int Width
    {
        get => RenderModule.Current.ScreenWidth;
        set => RenderModule.Current.SetScreenSize(value, Height);
    }

    public static int Height
    {
        get => RenderModule.Current.ScreenHeight;
        set => RenderModule.Current.SetScreenSize(Width, value);
    }

    public static float Aspect => Width / (float)Math.Max(1, Height);

    /// <summary>Asks the window to fill the monitor, or leave it; headless this is only remembered.</summary>
    public static bool FullScreen
    {
        get => RenderModule.Current.FullScreen;
        set => RenderModule.Current.FullScreen = value;
    }

    public static void SetResolution(int width, int height) => RenderModule.Current.SetScreenSize(width, height);
}
