using System.Collections;
using Korvane.Engine;

namespace Korvane.Game.Player;

/// <summary>
/// Owns the run of one gameplay scene: pause and resume on the pause input, finishing, the pause, game-over
/// and loading panels, and reloading the scene or going home with a progress display.
/// </summary>
public partial class GameManager : Behaviour
{
    public SceneObject? _pauseObject, _gameOverObject, _downloadObject;
    public UiText? _progressText;
    public UiSlider? _progressBar;
    bool _isGameStopped;
    bool _isGameFinished;
    public SceneObject? confettiParticle;
    InputController? _inputController;
    SceneLoadOperation? _ao;

    public bool IsGameStopped => _isGameStopped;
    public bool IsGameFinished => _isGameFinished;

    public event Action? OnGameStoppedEvent;
    public event Action? OnGameResumedEvent;
    public event Action? OnGameFinishedEvent;

    protected override void OnFirstFrame()
    {
        if (SceneObject.Tag != "GameManager") Log.Error("GameManager: GameManager has to be tagged as GameManager.");
        _inputController = FindWithTag("Input")?.GetComponent<InputController>();
        if (_inputController == null) Log.Error("GameManager: No InputController found in the scene.");
        _pauseObject?.SetActive(false);
        _downloadObject?.SetActive(false);
        _gameOverObject?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_inputController == null || !_inputController.IsGameStoppedPressed) return;
        // Over the game-over panel there is nothing to pause: a resume would capture the mouse again and its
        // Replay and Home could no longer be clicked.
        if (_isGameFinished && !_isGameStopped) return;
        if (_isGameStopped) ResumeGame();
        else StopGame();
    }

    public void StopGame()
    {
        Time.Scale = 0f;
        _isGameStopped = true;
        _pauseObject?.SetActive(true);
        OnGameStoppedEvent?.Invoke();
    }

    public void ResumeGame()
    {
        Time.Scale = 1f;
        _isGameStopped = false;
        _pauseObject?.SetActive(false);
        soundmanager_in_game.mee?.play("click");
        OnGameResumedEvent?.Invoke();
    }

    public void FinishGame()
    {
        _inputController?.ReleaseRunAndFire();
        M_GameManager.mee?.HideMissionDisplays();
        soundmanager_in_game.mee?.Stop("Beep");
        CallLater(nameof(delayGameOver), 2f);
        OnGameFinishedEvent?.Invoke();
    }

    public void delayGameOver()
    {
        _isGameFinished = true;
        _gameOverObject?.SetActive(true);
        var mission = M_GameManager.mee;
        if (mission != null)
        {
            // A ring that ran out is a death: the result is a failure even if nothing hurt the hero.
            if (mission.ringfilled && mission.playerBehaviour != null) mission.playerBehaviour.IsAlive = false;
            mission.GameOver();
        }
        M_GameManager.PlayerCharAlive = false;
    }

    public void Replay()
    {
        Time.Scale = 1f;
        ShowLoading();
        StartRoutine(LoadScene(Engine!.ActiveScene.BuildIndex, wholePercent: false));
        soundmanager_in_game.mee?.play("click");
    }

    public void LoadHomeScreen()
    {
        Time.Scale = 1f;
        ShowLoading();
        soundmanager_in_game.mee?.play("click");
        StartRoutine(LoadScene(1, wholePercent: true));
    }

    public void UnlockAllGuns()
    {
        soundmanager_in_game.mee?.play("click");
        BuyAllGuns();
    }

    /// <summary>Raised when the player asks to unlock every gun; with no subscriber the store's all-guns product
    /// is bought (confirmation, then the guns).</summary>
    public event Action? AllGunsPurchaseRequested;

    void BuyAllGuns()
    {
        if (AllGunsPurchaseRequested != null) AllGunsPurchaseRequested();
        else Purchases.BuyProductID(Purchases.UnlockAllGuns, true);
    }

    void ShowLoading()
    {
        _downloadObject?.SetActive(true);
        _pauseObject?.SetActive(false);
        _gameOverObject?.SetActive(false);
    }

    IEnumerator LoadScene(int buildIndex, bool wholePercent) =>
        SceneLoadProgress.Run(Engine!, buildIndex, wholePercent, _progressBar, _progressText, op => _ao = op);
}
