/*
 * Wires each settings widget to a handler that stores and applies the choice through GameSettings
 * or GraphicsOptions, and writes the current state back into the widgets. OnEnable attaches the
 * handlers and then calls Refresh, which rebuilds captions and rows and sets values with the
 * WithoutNotify calls, so showing a value does not store it again. ShowValues is the lighter pass
 * for texts and button colours, run while sliders move and when the look options change. A
 * language change reruns the whole Refresh, because the dropdown rows are built per language.
 * Widgets that are missing or destroyed are skipped.
 */
using System.Globalization;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Core;

/// <summary>
/// The desktop settings around the look options: window, resolution, vsync, field of view, render scale,
/// anti-aliasing, on-screen controls, four volumes, invert Y and language. Shows the stored values when opened;
/// every change is stored and applied at once.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public Options? options;
    public UiText? sensValue;
    public UiSlider? fovSlider;
    public UiText? fovValue;
    public UiToggle? invertToggle;
    public UiDropdown? languageDropdown;
    public UiDropdown? windowDropdown;
    public UiDropdown? resolutionDropdown;
    public UiToggle? vsyncToggle;
    public UiDropdown? graphicsDropdown;
    public UiDropdown? renderScaleDropdown;
    public UiToggle? antialiasToggle;
    public UiToggle? onScreenToggle;
    public UiSlider?[] volumeSliders = [];
    public UiText?[] volumeValues = [];

    /// <summary>
    /// Row i of the resolution dropdown stands for _sizes[i]. Refresh rebuilds the list and the
    /// rows together, and the handler turns the chosen row back into a size, so neither may change
    /// alone.
    /// </summary>
    private readonly List<Resolution> _sizes = new();

    protected override void OnEnable()
    {
        Bind(fovSlider, v => { GameSettings.SetFov(v); ShowValues(); });
        Bind(invertToggle, GameSettings.SetInvertY);
        Bind(languageDropdown, i => GameSettings.SetLanguage((LanguageSetting)i));
        // Row 1 is full screen; the caption order in Refresh must match.
        Bind(windowDropdown, i => GameSettings.SetFullScreen(i == 1));
        Bind(resolutionDropdown, i => { if (i >= 0 && i < _sizes.Count) GameSettings.SetWindowSize(_sizes[i]); });
        Bind(vsyncToggle, GameSettings.SetVSync);
        // The row is clamped to the choices, so -1 picks the first one instead of throwing.
        Bind(renderScaleDropdown, i => GraphicsOptions.SetRenderScale(GraphicsOptions.RenderScaleChoices[Math.Clamp(i, 0, GraphicsOptions.RenderScaleChoices.Length - 1)]));
        Bind(antialiasToggle, GraphicsOptions.SetAntialias);
        Bind(onScreenToggle, GameSettings.SetOnScreenControls);
        for (int i = 0; i < volumeSliders.Length; i++)
        {
            // A for loop shares one variable among its closures; without this copy, each handler
            // would use the value i has after the loop ends.
            int index = i;
            Bind(volumeSliders[i], v => { GameSettings.SetVolume(index, v); ShowValues(); });
        }
        if (options.Alive()) options.OnChanged += ShowValues;
        Language.OnChanged += Refresh;
        Refresh();
    }

    /// <summary>
    /// Drops only the two event subscriptions. Widget handlers stay attached, and Bind clears them
    /// at the next enable, so they do not pile up.
    /// </summary>
    protected override void OnDisable()
    {
        if (options.Alive()) options.OnChanged -= ShowValues;
        Language.OnChanged -= Refresh;
    }

    /// <summary>Captions in the current language and every value as stored.</summary>
    public void Refresh()
    {
        bool ru = Language.IsRussian;
        // The row number is cast to and from LanguageSetting, so both caption lists must keep the
        // order of its values.
        SetOptions(languageDropdown, ru ? ["Как в системе", "English", "Русский"] : ["System", "English", "Русский"], (int)GameSettings.LanguageChoice);
        // Window mode and vsync are read from the live Screen and Display, not from their stored
        // keys.
        SetOptions(windowDropdown, ru ? ["В окне", "Во весь экран"] : ["Windowed", "Full screen"], Screen.FullScreen ? 1 : 0);
        _sizes.Clear();
        _sizes.AddRange(Display.Resolutions);
        var current = GameSettings.WindowSize ?? new Resolution(Screen.Width, Screen.Height);
        // A size the display does not list, such as that of a freely resized window, gets its own
        // row at the end, so IndexOf below finds a match.
        if (!_sizes.Contains(current)) _sizes.Add(current);
        SetOptions(resolutionDropdown, _sizes.Select(s => s.ToString()), _sizes.IndexOf(current));
        // Only captions and the selected row are set here; no handler is bound, since Options
        // listens to its own graphicsDropdown.
        if (graphicsDropdown.Alive() && options.Alive())
            SetOptions(graphicsDropdown, ru ? ["Выкл.", "Вкл."] : ["Off", "On"], options.graphics);
        // A render scale that is not among the choices gives index -1, which SetOptions shows as
        // row 0.
        SetOptions(renderScaleDropdown, GraphicsOptions.RenderScaleChoices.Select(c => c == GraphicsOptions.RenderScaleAuto ? (ru ? "Авто" : "Auto") : c + " %"),
            Array.IndexOf(GraphicsOptions.RenderScaleChoices, GraphicsOptions.RenderScale));
        if (vsyncToggle.Alive()) vsyncToggle.SetIsOnWithoutNotify(Display.VSync);
        if (antialiasToggle.Alive()) antialiasToggle.SetIsOnWithoutNotify(GraphicsOptions.Antialias);
        if (onScreenToggle.Alive()) onScreenToggle.SetIsOnWithoutNotify(GameSettings.OnScreenControls);
        if (invertToggle.Alive()) invertToggle.SetIsOnWithoutNotify(GameSettings.InvertY);
        if (fovSlider.Alive())
        {
            fovSlider.MinValue = GameSettings.FovMin;
            fovSlider.MaxValue = GameSettings.FovMax;
            fovSlider.WholeNumbers = true;
            fovSlider.SetValueWithoutNotify(GameSettings.Fov);
        }
        // Slider i drives GameSettings.Volumes[i], so the widgets must be ordered master, effects,
        // engine, interface.
        for (int i = 0; i < volumeSliders.Length && i < GameSettings.Volumes.Length; i++)
        {
            var s = volumeSliders[i];
            if (!s.Alive()) continue;
            s.MinValue = 0f;
            s.MaxValue = 1f;
            s.SetValueWithoutNotify(GameSettings.Volume(i));
        }
        ShowValues();
    }

    public Color selectedColor = new(0.95f, 0.72f, 0.2f, 0.95f);
    public Color unselectedColor = new(0.16f, 0.42f, 0.78f, 0.92f);

    /// <summary>
    /// Reads the values back from the settings, so after a slider event the text shows the clamped
    /// result. The invariant culture keeps the decimal point in both languages: 0.7 is shown as
    /// "0.70", and a volume of 0.8 as "80 %".
    /// </summary>
    private void ShowValues()
    {
        var inv = CultureInfo.InvariantCulture;
        if (options.Alive())
        {
            var buttons = options.controlButtons;
            for (int i = 0; i < buttons.Length; i++)
            {
                // The button's index is its control type; a missing button or one without a
                // graphic is passed over.
                if (buttons[i].OrNull()?.targetGraphic is { } g) g.Color = i == options.controlType ? selectedColor : unselectedColor;
            }
        }
        if (sensValue.Alive() && options.Alive()) sensValue.Text = options.sens.ToString("0.00", inv);
        if (fovValue.Alive()) fovValue.Text = GameSettings.Fov.ToString("0", inv) + "°";
        for (int i = 0; i < volumeValues.Length && i < GameSettings.Volumes.Length; i++)
        {
            var t = volumeValues[i];
            if (t.Alive()) t.Text = (GameSettings.Volume(i) * 100f).ToString("0", inv) + " %";
        }
    }

    /// <summary>
    /// Replaces the rows before selecting, as the index refers to the new list. A failed IndexOf
    /// (-1) falls back to the first row.
    /// </summary>
    private static void SetOptions(UiDropdown? d, IEnumerable<string> items, int value)
    {
        if (!d.Alive()) return;
        d.SetOptions(items);
        d.SetValueWithoutNotify(Math.Max(0, value));
    }

    /// <summary>
    /// Clears all listeners before adding, leaving this handler as the only one; a listener added
    /// elsewhere before this call is lost.
    /// </summary>
    private static void Bind(UiSlider? s, Action<float> h)
    {
        if (!s.Alive()) return;
        s.OnValueChanged.RemoveAllListeners();
        s.OnValueChanged.AddListener(h);
    }

    private static void Bind(UiToggle? t, Action<bool> h)
    {
        if (!t.Alive()) return;
        t.OnValueChanged.RemoveAllListeners();
        t.OnValueChanged.AddListener(h);
    }

    private static void Bind(UiDropdown? d, Action<int> h)
    {
        if (!d.Alive()) return;
        d.OnValueChanged.RemoveAllListeners();
        d.OnValueChanged.AddListener(h);
    }
}
