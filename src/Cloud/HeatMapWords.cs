/*
 * Translates a comma-separated record of short codes into readable phrases. Decode splits the
 * record and looks up each entry in Codes, with IsNumber judging what follows the code, and Join
 * links the phrases with arrows. An entry that fits no code is kept behind a question mark, so
 * unfamiliar data stays visible.
 */
using System.Text;

namespace Korvane.Cloud;

/// <summary>Turns a heat-map record ("*,M0,L3,G3,W3") into words for the dashboard.</summary>
public static class HeatMapWords
{
    // Longest codes first, so ",CR" is not read as ",C" followed by "R".
    static readonly (string code, string word)[] Codes =
    {
        ("CR", "unlock-car reward click"), ("MR", "money reward click"), ("CB", "came back"), ("TH", "theme"),
        ("=", "house ad"), ("A", "ad set-up"), ("M", "menu"), ("R", "rate pop-up"), ("I", "purchase page"),
        ("C", "cars"), ("L", "level"), ("G", "in game"), ("F", "failed"), ("S", "save offer"), ("W", "won"),
        ("E", "exit page"), ("B", "went to background"), ("T", "time up"),
    };

    /// <summary>One phrase per entry ("menu 0 → level 3 → ..."); unknown entries are shown as they are, marked.</summary>
    public static List<string> Decode(string record)
    {
        var words = new List<string>();
        if (string.IsNullOrEmpty(record)) return words;
        var body = record.StartsWith('*') ? record[1..] : record;
        foreach (var entry in body.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            string? word = null;
            string rest = "";
            // The first code that fits wins, but a code with a bad tail does not end the search.
            // "C3" passes CR and CB and becomes "cars 3"; "CRX" fails as CR with "X" and as C with
            // "RX", so it ends as "?CRX".
            foreach (var (code, w) in Codes)
                if (entry.StartsWith(code, StringComparison.Ordinal))
                {
                    string tail = entry[code.Length..];
                    if (tail.Length == 0 || IsNumber(tail)) { word = w; rest = tail; break; }
                }
            words.Add(word == null ? "?" + entry : rest.Length > 0 ? word + " " + rest : word);
        }
        return words;
    }

    /// <summary>
    /// Needs a non-empty text, which the caller's length test ensures. One leading minus is
    /// allowed, but not alone. The digits are never parsed, so a long number cannot overflow.
    /// </summary>
    static bool IsNumber(string s)
    {
        int start = s[0] == '-' ? 1 : 0;
        if (start == s.Length) return false;
        for (int i = start; i < s.Length; i++) if (!char.IsAsciiDigit(s[i])) return false;
        return true;
    }

    public static string Join(List<string> words)
    {
        var sb = new StringBuilder();
        foreach (var w in words)
        {
            if (sb.Length > 0) sb.Append(" → ");
            sb.Append(w);
        }
        return sb.ToString();
    }
}
