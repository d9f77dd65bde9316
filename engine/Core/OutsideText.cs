using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Text from outside (a server, a file, the command line) shown in a log line or on the terminal:
/// control and layout characters escaped so it stays on one line and cannot send terminal sequences,
/// backslash and quote escaped so it cannot close the quotes around it, and cut to a length.
/// </summary>
public static class OutsideText
{
    /// <summary>Characters of outside text kept by <see cref="Escape"/> unless told otherwise.</summary>
    public const int DefaultMaxChars = 200;

    /// <summary>The text escaped to one safe line for quoting (controls, backslash and quotes escaped), cut to <paramref name="maxChars"/> characters; empty for null.</summary>
    public static string Escape(string? text, int maxChars = DefaultMaxChars) => Escape(text, maxChars, quotes: true);

    /// <summary>A whole message that quotes outside text in it: kept to one line and cut, its own quotes left as they are.</summary>
    public static string OneLine(string? text, int maxChars = 400) => Escape(text, maxChars, quotes: false);

    static string Escape(string? text, int maxChars, bool quotes)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int n = Math.Min(text.Length, Math.Max(0, maxChars));
        if (n < text.Length && n > 0 && char.IsHighSurrogate(text[n - 1])) n--;
        var sb = new StringBuilder(n + 16);
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\\' when quotes: sb.Append("\\\\"); break;
                case '\'' when quotes: sb.Append("\\'"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                        || (char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(text[i + 1])) && !(char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]))))
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (n < text.Length) sb.Append("...(").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" chars)");
        return sb.ToString();
    }
}
