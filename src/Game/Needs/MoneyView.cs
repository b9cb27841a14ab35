/*
 * Reads the balance once on enable, then follows MoneyService.Changed until disabled. The last
 * value seen is kept only to decide whether the sound is due.
 */
using System.Globalization;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Needs;

/// <summary>Shows the balance on the HUD and plays a sound when it changes.</summary>
public sealed class MoneyView : Behaviour
{
    public UiText? label;
    public AudioSource? audioSource;
    public AudioClip? sfx;

    private int _lastValue;

    protected override void OnEnable()
    {
        _lastValue = MoneyService.Value;
        UpdateLabel(_lastValue);
        MoneyService.Changed += OnChanged;
    }

    protected override void OnDisable() => MoneyService.Changed -= OnChanged;

    private void OnChanged(int value)
    {
        UpdateLabel(value);
        // An announcement may repeat the same balance, as Set(50) does at 50; the label is
        // rewritten but no sound plays.
        if (value != _lastValue && audioSource.Alive() && sfx is not null) audioSource.PlayOneShot(sfx);
        _lastValue = value;
    }

    public void UpdateLabel(int v)
    {
        if (label.Alive()) label.Text = v.ToString(CultureInfo.InvariantCulture);
    }
}
