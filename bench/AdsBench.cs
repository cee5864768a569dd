using System.Diagnostics;
using Korvane.Content;
using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.Bench;

/// <summary>
/// A rewarded video playing the house clip over the city, headless at a real 60 frames a second (the decoder is
/// a process of its own and decodes in real time). Measures the ad's own cost per frame (its overlay and the
/// frame handed to the texture: the ad screen in an engine of its own), the city's frames with and without the
/// ad over them, the frames in which an ad opens and closes (a stall would show there), and allocations.
/// </summary>
[Benchmark("ads", "a rewarded video over the city: the ad's overlay + decoding cost per frame, open/close frames")]
public sealed class AdsBench : IBenchmark
{
    const float Dt = 1f / 60f;

    public BenchResult Run(string[] args)
    {
        // Five seconds: within the six-second house clip (a rewarded video ends with its clip).
        int seconds = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? Math.Min(n, 5) : 5;
        int frames = seconds * 60;

        // The ad alone: what the ad screen adds to a frame.
        var bare = new GameEngine();
        var bareScreen = bare.GetOrAddSystem<HouseAdScreen>();
        bareScreen.VideoUrl = GameAddresses.HouseVideo;
        WarmAd(bare, bareScreen);
        bareScreen.Show(HouseAdKind.RewardedVideo, 0f, 10000f, _ => { });
        var adOnly = Paced(bare, frames);
        long shownAlone = bareScreen.Video!.FramesShown;
        string? error = bareScreen.Video.LastError;
        bareScreen.RequestClose();
        bare.Frame(Dt);
        bare.Dispose();

        // Over the city.
        var engine = new GameEngine();
        using var scope = EngineContext.Use(engine);
        var store = new MemoryPreferenceStore();
        engine.Services.Set<IPreferenceStore>(store);
        KorvaneContent.Register(engine);
        engine.LoadScene(KorvaneContent.KorvaneScene);
        var screen = engine.GetOrAddSystem<HouseAdScreen>();
        screen.VideoUrl = GameAddresses.HouseVideo;
        string warm = BenchWarmup.Run(() => engine.Frame(Dt), 300);
        WarmAd(engine, screen);

        var city = Paced(engine, frames);
        var sw = Stopwatch.StartNew();
        screen.Show(HouseAdKind.RewardedVideo, 0f, 10000f, _ => { });
        engine.Frame(Dt);
        double openMs = sw.Elapsed.TotalMilliseconds;
        var withAd = Paced(engine, frames);
        long shownOverCity = screen.Video!.FramesShown;
        screen.RequestClose();
        sw.Restart();
        engine.Frame(Dt);
        double closeMs = sw.Elapsed.TotalMilliseconds;
        var after = Paced(engine, 60);
        engine.Dispose();

        double adMedian = FrameStats.Median(adOnly.SimMs), adP99 = FrameStats.Percentile(adOnly.SimMs, 0.99);
        double cityMedian = FrameStats.Median(city.SimMs), withMedian = FrameStats.Median(withAd.SimMs);
        double afterMedian = FrameStats.Median(after.SimMs);
        double clipFrames = seconds * 15.0;
        Console.WriteLine($"warm-up: {warm}");
        Console.WriteLine($"ad alone: median {adMedian:0.000} ms, p99 {adP99:0.000} ms, {shownAlone} of ~{clipFrames:0} clip frames shown, steady alloc {adOnly.SteadyAllocPerFrame} B/frame{(error != null ? ", error: " + error : "")}");
        Console.WriteLine($"city: median {cityMedian:0.000} ms; with the ad over it (game paused): median {withMedian:0.000} ms, steady alloc {withAd.SteadyAllocPerFrame} B/frame, {shownOverCity} clip frames shown");
        Console.WriteLine($"frame the ad opens: {openMs:0.000} ms; frame it closes: {closeMs:0.000} ms; city after it: median {afterMedian:0.000} ms");
        return new BenchResult { MedianMs = adMedian, AllocBytesPerFrame = adOnly.SteadyAllocPerFrame }
            .Add("ad_p99_ms", Math.Round(adP99, 3)).Add("clip_frames_shown", shownAlone).Add("clip_frames_expected", (int)clipFrames)
            .Add("city_median_ms", Math.Round(cityMedian, 3)).Add("city_with_ad_median_ms", Math.Round(withMedian, 3))
            .Add("city_with_ad_alloc_bytes_per_frame", withAd.SteadyAllocPerFrame)
            .Add("open_frame_ms", Math.Round(openMs, 3)).Add("close_frame_ms", Math.Round(closeMs, 3))
            .Add("city_after_median_ms", Math.Round(afterMedian, 3));
    }

    // One ad shown and closed first, as in a run after its first ad: the clip is then rewound and ready.
    static void WarmAd(GameEngine engine, HouseAdScreen screen)
    {
        screen.Show(HouseAdKind.RewardedVideo, 0f, 10000f, _ => { });
        Paced(engine, 120);
        screen.RequestClose();
        Paced(engine, 60);
    }

    // Frames at a real 60 a second, each timed.
    static FrameStats Paced(GameEngine engine, int count)
    {
        var stats = new FrameStats(count);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            stats.BeginSim();
            engine.Frame(Dt);
            stats.EndSim();
            double due = (i + 1) * Dt * 1000.0;
            double wait = due - clock.Elapsed.TotalMilliseconds;
            if (wait > 1) Thread.Sleep((int)wait);
        }
        return stats;
    }
}
