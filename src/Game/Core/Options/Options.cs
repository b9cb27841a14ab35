/*
 * Keeps the four values in public fields and pushes them into the look, input, post-processing and
 * ray-cast components. On enable it prepares the widgets and handlers, then LoadAndApply reads the
 * values through StoredOption, shows them and applies them. A later widget event goes through one
 * of the On... handlers, which limits the value where it has a range, stores it, applies it and
 * raises OnChanged last, so listeners find the new value already in force. Targets and widgets
 * that are missing are skipped, while the value is still kept and stored.
 */
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Core;

/// <summary>
/// The four settings of the settings screen that the player rig reads: look sensitivity, touch-look control type,
/// post-processing and the interaction outline. Loaded and applied each time the screen is enabled; every change is
/// stored and saved at once.
/// </summary>
public sealed class Options : Behaviour
{
    public FpsLook? look;
    public FPSInputControllerV2? inputCtl;
    public RayCaster? rayCaster;
    public PostProcessVolume? ppVolume;

    public string sensKey = "opt.sensitivity";
    public float sensDefault = 0.7f;
    public float sensMin = 0.5f, sensMax = 1.5f;
    public UiSlider? sensSlider;

    public string controlTypeKey = "opt.control_type";
    public int controlTypeDefault = 1;
    /// <summary>
    /// A button's position is the control type it selects, and the array's length sets the highest
    /// type allowed; with no buttons only type 0 remains.
    /// </summary>
    public UiButton?[] controlButtons = [];

    public string graphicsKey = "opt.graphics";
    public int graphicsDefault;
    public UiDropdown? graphicsDropdown;

    public string outlineKey = "opt.outline";
    public bool outlineDefault = true;
    public UiToggle? outlineToggle;

    /// <summary>
    /// The current values, read by SettingsScreen. Assigning them directly neither stores nor
    /// applies anything; go through the On... methods.
    /// </summary>
    public float sens;
    public int controlType;
    public int graphics;
    public bool outline;

    /// <summary>
    /// Each button gets its own closure, so the delegate is kept here to let RemoveListener find
    /// exactly that one later.
    /// </summary>
    private readonly List<(UiButton button, Action handler)> _buttonHandlers = new();

    /// <summary>Raised after any of the four settings changed and was applied (the screen refreshes its captions).</summary>
    public event Action? OnChanged;

    protected override void OnEnable()
    {
        // Math.Clamp throws when min exceeds max, so an empty or reversed range is opened
        // slightly: 0.5 and 0.5 become 0.5 and 0.501.
        if (sensMin >= sensMax) sensMax = sensMin + 0.001f;
        if (sensSlider.Alive())
        {
            sensSlider.WholeNumbers = false;
            sensSlider.MinValue = sensMin;
            sensSlider.MaxValue = sensMax;
            sensSlider.OnValueChanged.RemoveAllListeners();
            sensSlider.OnValueChanged.AddListener(OnSensitivity);
        }
        RemoveButtonHandlers();
        for (int i = 0; i < controlButtons.Length; i++)
        {
            var b = controlButtons[i];
            if (!b.Alive()) continue;
            // Copied per pass, or each button would select the value i has after the loop.
            int index = i;
            Action h = () => OnControlType(index);
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(h);
            _buttonHandlers.Add((b, h));
        }
        if (graphicsDropdown.Alive())
        {
            graphicsDropdown.OnValueChanged.RemoveAllListeners();
            graphicsDropdown.OnValueChanged.AddListener(OnGraphics);
        }
        if (outlineToggle.Alive())
        {
            outlineToggle.OnValueChanged.RemoveAllListeners();
            outlineToggle.OnValueChanged.AddListener(OnOutline);
        }
        // Comes last, when the slider already has its range and can show the loaded value.
        LoadAndApply();
    }

    protected override void OnDisable()
    {
        if (sensSlider.Alive()) sensSlider.OnValueChanged.RemoveListener(OnSensitivity);
        if (graphicsDropdown.Alive()) graphicsDropdown.OnValueChanged.RemoveListener(OnGraphics);
        if (outlineToggle.Alive()) outlineToggle.OnValueChanged.RemoveListener(OnOutline);
        RemoveButtonHandlers();
    }

    /// <summary>
    /// Removes only the handlers added here. Called on disable, and also before binding so that the
    /// list starts empty.
    /// </summary>
    private void RemoveButtonHandlers()
    {
        foreach (var (b, h) in _buttonHandlers)
        {
            if (b.Alive()) b.OnClick.RemoveListener(h);
        }
        _buttonHandlers.Clear();
    }

    /// <summary>Reads the four settings from the store (clamped, defaults when absent) and applies them.</summary>
    public void LoadAndApply()
    {
        sens = StoredOption.Float(sensKey, sensDefault, sensMin, sensMax);
        // With two buttons a stored 5 loads as 1. The inner Math.Max keeps the upper bound from
        // becoming -1 without buttons, which would make the clamp throw.
        controlType = StoredOption.Int(controlTypeKey, controlTypeDefault, 0, Math.Max(0, controlButtons.Length - 1));
        graphics = StoredOption.Int(graphicsKey, graphicsDefault, 0, 1);
        outline = StoredOption.Bool(outlineKey, outlineDefault);
        // All four fields are loaded before anything is shown or applied, and OnChanged is raised
        // once at the end, so a listener does not see a mix of old and new values.
        ShowValues();
        ApplySensitivity();
        ApplyControlType();
        ApplyGraphics();
        ApplyOutline();
        OnChanged?.Invoke();
    }

    public (float min, float max) GetSensitivityRange() => (sensMin, sensMax);

    /// <summary>
    /// Changes the slider's limits and moves the current value into them, then stores and applies
    /// it. With keepRelative the value keeps its share of the range: 0.7 in 0.5 to 1.5 is 0.2 of
    /// the way, which becomes 1.4 in 1 to 3. Without it the value is only clamped, here to 1.
    /// </summary>
    public void SetSensitivityRange(float min, float max, bool keepRelative)
    {
        float oldMin = sensMin, oldMax = sensMax;
        sensMin = min;
        sensMax = min >= max ? min + 0.001f : max;
        if (sensSlider.Alive())
        {
            sensSlider.MinValue = sensMin;
            sensSlider.MaxValue = sensMax;
        }
        // The old range must have a width, since it is the divisor; otherwise the value is
        // clamped.
        if (keepRelative && oldMax > oldMin)
        {
            float f = Math.Clamp((sens - oldMin) / (oldMax - oldMin), 0f, 1f);
            sens = sensMin + f * (sensMax - sensMin);
        }
        else sens = Math.Clamp(sens, sensMin, sensMax);
        if (sensSlider.Alive()) sensSlider.SetValueWithoutNotify(sens);
        StoreFloat(sensKey, sens);
        ApplySensitivity();
        OnChanged?.Invoke();
    }

    public void OnSensitivity(float v)
    {
        // The default is clamped too, because SetSensitivityRange may have moved the range away
        // from it: 0.7 becomes 1 in a range of 1 to 3.
        sens = MathUtil.ClampFinite(v, sensMin, sensMax, Math.Clamp(sensDefault, sensMin, sensMax));
        StoreFloat(sensKey, sens);
        ApplySensitivity();
        OnChanged?.Invoke();
    }

    public void OnControlType(int i)
    {
        controlType = Math.Clamp(i, 0, Math.Max(0, controlButtons.Length - 1));
        StoreInt(controlTypeKey, controlType);
        ApplyControlType();
        OnChanged?.Invoke();
    }

    public void OnGraphics(int v)
    {
        graphics = Math.Clamp(v, 0, 1);
        StoreInt(graphicsKey, graphics);
        ApplyGraphics();
        OnChanged?.Invoke();
    }

    public void OnOutline(bool on)
    {
        outline = on;
        // Stored as 1 or 0, the form StoredOption.Bool reads back.
        StoreInt(outlineKey, on ? 1 : 0);
        ApplyOutline();
        OnChanged?.Invoke();
    }

    /// <summary>
    /// Sets the widgets silently; a notification would run the handlers and store the values again.
    /// The control type has no widget value here: SettingsScreen colours its buttons on OnChanged.
    /// </summary>
    private void ShowValues()
    {
        if (sensSlider.Alive()) sensSlider.SetValueWithoutNotify(sens);
        if (graphicsDropdown.Alive()) graphicsDropdown.SetValueWithoutNotify(graphics);
        if (outlineToggle.Alive()) outlineToggle.SetIsOnWithoutNotify(outline);
    }

    private void ApplySensitivity()
    {
        // One value serves as both arguments and as speedLook, so the two look components stay in
        // step.
        if (look.Alive()) look.SetSensitivity(sens, sens);
        if (inputCtl.Alive()) inputCtl.speedLook = sens;
    }

    private void ApplyControlType()
    {
        if (inputCtl.Alive()) inputCtl.SetFPSInput(controlType);
    }

    private void ApplyGraphics()
    {
        if (ppVolume.Alive()) ppVolume.Enabled = graphics != 0;
    }

    private void ApplyOutline()
    {
        if (rayCaster.Alive()) rayCaster.UseRayCastOutline = outline;
    }

    /// <summary>
    /// Saves on each call, so dragging the slider saves at each value event.
    /// </summary>
    private static void StoreFloat(string key, float v)
    {
        Prefs.SetFloat(key, v);
        Prefs.Save();
    }

    private static void StoreInt(string key, int v)
    {
        Prefs.SetInt(key, v);
        Prefs.Save();
    }
}
