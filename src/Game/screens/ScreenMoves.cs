using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The game's scene names, in build order, and the moves between screens. A background move shows the loading
/// panel's progress when one is given.
/// </summary>
public static class ScreenMoves
{
    public const string Start = "Start", MainMenu = "DUVMainMenu", CharacterCustomization = "CharacterCustomization",
        LevelSelection = "LevelSelection", GunSelection = "GunSelection", Korvane = "Korvane",
        Club = "ModernHotel_Club_Scene", TestScene = "Advanced (Mobile)", TextureCustomization = "Character_Customization";

    /// <summary>Every scene of the game, in build order.</summary>
    public static readonly string[] BuildOrder = { Start, MainMenu, CharacterCustomization, LevelSelection, GunSelection, Korvane, Club, TestScene, TextureCustomization };

    /// <summary>Loads a scene in the background from a screen behaviour, showing progress on the bar and text when given.</summary>
    public static void LoadAsync(Behaviour from, string scene, UiSlider? bar = null, UiText? percent = null)
    {
        var engine = from.Engine;
        if (engine == null) return;
        // A screen left while stopped must not open the next one stopped.
        engine.Clock.Scale = 1f;
        from.StartRoutine(SceneLoadProgress.Run(engine, scene, wholePercent: true, bar, percent));
    }

    /// <summary>Loads a scene at the end of this frame.</summary>
    public static void LoadNow(Behaviour from, string scene)
    {
        var engine = from.Engine;
        if (engine == null) return;
        engine.Clock.Scale = 1f;
        engine.LoadScene(scene);
    }
}
