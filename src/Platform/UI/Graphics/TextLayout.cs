using System.Numerics;

namespace Roamtown.Platform.UI;

/// <summary>Width in pixels of a text drawn at a font size in pixels.</summary>
public delegate float TextMeasurer(string text, float fontSize);

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One laid-out line: its runs left to right, its width, and where it starts.</summary>
public sealed class TextLine
{
    public List<TextRun> Runs { get; } = new();
    public float Width { get; internal set; }
    public Vector2 Origin { get; internal set; }
}

/// <summary>
/// Breaks runs into lines at explicit newlines and, when wrapping, at spaces (a word wider than the line is cut
/// between characters), then places the lines in a rectangle by alignment.
/// </summary>
public static class TextLayout
{
    /// <summary>Without a font: every character half the font size wide.</summary>
    public static readonly TextMeasurer Monospace = static (text, size) => text.Length * size * 0.5f;

    public static List<TextLine> Build(IReadOnlyList<TextRun> runs, float fontSize, float maxWidth, bool wrap, TextMeasurer measure)
    {
        var lines = new List<TextLine>();
        var line = new TextLine();
        lines.Add(line);
        float limit = wrap && maxWidth > 0f ? maxWidth : float.PositiveInfinity;
        float spaceWidth = measure(" ", fontSize);
        float pendingSpace = 0f;
        var pendingSpaces = new List<TextRun>();

        foreach (var (kind, text, color) in Tokens(runs))
        {
            switch (kind)
            {
                case TokenKind.Newline:
                    line = new TextLine();
                    lines.Add(line);
                    pendingSpace = 0f;
                    pendingSpaces.Clear();
                    break;
                case TokenKind.Space:
                    pendingSpace += spaceWidth * text.Length;
                    pendingSpaces.Add(new TextRun(text, color));
                    break;
                default:
                    PlaceWord(text, color);
                    break;
            }
        }
        return lines;

        void PlaceWord(string word, Color? color)
        {
            float w = measure(word, fontSize);
            bool lineEmpty = line.Runs.Count == 0;
            if (!lineEmpty && line.Width + pendingSpace + w > limit)
            {
                line = new TextLine();
                lines.Add(line);
                lineEmpty = true;
            }
            if (!lineEmpty)
            {
                foreach (var s in pendingSpaces) Append(line, s.Text, s.Color);
                line.Width += pendingSpace;
            }
            pendingSpace = 0f;
            pendingSpaces.Clear();
            if (w <= limit - line.Width)
            {
                Append(line, word, color);
                line.Width += w;
                return;
            }
            // A word wider than the whole line: cut it where it no longer fits.
            int start = 0;
            while (start < word.Length)
            {
                int take = 1;
                while (start + take < word.Length && measure(word.Substring(start, take + 1), fontSize) <= limit - line.Width) take++;
                var piece = word.Substring(start, take);
                Append(line, piece, color);
                line.Width += measure(piece, fontSize);
                start += take;
                if (start < word.Length)
                {
                    line = new TextLine();
                    lines.Add(line);
                }
            }
        }
    }

    /// <summary>Sets each line's origin (top-left of its first glyph) inside a rectangle.</summary>
    public static float Place(List<TextLine> lines, Rect rect, TextAlign alignment, float lineHeight)
    {
        float total = lines.Count * lineHeight;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.YMax - total,
        };
        foreach (var l in lines)
        {
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - l.Width) * 0.5f,
                _ => rect.XMax - l.Width,
            };
            l.Origin = new Vector2(x, y);
            y += lineHeight;
        }
        return total;
    }

    private static void Append(TextLine line, string text, Color? color)
    {
        int n = line.Runs.Count;
        if (n > 0 && line.Runs[n - 1].Color == color) line.Runs[n - 1] = new TextRun(line.Runs[n - 1].Text + text, color);
        else line.Runs.Add(new TextRun(text, color));
    }

    private enum TokenKind { Word, Space, Newline }

    // Words may span runs of different colours; they are cut at colour changes, which only costs a possible
    // break inside a multi-coloured word.
    private static IEnumerable<(TokenKind kind, string text, Color? color)> Tokens(IReadOnlyList<TextRun> runs)
    {
        var word = new System.Text.StringBuilder();
        foreach (var run in runs)
        {
            var s = run.Text;
            int i = 0;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '\n')
                {
                    yield return (TokenKind.Newline, "\n", run.Color);
                    i++;
                    continue;
                }
                if (c == '\r') { i++; continue; }
                if (c == ' ' || c == '\t')
                {
                    int j = i;
                    while (j < s.Length && (s[j] == ' ' || s[j] == '\t')) j++;
                    yield return (TokenKind.Space, new string(' ', j - i), run.Color);
                    i = j;
                    continue;
                }
                word.Clear();
                while (i < s.Length && s[i] is not (' ' or '\t' or '\n' or '\r')) word.Append(s[i++]);
                yield return (TokenKind.Word, word.ToString(), run.Color);
            }
        }
    }
}
