/*
 * Switches three groups of touch controls on the game manager's events: independent, on foot and
 * in car. The first frame finds the manager, the controls and the player by tag and subscribes;
 * destruction unsubscribes. Hiding remembers nothing, so Resume works out the right set from the
 * player's present state.
 */
using Korvane.Engine;

namespace Korvane.Game.Player;

/// <summary>Hides the touch controls while the game is stopped or finished and brings back the right ones.</summary>
public class MobileInputControllerGN : Behaviour
{
    MobileInputController? _mobileInputController;
    PlayerBehaviour? _playerBehaviour;
    GameManager? _gameManager;

    protected override void OnFirstFrame()
    {
        _gameManager = FindWithTag("GameManager")?.GetComponent<GameManager>();
        if (_gameManager == null)
        {
            Log.Error("MobileInputControllerGN: has not found GameManager in the scene.");
            return;
        }
        // These two may stay null: without the controller both handlers do nothing, and without
        // the player Resume takes the on-foot branch.
        _mobileInputController = FindWithTag("Input")?.GetComponent<MobileInputController>();
        _playerBehaviour = FindWithTag("Player")?.GetComponent<PlayerBehaviour>();
        _gameManager.OnGameStoppedEvent += HideAll;
        _gameManager.OnGameResumedEvent += Resume;
        _gameManager.OnGameFinishedEvent += HideAll;
    }

    protected override void OnDestroyed()
    {
        if (_gameManager == null) return;
        _gameManager.OnGameStoppedEvent -= HideAll;
        _gameManager.OnGameResumedEvent -= Resume;
        _gameManager.OnGameFinishedEvent -= HideAll;
    }

    static void SetAll(IReadOnlyList<SceneObject> objects, bool on)
    {
        for (int i = 0; i < objects.Count; i++) objects[i].SetActive(on);
    }

    void HideAll()
    {
        var m = _mobileInputController;
        if (m == null) return;
        SetAll(m.IndependentObjects, false);
        SetAll(m.PlayerOutCarObjects, false);
        SetAll(m.PlayerInCarObjects, false);
    }

    void Resume()
    {
        var m = _mobileInputController;
        if (m == null) return;
        SetAll(m.IndependentObjects, true);
        // The independent group returns in both cases, then exactly one of the other two: a
        // driving player gets the in-car group and the on-foot group is switched off.
        if (_playerBehaviour != null && _playerBehaviour.IsDrivingVehicle)
        {
            SetAll(m.PlayerOutCarObjects, false);
            SetAll(m.PlayerInCarObjects, true);
        }
        else
        {
            SetAll(m.PlayerInCarObjects, false);
            SetAll(m.PlayerOutCarObjects, true);
            var w = _playerBehaviour?.CurrentWeaponBehaviour;
            // Runs after the group switch so that its result stands: the scope button shows only
            // if the current weapon has a scope, and no weapon hides it.
            m.ScopeButton?.SetActive(w != null && w.ScopeSettings.IsScopeAvailable);
        }
    }
}
