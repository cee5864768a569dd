namespace Korvane.Engine;

/// <summary>
/// The video player component: an address source (<see cref="url"/>), prepare, play, pause, stop, the current
/// frame as a texture and an error event. It decodes through <see cref="VideoPlayback"/> and advances on
/// unscaled time every frame it is enabled; disabling or destroying it stops the decoder.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    VideoPlayback? _playback;
    string _url = "";
    bool _loop;

    /// <summary>The decoder behind this player (made when first needed).</summary>
    public VideoPlayback Playback
    {
        get
        {
            if (_playback != null) return _playback;
            var engine = Engine;
            _playback = engine != null ? new VideoPlayback(engine) : new VideoPlayback(new VideoSettings(), null);
            _playback.Url = _url;
            _playback.IsLooping = _loop;
            _playback.ErrorReceived += (_, e) => errorReceived?.Invoke(this, e);
            _playback.PrepareCompleted += _ => prepareCompleted?.Invoke(this);
            _playback.LoopPointReached += _ => loopPointReached?.Invoke(this);
            return _playback;
        }
    }

    public string url
    {
        get => _url;
        set
        {
            _url = value ?? "";
            if (_playback != null) _playback.Url = _url;
        }
    }

    public bool isLooping
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_playback != null) _playback.IsLooping = value;
        }
    }

    public VideoState state => _playback?.State ?? VideoState.Idle;
    public bool isPrepared => _playback?.IsPrepared ?? false;
    public bool isPlaying => _playback?.IsPlaying ?? false;
    public Texture? texture => _playback?.Texture;
    public double time => _playback?.Time ?? 0;
    public double length => _playback?.Length ?? 0;

    public event Action<VideoPlayer, string>? errorReceived;
    public event Action<VideoPlayer>? prepareCompleted;
    public event Action<VideoPlayer>? loopPointReached;

    public void Prepare() => Playback.Prepare();
    public void Play() => Playback.Play();
    public void Pause() => _playback?.Pause();
    public void Stop() => _playback?.Stop();

    protected internal override void OnFrame() => _playback?.Tick(Time.UnscaledDelta);
    protected internal override void OnDisabled() => _playback?.Stop();
    protected internal override void OnDestroyed() => _playback?.Dispose();
}
