using Korvane.Content;
using Korvane.Engine;

namespace Korvane.TestSupport;

/// <summary>The game's content plus the test scenes, registered after the game's own so its build order stays.</summary>
public static class TestScenes
{
    public const string Placeholder = "Placeholder";

    public static void Register(GameEngine engine)
    {
        KorvaneContent.Register(engine);
        AddTo(engine);
    }

    /// <summary>Only the test scenes, for an engine whose content is already registered.</summary>
    public static void AddTo(GameEngine engine) => engine.Scenes.Register(Placeholder, Scenes.Placeholder.Build);
}
