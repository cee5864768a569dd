/*
 * Tests SqlitePreferenceStore in three ways: random keys and values read back after reopening,
 * rows of mixed column types inserted through a plain SQLite connection, and database files with
 * bytes overwritten or cut off. The first test predicts what survives by passing texts through
 * OnDisk, while the second asks SQLite what the file really holds and takes that as the
 * expectation. The store that creates a file is disposed before anything else reads or changes
 * that file.
 */
using Korvane.TestSupport;
using System.Text;
using Microsoft.Data.Sqlite;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Engine.Tests.Fuzz;

public class StoreFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// The upper bounds of Next are exclusive and the ranges skip the surrogates, so a lone
    /// surrogate comes only from the nasty values, while NUL can also come from the first range.
    /// Lengths can be 0, which gives an empty key or value, and reach 4999.
    /// </summary>
    static string RandomText(Random rng)
    {
        if (rng.Next(5) == 0) return Fuzz.Pick(rng, Fuzz.Nasty);
        int len = rng.Next(4) == 0 ? rng.Next(0, 5000) : rng.Next(0, 24);
        var sb = new StringBuilder(len);
        for (int i = 0; i < len; i++)
            sb.Append(rng.Next(4) switch
            {
                0 => (char)rng.Next(0, 0x20),
                1 => (char)rng.Next(0x20, 0x7F),
                2 => (char)rng.Next(0xA0, 0xD7FF),
                _ => (char)rng.Next(0xE000, 0xFFFE),
            });
        return sb.ToString();
    }

    // What the store keeps of a text: lone surrogates and NUL become U+FFFD.
    static string OnDisk(string s) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s)).Replace('\0', '\uFFFD');

    [Fact]
    public void Any_key_and_value_comes_back_exactly_after_reopening()
    {
        var rng = new Random(Fuzz.Seed(3));
        int cases = Fuzz.Cases(3000);
        using var dir = new TempFolder();
        var expected = new Dictionary<string, object>(StringComparer.Ordinal);
        var log = new Logger();
        using (var s = SqlitePreferenceStore.Open(dir.Path, log))
        {
            for (int i = 0; i < cases; i++)
            {
                string key = RandomText(rng);
                string stored = OnDisk(key);
                if (rng.Next(2) == 0)
                {
                    // One value in three is an extreme. int.MaxValue comes only from this branch,
                    // as the upper bound of Next is exclusive.
                    int v = rng.Next(3) == 0 ? (rng.Next(2) == 0 ? int.MinValue : int.MaxValue) : rng.Next(int.MinValue, int.MaxValue);
                    s.SetInt(key, v);
                    expected[stored] = v;
                    // The fallback differs from the expected value, 1 for an expected 0 and 0
                    // otherwise, so a missing key cannot pass as a match.
                    Assert.Equal(v, s.GetInt(stored, v == 0 ? 1 : 0)); // the run reads what later runs will
                }
                else
                {
                    string v = RandomText(rng);
                    s.SetString(key, v);
                    expected[stored] = OnDisk(v);
                }
            }
        }
        Assert.Equal(0, log.ErrorCount);
        log.Clear();
        using var r = SqlitePreferenceStore.Open(dir.Path, log);
        Assert.Equal(0, log.ErrorCount + log.WarningCount);
        // Equal counts rule out surplus keys, which the loop below would not notice because it
        // asks only for expected ones.
        Assert.Equal(expected.Count, r.Count);
        foreach (var (key, value) in expected)
        {
            if (value is int n) Assert.Equal(n, r.GetInt(key, n == 0 ? 1 : 0));
            else Assert.Equal((string)value, r.GetString(key, "\u0001absent"));
        }
        output.WriteLine($"{cases} writes, {expected.Count} keys");
    }

    [Fact]
    public void Rows_of_any_type_open_without_an_error_and_the_well_typed_ones_read_back()
    {
        var rng = new Random(Fuzz.Seed(4));
        // The default 3000 gives 300 files of ten rows each; Max keeps at least one file when the
        // count is below 10.
        int files = Math.Max(1, Fuzz.Cases(3000) / 10);
        // Each call draws one fresh value of every kind. The cast comes before the multiplication,
        // so the product is 64-bit and can reach about 2.1e12, well beyond an int.
        object?[] Cell() => new object?[]
        {
            null, rng.Next(), (long)rng.Next() * 1000, rng.NextDouble() * 1e6, RandomText(rng), new byte[] { (byte)rng.Next(256), 0 }, "12abc", double.PositiveInfinity,
        };
        int good = 0, rows = 0;
        for (int f = 0; f < files; f++)
        {
            using var dir = new TempFolder();
            // Opening and closing the store once creates the file and the preferences table that
            // the INSERT below needs.
            using (SqlitePreferenceStore.Open(dir.Path)) { }
            var wellTyped = new Dictionary<string, object>(StringComparer.Ordinal);
            var loose = new HashSet<string>(StringComparer.Ordinal);
            // Without pooling, disposing the connection really closes the file, so no handle
            // lingers when the store opens it or the folder is removed.
            using (var c = new SqliteConnection($"Data Source={dir.File(SqlitePreferenceStore.FileName)};Pooling=False"))
            {
                c.Open();
                for (int i = 0; i < 10; i++, rows++)
                {
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "INSERT OR REPLACE INTO preferences VALUES ($k, $i, $t)";
                    object? key = rng.Next(8) == 0 ? new byte[] { 1, 2 } : "k" + i; // a blob key is no name
                    var ci = Cell(); var ct = Cell();
                    object? iv = ci[rng.Next(ci.Length)], tv = ct[rng.Next(ct.Length)];
                    // A third of the rows become a plain int and two ninths a plain text. The
                    // other four ninths keep two random cells, which seldom make a well-typed row.
                    if (rng.Next(3) == 0) { iv = rng.Next(); tv = null; }
                    else if (rng.Next(3) == 0) { iv = null; tv = RandomText(rng); }
                    cmd.Parameters.AddWithValue("$k", key);
                    // ADO.NET writes SQL NULL for DBNull.Value; a C# null would count as a
                    // parameter without a value.
                    cmd.Parameters.AddWithValue("$i", iv ?? DBNull.Value);
                    cmd.Parameters.AddWithValue("$t", tv ?? DBNull.Value);
                    cmd.ExecuteNonQuery();
                }
                // What the file holds after SQLite's column affinities had their say: the oracle.
                using var q = c.CreateCommand();
                // typeof gives the type each row's value really has, not the declared type of the
                // column. instr gives 0 for a text without NUL.
                q.CommandText = "SELECT key, int_value, text_value, typeof(key), typeof(int_value), typeof(text_value), instr(text_value, char(0)) FROM preferences";
                using var rr = q.ExecuteReader();
                while (rr.Read())
                {
                    if (rr.GetString(3) != "text") continue;
                    string k = rr.GetString(0), it = rr.GetString(4), tt = rr.GetString(5);
                    // The type tests come first because the getters after them would fail on NULL.
                    // A row with both columns filled, or with an integer outside the int range,
                    // enters neither collection.
                    if (it == "integer" && tt == "null" && rr.GetInt64(1) is >= int.MinValue and <= int.MaxValue) wellTyped[k] = (int)rr.GetInt64(1);
                    else if (it == "null" && tt == "text" && rr.GetInt64(6) == 0) wellTyped[k] = rr.GetString(2);
                    else if (it == "null" && tt == "text") loose.Add(k); // SQLite may cut it at the NUL
                }
            }
            var log = new Logger();
            using var s = SqlitePreferenceStore.Open(dir.Path, log);
            Assert.True(log.ErrorCount == 0, string.Join("; ", log.Texts(LogLevel.Error)));
            Assert.True(s.IsPersistent);
            foreach (var (k, v) in wellTyped)
            {
                good++;
                if (v is int n) Assert.Equal(n, s.GetInt(k, n == 0 ? 1 : 0));
                else if ((string)v != s.GetString(k, "\u0001absent"))
                {
                    // Reached only on a mismatch: a second connection fetches the stored byte
                    // length and types for the failure message.
                    using var c2 = new SqliteConnection($"Data Source={dir.File(SqlitePreferenceStore.FileName)};Pooling=False");
                    c2.Open();
                    using var q = c2.CreateCommand();
                    q.CommandText = "SELECT length(CAST(text_value AS BLOB)), typeof(text_value), typeof(int_value) FROM preferences WHERE key = $k";
                    q.Parameters.AddWithValue("$k", k);
                    using var rr = q.ExecuteReader();
                    rr.Read();
                    Assert.Fail($"{k}: expected {((string)v).Length} got {s.GetString(k).Length}; blob {rr.GetValue(0)} {rr.GetValue(1)} {rr.GetValue(2)}");
                }
            }
            // Texts holding a NUL may or may not be counted, so they only widen the upper bound.
            // Any other row that is not well typed must stay out of the count.
            Assert.InRange(s.Count, wellTyped.Count, wellTyped.Count + loose.Count);
        }
        output.WriteLine($"{rows} rows in {files} files, {good} well typed");
    }

    [Fact]
    public void A_damaged_file_never_throws_and_the_store_goes_on()
    {
        var rng = new Random(Fuzz.Seed(5));
        int cases = Math.Max(1, Fuzz.Cases(3000) / 15);
        using var seed = new TempFolder();
        // The values grow from 0 to 2587 characters, about 259 KB together, so the file spans many
        // pages for the damage to land on.
        using (var s = SqlitePreferenceStore.Open(seed.Path))
            for (int i = 0; i < 200; i++) s.SetString("k" + i, new string('x', i * 13));
        byte[] original = File.ReadAllBytes(seed.File(SqlitePreferenceStore.FileName));
        int movedAside = 0;
        for (int i = 0; i < cases; i++)
        {
            using var dir = new TempFolder();
            // Each case damages its own copy, so damage does not add up from case to case.
            var bytes = (byte[])original.Clone();
            int edits = 1 + rng.Next(20);
            for (int e = 0; e < edits; e++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            // One file in five is also cut to a random shorter length, which may be 0.
            if (rng.Next(5) == 0) Array.Resize(ref bytes, rng.Next(bytes.Length));
            File.WriteAllBytes(dir.File(SqlitePreferenceStore.FileName), bytes);
            var log = new Logger();
            using (var s = SqlitePreferenceStore.Open(dir.Path, log))
            {
                if (s.MovedAsidePath != null) movedAside++;
                // Whether the file was kept or moved aside, the store must still take a write and
                // give it back.
                s.SetInt("after", i);
                Assert.Equal(i, s.GetInt("after"));
            }
            // Damage may be logged, but in two error lines at most. The check follows the dispose,
            // so errors from closing count too.
            Assert.True(log.ErrorCount <= 2, $"case {i}: {string.Join("; ", log.Texts(LogLevel.Error))}");
            Assert.All(log.Texts(LogLevel.Error), l => Assert.StartsWith("PreferenceStore: ", l));
        }
        output.WriteLine($"{cases} damaged files, {movedAside} moved aside");
    }
}
