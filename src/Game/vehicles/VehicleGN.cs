using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>Stops the car's engine sound while the game is stopped or finished and starts it again on resume
/// when the hero is at the wheel.</summary>
public class VehicleGN : Behaviour
{
    Vehicle? _vehicle;
    GameManager? _gameManager;

    protected override void OnFirstFrame()
    {
        _vehicle = SceneObject.GetComponent<Vehicle>();
        _gameManager = FindWithTag("GameManager")?.GetComponent<GameManager>();
        if (_gameManager == null)
        {
            Log.Error("VehicleGN: has not found GameManager in the scene.");
            return;
        }
        _gameManager.OnGameStoppedEvent += StopSound;
        _gameManager.OnGameResumedEvent += Resume;
        _gameManager.OnGameFinishedEvent += StopSound;
    }

    protected override void OnDestroyed()
    {
        if (_gameManager == null) return;
        _gameManager.OnGameStoppedEvent -= StopSound;
        _gameManager.OnGameResumedEvent -= Resume;
        _gameManager.OnGameFinishedEvent -= StopSound;
    }

    void StopSound() => _vehicle?.IdleSound?.Stop();

    void Resume()
    {
        if (_vehicle != null && _vehicle.IsPlayerIn) _vehicle.IdleSound?.Play();
    }
}
