using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>A developer's switch: placed in a scene, it opens the test scene at once.</summary>
public class TestLoadIngame : Behaviour
{
    protected override void OnFirstFrame() => Engine!.LoadScene(ScreenMoves.TestScene);
}
