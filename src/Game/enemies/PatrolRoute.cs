using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Enemies;

/// <summary>
/// A loop of waypoints soldiers walk round. Placed beside an <see cref="EnemyGenerator"/>, it gives every soldier
/// the generator makes the loop, starting at the waypoint after the one nearest to where he appears.
/// </summary>
public class PatrolRoute : Behaviour
{
    public Transform[] waypoints = Array.Empty<Transform>();
    public float waitTime = 2f;
    EnemyGenerator? _generator;

    protected override void OnCreated()
    {
        _generator = SceneObject.GetComponent<EnemyGenerator>();
        if (_generator != null) _generator.EnemySpawned += Join;
    }

    protected override void OnDestroyed()
    {
        if (_generator != null) _generator.EnemySpawned -= Join;
    }

    /// <summary>Sends a soldier round the loop from the waypoint after the nearest one.</summary>
    public void Join(EnemyBehaviour enemy)
    {
        if (waypoints.Length == 0) return;
        int nearest = 0;
        float best = float.MaxValue;
        for (int k = 0; k < waypoints.Length; k++)
        {
            float d = Vector3.DistanceSquared(waypoints[k].Position, enemy.Transform.Position);
            if (d < best) { best = d; nearest = k; }
        }
        Assign(enemy, waypoints, (nearest + 1) % waypoints.Length, waitTime);
    }

    /// <summary>Gives a soldier a loop to walk, first heading for <paramref name="firstIndex"/>.</summary>
    public static void Assign(EnemyBehaviour enemy, Transform[] loop, int firstIndex, float waitTime)
    {
        var points = new WaypointBase[loop.Length];
        for (int k = 0; k < loop.Length; k++) points[k] = new WaypointBase { Destination = loop[k], WaitTime = waitTime };
        enemy.PatrollingSettings.Waypoints = points;
        enemy._waypointIndex = firstIndex;
    }
}
