using System.Text.Json;
using Korvane.Engine;

namespace Korvane.App;

/// <summary>The JSON object written by --report at exit.</summary>
public static class RunReport
{
    public static void Write(string path, GameEngine engine, FrameStats stats, bool headless)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frames", stats.Frames);
        w.WriteNumber("sim_ms_median", Math.Round(FrameStats.Median(stats.SimMs), 4));
        w.WriteNumber("sim_ms_p99", Math.Round(FrameStats.Percentile(stats.SimMs, 0.99), 4));
        if (headless || stats.RenderMs.Count == 0) w.WriteNull("render_ms_median");
        else w.WriteNumber("render_ms_median", Math.Round(FrameStats.Median(stats.RenderMs), 4));
        if (!headless && stats.RenderMs.Count > 0)
        {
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
        // Where the hero ended: a scripted run can be compared between the window and headless.
        var hero = engine.FindWithTag("Player");
        if (hero != null)
        {
            w.WritePropertyName("player");
            w.WriteStartObject();
            var p = hero.Transform.Position;
            w.WriteNumber("x", Math.Round(p.X, 3));
            w.WriteNumber("y", Math.Round(p.Y, 3));
            w.WriteNumber("z", Math.Round(p.Z, 3));
            w.WriteNumber("yaw", Math.Round(hero.Transform.EulerAngles.Y, 2));
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }
}
