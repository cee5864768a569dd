using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>What the engine's UI needs to know of the game's screens: which buttons a gamepad's B presses.</summary>
public static class GameUi
{
    /// <summary>Labels of the buttons that go back or close, most specific first.</summary>
    public static readonly string[] BackLabels = { "Back", "Close", "Cancel", "No", "LATER", "Resume" };

    public static void Register(GameEngine engine)
    {
        var ui = engine.GetOrAddSystem<UiSystem>();
        foreach (var label in BackLabels)
            if (!ui.BackLabels.Contains(label)) ui.BackLabels.Add(label);
    }
}
