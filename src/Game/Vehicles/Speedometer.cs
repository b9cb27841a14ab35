using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Vehicles;

/// <summary>Shows the speed of the car in use, in whole km/h, and fills a gauge up to <see cref="fullScaleKmh"/>.</summary>
public sealed class Speedometer : Behaviour
{
    public UiText? label;

    /// <summary>Filled in proportion to the speed. Default none.</summary>
    public UiImage? gauge;

    /// <summary>Default 200.</summary>
    public float fullScaleKmh = 200f;

    private int _shown = -1;

    // The speed changes every few frames while driving: its texts are made once.
    private static readonly string?[] s_numbers = new string?[400];

    private static string Number(int n) => (uint)n < (uint)s_numbers.Length
        ? s_numbers[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The speed now on display, km/h.</summary>
    public int Shown => _shown;

    protected override void OnEnable()
    {
        _shown = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        float kmh = GameController.Instance.OrNull()?.CarController?.SpeedKmh ?? 0f;
        if (!float.IsFinite(kmh)) kmh = 0f;
        int whole = (int)MathF.Round(kmh);
        if (gauge.Alive()) gauge.FillAmount = MathUtil.Clamp01(kmh / MathF.Max(1f, fullScaleKmh));
        if (whole == _shown) return;
        _shown = whole;
        if (label.Alive()) label.Text = Number(whole);
    }
}
