using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.Game.Monetization;

/// <summary>
/// The banner holder: keeps up to two banners of the banner network (the 250-high rectangle and the 90-high
/// strip) prepared, and shows or hides them when the screens ask. Every hide disposes what was shown and
/// prepares fresh hidden views, so the next show has a new creative.
/// </summary>
public class AdViewScene : Behaviour
{
    public enum Orientation { Landscape, Portrait }

    public sealed class Statics
    {
        public AdViewScene? mee;
        public bool showing1 = true;
        public bool showing2 = true;
        public bool forTheFirstLoading = true;
    }

    static Statics S => GameSession.Of<Statics>();

    public static AdViewScene? mee => S.mee;
    public static bool showing1 { get => S.showing1; set => S.showing1 = value; }
    public static bool showing2 { get => S.showing2; set => S.showing2 = value; }
    public static bool forTheFirstLoading { get => S.forTheFirstLoading; set => S.forTheFirstLoading = value; }

    public string RectanglePlacement = "741852963014785_258963147025896";
    public string StripPlacement = "741852963014785_369258147036925";
    /// <summary>Null: the banner settings of "ads.json" (tests set it).</summary>
    public AdNetworkSettings? Settings;

    public BannerView? adView;
    public BannerView? adView2;
    public Orientation currentScreenOrientation;

    public BannerAdNetwork Network { get; private set; } = null!;

    protected override void OnCreated()
    {
        S.mee = this;
        Settings ??= AdController.SettingsOf(Engine!).Banner;
        Network = new BannerAdNetwork(Engine!, Settings);
        Network.Initialize();
        currentScreenOrientation = OrientationNow();
        Banners.ShowBottomRequested += show_Bottom;
        Banners.HideAllRequested += hideAll;
    }

    protected override void OnFirstFrame() => LoadBanners();

    protected override void OnDestroyed()
    {
        Banners.ShowBottomRequested -= show_Bottom;
        Banners.HideAllRequested -= hideAll;
        adView?.Dispose();
        adView2?.Dispose();
        Log.Debug("AdViewTest was destroyed!");
        if (ReferenceEquals(S.mee, this)) S.mee = null;
    }

    Orientation OrientationNow()
    {
        var s = Engine!.Input.ScreenSize;
        return s.X >= s.Y ? Orientation.Landscape : Orientation.Portrait;
    }

    /// <summary>Disposes the views whose flag is set and prepares new ones in their place, hidden.</summary>
    public void LoadBanners()
    {
        if (showing1) adView?.Dispose();
        if (showing2) adView2?.Dispose();
        if (showing1)
        {
            adView = Network.CreateBanner(RectanglePlacement, BannerSize.Rectangle);
            adView.Register(SceneObject);
            adView.Loaded += () => currentScreenOrientation = OrientationNow();
            adView.Clicked += HideSoon;
            adView.LoadAd();
        }
        if (showing2)
        {
            adView2 = Network.CreateBanner(StripPlacement, BannerSize.Strip);
            adView2.Register(SceneObject);
            adView2.Loaded += OnStripLoaded;
            adView2.Clicked += HideSoon;
            adView2.LoadAd();
        }
    }

    void OnStripLoaded()
    {
        currentScreenOrientation = OrientationNow();
        if (forTheFirstLoading && Firebase_Manager_qel.needFBBanner.Contains("prem", StringComparison.Ordinal) && Allowed())
        {
            adView2?.Show(BannerPosition.Bottom);
            showing2 = true;
        }
    }

    // A click took the player to the advertiser: the banners go a second later.
    void HideSoon()
    {
        CancelCall(nameof(hideAllLater));
        CallLater(nameof(hideAllLater), 1f);
    }

    /// <summary>No ads bought, or the player switched ads off in the settings: no banner shows.</summary>
    static bool Allowed() => !AdManager.NoAdsBought && DesktopSettings.Current.ShowAds;

    /// <summary>Shows the banners the remote switch allows; <paramref name="forceSmall"/>: only the strip, at the bottom.</summary>
    public static void show_Bottom(bool forceSmall)
    {
        var m = mee;
        if (m == null || Firebase_Manager_qel.needFBBanner.Length <= 1 || !Allowed()) return;
        if (forceSmall && m.adView2 != null)
        {
            m.adView2.Show(BannerPosition.Bottom);
            showing2 = true;
            return;
        }
        var switches = Firebase_Manager_qel.needFBBanner;
        if (switches.Contains('1') && m.adView != null)
        {
            m.adView.Show(BannerPosition.Bottom);
            showing1 = true;
        }
        if (switches.Contains('2') && m.adView2 != null)
        {
            m.adView2.Show(BannerPosition.Top);
            showing2 = true;
        }
    }

    /// <summary>Hides every banner: the shown ones are disposed and replaced by fresh hidden ones.</summary>
    public static void hideAll()
    {
        var m = mee;
        if (m == null) return;
        forTheFirstLoading = false;
        if (showing1 || showing2) m.LoadBanners();
        showing1 = showing2 = false;
    }

    // Instance form for the delayed call after a click.
    public void hideAllLater() => hideAll();

    protected override void OnFrame()
    {
        var now = OrientationNow();
        if (now == currentScreenOrientation) return;
        // The screen turned: put the shown banners back where they belong on it.
        if (showing1 && adView is { IsShown: true }) adView.Show(BannerPosition.Bottom);
        if (showing2 && adView2 is { IsShown: true }) adView2.Show(BannerPosition.Top);
        currentScreenOrientation = now;
    }
}
