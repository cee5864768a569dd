/*
 * Listens to the hero's gun-fire event and, when the magazine reads zero, runs a routine that
 * shows the hint and hides it again.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>Shows the reload hint for a while after the shot that empties the magazine.</summary>
public class ShowReloadUI : Behaviour
{
    public SceneObject? _reloadUI;
    public float _shownReloadUITime = 1.4f;
    PlayerBehaviour? _playerBehaviour;
    Routine? _routine;

    protected override void OnFirstFrame()
    {
        _playerBehaviour = FindWithTag("Player")?.GetComponent<PlayerBehaviour>();
        if (_playerBehaviour != null) _playerBehaviour.OnGunFireEvent += OnFire;
    }

    protected override void OnDestroyed()
    {
        if (_playerBehaviour != null) _playerBehaviour.OnGunFireEvent -= OnFire;
    }

    void OnFire()
    {
        var w = _playerBehaviour?.CurrentWeaponBehaviour;
        if (w == null || w.BulletsInMag != 0 || _reloadUI == null) return;
        // Stops an earlier countdown so it cannot hide the hint before the new one ends.
        StopRoutine(_routine);
        _routine = StartRoutine(ShowFor());
    }

    IEnumerator ShowFor()
    {
        _reloadUI!.SetActive(true);
        float left = _shownReloadUITime;
        while (left > 0f)
        {
            // Waits before subtracting, so the frame that shows the hint is not counted: 1.4 with
            // 0.5 s frames ends after three.
            yield return null;
            left -= Time.Delta;
        }
        _reloadUI.SetActive(false);
    }
}
