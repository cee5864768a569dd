using Korvane.Engine;

namespace Korvane.Game.Enemies;

/// <summary>One wave: which soldier, and where each one appears.</summary>
[Serializable]
public sealed class GenerationWave
{
    public ObjectTemplate? enemyTemplate;
    public Transform[] spawnPoints = Array.Empty<Transform>();
}

/// <summary>Sends waves of soldiers: the next wave comes when every soldier of the current one is dead.</summary>
public class EnemyGenerator : Behaviour
{
    public GenerationWave[] generationWaves = Array.Empty<GenerationWave>();
    public int _currentWaveIndex;
    public int _aliveEnemies;

    /// <summary>Called for every soldier a wave creates (a <see cref="PatrolRoute"/> beside it gives them their loop).</summary>
    public event Action<EnemyBehaviour>? EnemySpawned;

    public int CurrentWaveIndex => _currentWaveIndex;
    public int AliveEnemies => _aliveEnemies;

    protected override void OnFirstFrame() => SpawnEnemies();

    public void SpawnEnemies()
    {
        if (_currentWaveIndex >= generationWaves.Length) return;
        var wave = generationWaves[_currentWaveIndex];
        if (wave?.enemyTemplate == null) return;
        foreach (var point in wave.spawnPoints)
        {
            if (point == null) continue;
            var soldier = Instantiate(wave.enemyTemplate, point.Position, point.Rotation);
            var enemy = soldier.GetComponent<EnemyBehaviour>();
            if (enemy == null) continue;
            enemy.DiedEvent += OnEnemyDied;
            _aliveEnemies++;
            EnemySpawned?.Invoke(enemy);
        }
    }

    public void OnEnemyDied()
    {
        _aliveEnemies--;
        if (_aliveEnemies > 0) return;
        _currentWaveIndex++;
        SpawnEnemies();
    }
}
