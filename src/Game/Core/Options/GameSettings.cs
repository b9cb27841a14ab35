using System.Globalization;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Core;

/// <summary>
/// The desktop settings beside the look options: window, field of view, volumes, invert Y and language. Each is
/// stored and saved at once and applied where it acts; <see cref="ApplyStored"/> applies them all at start.
/// </summary>
public static class GameSettings
{
    public const string FullScreenKey = "opt.fullscreen";
    public const string ResolutionKey = "opt.resolution";
    public const string VSyncKey = "opt.vsync";
    public const string FovKey = "opt.fov";
    public const string InvertYKey = "opt.invert_y";
    public const string LanguageKey = "opt.language";
    public const string OnScreenControlsKey = "opt.onscreen_controls";

    public const float FovMin = 60f, FovMax = 100f, FovDefault = 65f;

    static GameSettings() => StaticState.Register(() =>
    {
        OnScreenControlsChanged = null;
        OnScreenControlsModeChanged = null;
    });

    public static readonly (AudioGroup? Group, string Key)[] Volumes =
    [
        (null, "opt.volume_master"),
        (AudioGroup.Effects, "opt.volume_effects"),
        (AudioGroup.Engine, "opt.volume_engine"),
        (AudioGroup.Interface, "opt.volume_ui"),
    ];

    public static bool FullScreen => StoredOption.Bool(FullScreenKey, false);

    public static bool VSync => StoredOption.Bool(VSyncKey, true);

    public static float Fov => StoredOption.Float(FovKey, FovDefault, FovMin, FovMax);

    public static bool InvertY => StoredOption.Bool(InvertYKey, false);

    public static LanguageSetting LanguageChoice => (LanguageSetting)StoredOption.Int(LanguageKey, 0, 0, 2);

    /// <summary>Stored as 0 never, 1 always (the values of the old on/off toggle), 2 auto (the default).</summary>
    public static OnScreenControlsMode OnScreenControlsChoice => (OnScreenControlsMode)StoredOption.Int(OnScreenControlsKey, (int)OnScreenControlsMode.Auto, 0, 2);

    /// <summary>Whether on-screen controls may be shown at all (auto or always).</summary>
    public static bool OnScreenControls => OnScreenControlsChoice != OnScreenControlsMode.Never;

    public static float Volume(int index) => StoredOption.Float(Volumes[index].Key, 1f, 0f, 1f);

    /// <summary>The stored windowed size, or none (the window keeps the size it opened with).</summary>
    public static Resolution? WindowSize
    {
        get
        {
            if (!Prefs.HasKey(ResolutionKey)) return null;
            var text = Prefs.GetString(ResolutionKey, "");
            var parts = text.Split('x');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w is >= 320 and <= 16384 && h is >= 180 and <= 16384)
                return new Resolution(w, h);
            Log.Warn("[Options] stored " + ResolutionKey + " = \"" + text + "\" is not usable; keeping the window's size");
            return null;
        }
    }

    public static void SetFullScreen(bool on) { StoreInt(FullScreenKey, on ? 1 : 0); Screen.FullScreen = on; }

    public static void SetVSync(bool on) { StoreInt(VSyncKey, on ? 1 : 0); Display.VSync = on; }

    public static void SetWindowSize(Resolution size)
    {
        Prefs.SetString(ResolutionKey, size.Width.ToString(CultureInfo.InvariantCulture) + "x" + size.Height.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
        Display.RequestWindowSize(size);
    }

    public static void SetFov(float degrees)
    {
        float v = MathUtil.ClampFinite(degrees, FovMin, FovMax, FovDefault);
        Prefs.SetFloat(FovKey, v);
        Prefs.Save();
        ApplyFov(v);
    }

    public static void SetInvertY(bool on) { StoreInt(InvertYKey, on ? 1 : 0); ApplyInvertY(on); }

    public static void SetLanguage(LanguageSetting choice) { StoreInt(LanguageKey, (int)choice); Language.Setting = choice; }

    /// <summary>Raised when the on-screen controls setting changes.</summary>
    public static event Action<bool>? OnScreenControlsChanged;

    /// <summary>The toggle's two ends: on is auto (shown while touch or the mouse drives them), off is never.</summary>
    public static void SetOnScreenControls(bool on) => SetOnScreenControlsMode(on ? OnScreenControlsMode.Auto : OnScreenControlsMode.Never);

    public static void SetOnScreenControlsMode(OnScreenControlsMode mode)
    {
        if (mode is < OnScreenControlsMode.Never or > OnScreenControlsMode.Auto) mode = OnScreenControlsMode.Auto;
        StoreInt(OnScreenControlsKey, (int)mode);
        OnScreenControlsModeChanged?.Invoke(mode);
        OnScreenControlsChanged?.Invoke(mode != OnScreenControlsMode.Never);
    }

    /// <summary>Raised with the new mode when it changes.</summary>
    public static event Action<OnScreenControlsMode>? OnScreenControlsModeChanged;

    public static void SetVolume(int index, float volume)
    {
        float v = MathUtil.ClampFinite(volume, 0f, 1f, 1f);
        Prefs.SetFloat(Volumes[index].Key, v);
        Prefs.Save();
        ApplyVolume(index, v);
    }

    /// <summary>
    /// Applies every stored setting; the parts that act on the game scene apply when it is there. Render scale and
    /// anti-aliasing are the host's to apply at launch (tooling runs fix them).
    /// </summary>
    public static void ApplyStored()
    {
        Language.Setting = LanguageChoice;
        Screen.FullScreen = FullScreen;
        Display.VSync = VSync;
        if (!Display.SizeFixed && WindowSize is { } size) Display.RequestWindowSize(size);
        for (int i = 0; i < Volumes.Length; i++) ApplyVolume(i, Volume(i));
        ApplyFov(Fov);
        ApplyInvertY(InvertY);
        KeyRebinding.LoadStored();
    }

    private static void ApplyFov(float v)
    {
        var cam = GameController.Instance.OrNull()?.mainCamera;
        if (cam.Alive()) cam.fieldOfView = v;
    }

    private static void ApplyInvertY(bool on)
    {
        var look = GameController.Instance.OrNull()?.PlayerFps.OrNull()?.GetComponent<FpsLook>();
        if (look.Alive()) look.SetInvertY(on);
    }

    private static void ApplyVolume(int index, float v)
    {
        var audio = Engine.Current.GetOrAddModule<AudioModule>();
        if (Volumes[index].Group is { } g) audio.SetGroupVolume(g, v);
        else audio.Volume = v;
    }

    private static void StoreInt(string key, int v)
    {
        Prefs.SetInt(key, v);
        Prefs.Save();
    }
}
