/*
 * Turns tagged text into a flat list of single-colour runs, in reading order. One left-to-right
 * scan keeps a stack of open colours and a buffer of pending characters; each recognised tag first
 * flushes the buffer, then pushes or pops a colour. Stripping tags runs the same scan and joins
 * the run texts, so both agree on what counts as a tag.
 */
namespace Roamtown.Platform.UI;

/// <summary>A piece of text in one colour; a null colour is the text's own.</summary>
public readonly record struct TextRun(string Text, Color? Color);

/// <summary>
/// Colour tags: "&lt;color=#RRGGBBAA&gt;", "&lt;color=#RRGGBB&gt;" or a few colour names, closed by
/// "&lt;/color&gt;", nestable. Anything that is not a well-formed tag stays as literal text; an unclosed tag
/// colours to the end.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Keys match in any case. As in CSS, "green" is the half-bright shade and "lime" is the full
    /// one.
    /// </summary>
    private static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = new Color(0f, 0.5f, 0f),
        ["lime"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["orange"] = new Color(1f, 0.647f, 0f),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["cyan"] = Color.Cyan,
        ["magenta"] = Color.Magenta,
    };

    private const string Close = "</color>";

    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>
    /// Clears and refills the caller's list, so null or empty text leaves it empty.
    /// "a&lt;color=red&gt;b&lt;/color&gt;c" gives a (null), b (red), c (null).
    /// </summary>
    public static void Parse(string? text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var stack = new List<Color>();
        var current = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                if (TryOpen(text, i, out var color, out int end))
                {
                    // Flush before the stack changes, or the text already buffered would take the
                    // new colour.
                    Flush();
                    stack.Add(color);
                    i = end;
                    continue;
                }
                // With no colour open, a closing tag stays literal. Unlike the opening tag, this
                // match is case-sensitive.
                if (stack.Count > 0 && string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0)
                {
                    Flush();
                    stack.RemoveAt(stack.Count - 1);
                    i += Close.Length;
                    continue;
                }
            }
            current.Append(ch);
            i++;
        }
        Flush();

        void Flush()
        {
            // Back-to-back tags leave nothing buffered, so no empty run is added.
            if (current.Length == 0) return;
            runs.Add(new TextRun(current.ToString(), stack.Count > 0 ? stack[^1] : null));
            current.Clear();
        }
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string? text)
    {
        var runs = Parse(text);
        return string.Concat(runs.Select(r => r.Text));
    }

    private static bool TryOpen(string text, int at, out Color color, out int end)
    {
        color = default;
        end = at;
        const string open = "<color=";
        if (string.Compare(text, at, open, 0, open.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        int close = text.IndexOf('>', at + open.Length);
        if (close < 0) return false;
        // Spaces are trimmed first, then quotes. For "<color=red>" at 0, close is 10, the value is
        // the 3 characters from 7, and end becomes 11.
        var value = text.AsSpan(at + open.Length, close - at - open.Length).Trim().Trim('"').ToString();
        bool ok = value.StartsWith('#') ? Color.TryParseHex(value, out color) : s_names.TryGetValue(value, out color);
        if (!ok) return false;
        end = close + 1;
        return true;
    }
}
