/*
 * Builds the JSON summary of a run and saves it without leaving a half-written report in its
 * place. CanWrite tries the path before the run, so a bad one is found early. After the run, Write
 * gets the text from Json, puts it in a temporary file and renames that over the target. Json can
 * also be called alone, which Program does to print the report when Write fails. The engine must
 * not be disposed before Write or Json has read it.
 */
using System.Text.Json;
using Korvane.Engine;

namespace Korvane.App;

/// <summary>The JSON object written by --report at exit.</summary>
public static class RunReport
{
    /// <summary>Whether a report can be written at <paramref name="path"/>: checked before the run starts.</summary>
    public static bool CanWrite(string path, out string error)
    {
        error = "";
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) { error = $"'{full}' is a folder"; return false; }
            if (File.Exists(full))
            {
                // This test comes before the open below, so an existing path is opened for writing
                // only if it passes as a regular file.
                if (!RegularFile.IsRegularOrAbsent(full))
                { error = $"'{full}' is not a regular file"; return false; }
                // Opening without truncating tests the write permission and leaves an earlier
                // report's content as it is.
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            }
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                // Missing folders are really created by this check and stay there even if the run
                // later fails.
                Directory.CreateDirectory(dir);
                // The report is written beside its place and renamed, so the folder must take a new file.
                string probe = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.check");
                // The probe deletes itself on closing. For "run.json" in process 4242 it is
                // ".run.json.4242.check", so two processes checking the same path don't collide.
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Writes the report beside <paramref name="path"/> and renames it into place; false with the reason when the disk refuses.</summary>
    public static bool Write(string path, GameEngine engine, FrameStats stats, bool headless, out string error)
    {
        error = "";
        // This stands outside the try, so a malformed path throws instead of returning false; Run
        // has already put the path through CanWrite.
        string full = Path.GetFullPath(path);
        // The temporary file shares the target's folder, so the rename stays on one volume. A
        // leftover file of this name is overwritten.
        string tmp = full + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(Json(engine, stats, headless)));
                // The bytes are forced to disk before the rename, so the final name should not end
                // up on data still held in a cache.
                stream.Flush(flushToDisk: true);
            }
            // The stream is closed by now, which the move needs on Windows. An earlier report is
            // replaced.
            File.Move(tmp, full, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            // The clean-up may fail too; that is ignored so that the caller gets the first error,
            // which is the real reason.
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>The report as indented JSON.</summary>
    public static string Json(GameEngine engine, FrameStats stats, bool headless)
    {
        using var stream = new MemoryStream();
        // The writer must be disposed before the stream is read, because its last buffered bytes
        // reach the stream only then.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            WriteObject(w, engine, stats, headless);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Readers must allow for missing keys: render_ms_median is null when nothing was rendered, but
    /// frame_ms_median, digests and player are left out when they don't apply.
    /// </summary>
    static void WriteObject(Utf8JsonWriter w, GameEngine engine, FrameStats stats, bool headless)
    {
        w.WriteStartObject();
        w.WriteNumber("frames", stats.Frames);
        w.WriteNumber("sim_ms_median", Math.Round(FrameStats.Median(stats.SimMs), 4));
        w.WriteNumber("sim_ms_p99", Math.Round(FrameStats.Percentile(stats.SimMs, 0.99), 4));
        if (headless || stats.RenderMs.Count == 0) w.WriteNull("render_ms_median");
        else w.WriteNumber("render_ms_median", Math.Round(FrameStats.Median(stats.RenderMs), 4));
        if (!headless && stats.RenderMs.Count > 0)
        {
            // This adds two medians and is not the median of whole frames. Simulation times 2, 2,
            // 9 with render times 5, 1, 1 give 2 + 1 = 3, while the frame sums 7, 3, 10 have the
            // median 7.
            double frame = FrameStats.Median(stats.SimMs) + FrameStats.Median(stats.RenderMs);
            w.WriteNumber("frame_ms_median", Math.Round(frame, 4));
        }
        w.WriteNumber("alloc_bytes_per_frame", stats.SteadyAllocPerFrame);
        w.WriteNumber("objects", engine.LiveObjectCount);
        w.WriteString("scene", engine.ActiveScene.Name);
        w.WritePropertyName("errors");
        w.WriteStartArray();
        foreach (var e in engine.Log.Texts(LogLevel.Error)) w.WriteStringValue(e);
        w.WriteEndArray();
        w.WriteNumber("warnings", engine.Log.WarningCount);
        w.WriteNumber("seed", engine.Random.Seed);
        if (engine.GetSystem<StateDigest>() is { } digest)
        {
            w.WritePropertyName("digests");
            w.WriteStartArray();
            foreach (var (frame, hash) in digest.Digests)
            {
                w.WriteStartObject();
                w.WriteNumber("frame", frame);
                // The hash is written as text because many JSON readers hold numbers as doubles
                // and would lose digits above 2^53. It is padded to 16 digits, so 255 becomes
                // "00000000000000ff".
                w.WriteString("hash", hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        // Where the hero ended: a scripted run can be compared between the window and headless.
        var hero = engine.FindWithTag("Player");
        if (hero != null)
        {
            w.WritePropertyName("player");
            w.WriteStartObject();
            var p = hero.Transform.Position;
            // Positions are rounded to three decimals, so two runs that differ by much less than
            // 0.001 will usually show the same numbers.
            w.WriteNumber("x", Math.Round(p.X, 3));
            w.WriteNumber("y", Math.Round(p.Y, 3));
            w.WriteNumber("z", Math.Round(p.Z, 3));
            w.WriteNumber("yaw", Math.Round(hero.Transform.EulerAngles.Y, 2));
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }
}
