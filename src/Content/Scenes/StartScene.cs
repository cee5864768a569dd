using Korvane.Engine;

namespace Korvane.Content.Scenes;

/// <summary>The first scene of the build: the objects that live for the whole run, which then open the main menu.</summary>
public static class StartScene
{
    public const string Name = ScreenMoves.Start;

    public static void Build(Scene scene)
    {
        scene.Add(ScreenKit.Camera("Start Camera", new Color(0.03f, 0.03f, 0.06f)));
        var managers = new SceneObject("Managers");
        managers.AddComponent(new StartSceneLoader());
        // Under the kept root, so the ads live for the whole run too.
        var ads = new SceneObject("AdManager");
        ads.Transform.SetParent(managers.Transform, keepWorldPose: false);
        ads.AddComponent(new AdController());
        ads.AddComponent(new AdManager());
        // The banner network's full-screen holders, which the manager tries first.
        ads.AddComponent(new InterstitialAdScene());
        ads.AddComponent(new RewardedVideoAdScene());
        scene.Add(managers);
        // The start scene greets a first launch with the welcome gift: the pages come with it when the app has
        // not made them yet.
        if (scene.Engine.FindByName(Gameplay.PopupPages.ObjectName) == null) scene.Add(Gameplay.PopupPages.Build());
    }
}
