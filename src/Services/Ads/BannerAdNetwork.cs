using System.Numerics;
using Korvane.Engine;

namespace Korvane.Services.Ads;

/// <summary>Heights of the two banner formats, in units of the 720-high reference screen.</summary>
public enum BannerSize { Rectangle = 250, Strip = 90 }

public enum BannerPosition { Top, Bottom }

/// <summary>
/// The local banner ad network's banners: views drawn over the game at the top or bottom (its full-screen ad
/// objects are <see cref="BannerNetworkFullScreenAd"/>). Every load takes the settings' load time (real time) and
/// ends in loaded or failed; callbacks come on the main thread, from the frame loop.
/// </summary>
public sealed class BannerAdNetwork
{
    readonly GameEngine _engine;
    public AdNetworkSettings Settings { get; }
    public bool IsInitialized { get; private set; }

    public BannerAdNetwork(GameEngine engine, AdNetworkSettings settings)
    {
        _engine = engine;
        Settings = settings;
    }

    internal GameEngine Engine => _engine;
    internal BannerLayer Layer => _engine.GetOrAddSystem<BannerLayer>();

    public void Initialize()
    {
        IsInitialized = true;
        _ = Layer; // the layer exists from the start, so loads and draws need no first-use set-up

    }

    public BannerView CreateBanner(string placementId, BannerSize size) => new(this, placementId, size);

    /// <summary>A placement identifier of this network: two runs of 15 or 16 digits joined by "_".</summary>
    public static bool IsPlacementId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        int cut = id.IndexOf('_');
        if (cut < 0 || id.IndexOf('_', cut + 1) >= 0) return false;
        return Digits(id.AsSpan(0, cut)) && Digits(id.AsSpan(cut + 1));
    }

    static bool Digits(ReadOnlySpan<char> s)
    {
        if (s.Length is < 15 or > 16) return false;
        foreach (var c in s) if (c is < '0' or > '9') return false;
        return true;
    }

    /// <summary>Starts a load of <paramref name="ad"/>; the layer ends it after the load time.</summary>
    internal void BeginLoad(IBannerNetworkAd ad, out double readyAt, out string? failure)
    {
        failure = !IsInitialized ? "network not initialised"
                : !IsPlacementId(ad.PlacementId) ? "unknown placement"
                : !Settings.Fill ? "no fill" : null;
        readyAt = _engine.Clock.UnscaledTimeD + Settings.LoadSeconds;
        Layer.Pending(ad);
    }
}

/// <summary>What the layer finishes loads of.</summary>
internal interface IBannerNetworkAd
{
    string PlacementId { get; }
    /// <summary>Called every frame while loading; true when the load ended.</summary>
    bool StepLoad(double now);
}

/// <summary>One banner view: created with a placement and a size, loaded, shown at the top or bottom, hidden, disposed.</summary>
public sealed class BannerView : IBannerNetworkAd
{
    readonly BannerAdNetwork _network;
    double _readyAt = double.NaN;
    string? _failure;
    bool _impressed;

    public string PlacementId { get; }
    public BannerSize Size { get; }
    public object? Owner { get; private set; }
    public bool IsLoading => !double.IsNaN(_readyAt);
    public bool IsLoaded { get; private set; }
    public bool IsShown { get; private set; }
    public BannerPosition Position { get; private set; } = BannerPosition.Bottom;
    public bool IsDisposed { get; private set; }
    /// <summary>Drawn this frame: shown, loaded and not disposed.</summary>
    public bool IsVisible => IsShown && IsLoaded && !IsDisposed;

    public event Action? Loaded, Impression, Clicked;
    public event Action<string>? LoadFailed;

    internal BannerView(BannerAdNetwork network, string placementId, BannerSize size)
    {
        _network = network;
        PlacementId = placementId;
        Size = size;
    }

    public bool IsValid() => !IsDisposed;

    /// <summary>Ties the view to its holder (the holder's object; the network only keeps the reference).</summary>
    public void Register(object owner) => Owner = owner;

    public void LoadAd()
    {
        if (IsDisposed) return;
        _network.BeginLoad(this, out _readyAt, out _failure);
    }

    public void Show(BannerPosition position)
    {
        if (IsDisposed) return;
        Position = position;
        IsShown = true;
        _network.Layer.Add(this);
    }

    public void Hide() => IsShown = false;

    public void Dispose()
    {
        IsDisposed = true;
        IsShown = false;
        _readyAt = double.NaN;
        _network.Layer.Remove(this);
    }

    bool IBannerNetworkAd.StepLoad(double now)
    {
        if (IsDisposed) return true;
        if (double.IsNaN(_readyAt)) return true;
        if (now < _readyAt) return false;
        _readyAt = double.NaN;
        if (_failure != null) LoadFailed?.Invoke(_failure);
        else
        {
            IsLoaded = true;
            Loaded?.Invoke();
        }
        return true;
    }

    internal void Drawn()
    {
        if (_impressed) return;
        _impressed = true;
        Impression?.Invoke();
    }

    internal void Click() => Clicked?.Invoke();

    /// <summary>Where the view sits on a screen of <paramref name="screen"/> pixels (reference 1280×720).</summary>
    public (Vector2 at, Vector2 size) Rect(Vector2 screen)
    {
        float k = screen.Y / 720f;
        var size = Size == BannerSize.Rectangle ? new Vector2(300f, 250f) * k : new Vector2(728f, 90f) * k;
        if (size.X > screen.X) size = size * (screen.X / size.X);
        // The rectangle sits in the bottom-left corner, clear of the centred buttons of the pages; the strip is centred.
        float x = Size == BannerSize.Rectangle ? 0f : (screen.X - size.X) * 0.5f;
        float y = Position == BannerPosition.Top ? 0f : screen.Y - size.Y;
        return (new Vector2(x, y), size);
    }
}

/// <summary>
/// Finishes the banner network's loads and puts its shown banners on screen: drawn at the end of the frame
/// over the game's UI, and a press on a banner is the banner's click (the game behind does not see it).
/// </summary>
public sealed class BannerLayer : EngineSystem
{
    // Before the UI routes the pointer, so a press on a banner is the banner's alone.
    public override int Order => -490;

    readonly List<IBannerNetworkAd> _loading = new();
    readonly List<BannerView> _views = new();

    public int VisibleCount
    {
        get
        {
            int n = 0;
            foreach (var v in _views) if (v.IsVisible) n++;
            return n;
        }
    }

    internal void Pending(IBannerNetworkAd ad)
    {
        if (!_loading.Contains(ad)) _loading.Add(ad);
    }

    internal void Add(BannerView v)
    {
        if (!_views.Contains(v)) _views.Add(v);
    }

    internal void Remove(BannerView v) => _views.Remove(v);

    public override void BeforeFrame()
    {
        double now = Engine.Clock.UnscaledTimeD;
        for (int i = _loading.Count - 1; i >= 0; i--)
            if (_loading[i].StepLoad(now)) _loading.RemoveAt(i);

        var input = Engine.Input;
        if (!input.Mouse.WasPressed(MouseButton.Left)) return;
        if (Engine.GetSystem<HouseAdScreen>()?.Showing == true) return;
        var p = input.Mouse.Position;
        for (int i = _views.Count - 1; i >= 0; i--)
        {
            var v = _views[i];
            if (!v.IsVisible) continue;
            var (at, size) = v.Rect(input.ScreenSize);
            if (p.X < at.X || p.Y < at.Y || p.X > at.X + size.X || p.Y > at.Y + size.Y) continue;
            input.HoldThisFrame();
            v.Click();
            return;
        }
    }

    public override void EndFrame()
    {
        if (_views.Count == 0) return;
        // Under a full-screen ad: it covers everything anyway.
        if (Engine.GetSystem<HouseAdScreen>()?.Showing == true) return;
        var o = Engine.GetOrAddSystem<RenderWorld>().Overlay;
        var screen = Engine.Input.ScreenSize;
        float t = Engine.Clock.UnscaledTime;
        for (int i = 0; i < _views.Count; i++)
        {
            var v = _views[i];
            if (!v.IsVisible) continue;
            var (at, size) = v.Rect(screen);
            DrawCreative(o, v.Size, at, size, t);
            v.Drawn();
        }
    }

    // The house creative: the game's name on a dark panel with a slow sweep of light, and the ad marker.
    static void DrawCreative(DrawList2D o, BannerSize kind, Vector2 at, Vector2 size, float t)
    {
        o.Rect(at, size, new Color(0.08f, 0.06f, 0.13f, 0.96f));
        o.Rect(at, new Vector2(size.X, 3f), new Color(0.95f, 0.62f, 0.15f, 1f));
        o.PushClip(at, size);
        float sweep = (t * 0.35f % 1.6f - 0.3f) * size.X;
        o.Rect(new Vector2(at.X + sweep, at.Y), new Vector2(size.X * 0.12f, size.Y), new Color(1f, 0.8f, 0.3f, 0.12f));
        o.PopClip();
        float k = size.Y / (kind == BannerSize.Rectangle ? 250f : 90f);
        var gold = new Color(1f, 0.85f, 0.3f, 1f);
        if (kind == BannerSize.Rectangle)
        {
            o.Text("KORVANE CITY", at + new Vector2(24f, 60f) * k, 34f * k, gold, bold: true, shadow: true);
            o.Text("The club is open.", at + new Vector2(24f, 120f) * k, 20f * k, Color.White, shadow: true);
            o.Text("New missions every week", at + new Vector2(24f, 148f) * k, 18f * k, new Color(1f, 1f, 1f, 0.8f));
            var button = at + new Vector2(24f, 190f) * k;
            o.Rect(button, new Vector2(150f, 36f) * k, new Color(0.95f, 0.62f, 0.15f, 1f));
            o.Text("PLAY NOW", button + new Vector2(22f, 6f) * k, 20f * k, Color.Black, bold: true);
        }
        else
        {
            o.Text("KORVANE CITY", at + new Vector2(24f, 24f) * k, 34f * k, gold, bold: true, shadow: true);
            o.Text("Drive, fight, rule the streets", at + new Vector2(300f, 32f) * k, 20f * k, Color.White, shadow: true);
        }
        o.Rect(at + new Vector2(size.X - 30f * k, 4f * k), new Vector2(26f, 16f) * k, new Color(1f, 1f, 1f, 0.75f));
        o.Text("Ad", at + new Vector2(size.X - 27f * k, 4f * k), 13f * k, Color.Black, bold: true);
    }
}
