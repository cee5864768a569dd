/*
 * Runs VideoPlayback against real files, a local HTTP server and deliberately bad input. The
 * playback moves only when Tick is called, while its decoder works in a separate process, so tests
 * subscribe to the events, call Prepare or Play, and then tick through RunUntil until a condition
 * holds. Failures come as an ErrorReceived event and a state, not as exceptions. Each test gets
 * its own temporary folder, because xUnit creates a new instance of the class per test and
 * disposes it afterwards.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Video;

/// <summary>The decoder against the game's own house clip, a broken file, bad addresses and a missing decoder.</summary>
public class VideoPlaybackTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly Korvane.TestSupport.TempFolder _tmp = new();
    string _dir => _tmp.Path;

    public void Dispose() => _tmp.Dispose();

    static string Clip => Path.Combine(AppContext.BaseDirectory, "Ads", "house-ad.mp4");

    // Ticks at a fixed frame time; real time passes too (the decoder runs in its own process), so each tick
    // sleeps a little, as a frame of the game would.
    static void RunUntil(VideoPlayback p, Func<bool> done, float seconds = 20f)
    {
        // 20 seconds come to about 1200 ticks, and with the sleep at least 2.4 seconds of real
        // time for the decoder. Running out of ticks is not reported, so callers must assert the
        // condition again afterwards.
        int frames = (int)(seconds / Dt);
        for (int i = 0; i < frames && !done(); i++)
        {
            p.Tick(Dt);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void The_house_clip_prepares_plays_its_frames_into_a_texture_of_its_size_and_reaches_its_end()
    {
        Assert.True(File.Exists(Clip), "the house clip is copied next to the tests");
        using var p = new VideoPlayback(new VideoSettings(), null) { Url = Clip };
        // Counters, not flags, so that an event raised twice fails the test.
        int prepared = 0, ends = 0, errors = 0;
        p.PrepareCompleted += _ => prepared++;
        p.LoopPointReached += _ => ends++;
        p.ErrorReceived += (_, _) => errors++;
        p.Prepare();
        RunUntil(p, () => p.IsPrepared);
        Assert.True(p.IsPrepared, p.LastError);
        Assert.Equal(1, prepared);
        // Prepare loads and stops at the first frame; only Play sets the clock going.
        Assert.False(p.IsPlaying);
        var tex = p.Texture!;
        Assert.Equal((480, 270), (tex.Width, tex.Height));
        Assert.Equal(15, p.FrameRate, 3);
        // 91 frames at 15 a second last about 6.07 seconds.
        Assert.InRange(p.Length, 5.5, 6.5);
        // The first frame is in the texture at once: the city, not a blank picture.
        Assert.Equal(1, p.FramesShown);
        Assert.True(Brightness(tex) > 0.2f);

        // Paused at the first frame, the picture stays.
        int version = tex.Version;
        for (int i = 0; i < 30; i++) { p.Tick(Dt); Thread.Sleep(2); }
        Assert.Equal(version, tex.Version);

        p.Play();
        // A copy, because the playback may write later frames into the same array, and the
        // comparison at the end would then be of the array with itself.
        var firstFrame = (byte[])tex.Rgba!.Clone();
        RunUntil(p, () => p.State == VideoState.Finished);
        Assert.Equal(VideoState.Finished, p.State);
        Assert.Equal(1, ends);
        Assert.Equal(0, errors);
        // 91 frames in the file; at 60 ticks a second none need be dropped, a loaded machine may drop a few.
        Assert.InRange(p.FramesShown, 60, 91);
        Assert.InRange(p.Time, 5.5, 6.5);
        Assert.NotEqual(firstFrame, tex.Rgba);
        // Each new frame tells the window to upload the texture again.
        Assert.Equal(version + p.FramesShown - 1, tex.Version);
    }

    [Fact]
    public void A_looping_clip_starts_again_and_says_so_each_time()
    {
        using var p = new VideoPlayback(new VideoSettings(), null) { Url = Clip, IsLooping = true };
        int ends = 0;
        p.LoopPointReached += _ => ends++;
        // Play without Prepare has to do the preparing itself.
        p.Play();
        // Waits for an end and then for half a second of the next round, as the time starts over
        // with each loop.
        RunUntil(p, () => ends >= 1 && p.Time > 0.5, 30f);
        Assert.True(ends >= 1, p.LastError);
        Assert.True(p.IsPlaying);
        // The upper limit is well below the clip's six seconds, so a time that ran on past the end
        // instead of starting over would fail.
        Assert.InRange(p.Time, 0.4, 3.0);
    }

    [Fact]
    public void Stop_then_play_starts_from_the_first_frame_and_pause_holds_the_time()
    {
        using var p = new VideoPlayback(new VideoSettings(), null) { Url = Clip };
        p.Play();
        RunUntil(p, () => p.Time > 1.0);
        Assert.True(p.Time > 1.0, p.LastError);
        p.Pause();
        double held = p.Time;
        // 20 ticks are a third of a second of playback, which would show in the time if the pause
        // didn't hold. No sleep is needed, since nothing is awaited from the decoder.
        for (int i = 0; i < 20; i++) p.Tick(Dt);
        Assert.Equal(held, p.Time);
        p.Stop();
        Assert.False(p.IsPrepared);
        p.Play();
        RunUntil(p, () => p.IsPlaying);
        // RunUntil returns on the first tick that reports playing, so a time near zero and a
        // single frame show that Stop cleared both counts from the first run.
        Assert.True(p.Time < 0.1);
        Assert.Equal(1, p.FramesShown);
    }

    public static TheoryData<string, string> Broken => new()
    {
        // A file that is not a video at all.
        { "not-a-video.mp4", "can't be read" },
        // A video cut off after its first bytes.
        { "cut.mp4", "can't be decoded" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_raises_the_error_event_once_and_shows_nothing(string name, string expected)
    {
        var path = Path.Combine(_dir, name);
        // The first 2000 bytes are genuine, so this file gets further than the text file does and
        // fails with the decoding message instead of the reading one.
        if (name == "cut.mp4") File.WriteAllBytes(path, File.ReadAllBytes(Clip).AsSpan(0, 2000).ToArray());
        else File.WriteAllText(path, "this is text, not a film\n");
        var log = new Logger();
        using var p = new VideoPlayback(new VideoSettings(), log) { Url = path };
        var errors = new List<string>();
        p.ErrorReceived += (_, e) => errors.Add(e);
        p.Play();
        RunUntil(p, () => errors.Count > 0);
        // Further ticks after the failure, to show that the error isn't raised again in each
        // frame.
        for (int i = 0; i < 10; i++) p.Tick(Dt);
        Assert.Single(errors);
        Assert.Contains(expected, errors[0]);
        Assert.Equal(VideoState.Failed, p.State);
        Assert.False(p.IsPrepared);
        Assert.Contains(log.Texts(LogLevel.Error), e => e.StartsWith("VideoPlayer: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row names a part of the message for its own kind of refusal. "concat:" and "pipe:" are
    /// protocols to ffmpeg, so they must be turned down here and never reach it as a name.
    /// </summary>
    [Theory]
    [InlineData("   ", "empty")]
    [InlineData("missing.mp4", "does not exist")]
    [InlineData("concat:a.mp4|b.mp4", "neither a file nor")]
    [InlineData("pipe:0", "neither a file nor")]
    [InlineData("ftp://example.com/a.mp4", "neither a file nor")]
    [InlineData("http://", "not a valid web address")]
    [InlineData("file://otherhost/share/a.mp4", "not a local file link")]
    [InlineData("a\nb.mp4", "control characters")]
    public void A_bad_address_raises_the_error_event_without_starting_a_decoder(string url, string expected)
    {
        // Neither decoder path exists. Had one been started, the error would be about the decoder
        // and not contain the expected words about the address.
        using var p = new VideoPlayback(new VideoSettings { BaseFolder = _dir, Ffmpeg = "/nonexistent/ffmpeg", Ffprobe = "/nonexistent/ffprobe" }, null) { Url = url };
        string? error = null;
        p.ErrorReceived += (_, e) => error = e;
        p.Prepare();
        p.Tick(Dt);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// An address that was never set is not an error, unlike the blank one above: the playback
    /// stays idle.
    /// </summary>
    [Fact]
    public void With_no_address_yet_play_waits_quietly()
    {
        using var p = new VideoPlayback(new VideoSettings(), null);
        string? error = null;
        p.ErrorReceived += (_, e) => error = e;
        p.Play();
        p.Tick(Dt);
        Assert.Null(error);
        Assert.Equal(VideoState.Idle, p.State);
    }

    [Fact]
    public void A_directory_named_as_the_video_is_refused()
    {
        using var p = new VideoPlayback(new VideoSettings(), null) { Url = _dir };
        string? error = null;
        p.ErrorReceived += (_, e) => error = e;
        p.Prepare();
        p.Tick(Dt);
        Assert.Contains("not a regular file", error);
    }

    [Fact]
    public void A_missing_decoder_raises_the_error_event_with_what_to_install()
    {
        // The clip itself is good, so the missing program is the only thing that can fail.
        using var p = new VideoPlayback(new VideoSettings { Ffprobe = "korvane-no-such-decoder", Ffmpeg = "korvane-no-such-decoder" }, null) { Url = Clip };
        string? error = null;
        p.ErrorReceived += (_, e) => error = e;
        p.Play();
        RunUntil(p, () => error != null, 5f);
        Assert.NotNull(error);
        Assert.Contains("install ffmpeg", error);
        Assert.Equal(VideoState.Failed, p.State);
    }

    [Fact]
    public void A_file_name_that_looks_like_an_option_or_a_protocol_is_played_as_a_file()
    {
        // The name holds a space, an option and a protocol prefix. It has to reach the decoder as
        // one argument, or it would be split or read as something else.
        var odd = Path.Combine(_dir, "-i concat:x.mp4");
        File.Copy(Clip, odd);
        using var p = new VideoPlayback(new VideoSettings(), null) { Url = odd };
        p.Prepare();
        RunUntil(p, () => p.IsPrepared || p.State == VideoState.Failed);
        Assert.True(p.IsPrepared, p.LastError);
    }

    [Fact]
    public void A_link_plays_over_http_and_a_bad_link_raises_the_error_event()
    {
        var clip = File.ReadAllBytes(Clip);
        var header = System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: video/mp4\r\nContent-Length: {clip.Length}\r\nConnection: close\r\n\r\n");
        // Header and body are joined once and sent whole for each request, so the decoder may
        // connect more than once. Content-Length must match the clip's byte count.
        byte[] served = [.. header, .. clip];
        // Bound to a port of its own choosing and never rebound, so a busy machine cannot take it meanwhile.
        using var server = new Korvane.Engine.Tests.Platform.RawServer((_, head) =>
            head.StartsWith("GET /house-ad.mp4 ", StringComparison.Ordinal) ? served : Korvane.Engine.Tests.Platform.RawServer.Http(404, ""));
        int port = server.Port;

        using (var good = new VideoPlayback(new VideoSettings(), null) { Url = $"http://127.0.0.1:{port}/house-ad.mp4" })
        {
            good.Prepare();
            RunUntil(good, () => good.IsPrepared || good.State == VideoState.Failed);
            Assert.True(good.IsPrepared, good.LastError);
            Assert.Equal(480, good.Width);
        }
        // Two ways to fail with the same message: a running server that answers 404, and a port
        // where nobody listens.
        foreach (var bad in new[] { $"http://127.0.0.1:{port}/missing.mp4", $"http://127.0.0.1:{FreePort()}/house-ad.mp4" })
        {
            using var p = new VideoPlayback(new VideoSettings(), null) { Url = bad };
            string? error = null;
            p.ErrorReceived += (_, e) => error = e;
            p.Play();
            RunUntil(p, () => error != null);
            Assert.NotNull(error);
            Assert.Contains("can't be read", error);
        }
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. Stopping the listener gives it up again, which
    /// leaves an address that should refuse connections.
    /// </summary>
    static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Mean of red, green and blue over all pixels, from 0 for black to 1 for white. Alpha is
    /// skipped, since an opaque black picture would otherwise count as bright. A uniform (51, 51,
    /// 51) gives exactly 0.2, the limit used above.
    /// </summary>
    static float Brightness(Texture t)
    {
        long sum = 0;
        var b = t.Rgba!;
        for (int i = 0; i < b.Length; i += 4) sum += b[i] + b[i + 1] + b[i + 2];
        return sum / (3f * 255f * (b.Length / 4));
    }
}
