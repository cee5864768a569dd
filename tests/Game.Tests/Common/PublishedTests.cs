/*
 * Checks that soundmanager_in_game.mee is resolved through the current EngineContext, so two
 * engines each see their own manager and destroying one leaves the other in place.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Common;

public class PublishedTests
{
    [Fact]
    public void Each_engine_sees_its_own_manager_until_it_goes()
    {
        using var a = new GameEngine();
        using var b = new GameEngine();
        var inA = a.Spawn(new SceneObject("Sounds")).AddComponent(new soundmanager_in_game());
        var inB = b.Spawn(new SceneObject("Sounds")).AddComponent(new soundmanager_in_game());
        new HeadlessHost(a).Step();
        new HeadlessHost(b).Step();

        using (EngineContext.Use(a)) Assert.Same(inA, soundmanager_in_game.mee);
        using (EngineContext.Use(b)) Assert.Same(inB, soundmanager_in_game.mee);

        a.Destroy(inA.SceneObject);
        // The step after Destroy lets the removal take effect before mee has to be null.
        new HeadlessHost(a).Step();
        using (EngineContext.Use(a)) Assert.Null(soundmanager_in_game.mee);
        using (EngineContext.Use(b)) Assert.Same(inB, soundmanager_in_game.mee);
    }
}
