/*
 * Decides every frame whether a crosshair may show and which of the two it is, so at most one is
 * switched on by a pass. Show then applies the result to each image.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>Peaceful or enemy crosshair, following what the aim ray hits.</summary>
public class PlayerCrosshair : Behaviour
{
    public UiImage? peacefuCrosshair, enemyCrosshair;
    public bool showCrosshairWhileRunning = true;
    PlayerBehaviour? _playerBehaviour;
    InputController? _inputController;

    protected override void OnFirstFrame()
    {
        _playerBehaviour = FindWithTag("Player")?.GetComponent<PlayerBehaviour>();
        _inputController = FindWithTag("Input")?.GetComponent<InputController>();
    }

    protected override void OnFrame()
    {
        var p = _playerBehaviour;
        // Once the hero is dead the images are no longer updated and keep their last state.
        if (p == null || !p.IsAlive) return;
        bool hideForScope = p.IsScoping && p.CurrentWeaponBehaviour != null && p.CurrentWeaponBehaviour.ScopeSettings.HideAim;
        bool visible = (showCrosshairWhileRunning || !p.IsRunning) && !p.IsUnarmedMode && !p.IsThrowingGrenade
                       && !p.IsDrivingVehicle && !hideForScope;
        // Any tag containing "Enemy" in that exact case counts. Without an input controller the
        // peaceful crosshair is used.
        bool enemy = visible && _inputController != null && _inputController.HitObjectTag.Contains("Enemy", StringComparison.Ordinal);
        Show(enemyCrosshair, visible && enemy);
        Show(peacefuCrosshair, visible && !enemy);
    }

    static void Show(UiImage? img, bool on)
    {
        // Compares first, so SetActive is called only when the state changes.
        if (img != null && img.SceneObject.ActiveSelf != on) img.SceneObject.SetActive(on);
    }
}
