/*
 * Toggles the overlay from the hero's two scope events; it is hidden at the start and shown on
 * activation only when the current weapon has a scope available.
 */
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>Shows the scope's frame and reticle over the view while the hero looks through a scope.</summary>
public sealed class ScopeOverlay : Behaviour
{
    public PlayerBehaviour? hero;
    public SceneObject? overlay;
    /// <summary>
    /// Kept in fields because unsubscribing needs the same delegates that were added; a new lambda
    /// would not match.
    /// </summary>
    Action? _on, _off;

    protected override void OnFirstFrame()
    {
        if (hero == null) return;
        _on = () => Show(hero.CurrentWeaponBehaviour?.ScopeSettings.IsScopeAvailable == true);
        _off = () => Show(false);
        hero.OnScopeActivatedEvent += _on;
        hero.OnScopeDeactivatedEvent += _off;
        Show(false);
    }

    protected override void OnDestroyed()
    {
        if (hero == null) return;
        if (_on != null) hero.OnScopeActivatedEvent -= _on;
        if (_off != null) hero.OnScopeDeactivatedEvent -= _off;
    }

    void Show(bool on)
    {
        if (overlay != null && overlay.ActiveSelf != on) overlay.SetActive(on);
    }
}
