using System.Numerics;
using Roamtown.Platform.UI;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>
/// UI text in the game font: measures for the layout, and draws runs line by line. Fonts are rasterised at a
/// few quantised sizes and scaled slightly to the exact size, so resizing the window does not load a font per pixel.
/// </summary>
internal sealed class UiTextRenderer
{
    private readonly RaylibFonts _fonts;

    public UiTextRenderer(RaylibFonts fonts)
    {
        _fonts = fonts;
        Measure = MeasureText;
    }

    public TextMeasurer Measure { get; }

    public static int Quantise(float pixels)
    {
        int px = (int)MathF.Round(pixels);
        if (px >= 64) return (px + 4) / 8 * 8;
        if (px >= 24) return (px + 1) / 2 * 2;
        return Math.Max(8, px);
    }

    private float MeasureText(string text, float size)
    {
        var face = _fonts.Get(Quantise(size));
        return face.MeasureLine(text) * size / face.BaseSize;
    }

    public void Draw(IReadOnlyList<TextLine> lines, float size, Color baseColor, float alpha)
    {
        var face = _fonts.Get(Quantise(size));
        float scale = size / face.BaseSize;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var pos = line.Origin;
            var runs = line.Runs;
            for (int ri = 0; ri < runs.Count; ri++)
            {
                var run = runs[ri];
                var c = run.Color ?? baseColor;
                c.a *= alpha;
                if (c.a > 0f) RL.Raylib.DrawTextEx(face.Font, run.Text, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), size, 0f, UiDrawPrimitives.ToRaylib(c));
                pos.X += face.MeasureLine(run.Text) * scale;
            }
        }
    }

    /// <summary>
    /// One line at a point, aligned in a rectangle; for labels the widgets draw themselves. Layouts are kept per
    /// text, size and width, so a label that did not change costs no allocation.
    /// </summary>
    public void DrawLabel(string text, Rect rect, float size, TextAlign alignment, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        var key = (text, size, rect.Width);
        if (!_labels.TryGetValue(key, out var lines))
        {
            if (_labels.Count >= MaxCachedLabels) _labels.Clear();
            lines = TextLayout.Build([new TextRun(text, null)], size, rect.Width, false, Measure);
            _labels[key] = lines;
        }
        TextLayout.Place(lines, rect, alignment, size * 1.2f);
        Draw(lines, size, color, 1f);
    }

    private const int MaxCachedLabels = 256;
    private readonly Dictionary<(string text, float size, float width), List<TextLine>> _labels = new();
}
