using System.Numerics;

namespace Roamtown.Platform.UI;

/// <summary>
/// A drop-down list: a click opens the options below it (above when they would leave the window), over every
/// canvas; a click on an option chooses it, a click anywhere else just closes the list.
/// </summary>
public sealed class UiDropdown : UiSelectable
{
    private int _value;

    public List<string> Options { get; } = new();

    public float fontSize = 32f;
    public Color textColor = Color.White;
    public Color backgroundColor = new(0.15f, 0.15f, 0.15f, 0.95f);
    public Color itemColor = new(0.2f, 0.2f, 0.2f, 0.98f);
    public Color selectedItemColor = new(0.3f, 0.5f, 0.8f, 1f);

    /// <summary>Option height in canvas units; 0 uses the drop-down's height.</summary>
    public float itemHeight;

    public SceneEvent<int> OnValueChanged { get; } = new();

    /// <summary>Index of the chosen option, kept within the options (0 without any).</summary>
    public int Value
    {
        get => Math.Clamp(_value, 0, Math.Max(0, Options.Count - 1));
        set => Set(value, notify: true);
    }

    public string CaptionText => Options.Count == 0 ? "" : Options[Value];

    public bool IsExpanded { get; private set; }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void SetOptions(IEnumerable<string> options)
    {
        Options.Clear();
        Options.AddRange(options);
    }

    public void Show()
    {
        if (IsExpanded || !IsInteractableInHierarchy || Options.Count == 0) return;
        IsExpanded = true;
        UiModule.Current?.OpenDropdown(this);
    }

    public void Hide()
    {
        if (!IsExpanded) return;
        IsExpanded = false;
        UiModule.Current?.CloseDropdown(this);
    }

    /// <summary>Window rectangle of option <paramref name="index"/> while the list is shown.</summary>
    public Rect ItemRect(int index)
    {
        var r = Rect.ScreenRect;
        float scale = Rect.Canvas?.ScaleFactor ?? 1f;
        float h = itemHeight > 0f ? itemHeight * scale : r.Height;
        float listHeight = h * Options.Count;
        bool above = r.YMax + listHeight > Input.ScreenSize.Y && r.Y - listHeight >= 0f;
        float top = above ? r.Y - listHeight : r.YMax;
        return new Rect(r.X, top + h * index, r.Width, h);
    }

    /// <summary>The option under a window position, or -1.</summary>
    public int ItemAt(Vector2 screenPoint)
    {
        for (int i = 0; i < Options.Count; i++) if (ItemRect(i).Contains(screenPoint)) return i;
        return -1;
    }

    protected override void Clicked(PointerEventData e)
    {
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Chooses an option from the open list and closes it.</summary>
    internal void Choose(int index)
    {
        Hide();
        if (index >= 0 && index < Options.Count) Value = index;
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    private void Set(int value, bool notify)
    {
        int v = Math.Clamp(value, 0, Math.Max(0, Options.Count - 1));
        if (v == _value) return;
        _value = v;
        if (notify) OnValueChanged.Invoke(v);
    }
}
