namespace Roamtown.Platform.UI;

/// <summary>
/// Text in the widget's rectangle, in the game's font. With <see cref="RichText"/> on, colour tags are honoured
/// (see <see cref="UI.RichText"/>). Not a pointer target by default, so labels never steal a button's touch.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string _text = "";
    private bool _rich = true;
    private List<TextRun>? _runs;
    private List<TextLine>? _lines;
    private (float size, float width, bool wrap, TextMeasurer? measure) _linesKey;
    private Dictionary<string, (List<TextRun>? runs, List<TextLine>? lines, (float, float, bool, TextMeasurer?) key)>? _kept;

    public UiText() => raycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            if (keptLayouts > 0) Swap(value);
            else
            {
                _text = value;
                Invalidate();
            }
        }
    }

    /// <summary>
    /// Layouts kept for this many texts it has shown: a text that cycles through a few values (a clock's hundredths)
    /// is laid out once per value instead of at every change. Default 0 (none kept).
    /// </summary>
    public int keptLayouts;

    /// <summary>In canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    /// <summary>Break lines at the rectangle's width; off, only newlines break.</summary>
    public bool Wrap { get; set; } = true;

    public bool RichText
    {
        get => _rich;
        set
        {
            if (value == _rich) return;
            _rich = value;
            _kept?.Clear();
            Invalidate();
        }
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1.2f;

    public IReadOnlyList<TextRun> Runs => _runs ??= _rich ? UI.RichText.Parse(_text) : [new TextRun(_text, null)];

    /// <summary>The text as shown, without tags.</summary>
    public string PlainText => string.Concat(Runs.Select(r => r.Text));

    /// <summary>
    /// Lines placed in window pixels for a font size in pixels. Cached until the text, size, width or measurer
    /// changes; origins are refreshed on every call.
    /// </summary>
    public IReadOnlyList<TextLine> LayoutLines(Rect screenRect, float fontPixels, TextMeasurer measure)
    {
        var key = (fontPixels, screenRect.Width, Wrap, measure);
        if (_lines is null || _linesKey != key)
        {
            _lines = TextLayout.Build(Runs, fontPixels, screenRect.Width, Wrap, measure);
            _linesKey = key;
        }
        TextLayout.Place(_lines, screenRect, Alignment, fontPixels * lineSpacing);
        return _lines;
    }

    private void Swap(string value)
    {
        _kept ??= new Dictionary<string, (List<TextRun>?, List<TextLine>?, (float, float, bool, TextMeasurer?))>(StringComparer.Ordinal);
        if (_runs is not null || _lines is not null)
        {
            if (!_kept.ContainsKey(_text) && _kept.Count >= keptLayouts) _kept.Clear();
            _kept[_text] = (_runs, _lines, _linesKey);
        }
        _text = value;
        if (_kept.TryGetValue(value, out var k)) (_runs, _lines, _linesKey) = k;
        else Invalidate();
    }

    private void Invalidate()
    {
        _runs = null;
        _lines = null;
    }
}
