namespace Roamtown.Platform.Rendering;

/// <summary>A window size the display can show.</summary>
public readonly record struct Resolution(int Width, int Height)
{
    public override string ToString() => Width + "×" + Height;
}

/// <summary>
/// Window settings the game asks for and the window host carries out at the start of a frame: vertical sync and
/// the windowed size, and the sizes the monitor offers. Headless they are only remembered. Full screen is
/// <see cref="Screen.FullScreen"/>.
/// </summary>
public static class Display
{
    private static DisplayState S => Engine.Current.GetOrAddModule<DisplayState>();

    public static bool VSync
    {
        get => S.VSync;
        set => S.VSync = value;
    }

    /// <summary>Set by the host when the command line chose the size: a stored window size is not applied then.</summary>
    public static bool SizeFixed
    {
        get => S.SizeFixed;
        set => S.SizeFixed = value;
    }

    /// <summary>The sizes offered in the settings; the host fills it when the window opens.</summary>
    public static IReadOnlyList<Resolution> Resolutions => S.Resolutions;

    public static void SetAvailableResolutions(IEnumerable<Resolution> sizes)
    {
        S.Resolutions.Clear();
        S.Resolutions.AddRange(sizes.Where(r => r.Width > 0 && r.Height > 0).Distinct().OrderBy(r => r.Width).ThenBy(r => r.Height));
    }

    /// <summary>The windowed size asked for, until the host takes it.</summary>
    public static Resolution? RequestedSize => S.Requested;

    public static void RequestWindowSize(Resolution size)
    {
        if (size.Width <= 0 || size.Height <= 0) return;
        S.Requested = size;
        if (Engine.Current.Headless) Screen.SetResolution(size.Width, size.Height);
    }

    /// <summary>For the host: the pending size request, cleared.</summary>
    public static Resolution? TakeRequestedSize()
    {
        var r = S.Requested;
        S.Requested = null;
        return r;
    }
}

/// <summary>Per-engine store of the display requests.</summary>
public sealed class DisplayState : IEngineModule
{
    public bool VSync = true;
    public readonly List<Resolution> Resolutions = new();
    public Resolution? Requested;
    public bool SizeFixed;
}
