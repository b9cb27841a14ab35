using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Core;

/// <summary>
/// The graphics settings the settings screen shows: the 3D render scale (auto, 100, 75, 50 %) and anti-aliasing.
/// Stored at once in the preferences store and applied to the renderer.
/// </summary>
public static class GraphicsOptions
{
    public const string RenderScaleKey = "opt.render_scale";
    public const string AntialiasKey = "opt.antialias";

    /// <summary>The stored value of the automatic render scale.</summary>
    public const int RenderScaleAuto = 0;

    public const int RenderScaleDefault = RenderScaleAuto;

    /// <summary>Off by default: on this machine's software GL the pass costs more than 2 ms a frame.</summary>
    public const bool AntialiasDefault = false;

    /// <summary>What the settings screen offers, in its order.</summary>
    public static readonly int[] RenderScaleChoices = [RenderScaleAuto, 100, 75, 50];

    /// <summary>The stored render scale, taken to the nearest offered choice.</summary>
    public static int RenderScale => Normalise(Prefs.GetInt(RenderScaleKey, RenderScaleDefault));

    private static RenderQuality Quality => Engine.Current.GetOrAddModule<RenderModule>().Quality;

    public static bool Antialias => Prefs.GetInt(AntialiasKey, AntialiasDefault ? 1 : 0) != 0;

    public static void SetRenderScale(int percent)
    {
        percent = Normalise(percent);
        Prefs.SetInt(RenderScaleKey, percent);
        Prefs.Save();
        ApplyRenderScale(percent);
    }

    public static void SetAntialias(bool on)
    {
        Prefs.SetInt(AntialiasKey, on ? 1 : 0);
        Prefs.Save();
        ApplyAntialias(on);
    }

    public static void ApplyAntialias(bool on) => Quality.Antialias = on;

    /// <summary>Applies both stored settings.</summary>
    public static void ApplyStored()
    {
        ApplyRenderScale(RenderScale);
        Quality.Antialias = Antialias;
    }

    public static void ApplyRenderScale(int percent)
    {
        percent = Normalise(percent);
        Quality.RequestedScale = percent == RenderScaleAuto ? RenderQuality.Auto : percent / 100f;
    }

    /// <summary>Zero or less is auto; anything else the nearest offered percentage.</summary>
    public static int Normalise(int percent)
    {
        if (percent <= 0) return RenderScaleAuto;
        int best = 100;
        foreach (int c in RenderScaleChoices)
        {
            if (c != RenderScaleAuto && Math.Abs(c - percent) < Math.Abs(best - percent)) best = c;
        }
        return best;
    }
}
