/*
 * Builds the run-long store object: a canvas with the purchase dialog, the coins-added panel and
 * the components that handle purchases, rewards and sharing. Spawn returns the existing object if
 * there is one; otherwise it assembles everything on one root, spawns it and then marks it to be
 * kept across scenes. The dialogs and controllers share that root and so have the same lifetime.
 */
using System.Numerics;
using Korvane.Content.Scenes;
using Korvane.Engine;

namespace Korvane.Content.Gameplay;

/// <summary>
/// The store for the whole run: the purchase controller, the reward callbacks and the confirmation dialog on
/// its own canvas above every screen. Made once and kept across scenes.
/// </summary>
public static class StoreManagers
{
    /// <summary>
    /// Names the root and is what Spawn looks for, which is how a second call avoids a second
    /// store.
    /// </summary>
    public const string ObjectName = "StoreManagers";
    static readonly Color Gold = new(1f, 0.82f, 0.25f);

    public static SceneObject Spawn(GameEngine engine)
    {
        var existing = engine.FindByName(ObjectName);
        if (existing != null) return existing;
        // Below PopupPages.SortOrder (110), so the shared pop-ups are drawn over this canvas.
        var root = Ui.Canvas(ObjectName, sortOrder: 90);
        var holder = Ui.Image(root, "PurchaseDialog", Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.55f));
        holder.GetComponent<UiRect>()!.Fill();
        var box = Ui.Image(holder.SceneObject, "Box", Vector2.Zero, new Vector2(560, 300), ScreenKit.Panel);
        var title = Ui.Text(box.SceneObject, "Title", "", new Vector2(0, 95), new Vector2(520, 50), 32, Color.White);
        title.Bold = true;
        var info = Ui.Text(box.SceneObject, "Info", "", new Vector2(0, 15), new Vector2(520, 90), 22, Color.White);
        var buy = Ui.Button(box.SceneObject, "Confirm", "Confirm", new Vector2(-120, -95), new Vector2(200, 60), ScreenKit.Green);
        var cancel = Ui.Button(box.SceneObject, "Cancel", "Cancel", new Vector2(120, -95), new Vector2(200, 60), ScreenKit.Red);
        // The dialog lives on the root and gets the full-screen holder as its panel, so hiding the
        // panel removes the dimming too. Title and info are empty here, to be filled for each
        // purchase.
        root.AddComponent(new PurchaseDialog
        {
            Panel = holder.SceneObject, TitleText = title, InfoText = info, ConfirmButton = buy, CancelButton = cancel,
        });
        AddCoinsAddedPopUp(root);
        root.AddComponent<CallbacksController>();
        root.AddComponent<InAppController>();
        root.AddComponent<ClipboardShare>();
        engine.Spawn(root);
        // Marked once the root is in the engine; without this a scene change would take the store
        // away.
        engine.KeepAcrossScenes(root);
        return root;
    }

    /// <summary>The reward-received panel, above every screen; hidden until coins are paid.</summary>
    static void AddCoinsAddedPopUp(SceneObject root)
    {
        var cover = Ui.Image(root, "CoinsAddedPopUp", Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.45f));
        cover.GetComponent<UiRect>()!.Fill();
        var box = Ui.Image(cover.SceneObject, "PopUp", Vector2.Zero, new Vector2(520, 330), new Color(0.07f, 0.09f, 0.13f, 1f));
        var heading = Ui.Text(box.SceneObject, "Heading", "COINS ADDED", new Vector2(0, 120), new Vector2(480, 44), 30, Gold);
        heading.Bold = true;
        var desc = Ui.Text(box.SceneObject, "Desc", "", new Vector2(0, 60), new Vector2(480, 40), 26, Color.White);
        var reward = Ui.Text(box.SceneObject, "RewardDesc", "", new Vector2(0, 10), new Vector2(480, 44), 30, Gold);
        reward.Bold = true;
        var watch = Ui.Button(box.SceneObject, "WatchVideo", "Watch Another Video", new Vector2(0, -90), new Vector2(300, 64), ScreenKit.Green);
        var close = Ui.Button(box.SceneObject, "Close", "X", new Vector2(235, 140), new Vector2(56, 56), ScreenKit.Red);
        // The component is on the cover but receives the inner box as its pop-up, so the two can
        // be switched separately. Close is passed both as an object, to show or hide, and as a
        // button, to listen to.
        cover.SceneObject.AddComponent(new CoinsAddedPopUp
        {
            PopUp = box.SceneObject, CloseBtn = close.SceneObject, Desc = desc, RewardDesc = reward,
            WatchVideoButton = watch, CloseButton = close,
        });
        // Shown during mouse look (a reward in the city), its buttons still take clicks.
        cover.SceneObject.AddComponent<FreePointerWhileShown>();
    }
}
