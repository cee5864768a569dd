using System.Globalization;
using System.Text;

namespace Korvane.Engine;

/// <summary>Outside text made fit for one log or error line: control characters escaped, long texts cut.</summary>
public static class LogText
{
    public const int DefaultMax = 120;

    /// <summary>
    /// <paramref name="text"/> with control and line-breaking characters written as escapes (\n, \t, \x1B,
    /// \u2028) and cut after <paramref name="max"/> characters with the full length said.
    /// </summary>
    public static string Quote(string? text, int max = DefaultMax)
    {
        if (text == null) return "";
        bool clean = text.Length <= max;
        if (clean)
            foreach (char c in text)
                if (NeedsEscape(c)) { clean = false; break; }
        if (clean) return text;

        var sb = new StringBuilder(Math.Min(text.Length, max) + 24);
        int shown = Math.Min(text.Length, max);
        if (shown < text.Length && shown > 0 && char.IsHighSurrogate(text[shown - 1])) shown--; // never half a pair
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    sb.Append(c < 0x100 ? "\\x" + ((int)c).ToString("X2", CultureInfo.InvariantCulture)
                                        : "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        if (text.Length > max)
            sb.Append("… (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }

    // A backslash is escaped only so an escaped text can't be mistaken for one that held the escape itself.
    static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\\' or '\u2028' or '\u2029';
}
