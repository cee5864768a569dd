using System.Diagnostics;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>The parts of a drawn frame, in the order they are drawn.</summary>
public enum RenderPass { Shadows, Sky, Static, Dynamic, Effects, UI, Present }

/// <summary>
/// What one frame cost and drew. With <see cref="RenderProfile.SyncPasses"/> each pass waits for the GPU before
/// its time is taken, so the times are the passes' own and not the queue's; that slows the frame a little, so it is
/// for benchmarks only.
/// </summary>
public sealed class RenderProfile
{
    public const int PassCount = 7;
    public bool SyncPasses;
    public readonly double[] PassMs = new double[PassCount];
    public int DrawCalls, Triangles;
    long _mark;

    public void BeginFrame()
    {
        Array.Clear(PassMs);
        DrawCalls = Triangles = 0;
        if (SyncPasses)
        {
            Rlgl.DrawRenderBatchActive();
            GpuSync.WaitForGpu();
        }
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the time of a pass (only when synchronising; otherwise the queue would make it meaningless).</summary>
    public void End(RenderPass pass)
    {
        if (!SyncPasses) return;
        Rlgl.DrawRenderBatchActive();
        GpuSync.WaitForGpu();
        long now = Stopwatch.GetTimestamp();
        PassMs[(int)pass] += (now - _mark) * 1000.0 / Stopwatch.Frequency;
        _mark = now;
    }

    /// <summary>Adds time measured outside (the buffer swap).</summary>
    public void Add(RenderPass pass, double ms) => PassMs[(int)pass] += ms;

    public static string Key(RenderPass p) => p switch
    {
        RenderPass.Shadows => "shadows", RenderPass.Sky => "sky", RenderPass.Static => "static", RenderPass.Dynamic => "dynamic",
        RenderPass.Effects => "effects", RenderPass.UI => "ui", _ => "present",
    };
}

/// <summary>One frame as the window saw it.</summary>
public readonly record struct FrameRecord(double SimMs, double RenderMs, double PresentMs, double IntervalMs, int DrawCalls, int Triangles);
