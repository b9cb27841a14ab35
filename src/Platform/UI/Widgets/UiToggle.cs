namespace Roamtown.Platform.UI;

/// <summary>A check box: each click flips <see cref="IsOn"/>. Drawn as a box at the left of its rectangle.</summary>
public sealed class UiToggle : UiSelectable
{
    private bool _on;

    public Color boxColor = new(0.15f, 0.15f, 0.15f, 0.9f);
    public Color checkColor = new(0.3f, 0.7f, 1f);

    public SceneEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _on;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    protected override void Clicked(PointerEventData e) => IsOn = !_on;

    private void Set(bool on, bool notify)
    {
        if (on == _on) return;
        _on = on;
        if (notify) OnValueChanged.Invoke(on);
    }
}
