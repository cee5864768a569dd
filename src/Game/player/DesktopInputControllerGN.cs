/*
 * Ties the input controller on its own object to the game manager's events. Both are looked up on
 * the first frame, and the handlers stay subscribed until destruction. Stop halts the controller's
 * updating and frees the cursor; Resume undoes both.
 */
using Korvane.Engine;

namespace Korvane.Game.Player;

/// <summary>Stops the keyboard and mouse controller while the game is stopped or finished.</summary>
public class DesktopInputControllerGN : Behaviour
{
    DesktopInputController? _desktopInputController;
    GameManager? _gameManager;

    protected override void OnFirstFrame()
    {
        _desktopInputController = SceneObject.GetComponent<DesktopInputController>();
        _gameManager = FindWithTag("GameManager")?.GetComponent<GameManager>();
        if (_gameManager == null)
        {
            Log.Error("DesktopInputControllerGN: has not found GameManager in the scene.");
            return;
        }
        _gameManager.OnGameStoppedEvent += Stop;
        _gameManager.OnGameResumedEvent += Resume;
        // FinishGame raises this at once, while the game-over panel waits for a 2 second delayed
        // call, so control ends before the panel shows.
        _gameManager.OnGameFinishedEvent += Stop;
    }

    protected override void OnDestroyed()
    {
        if (_gameManager == null) return;
        _gameManager.OnGameStoppedEvent -= Stop;
        _gameManager.OnGameResumedEvent -= Resume;
        _gameManager.OnGameFinishedEvent -= Stop;
    }

    void Stop()
    {
        if (_desktopInputController == null) return;
        _desktopInputController.IsVariablesUpdating = false;
        if (_desktopInputController.IsLockCursor) _desktopInputController.UnlockCursor();
    }

    void Resume()
    {
        if (_desktopInputController == null) return;
        _desktopInputController.IsVariablesUpdating = true;
        // IsLockCursor is read afresh here, so a controller with it off gets its updating back but
        // no captured cursor.
        if (_desktopInputController.IsLockCursor) _desktopInputController.LockCursor();
    }
}
