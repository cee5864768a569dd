/*
 * Gives the page tests a running game without a window and lets them quit and relaunch it. Start
 * builds everything in a fixed order: engine, preferences, scope, scenes, pages, then the optional
 * managers, followed by two frames. Restart runs Stop and Start on the same folder, so stored
 * preferences survive while Engine, Host, Toast and the managers are replaced; a test must read
 * those fields and the page instances again afterwards. Dispose stops the engine and removes the
 * folder.
 */
using Korvane.Content.Gameplay;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.Game.Tests.Screens;

/// <summary>
/// An engine on a data folder with the run-long pop-up pages, a toast, and optionally the ad manager; scenes
/// are empty stand-ins under the game's names, so scene moves can be seen. Remote values come from
/// <see cref="Remote"/>. <see cref="Restart"/> relaunches on the same folder.
/// </summary>
public sealed class PageWorld : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "korvane-pages-" + Guid.NewGuid().ToString("N"));
    public readonly Dictionary<string, string> Remote = new();
    public GameEngine Engine = null!;
    public HeadlessHost Host = null!;
    public AdManager? Ads;
    public AdController? Controller;
    public Toast Toast = null!;
    readonly bool _withAds;
    readonly string _firstScene;
    IDisposable? _scope;

    readonly bool _fresh;

    /// <param name="freshInstall">With the ad manager: false marks the welcome gift as given, so the launch goes
    /// straight to the menu.</param>
    public PageWorld(bool withAds = false, string firstScene = ScreenMoves.MainMenu, bool freshInstall = false)
    {
        _withAds = withAds;
        _fresh = freshInstall;
        _firstScene = firstScene;
        Directory.CreateDirectory(Folder);
        Start();
    }

    void Start()
    {
        Engine = new GameEngine { DataFolder = Folder };
        Preferences.Install(Engine);
        GameAddresses.Register(Engine);
        // Entered before the static members used below, such as the page instances and
        // Preferences.Current, so that they belong to this engine.
        _scope = EngineContext.Use(Engine);
        Firebase_Manager_qel.NeedtoWaitRate = false;
        // Every scene builds its own canvas and toast, so after a scene move the Toast field
        // points to the one in the scene built last.
        foreach (var name in ScreenMoves.BuildOrder)
            Engine.Scenes.Register(name, scene =>
            {
                var canvas = Ui.Canvas("Canvas");
                Toast = ScreenKit.AddToast(canvas);
                scene.Add(canvas);
            });
        Engine.LoadScene(_firstScene);
        PopupPages.Spawn(Engine);
        // Exit is the static page instance, so the pages must have been spawned by now. A key
        // missing from Remote gives an empty string, and values added later are seen because the
        // lookup runs on each call.
        Exit.RemoteValue = k => Remote.TryGetValue(k, out var v) ? v : "";
        if (_withAds)
        {
            // Has to be stored before the managers spawn, since the first launch is recognised by
            // this key being absent.
            if (!_fresh && !Prefs.HasKey(PrefKeys.IsGotWelcomeGift)) Prefs.SetString(PrefKeys.IsGotWelcomeGift, PrefKeys.True);
            var o = new SceneObject("Managers");
            var settings = new AdSettings
            {
                Mediation = new AdNetworkSettings { Fill = true, LoadSeconds = 0.2f, CloseAfterSeconds = 1f, VideoSeconds = 3f },
                Video = new AdNetworkSettings { Fill = false },
            };
            Controller = o.AddComponent(new AdController { Settings = settings });
            Ads = o.AddComponent(new AdManager { WelcomeGiftReward = 500, RateCoins = 70, ShareCoins = 30 });
            Engine.Spawn(o);
            Engine.KeepAcrossScenes(o);
        }
        Host = new HeadlessHost(Engine);
        Host.Step(2);
    }

    public void Restart() { Stop(); Start(); }

    void Stop()
    {
        // The engine is disposed while its scope is still active, so its shutdown code reaches the
        // statics of this engine.
        Engine.Dispose();
        _scope?.Dispose();
    }

    public ExitPopUp Exit => ExitPopUp.instance!;
    public IPreferenceStore Prefs => Preferences.Current;
    public HeadlessPlatformBackend Browser => (HeadlessPlatformBackend)((Platform)Platform.Of(Engine)).Backend;
    public string Scene => Engine.ActiveScene!.Name;
    public bool Quit => Engine.Application.QuitRequested;
    /// <summary>
    /// A hidden toast reads as empty, so a test does not mistake an old message for one on screen.
    /// </summary>
    public string ToastText => Toast.SceneObject.ActiveSelf ? Toast.toastTxt!.Text : "";

    public void Press(Key key)
    {
        Engine.Input.Keyboard.Set(key, true);
        Host.Step();
        Engine.Input.Keyboard.Set(key, false);
        Host.Step();
    }

    public void Dispose()
    {
        Stop();
        // A file still held open must not turn a passed test into a failure; the folder is then
        // left in the temporary directory.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
