/*
 * Builds the engine, preferences, ad components and host that the ad tests share, and moves time
 * on until the first loads are over. The constructor's order matters: the engine becomes the
 * current one, preferences are filled, components are added, and only then does the host step.
 * Tests then act through the components or the static ad calls, and read results from the screen
 * and the log. Disposing ends the engine before its context.
 */
using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.Game.Tests.Monetization;

/// <summary>
/// An engine with the ad behaviours on one whole-run object, networks filled after 0.5 s. With
/// <c>bannerNetwork</c> the banner holders are there too (the rest of the game tries them first).
/// </summary>
sealed class AdWorld : IDisposable
{
    public readonly GameEngine Engine = new();
    public readonly HeadlessHost Host;
    public readonly AdManager Ads;
    public readonly AdController Controller;
    public readonly AdViewScene? Banners;
    public readonly InterstitialAdScene? BannerInterstitial;
    public readonly RewardedVideoAdScene? BannerRewarded;
    public readonly MemoryPreferenceStore Prefs = new();
    /// <summary>
    /// Keeps Engine as the current engine for code that looks it up through EngineContext; held so
    /// that Dispose can end it.
    /// </summary>
    readonly IDisposable _scope;

    public AdWorld(bool mediationFill = true, bool videoFill = true, bool bannerNetwork = false, bool bannerFill = true,
                   string locationService = "", Action<MemoryPreferenceStore>? prefs = null, float locationTimeout = 10f)
    {
        _scope = EngineContext.Use(Engine);
        Engine.Services.Set<IPreferenceStore>(Prefs);
        // Runs before any ad component exists, so a value such as a bought no-ads flag is already
        // there when they start.
        prefs?.Invoke(Prefs);
        // A static value outlives each world, so it is set here to keep an earlier test from
        // affecting this one.
        Firebase_Manager_qel.NeedtoWaitRate = false;
        var settings = new AdSettings
        {
            Mediation = new AdNetworkSettings { Fill = mediationFill, LoadSeconds = 0.5f, CloseAfterSeconds = 1f, VideoSeconds = 3f },
            Video = new AdNetworkSettings { Fill = videoFill, LoadSeconds = 0.5f, CloseAfterSeconds = 1f, VideoSeconds = 3f },
            Banner = new AdNetworkSettings { Fill = bannerFill, LoadSeconds = 0.5f, CloseAfterSeconds = 1f, VideoSeconds = 3f },
            BannerFullScreen = new AdNetworkSettings { Fill = bannerFill, LoadSeconds = 0.5f, CloseAfterSeconds = 1f, VideoSeconds = 3f },
            LocationService = locationService,
            LocationTimeoutSeconds = locationTimeout,
        };
        var o = Engine.Spawn(new SceneObject("Managers"));
        Controller = o.AddComponent(new AdController { Settings = settings });
        Ads = o.AddComponent(new AdManager { LcAdDelay = 2f, LfAdDelay = 1f, PreLfAdDelay = 0.5f, LsAdDelay = 1f });
        if (bannerNetwork)
        {
            Banners = o.AddComponent(new AdViewScene { Settings = settings.Banner });
            BannerInterstitial = o.AddComponent(new InterstitialAdScene { Settings = settings });
            BannerRewarded = o.AddComponent(new RewardedVideoAdScene { Settings = settings });
        }
        Host = new HeadlessHost(Engine);
        // One second is twice the 0.5 s load time, so networks with fill have their first ads
        // ready when the constructor returns.
        Host.StepSeconds(1f);
    }

    public HouseAdScreen? Screen => Engine.GetSystem<HouseAdScreen>();
    /// <summary>
    /// False also when no ad screen has been created yet.
    /// </summary>
    public bool Showing => Screen?.Showing == true;
    public bool Logged(string line) => Engine.Log.Lines.Any(l => l.Text == line);

    public void CloseAd()
    {
        // 1.1 s passes the 1 s close delay, without which an interstitial would ignore the
        // request. An ad screen must already exist. A 3 s rewarded video would be cut short by
        // this call, not watched.
        Host.StepSeconds(1.1f);
        Screen!.RequestClose();
        Host.Step();
    }

    public void Dispose()
    {
        // The engine goes first, so anything it shuts down still finds it as the current one.
        Engine.Dispose();
        _scope.Dispose();
    }
}
