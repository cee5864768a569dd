using System.Globalization;
using System.Text;

namespace Korvane.Engine.Tests.Fuzz;

/// <summary>
/// Seeded mutation of readers' inputs. CI runs a few thousand cases a reader from a fixed seed;
/// KORVANE_FUZZ_CASES=N runs N instead (longer on demand) and KORVANE_FUZZ_SEED=S another seed.
/// </summary>
internal static class Fuzz
{
    public static int Cases(int inCi) =>
        int.TryParse(Environment.GetEnvironmentVariable("KORVANE_FUZZ_CASES"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : inCi;

    public static int Seed(int salt) =>
        (int.TryParse(Environment.GetEnvironmentVariable("KORVANE_FUZZ_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : 20261224) ^ salt;

    /// <summary>Values that have broken readers before: non-finite and huge numbers, option look-alikes, odd digits, control characters.</summary>
    public static readonly string[] Nasty =
    {
        "NaN", "nan", "Infinity", "-Infinity", "∞", "1e309", "-1e309", "1e39", "3e38", "1e-45", "-0", "0", "-1", "2147483648",
        "-2147483649", "99999999999999999999", "0x10", "1_000", "١٢", "٣", "５", "--", "-", "--scene", "--data-dir", "",
        " ", "\t", "\u0000", "\u001b[31m", "\r", "\u2028", "\uD800", "\uFFFF", "é", "#", "'", "\"", "\\", "{", "}", "[", "]",
        ":", ",", "null", "true", "false", "1.5", ".5", "5.", "1e", "e5", "+3", "00001", "9".PadLeft(400, '9'),
    };

    public static T Pick<T>(Random rng, IReadOnlyList<T> from) => from[rng.Next(from.Count)];

    /// <summary>A few random edits of <paramref name="text"/>: flips, cuts, copies, and nasty tokens put in.</summary>
    public static string Mutate(Random rng, string text, IReadOnlyList<string>? tokens = null)
    {
        var sb = new StringBuilder(text);
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits; e++)
        {
            int at = sb.Length == 0 ? 0 : rng.Next(sb.Length + 1);
            switch (rng.Next(7))
            {
                case 0: if (sb.Length > 0 && at < sb.Length) sb[at] = (char)rng.Next(0, 0x3000); break;
                case 1: if (sb.Length > 0) { int len = Math.Min(rng.Next(1, 12), sb.Length - Math.Min(at, sb.Length)); sb.Remove(Math.Min(at, sb.Length), len); } break;
                case 2: if (sb.Length > 0) { int from = rng.Next(sb.Length); int len = Math.Min(rng.Next(1, 20), sb.Length - from); sb.Insert(at, sb.ToString(from, len)); } break;
                case 3: sb.Insert(at, Pick(rng, Nasty)); break;
                case 4: if (tokens != null) sb.Insert(at, Pick(rng, tokens)); break;
                case 5: sb.Insert(at, rng.Next(2) == 0 ? "\n" : " "); break;
                default: sb.Insert(at, ((char)rng.Next(0x20, 0x7F)).ToString()); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>An error line a player or operator can read: short, one line, no terminal control characters.</summary>
    public static string? BadMessage(string? error, int max = 400)
    {
        if (string.IsNullOrWhiteSpace(error)) return "empty error";
        if (error.Length > max) return $"{error.Length} characters";
        foreach (char c in error)
            if (char.IsControl(c) || c is '\u2028' or '\u2029') return $"control character U+{(int)c:X4}";
        return null;
    }
}
