using System.Numerics;
using Korvane.Engine;

namespace Korvane.Services.Ads;

public enum HouseAdKind { Interstitial, RewardedVideo }

/// <summary>
/// Puts the game's own house creatives on screen for the local ad networks: it stops game time and sound,
/// holds the game's input while the ad covers it, plays the house video clip (<see cref="VideoUrl"/>) over
/// everything, and reports how the ad ended. One ad at a time. The clip is decoded off the frame loop and
/// rewound as soon as an ad closes, so the next ad opens on its first frame; a clip that can't play leaves the
/// drawn poster in its place (the ad still runs its time).
/// </summary>
public sealed class HouseAdScreen : EngineSystem
{
    // Before the UI pass, so the close press is ours and the screens behind never see it.
    public override int Order => -500;

    public bool Showing { get; private set; }
    public HouseAdKind Kind { get; private set; }
    /// <summary>Real seconds the current ad has been on screen.</summary>
    public float Elapsed { get; private set; }
    public float CloseAfter { get; private set; }
    public float VideoLength { get; private set; }
    public bool CloseVisible => Showing && (Kind == HouseAdKind.RewardedVideo || Elapsed >= CloseAfter);
    public float Progress => Kind == HouseAdKind.RewardedVideo ? Math.Clamp(Elapsed / VideoLength, 0f, 1f) : 0f;

    /// <summary>The house clip (a file path or link); empty draws only the poster.</summary>
    public string VideoUrl { get; set; } = "";
    /// <summary>The clip's player; made on the first ad.</summary>
    public VideoPlayback? Video { get; private set; }

    /// <summary>The player clicked the creative itself (not its close button).</summary>
    public event Action? CreativeClicked;

    Action<bool>? _onClosed;
    float _savedScale;
    bool _savedAudioPause;
    bool _closeAsked;

    /// <summary>
    /// Shows an ad; <paramref name="onClosed"/> hears true when it ran to its end (a rewarded video watched
    /// through; an interstitial always ends true). False when another ad is already showing.
    /// </summary>
    public bool Show(HouseAdKind kind, float closeAfter, float videoLength, Action<bool> onClosed)
    {
        if (Showing) return false;
        Showing = true;
        Kind = kind;
        Elapsed = 0f;
        CloseAfter = closeAfter;
        VideoLength = videoLength;
        _onClosed = onClosed;
        _closeAsked = false;
        StartVideo();
        _savedScale = Engine.Clock.Scale;
        Engine.Clock.Scale = 0f;
        var audio = Engine.GetSystem<AudioSystem>();
        if (audio != null)
        {
            _savedAudioPause = audio.Paused;
            audio.Paused = true;
        }
        return true;
    }

    /// <summary>The player pressed the close button (or Escape): honoured only once it is showing.</summary>
    public void RequestClose() => _closeAsked = true;

    void StartVideo()
    {
        if (string.IsNullOrEmpty(VideoUrl)) return;
        if (Video == null)
        {
            Video = new VideoPlayback(Engine) { IsLooping = true };
            Video.ErrorReceived += (_, _) => Engine.Log.Warning("HouseAdScreen: the house clip can't play; the poster stands in");
        }
        Video.Url = VideoUrl;
        // Rewound when the last ad closed; otherwise (first ad, a failed clip) it starts decoding now.
        if (!(Video.IsPrepared && Video.Time == 0)) Video.Stop();
        Video.Play();
    }

    // Back to the first frame, paused, ready for the next ad.
    void RewindVideo()
    {
        if (Video == null || Video.State == VideoState.Failed) return;
        Video.Stop();
        Video.Prepare();
    }

    public override void BeforeFrame()
    {
        Video?.Tick(Engine.Clock.UnscaledDelta);
        if (!Showing) return;
        var input = Engine.Input;
        Elapsed += Engine.Clock.UnscaledDelta;
        if (input.Mouse.WasPressed(MouseButton.Left))
        {
            if (CloseRect(input.ScreenSize).Contains(input.Mouse.Position)) _closeAsked = true;
            else if (PanelRect(input.ScreenSize).Contains(input.Mouse.Position)) CreativeClicked?.Invoke();
        }
        if (input.Keyboard.WasPressed(Key.Escape)) _closeAsked = true;
        input.HoldThisFrame();

        // A rewarded video ends with its clip once the clip's length is known (never later than the network's
        // own length), so the player is not shown the same clip over and over.
        if (Kind == HouseAdKind.RewardedVideo && Video is { Length: > 0 } clip && clip.Length < VideoLength)
            VideoLength = (float)clip.Length;
        if (Kind == HouseAdKind.RewardedVideo && Elapsed >= VideoLength) { Finish(true); return; }
        if (_closeAsked && CloseVisible) Finish(Kind == HouseAdKind.Interstitial);
        _closeAsked = false;
    }

    void Finish(bool completed)
    {
        Showing = false;
        RewindVideo();
        Engine.Clock.Scale = _savedScale;
        var audio = Engine.GetSystem<AudioSystem>();
        if (audio != null) audio.Paused = _savedAudioPause;
        var done = _onClosed;
        _onClosed = null;
        done?.Invoke(completed);
    }

    public override void EndFrame()
    {
        if (!Showing) return;
        var render = Engine.GetOrAddSystem<RenderWorld>();
        var o = render.Overlay;
        var size = Engine.Input.ScreenSize;
        float t = Elapsed;
        o.Rect(Vector2.Zero, size, new Color(0.02f, 0.02f, 0.05f, 0.92f));
        var box = PanelRect(size);
        var at = new Vector2(box.X, box.Y);
        var panel = new Vector2(box.Width, box.Height);
        o.Rect(at, panel, new Color(0.10f, 0.07f, 0.16f, 1f));
        if (Video is { IsPrepared: true, Texture: { } frame })
        {
            DrawClip(o, frame, at, panel);
            return;
        }
        // The poster until the clip's first frame is ready (or when it can't play): drifting, glowing stripes.
        o.PushClip(at, panel);
        for (int i = 0; i < 9; i++)
        {
            float x = at.X + ((i * panel.X / 6f + t * 80f) % (panel.X * 1.5f)) - panel.X * 0.25f;
            float glow = 0.5f + 0.5f * MathF.Sin(t * 2f + i);
            o.Rect(new Vector2(x, at.Y), new Vector2(panel.X / 14f, panel.Y), new Color(0.9f, 0.35f + 0.3f * glow, 0.1f, 0.25f));
        }
        o.PopClip();
        o.Text("KORVANE CITY", at + new Vector2(panel.X * 0.5f - 170f, panel.Y * 0.28f), 48f, new Color(1f, 0.85f, 0.3f, 1f), bold: true, shadow: true);
        string line = Kind == HouseAdKind.RewardedVideo ? "Watch to the end for your reward" : "New missions, new guns, new cars";
        o.Text(line, at + new Vector2(panel.X * 0.5f - 180f, panel.Y * 0.52f), 24f, Color.White, shadow: true);
        DrawChrome(o, size, at, panel);
    }

    void DrawClip(DrawList2D o, Texture frame, Vector2 at, Vector2 panel)
    {
        // Fitted inside the panel, keeping the clip's shape.
        float scale = MathF.Min(panel.X / frame.Width, panel.Y / frame.Height);
        var fit = new Vector2(frame.Width * scale, frame.Height * scale);
        o.TexturedRect(frame, at + (panel - fit) * 0.5f, fit, Color.White, new Vector4(0f, 0f, 1f, 1f));
        DrawChrome(o, Engine.Input.ScreenSize, at, panel);
    }

    void DrawChrome(DrawList2D o, Vector2 size, Vector2 at, Vector2 panel)
    {
        o.Text("House ad", at + new Vector2(10f, 8f), 16f, new Color(1f, 1f, 1f, 0.7f), shadow: true);
        if (Kind == HouseAdKind.RewardedVideo)
        {
            var bar = new Vector2(panel.X - 40f, 12f);
            var barAt = new Vector2(at.X + 20f, at.Y + panel.Y - 32f);
            o.Rect(barAt, bar, new Color(1f, 1f, 1f, 0.25f));
            o.Rect(barAt, new Vector2(bar.X * Progress, bar.Y), new Color(1f, 0.8f, 0.2f, 1f));
            int left = (int)MathF.Ceiling(MathF.Max(0f, VideoLength - Elapsed));
            o.Text(_rewardTexts[Math.Min(left, _rewardTexts.Length - 1)], barAt + new Vector2(0f, -28f), 18f, Color.White, shadow: true);
        }
        else if (!CloseVisible)
        {
            int left = (int)MathF.Ceiling(CloseAfter - Elapsed);
            o.Text(_closeTexts[Math.Clamp(left, 0, _closeTexts.Length - 1)], new Vector2(size.X - 150f, 24f), 20f, Color.White, shadow: true);
        }
        if (CloseVisible)
        {
            var r = CloseRect(size);
            o.Rect(new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height), new Color(0.85f, 0.15f, 0.15f, 1f));
            o.Text("X", new Vector2(r.X + 14f, r.Y + 6f), 28f, Color.White, bold: true);
        }
    }

    // Made once: the countdown is drawn every frame of a video.
    static readonly string[] _rewardTexts = Enumerable.Range(0, 121).Select(i => $"Reward in {i} s").ToArray();
    static readonly string[] _closeTexts = Enumerable.Range(0, 121).Select(i => $"Close in {i}").ToArray();

    public override void Shutdown() => Video?.Dispose();

    static UiBox CloseRect(Vector2 screen) => new(screen.X - 70f, 18f, 48f, 44f);

    // The creative's panel: 16:9, 70% of the screen's width (less on a tall screen).
    static UiBox PanelRect(Vector2 screen)
    {
        float w = screen.X * 0.7f, h = MathF.Min(w * 9f / 16f, screen.Y * 0.7f);
        return new((screen.X - w) * 0.5f, (screen.Y - h) * 0.5f, w, h);
    }

    readonly record struct UiBox(float X, float Y, float Width, float Height)
    {
        public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    }
}
