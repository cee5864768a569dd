using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Enemies;

/// <summary>A soldier's radar marker: it goes the moment the soldier dies.</summary>
public class EnemyRadarableObject : RadarableObject
{
    EnemyBehaviour? _enemy;

    protected override void OnCreated()
    {
        _enemy = GetComponent<EnemyBehaviour>();
        if (_enemy != null) _enemy.DiedEvent += DestroyRadarableObject;
    }

    protected override void OnDestroyed()
    {
        if (_enemy != null) _enemy.DiedEvent -= DestroyRadarableObject;
        base.OnDestroyed();
    }
}
