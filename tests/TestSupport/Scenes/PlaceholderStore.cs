/*
 * Adds a label that reads the coin balance after each frame, rebuilds its text only when that
 * number changes, and draws it every time.
 */
using Korvane.Engine;

namespace Korvane.TestSupport.Scenes;

/// <summary>Shows the stored coin balance and this device's identifier in an outlined label.</summary>
public static class PlaceholderStore
{
    public static void AddTo(Scene scene)
    {
        var o = new SceneObject("Progress Label");
        o.AddComponent(new ProgressLabel());
        scene.Add(o);
    }
}

public sealed class ProgressLabel : Behaviour
{
    /// <summary>
    /// Differs from a balance of zero, so the first pass builds the text even then.
    /// </summary>
    int _shownBalance = -1;
    string _text = "";

    protected override void OnAfterFrame()
    {
        // Nothing is read or drawn until both preferences and an engine context exist.
        if (Preferences.TryCurrent == null || EngineContext.Current == null) return;
        int balance = Coins.Balance;
        if (balance != _shownBalance)
        {
            _shownBalance = balance;
            string id = Korvane.Engine.Platform.Of(Engine!).DeviceUniqueIdentifier;
            _text = "Coins " + Utils_qel.toStringFast(balance) + "   device " + id[..8];
        }
        var size = Input.ScreenSize;
        Utils_qel.drawOutline("label", _text, new GuiRect(16, size.Y - 40, 420, 30), Color.Yellow, Color.Black, 2, false);
    }
}
