using Korvane.Engine;

namespace Korvane.Content.Gameplay;

/// <summary>
/// The managers that live for the whole run: remote values and analytics, the heat map's upload, local
/// notifications and the testers' console (off until a tester link arrives). Made once and kept across scenes.
/// </summary>
public static class CloudManagers
{
    public const string ObjectName = "CloudManagers";

    public static SceneObject Spawn(GameEngine engine)
    {
        var existing = engine.FindByName(ObjectName);
        if (existing != null) return existing;
        var root = new SceneObject(ObjectName);
        var manager = root.AddComponent<Firebase_Manager_qel>();
        root.AddComponent<HeatMapUploader>();
        var notifications = root.AddComponent<NotificationController>();
        notifications.LocalNotifications.Add("The streets of Korvane miss you. Come back for 500 free coins!");
        notifications.RewardTypeList.Add(NotificationController.RewardType.Coins);
        notifications.RewardCoins.Add(500);
        var console = new SceneObject("DebugConsole", root);
        console.AddComponent<DebugConsole>();
        console.SetActive(false);
        manager.loggerObj = console;
        engine.Spawn(root);
        engine.KeepAcrossScenes(root);
        return root;
    }
}
