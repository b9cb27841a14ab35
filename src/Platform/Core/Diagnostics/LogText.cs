using System.Globalization;
using System.Text;

namespace Roamtown.Platform;

/// <summary>Outside text made safe for one log line: control characters escaped, long text cut.</summary>
public static class LogText
{
    public const int DefaultMaxLength = 200;

    /// <summary>At most <paramref name="maxLength"/> characters of <paramref name="text"/>, escaped; a cut says how long the whole was.</summary>
    public static string Escape(string? text, int maxLength = DefaultMaxLength)
    {
        if (text is null) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 16);
        int i = 0;
        for (; i < text.Length && sb.Length < maxLength; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                        sb.Append(c).Append(text[++i]);
                    else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        if (i < text.Length) sb.Append("… (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }
}
