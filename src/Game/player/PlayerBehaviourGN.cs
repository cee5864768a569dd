/*
 * Subscribes on the first frame to the manager's stop and resume events, which switch the listed
 * UI objects off and on, and passes the hero's death on to FinishGame. The references found then
 * are kept so that OnDestroyed can undo the same subscriptions.
 */
using Korvane.Engine;

namespace Korvane.Game.Player;

/// <summary>Connects the hero to the game manager: HUD hidden while stopped, death finishes the game.</summary>
public class PlayerBehaviourGN : Behaviour
{
    public List<SceneObject> disappearingUI = new();
    GameManager? _gameManager;
    PlayerBehaviour? _player;

    protected override void OnFirstFrame()
    {
        _gameManager = FindWithTag("GameManager")?.GetComponent<GameManager>();
        if (_gameManager == null)
        {
            Log.Error("PlayerBehaviourGN: has not found GameManager in the scene.");
            // Nothing is subscribed without a manager, which is why OnDestroyed returns early in
            // that case.
            return;
        }
        _gameManager.OnGameStoppedEvent += Hide;
        _gameManager.OnGameResumedEvent += Show;
        _player = SceneObject.GetComponent<PlayerBehaviour>();
        if (_player != null) _player.OnDiedEvent += _gameManager.FinishGame;
    }

    protected override void OnDestroyed()
    {
        if (_gameManager == null) return;
        _gameManager.OnGameStoppedEvent -= Hide;
        _gameManager.OnGameResumedEvent -= Show;
        if (_player != null) _player.OnDiedEvent -= _gameManager.FinishGame;
    }

    void Hide() { foreach (var o in disappearingUI) o.SetActive(false); }
    void Show() { foreach (var o in disappearingUI) o.SetActive(true); }
}
