/*
 * Exercises the SQLite preference store against real files in temporary folders: what survives a
 * reopening, what is answered from memory, and what happens when the file is broken, locked,
 * read-only, unreachable or full. Most tests write through one store, dispose it, disturb the file
 * or its folder, then open a second store and compare values, logged errors and the moved-aside
 * path. Two outcomes are kept apart throughout: content that can't be used is moved aside and
 * replaced, while a file that merely can't be written or reached stays in place.
 */
using Korvane.TestSupport;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Korvane.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// Gives the tests the store's own database path, so they can damage, lock or read that file
    /// behind the store's back.
    /// </summary>
    static string DbPath(TempFolder dir) => dir.File(SqlitePreferenceStore.FileName);

    [Fact]
    public void Values_survive_reopening_with_their_types_and_exact_keys()
    {
        using var dir = new TempFolder();
        // Pasted into an SQL string, this key would end the literal and drop the table; reading it
        // back shows that it was handled as plain data.
        const string hostileKey = "x'); DROP TABLE preferences; --";
        using (var s = SqlitePreferenceStore.Open(dir.Path))
        {
            Assert.True(s.IsPersistent);
            s.SetInt("Coins", 5);
            // Differs from the key above only in case and must stay a separate entry, so key
            // comparison has to be case-sensitive.
            s.SetInt("coins", -7);
            s.SetInt("max", int.MaxValue);
            s.SetInt("min", int.MinValue);
            s.SetString("name", "Zoë \"quoted\" 'single' ; --");
            s.SetString("empty", "");
            s.SetString(hostileKey, "still here");
            s.SetInt("flip", 3);
            s.SetString("flip", "now text");
            s.SetString("flop", "text first");
            s.SetInt("flop", 9);
        }
        // The first store is disposed by now, so everything read from here on was loaded from the
        // file.
        using var r = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal(5, r.GetInt("Coins"));
        Assert.Equal(-7, r.GetInt("coins"));
        Assert.False(r.HasKey("COINS"));
        Assert.Equal(int.MaxValue, r.GetInt("max"));
        Assert.Equal(int.MinValue, r.GetInt("min"));
        Assert.Equal("Zoë \"quoted\" 'single' ; --", r.GetString("name"));
        Assert.True(r.HasKey("empty"));
        Assert.Equal("", r.GetString("empty", "default"));
        Assert.Equal("still here", r.GetString(hostileKey));
        // A key holds one value: the last write decides its type, and the other read gives the default.
        Assert.Equal("now text", r.GetString("flip"));
        Assert.Equal(42, r.GetInt("flip", 42));
        Assert.Equal(9, r.GetInt("flop"));
        Assert.Equal("d", r.GetString("flop", "d"));
        // Nine keys were written, with "flip" and "flop" counting once each although both were set
        // twice.
        Assert.Equal(9, r.Count);
    }

    [Fact]
    public void Absent_keys_read_their_defaults()
    {
        using var dir = new TempFolder();
        // Runs the same checks on both implementations, so code that falls back to the memory
        // store sees the same defaults.
        foreach (IPreferenceStore s in new IPreferenceStore[] { SqlitePreferenceStore.Open(dir.Path), new MemoryPreferenceStore() })
        {
            Assert.False(s.HasKey("nothing"));
            Assert.Equal(0, s.GetInt("nothing"));
            Assert.Equal(17, s.GetInt("nothing", 17));
            Assert.Equal("", s.GetString("nothing"));
            Assert.Equal("false", s.GetString("nothing", "false"));
            (s as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void Reads_come_from_memory_not_the_file()
    {
        using var dir = new TempFolder();
        using var s = SqlitePreferenceStore.Open(dir.Path);
        s.SetInt("k", 1);
        // Another writer changes the file; the open store keeps answering from what it loaded and wrote.
        using (var other = new SqliteConnection($"Data Source={DbPath(dir)};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            cmd.CommandText = "UPDATE preferences SET int_value = 999 WHERE key = 'k'";
            // One changed row proves that the file really differs from memory; without this the
            // last assertion could pass for the wrong reason.
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }
        Assert.Equal(1, s.GetInt("k"));
    }

    /// <summary>
    /// Each case is a label and the bytes to put in the database's place. The header case is the
    /// 16-byte SQLite signature followed by 4080 zeros, 4096 bytes in all. Null means that the test
    /// builds the file with SQL instead.
    /// </summary>
    public static TheoryData<string, byte[]?> BrokenFiles => new()
    {
        { "garbage", "this is not a database at all, just some text that pretends to be one"u8.ToArray() },
        { "header only", "SQLite format 3\0"u8.ToArray().Concat(new byte[4080]).ToArray() },
        { "foreign schema", null },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_cannot_be_opened_is_moved_aside_and_a_fresh_store_made(string kind, byte[]? content)
    {
        using var dir = new TempFolder();
        string db = DbPath(dir);
        if (content != null) File.WriteAllBytes(db, content);
        else
        {
            using var c = new SqliteConnection($"Data Source={db};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            // A valid database whose table has the expected name but other columns, so here the
            // schema has to be what makes the store reject it.
            cmd.CommandText = "CREATE TABLE preferences (name TEXT, other BLOB); INSERT INTO preferences VALUES ('a', x'00');";
            cmd.ExecuteNonQuery();
        }
        // Taken before the store opens, to show below that the moved file is the old one byte for
        // byte and its content can still be recovered.
        byte[] before = File.ReadAllBytes(db);

        var log = new Logger();
        using (var s = SqlitePreferenceStore.Open(dir.Path, log))
        {
            Assert.True(s.IsPersistent, kind);
            Assert.NotNull(s.MovedAsidePath);
            Assert.Equal(before, File.ReadAllBytes(s.MovedAsidePath!));
            Assert.Equal(1, log.ErrorCount);
            var line = Assert.Single(log.Texts(LogLevel.Error));
            Assert.StartsWith("PreferenceStore: can't open '", line);
            Assert.Contains("moved it to '" + s.MovedAsidePath + "'", line);
            Assert.Equal(0, s.Count);
            s.SetInt("after", 1);
        }
        // A new logger counts only the second opening, which must find the replacement to be an
        // ordinary store and report nothing.
        var log2 = new Logger();
        using var again = SqlitePreferenceStore.Open(dir.Path, log2);
        Assert.Equal(0, log2.ErrorCount);
        Assert.Equal(1, again.GetInt("after"));
    }

    [Fact]
    public void With_no_usable_folder_the_store_works_in_memory_and_says_so()
    {
        using var dir = new TempFolder();
        string notAFolder = dir.File("file");
        File.WriteAllText(notAFolder, "x");
        var log = new Logger();
        // The parent of this path is a regular file, so the folder can't be created whatever
        // rights the test's user has.
        using var s = SqlitePreferenceStore.Open(Path.Combine(notAFolder, "data"), log);
        Assert.False(s.IsPersistent);
        Assert.Contains("values are kept in memory and saved when the file can be written again", Assert.Single(log.Texts(LogLevel.Error)));
        s.SetInt("k", 4);
        s.SetString("t", "x");
        Assert.Equal(4, s.GetInt("k"));
        Assert.Equal("x", s.GetString("t"));
        Assert.Equal("x", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void A_write_the_file_refuses_is_reported_once_kept_and_saved_when_the_file_frees()
    {
        using var dir = new TempFolder();
        var log = new Logger();
        using (var s = SqlitePreferenceStore.Open(dir.Path, log))
        {
            s.SetInt("k", 1);
            using (var other = new SqliteConnection($"Data Source={DbPath(dir)};Pooling=False"))
            {
                other.Open();
                using var hold = other.CreateCommand();
                // BEGIN IMMEDIATE takes SQLite's write lock at once. The transaction is never
                // committed, so closing the connection rolls it back and the 5 never becomes a
                // stored value.
                hold.CommandText = "BEGIN IMMEDIATE; UPDATE preferences SET int_value = 5 WHERE key = 'k';";
                hold.ExecuteNonQuery(); // another writer holds the file past the store's wait
                s.SetInt("k", 2);
                s.SetString("t", "later"); // within the retry wait: kept, no second line
                var line = Assert.Single(log.Texts(LogLevel.Error));
                Assert.StartsWith("PreferenceStore: can't write '", line);
                Assert.Contains("saving 'k' failed", line);
                Assert.Equal(2, s.GetInt("k"));
                // Both "k" and "t" are waiting, although only the first failure was logged.
                Assert.Equal(2, s.UnsavedCount);
                Assert.False(s.IsPersistent);
            }
            // The other writer let go without committing; the next try saves both.
            Assert.True(s.RetryWrites());
            Assert.True(s.IsPersistent);
            Assert.Equal(0, s.UnsavedCount);
        }
        Assert.Single(log.Texts(LogLevel.Error));
        // A refused write says nothing about the file's content, so it must not lead to a
        // moved-aside copy.
        Assert.Null(Directory.GetFiles(dir.Path, "*.broken-*").FirstOrDefault());
        using var reopened = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal((2, "later"), (reopened.GetInt("k"), reopened.GetString("t")));
    }

    /// <summary>
    /// Either the database file itself is read-only, or the folder around it, where SQLite would
    /// create its journal files.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_store_that_cannot_be_written_keeps_its_values_and_is_never_moved_aside(string what)
    {
        using var dir = new TempFolder();
        using (var s = SqlitePreferenceStore.Open(dir.Path))
        {
            s.SetInt("InGameCoins", 750);
            s.SetString("name", "kept");
        }
        string db = DbPath(dir);
        byte[] before = File.ReadAllBytes(db);
        var log = new Logger();
        // Make gives null where a path can't be protected, which a using statement accepts. The
        // store inside the block is disposed before this guard is.
        using (var locked = ReadOnlyPath.Make(what == "file" ? db : dir.Path))
        {
            if (locked == null) return; // this machine can't make a path read-only for the test's user
            using var s = SqlitePreferenceStore.Open(dir.Path, log);
            Assert.Null(s.MovedAsidePath);
            // Reading still works, and this is why the later retry is allowed: the store knows
            // what the file holds and can't overwrite unseen values.
            Assert.Equal((750, "kept"), (s.GetInt("InGameCoins"), s.GetString("name")));
            var line = Assert.Single(log.Texts(LogLevel.Error));
            Assert.Contains("saved when the file can be written again", line);
            s.SetInt("InGameCoins", 800);
            Assert.Equal(800, s.GetInt("InGameCoins"));
            Assert.False(s.RetryWrites());
            Assert.Equal(before, File.ReadAllBytes(db));
            Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
            // Lifts the protection early, while the store is still open. The using statement
            // disposes the guard a second time at the end of the block, so Dispose has to bear
            // being called twice.
            locked.Dispose();
            // Writable again: the kept write lands, next to what the file held.
            Assert.True(s.RetryWrites());
        }
        using var reopened = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal((800, "kept"), (reopened.GetInt("InGameCoins"), reopened.GetString("name")));
    }

    [Fact]
    public void A_file_that_cannot_be_reached_is_left_alone_and_never_written()
    {
        using var dir = new TempFolder();
        using (var s = SqlitePreferenceStore.Open(dir.Path)) s.SetInt("InGameCoins", 750);
        string db = DbPath(dir);
        byte[] before = File.ReadAllBytes(db);
        // A folder where the journal should be: the database can't be opened, though nothing is wrong with it.
        Directory.CreateDirectory(db + "-wal");
        var log = new Logger();
        using (var s = SqlitePreferenceStore.Open(dir.Path, log))
        {
            Assert.Null(s.MovedAsidePath);
            Assert.Contains("it is left untouched", Assert.Single(log.Texts(LogLevel.Error)));
            s.SetInt("InGameCoins", 5);
            // The obstacle goes away before the retry, so a refusal can only come from the store's
            // own decision and not from the file system.
            Directory.Delete(db + "-wal");
            // Its values were never seen, so a write now could replace them: the store keeps away from the file.
            Assert.False(s.RetryWrites());
        }
        // Compared after the store is disposed, so a late save on closing would be caught too.
        Assert.Equal(before, File.ReadAllBytes(db));
        using var reopened = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal(750, reopened.GetInt("InGameCoins"));
    }

    [Fact]
    public void Wrongly_typed_rows_are_warned_about_and_read_as_absent()
    {
        using var dir = new TempFolder();
        using (var s = SqlitePreferenceStore.Open(dir.Path)) s.SetInt("good", 1);
        using (var c = new SqliteConnection($"Data Source={DbPath(dir)};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Each of the six rows breaks the rule that exactly one column is filled with a value
            // of its type: a fraction, text in the integer column, a blob in the text column, both
            // filled, neither filled, and 5000000000, which is beyond int.MaxValue (2147483647).
            // Each must give one warning.
            cmd.CommandText = "INSERT INTO preferences VALUES ('real', 2.5, NULL), ('textnum', '12abc', NULL), " +
                "('blob', NULL, x'00'), ('both', 3, 'x'), ('none', NULL, NULL), ('big', 5000000000, NULL)";
            cmd.ExecuteNonQuery();
        }
        var log = new Logger();
        using var r = SqlitePreferenceStore.Open(dir.Path, log);
        Assert.Equal(0, log.ErrorCount);
        Assert.Equal(6, log.WarningCount);
        Assert.Equal(1, r.Count);
        Assert.Equal(1, r.GetInt("good"));
        Assert.Equal(-1, r.GetInt("textnum", -1));
        // Bad rows cost only their own values; the file stays in use for writing.
        Assert.True(r.IsPersistent);
    }

    [Fact]
    public void A_full_disk_keeps_the_store_readable_and_moves_nothing_aside()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        using (var s = SqlitePreferenceStore.Open(dir.Path)) s.SetInt("InGameCoins", 750);
        // A file size limit stands in for a full disk: past it every write fails as SQLite's "disk is full"
        // (the signal it raises is ignored, so the write just fails).
        var (exit, stdout, stderr) = KillChild.RunUnder("export DOTNET_EnableWriteXorExecute=0 DOTNET_GCHeapHardLimit=0x10000000; trap '' XFSZ; ulimit -f 512", "full", dir.Path, "0");
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        // The child prints one line per stage, in order: what it loaded, the first refused write,
        // and the retry.
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("coins 750 persistent True aside False", lines[0]);
        Assert.Matches(@"^refused after \d+ persistent False unsaved 1 errors 1$", lines[1]);
        Assert.Contains("saved when the file can be written again", stderr); // one line: a write error, not a broken file
        // The retry may find room (the journal is reset when the file reopens) or not; either way no new error line.
        Assert.Matches(@"^coins 999 retry (True|False) errors 1$", lines[2]);
        // In memory the child holds 999 either way; only a successful retry puts it on file, so
        // this decides which value the reopened store must give.
        bool saved = lines[2].Contains("retry True");
        // Without the limit: nothing moved aside, every saved value there.
        var log = new Logger();
        using var reopened = SqlitePreferenceStore.Open(dir.Path, log);
        Assert.Equal(0, log.ErrorCount);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
        // The third word of "refused after N ..." is the number. With N = 40 the loop below looks
        // for filler0 to filler38.
        int last = int.Parse(lines[1].Split(' ')[2]);
        Assert.Equal(saved ? 999 : 750, reopened.GetInt("InGameCoins"));
        for (int i = 0; i < last - 1; i++) Assert.True(reopened.HasKey("filler" + i), $"filler{i} is gone");
    }

    /// <summary>
    /// Reads the table over a separate read-only connection, which sees only committed data, so it
    /// shows what is on file and not what the store holds in memory. SQLite integers come back as
    /// long, hence the L suffixes where the values are compared.
    /// </summary>
    static Dictionary<string, object?> OnFile(TempFolder dir)
    {
        var rows = new Dictionary<string, object?>();
        using var db = new SqliteConnection($"Data Source={DbPath(dir)};Pooling=False;Mode=ReadOnly");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, coalesce(int_value, text_value) FROM preferences";
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = r.GetValue(1);
        return rows;
    }

    /// <summary>
    /// Batches belong to the thread that opens them and can be nested: the thread reads its own
    /// pending values at once, while the file gets them together when the outer scope is disposed.
    /// </summary>
    [Fact]
    public void A_batch_is_read_at_once_and_reaches_the_file_whole_when_the_outermost_scope_ends()
    {
        using var dir = new TempFolder();
        using var s = SqlitePreferenceStore.Open(dir.Path);
        s.SetInt("coins", 1);
        using (s.Batch())
        {
            s.SetInt("coins", 100);
            // The inner scope ends with this statement, so the file check below would catch a
            // nested batch that commits on its own.
            using (s.Batch()) s.SetString("flag", "true");
            Assert.Equal(100, s.GetInt("coins"));
            Assert.Equal("true", s.GetString("flag"));
            // Nothing of the batch is on file yet, not even after the inner scope.
            var during = OnFile(dir);
            Assert.Equal(1L, during["coins"]);
            Assert.False(during.ContainsKey("flag"));
            // Another thread's write does not wait for this batch.
            var other = new Thread(() => s.SetInt("other", 7));
            other.Start();
            // Waits until the other write has finished before the file is read. If that write had
            // to wait for this batch, the test would hang here, since the batch can't end before
            // Join returns.
            other.Join();
            Assert.Equal(7L, OnFile(dir)["other"]);
        }
        var after = OnFile(dir);
        Assert.Equal(100L, after["coins"]);
        Assert.Equal("true", after["flag"]);
        s.SetInt("coins", 5); // and writes go straight to the file again
        Assert.Equal(5L, OnFile(dir)["coins"]);
    }
}
