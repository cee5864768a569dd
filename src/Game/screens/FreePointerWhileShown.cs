using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// A question on screen during mouse look: the pointer is freed while it shows, so its buttons can be clicked,
/// and locked again when it goes if it was locked before.
/// </summary>
public class FreePointerWhileShown : Behaviour
{
    bool _wasLocked;

    protected override void OnEnabled()
    {
        _wasLocked = Input.PointerLocked;
        Input.PointerLocked = false;
    }

    protected override void OnDisabled()
    {
        if (_wasLocked && Engine != null && !Engine.IsLoadingScene) Input.PointerLocked = true;
        _wasLocked = false;
    }
}
