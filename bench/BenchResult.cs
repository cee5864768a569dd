/*
 * Collects one benchmark's figures and turns them into a single JSON object: a benchmark sets the
 * fixed fields and chains Add for the rest, and ToJson writes the fixed keys first, then the
 * extras in the order they were added.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Korvane.Bench;

/// <summary>The final line of a benchmark: name, median_ms, alloc_bytes_per_frame and any extra keys.</summary>
public sealed class BenchResult
{
    public string Name = "";
    public double MedianMs;
    public long AllocBytesPerFrame;
    public readonly List<(string key, object? value)> Extra = new();

    /// <summary>
    /// Returns the same instance so calls can be chained; a repeated key is not merged but written
    /// twice.
    /// </summary>
    public BenchResult Add(string key, object? value) { Extra.Add((key, value)); return this; }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        // The writer's own block ends before the stream is read, because disposing it flushes the
        // buffered JSON.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("name", Name);
            w.WriteNumber("median_ms", Math.Round(MedianMs, 5));
            w.WriteNumber("alloc_bytes_per_frame", AllocBytesPerFrame);
            foreach (var (k, v) in Extra)
            {
                // The boxed value's runtime type picks the JSON form; a type not listed, such as
                // decimal, becomes a string.
                switch (v)
                {
                    case null: w.WriteNull(k); break;
                    case string s: w.WriteString(k, s); break;
                    case bool b: w.WriteBoolean(k, b); break;
                    case int i: w.WriteNumber(k, i); break;
                    case long l: w.WriteNumber(k, l); break;
                    case float f: w.WriteNumber(k, Math.Round(f, 5)); break;
                    case double d: w.WriteNumber(k, Math.Round(d, 5)); break;
                    default: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}

/// <summary>Medians as the shared measuring helper takes them (<see cref="Korvane.TestSupport.Measure"/>).</summary>
public static class BenchMath
{
    public static double Median(List<double> xs) => Korvane.TestSupport.Measure.Median(xs);

    public static long Median(List<long> xs)
    {
        if (xs.Count == 0) return 0;
        // Sorts a copy, leaving the caller's order alone; an even count gives the upper middle, so
        // 1, 2, 3, 4 yields 3.
        var a = xs.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
