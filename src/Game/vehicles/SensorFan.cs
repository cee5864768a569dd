using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>
/// The six obstacle rays of traffic and police cars, in the sensor's frame (x right, z forward). A ray reports
/// only objects tagged "Car" or "Player"; ray 4 has a negative length and never reports.
/// </summary>
public static class SensorFan
{
    public const int RayCount = 6;
    public static readonly float[] OriginX = { -1f, 0f, 1f, -1f, 0f, 1f };
    public static readonly Vector3[] Directions =
    {
        new(-1, 0, 7), new(0, 0, 10), new(1, 0, 7), new(-3, 0, 6), new(0, 0, -1), new(3, 0, 6),
    };
    public static readonly float[] Lengths = { 7f, 10f, 7f, 6f, -1f, 6f };

    /// <summary>Rays 1, 2 and 5 make the car brake.</summary>
    public const int BrakeRays = (1 << 1) | (1 << 2) | (1 << 5);
    /// <summary>Rays 0 and 3 (the left side) set <c>hitting</c>.</summary>
    public const int LeftRays = (1 << 0) | (1 << 3);

    /// <summary>
    /// Casts the fan and returns a bit per ray that saw a car or the player. The car's own body is left out
    /// (the rays start at its bumper), and so is whatever the rays start inside.
    /// </summary>
    public static int Scan(PhysicsWorld? physics, Transform sensor, RigidBody? self, int layerMask = PhysicsWorld.DefaultQueryMask) =>
        Scan(physics, sensor, self, out _, layerMask);

    /// <summary>As <see cref="Scan(PhysicsWorld?, Transform, RigidBody?, int)"/>; <paramref name="ahead"/> is how far
    /// the nearest car or player on the three front rays (0, 1, 2) is from the sensor, or infinity.</summary>
    public static int Scan(PhysicsWorld? physics, Transform sensor, RigidBody? self, out float ahead, int layerMask = PhysicsWorld.DefaultQueryMask)
    {
        ahead = float.PositiveInfinity;
        if (physics == null) return 0;
        int result = 0;
        for (int i = 0; i < RayCount; i++)
        {
            float len = Lengths[i];
            if (len <= 0f) continue;
            var origin = sensor.TransformPoint(new Vector3(OriginX[i], 0f, 0f));
            var dir = Vector3.Normalize(sensor.TransformDirection(Directions[i]));
            if (!physics.RayCast(origin, dir, out var hit, len, layerMask, TriggerQuery.Ignore)) continue;
            if (self != null && hit.Collider.AttachedRigidBody == self)
            {
                // Started inside our own body: look again from just past it.
                var from = hit.Point + dir * 0.05f;
                float left = len - hit.Distance - 0.05f;
                if (left <= 0f || !physics.RayCast(from, dir, out hit, left, layerMask, TriggerQuery.Ignore)) continue;
                if (hit.Collider.AttachedRigidBody == self) continue;
            }
            var obj = hit.SceneObject;
            // A car is tagged on its body; a collider on one of its parts carries the body's tag through it.
            var tagged = hit.Collider.AttachedRigidBody?.SceneObject ?? obj;
            if (!IsObstacle(obj) && !IsObstacle(tagged)) continue;
            result |= 1 << i;
            if (i <= 2) ahead = MathF.Min(ahead, Vector3.Distance(origin, hit.Point));
        }
        return result;
    }

    static bool IsObstacle(SceneObject o) => o.CompareTag("Car") || o.CompareTag("Player");
}
