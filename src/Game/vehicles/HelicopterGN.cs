/*
 * Ties one audio source to the game manager's stop and resume events, subscribing on the first
 * frame and unsubscribing on destruction.
 */
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>Silences the helicopter's rotor while the game is stopped and lets it roar again on resume.</summary>
public class HelicopterGN : Behaviour
{
    public AudioSource? _motorSound;
    GameManager? _gameManager;

    protected override void OnFirstFrame()
    {
        _gameManager = FindWithTag("GameManager")?.GetComponent<GameManager>();
        if (_gameManager == null)
        {
            Log.Error("HelicopterGN: has not found GameManager in the scene.");
            return;
        }
        _gameManager.OnGameStoppedEvent += Stop;
        _gameManager.OnGameResumedEvent += Play;
    }

    protected override void OnDestroyed()
    {
        // Null if no manager was found or the first frame never ran; nothing was subscribed then,
        // so there is nothing to undo.
        if (_gameManager == null) return;
        _gameManager.OnGameStoppedEvent -= Stop;
        _gameManager.OnGameResumedEvent -= Play;
    }

    void Stop() => _motorSound?.Stop();
    void Play() => _motorSound?.Play();
}
