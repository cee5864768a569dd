using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Korvane.Engine;

/// <summary>Where the video decoder lives and how long it may take; tests point it elsewhere.</summary>
public sealed class VideoSettings
{
    /// <summary>The decoder's command-line programs (looked up on PATH when not a full path).</summary>
    public string Ffmpeg { get; set; } = "ffmpeg";
    public string Ffprobe { get; set; } = "ffprobe";
    /// <summary>What relative video paths are relative to.</summary>
    public string BaseFolder { get; set; } = AppContext.BaseDirectory;
    /// <summary>Seconds the probe of a file or link may take before the video counts as broken.</summary>
    public float ProbeSeconds { get; set; } = 10f;
    /// <summary>Decoded frames kept ready ahead of the one shown.</summary>
    public int RingFrames { get; set; } = 4;
    /// <summary>Largest frame accepted, in pixels per side (a bigger video is refused, not decoded).</summary>
    public int MaxSide { get; set; } = 2048;

    public static VideoSettings Of(GameEngine engine)
    {
        var s = engine.Services.Get<VideoSettings>();
        if (s != null) return s;
        s = new VideoSettings();
        engine.Services.Set(s);
        return s;
    }
}

public enum VideoState { Idle, Preparing, Prepared, Playing, Paused, Finished, Failed }

/// <summary>
/// Plays one video into a texture. The frames are decoded by FFmpeg's command-line decoder, started with an
/// argument list and piping raw RGBA frames over its standard output; a background thread reads them into a
/// small ring of frame buffers, and <see cref="Tick"/> (the frame loop) copies the due frame into
/// <see cref="Texture"/>. Nothing is allocated per frame once a video is prepared. Every failure (no decoder, a
/// bad file, a bad link, a decoder that dies) arrives as <see cref="ErrorReceived"/> on the frame loop.
/// Playback runs on unscaled time, so a video plays while the game is paused.
/// </summary>
public sealed class VideoPlayback : IDisposable
{
    readonly VideoSettings _settings;
    readonly Logger? _log;
    Session? _session;
    string _url = "";
    bool _playWhenPrepared;

    public VideoPlayback(VideoSettings settings, Logger? log)
    {
        _settings = settings;
        _log = log;
    }

    public VideoPlayback(GameEngine engine) : this(VideoSettings.Of(engine), engine.Log) { }

    /// <summary>The address source: a file path, a file:// link or an http(s) link. A new one stops the player.</summary>
    public string Url
    {
        get => _url;
        set
        {
            value ??= "";
            if (value == _url) return;
            Stop();
            _url = value;
        }
    }

    /// <summary>Start again from the first frame at the end instead of finishing.</summary>
    public bool IsLooping { get; set; }
    public VideoState State { get; private set; } = VideoState.Idle;
    public bool IsPrepared => State is VideoState.Prepared or VideoState.Playing or VideoState.Paused or VideoState.Finished;
    public bool IsPlaying => State == VideoState.Playing;
    /// <summary>The current frame; made when the video is prepared, kept across a stop while the size stays.</summary>
    public Texture? Texture { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public double FrameRate { get; private set; }
    /// <summary>Length in seconds as the file tells it (0 when unknown, as for some streams).</summary>
    public double Length { get; private set; }
    /// <summary>Seconds played in the current pass.</summary>
    public double Time { get; private set; }
    /// <summary>Frames put into the texture since the last prepare.</summary>
    public long FramesShown { get; private set; }
    /// <summary>Times the video came to its end (once per pass when looping).</summary>
    public int EndsReached { get; private set; }
    public string? LastError { get; private set; }

    public event Action<VideoPlayback, string>? ErrorReceived;
    public event Action<VideoPlayback>? PrepareCompleted;
    public event Action<VideoPlayback>? LoopPointReached;

    /// <summary>Starts decoding in the background; <see cref="IsPrepared"/> turns true with the first frame.</summary>
    public void Prepare()
    {
        if (_session != null && State != VideoState.Failed) return;
        // No source yet (a placement enabled before its link is known): nothing to play, nothing wrong.
        if (_url.Length == 0) return;
        _session?.Dispose();
        LastError = null;
        FramesShown = 0;
        Time = 0;
        State = VideoState.Preparing;
        var source = VideoSource.Parse(_url, _settings.BaseFolder, out var reason);
        _session = new Session(this, _settings, source, reason, IsLooping);
        _session.Start();
    }

    public void Play()
    {
        switch (State)
        {
            case VideoState.Idle:
            case VideoState.Failed:
                if (_url.Length == 0) return;
                _playWhenPrepared = true;
                Prepare();
                break;
            case VideoState.Preparing: _playWhenPrepared = true; break;
            case VideoState.Finished:
                // From the start again, as a player does when play is pressed at the end.
                Stop();
                _playWhenPrepared = true;
                Prepare();
                break;
            default: State = VideoState.Playing; break;
        }
    }

    public void Pause()
    {
        _playWhenPrepared = false;
        if (State is VideoState.Playing or VideoState.Prepared) State = VideoState.Paused;
    }

    /// <summary>Stops decoding and forgets the position; the texture keeps the last frame.</summary>
    public void Stop()
    {
        _playWhenPrepared = false;
        _session?.Dispose();
        _session = null;
        Time = 0;
        State = VideoState.Idle;
    }

    /// <summary>The frame loop's step: hands due frames to the texture and raises the player's events.</summary>
    public void Tick(float unscaledDelta)
    {
        var s = _session;
        if (s == null) return;
        if (s.Error is { } error)
        {
            Fail(error);
            return;
        }
        if (State == VideoState.Preparing)
        {
            if (!s.HasMeta || s.Filled == 0)
            {
                if (s.DecoderDone) Fail("the video has no frames");
                return;
            }
            Width = s.Width;
            Height = s.Height;
            FrameRate = s.FrameRate;
            Length = s.Length;
            if (Texture == null || Texture.Width != Width || Texture.Height != Height)
                Texture = Texture.RgbaBytes("video", Width, Height);
            ShowNext(s, skipStale: false);
            State = _playWhenPrepared ? VideoState.Playing : VideoState.Prepared;
            _playWhenPrepared = false;
            PrepareCompleted?.Invoke(this);
            return;
        }
        if (State != VideoState.Playing) return;

        Time += unscaledDelta;
        double frame = 1.0 / FrameRate;
        // Shown frames stand for [n/fps, (n+1)/fps): the next is due at FramesShownThisPass/fps.
        if (s.Filled > 0)
        {
            if (Time >= s.PassFrames * frame) ShowNext(s, skipStale: true);
        }
        else if (s.DecoderDone)
        {
            if (Time >= s.PassFrames * frame)
            {
                EndsReached++;
                Time = s.PassFrames * frame;
                State = VideoState.Finished;
                LoopPointReached?.Invoke(this);
            }
        }
        else if (Time > (s.PassFrames + 6) * frame)
        {
            // The decoder is behind (a loaded machine, a slow link): hold the clock rather than run ahead of it.
            Time = (s.PassFrames + 6) * frame;
        }
    }

    void ShowNext(Session s, bool skipStale)
    {
        double frame = 1.0 / FrameRate;
        while (true)
        {
            var slot = s.Peek(out int pass);
            if (pass != s.Pass)
            {
                // The first frame of the next pass of a looping video.
                EndsReached++;
                s.Pass = pass;
                s.PassFrames = 0;
                Time = 0;
                LoopPointReached?.Invoke(this);
            }
            bool more = skipStale && s.Filled > 1 && Time >= (s.PassFrames + 1) * frame && s.PeekPassOfSecond() == pass;
            if (!more)
            {
                Buffer.BlockCopy(slot, 0, Texture!.Rgba!, 0, Math.Min(slot.Length, Texture.Rgba!.Length));
                Texture.MarkChanged();
                FramesShown++;
            }
            s.PassFrames++;
            s.Release();
            if (!more) return;
        }
    }

    void Fail(string error)
    {
        _session?.Dispose();
        _session = null;
        _playWhenPrepared = false;
        State = VideoState.Failed;
        LastError = error;
        _log?.Error("VideoPlayer: " + error);
        ErrorReceived?.Invoke(this, error);
    }

    public void Dispose()
    {
        _session?.Dispose();
        _session = null;
    }

    /// <summary>One run of the decoder over one source: its processes, its thread and its frame ring.</summary>
    sealed class Session : IDisposable
    {
        readonly VideoPlayback _owner;
        readonly VideoSettings _settings;
        readonly VideoSource? _source;
        readonly string _refusal;
        readonly bool _loop;
        readonly CancellationTokenSource _cancel = new();
        readonly object _gate = new();
        Process? _process;

        byte[][] _slots = Array.Empty<byte[]>();
        int[] _passes = Array.Empty<int>();
        int _head, _count;
        SemaphoreSlim? _free;

        volatile string? _error;
        volatile bool _hasMeta, _done;
        public string? Error => _error;
        public bool HasMeta => _hasMeta;
        public bool DecoderDone => _done;
        public int Width, Height;
        public double FrameRate, Length;
        // Main thread only: the pass on screen and frames taken from it.
        public int Pass;
        public long PassFrames;

        public Session(VideoPlayback owner, VideoSettings settings, VideoSource? source, string refusal, bool loop)
        {
            _owner = owner;
            _settings = settings;
            _source = source;
            _refusal = refusal;
            _loop = loop;
        }

        public int Filled { get { lock (_gate) return _count; } }

        public void Start()
        {
            if (_source == null)
            {
                _error = _refusal;
                return;
            }
            var thread = new Thread(Run) { IsBackground = true, Name = "Video decoder" };
            thread.Start();
        }

        public byte[] Peek(out int pass)
        {
            lock (_gate)
            {
                pass = _passes[_head];
                return _slots[_head];
            }
        }

        public int PeekPassOfSecond()
        {
            lock (_gate) return _count > 1 ? _passes[(_head + 1) % _slots.Length] : -1;
        }

        public void Release()
        {
            lock (_gate)
            {
                _head = (_head + 1) % _slots.Length;
                _count--;
            }
            _free!.Release();
        }

        void Run()
        {
            var token = _cancel.Token;
            try
            {
                var src = _source!.Value;
                if (!Probe(src, out string? why)) { _error = why; return; }
                int bytes = Width * Height * 4;
                int n = Math.Max(2, _settings.RingFrames);
                var slots = new byte[n][];
                for (int i = 0; i < n; i++) slots[i] = new byte[bytes];
                lock (_gate)
                {
                    _slots = slots;
                    _passes = new int[n];
                }
                _free = new SemaphoreSlim(n, n);
                _hasMeta = true;

                int pass = 0;
                while (!token.IsCancellationRequested)
                {
                    long frames = Decode(src, pass, token, out string? decodeError);
                    if (token.IsCancellationRequested) return;
                    if (decodeError != null && frames == 0) { _error = decodeError; return; }
                    if (decodeError != null) _owner._log?.Warning("VideoPlayer: " + decodeError + " (the video ends there)");
                    if (!_loop || frames == 0) break;
                    pass++;
                }
                _done = true;
            }
            catch (Exception) when (token.IsCancellationRequested) { }
            // Anything else the pipe or the process throws ends this video, never the game.
            catch (Exception e) { _error = "the video decoder failed: " + e.Message; }
        }

        bool Probe(VideoSource src, out string? why)
        {
            why = null;
            var psi = Start(_settings.Ffprobe, "-v", "error", "-protocol_whitelist", src.Protocols, "-select_streams", "v:0",
                "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate:format=duration",
                "-of", "default=noprint_wrappers=1", "-i", src.Input);
            if (!TryStart(psi, out var p, out why)) return false;
            using (p)
            {
                var err = new BoundedText();
                p.ErrorDataReceived += (_, e) => err.Add(e.Data);
                p.BeginErrorReadLine();
                var outText = p.StandardOutput.ReadToEndAsync(_cancel.Token);
                if (!p.WaitForExit(TimeSpan.FromSeconds(_settings.ProbeSeconds)))
                {
                    Kill(p);
                    why = $"the video '{src.Display}' did not answer within {_settings.ProbeSeconds:0.#} s";
                    return false;
                }
                string text;
                // The probe has exited, so its output is complete; only a thread to finish the read can be late
                // (a busy thread pool), and it gets the probe's own time rather than a short one.
                try { text = outText.Wait(TimeSpan.FromSeconds(_settings.ProbeSeconds)) ? outText.Result : ""; }
                catch (AggregateException) { text = ""; }
                if (p.ExitCode != 0)
                {
                    why = $"the video '{src.Display}' can't be read: {err.Text("the decoder failed")}";
                    return false;
                }
                int w = 0, h = 0;
                double fps = 0, avg = 0, len = 0;
                foreach (var raw in text.Split('\n'))
                {
                    var line = raw.Trim();
                    int eq = line.IndexOf('=');
                    if (eq < 0) continue;
                    string k = line[..eq], v = line[(eq + 1)..];
                    switch (k)
                    {
                        case "width": int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out w); break;
                        case "height": int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out h); break;
                        case "r_frame_rate": fps = Rate(v); break;
                        case "avg_frame_rate": avg = Rate(v); break;
                        case "duration": double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out len); break;
                    }
                }
                if (w <= 0 || h <= 0)
                {
                    why = $"'{src.Display}' holds no video picture";
                    return false;
                }
                if (w > _settings.MaxSide || h > _settings.MaxSide)
                {
                    why = $"the video '{src.Display}' is {w}x{h}, over the {_settings.MaxSide} pixels per side played here";
                    return false;
                }
                double rate = avg is > 0.5 and <= 240 ? avg : fps;
                Width = w;
                Height = h;
                FrameRate = rate is > 0.5 and <= 240 ? rate : 30;
                Length = double.IsFinite(len) && len > 0 ? len : 0;
                return true;
            }
        }

        static double Rate(string v)
        {
            int slash = v.IndexOf('/');
            if (slash < 0) return double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) ? r : 0;
            if (!double.TryParse(v[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out var a)) return 0;
            if (!double.TryParse(v[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var b) || b == 0) return 0;
            return a / b;
        }

        // One pass over the video; the frames it delivered, and an error line when it ended badly.
        long Decode(VideoSource src, int pass, CancellationToken token, out string? error)
        {
            error = null;
            var args = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error", "-protocol_whitelist", src.Protocols };
            if (src.IsNetwork) args.AddRange(new[] { "-rw_timeout", "10000000" });
            args.AddRange(new[] { "-i", src.Input, "-an", "-sn", "-map", "0:v:0", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" });
            var psi = Start(_settings.Ffmpeg, args.ToArray());
            if (!TryStart(psi, out var p, out error)) return 0;
            var err = new BoundedText();
            long frames = 0;
            using (p)
            {
                lock (_gate) _process = p;
                if (token.IsCancellationRequested) { Kill(p); return 0; }
                p.ErrorDataReceived += (_, e) => err.Add(e.Data);
                p.BeginErrorReadLine();
                var stream = p.StandardOutput.BaseStream;
                int bytes = Width * Height * 4;
                try
                {
                    while (true)
                    {
                        _free!.Wait(token);
                        int tail;
                        byte[] slot;
                        lock (_gate)
                        {
                            tail = (_head + _count) % _slots.Length;
                            slot = _slots[tail];
                        }
                        int got = 0;
                        while (got < bytes)
                        {
                            int r = stream.Read(slot, got, bytes - got);
                            if (r <= 0) break;
                            got += r;
                        }
                        if (got < bytes)
                        {
                            _free.Release();
                            break;
                        }
                        lock (_gate)
                        {
                            _passes[tail] = pass;
                            _count++;
                        }
                        frames++;
                    }
                }
                catch (Exception) when (token.IsCancellationRequested) { return frames; }
                if (!p.WaitForExit(5000)) Kill(p);
                lock (_gate) _process = null;
                if (token.IsCancellationRequested) return frames;
                if (p.HasExited && p.ExitCode != 0) error = $"the video '{src.Display}' can't be decoded: {err.Text("the decoder failed")}";
                else if (frames == 0) error = $"the video '{src.Display}' has no frames";
            }
            return frames;
        }

        static ProcessStartInfo Start(string program, params string[] args)
        {
            var psi = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = false,
                CreateNoWindow = true,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            return psi;
        }

        /// <summary>Starts a decoder program; false with the reason when it can't be started.</summary>
        static bool TryStart(ProcessStartInfo psi, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Process? p, out string? why)
        {
            why = null;
            try { p = Process.Start(psi); }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
            {
                p = null;
                why = $"the video decoder ({psi.FileName}) can't be started: {e.Message}; install ffmpeg (scripts/deps.sh)";
                return false;
            }
            if (p == null) why = "the video decoder did not start";
            return p != null;
        }

        static void Kill(Process p)
        {
            try { if (!p.HasExited) p.Kill(); }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException) { }
        }

        public void Dispose()
        {
            try { _cancel.Cancel(); }
            catch (ObjectDisposedException) { }
            Process? p;
            lock (_gate) p = _process;
            // Ending a process can take milliseconds: never in the frame that closes an ad.
            if (p != null) ThreadPool.UnsafeQueueUserWorkItem(static o => Kill((Process)o!), p);
        }
    }

    /// <summary>The decoder's last error lines, kept short.</summary>
    sealed class BoundedText
    {
        readonly StringBuilder _text = new();
        public void Add(string? line)
        {
            if (string.IsNullOrWhiteSpace(line)) return;
            lock (_text)
            {
                if (_text.Length > 600) _text.Remove(0, _text.Length - 400);
                if (_text.Length > 0) _text.Append(" | ");
                _text.Append(line.Trim());
            }
        }

        public string Text(string fallback)
        {
            lock (_text) return _text.Length == 0 ? fallback : LogText.Quote(_text.ToString(), 300);
        }
    }
}
