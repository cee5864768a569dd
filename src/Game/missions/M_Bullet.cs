/*
 * Flies a blast at a point offset from the player and ends it with an explosion. OnFirstFrame
 * fixes the offset, OnFrame adds it to the player's current position and steps towards that goal,
 * and Explode runs on arrival or on touching the player, playing the mission manager's emitter and
 * destroying the object.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>
/// A homing blast: it flies at a point beside the player, chosen once (1 metre across, 1 to 4 metres along),
/// and explodes there or on the player. A near miss: it does no damage.
/// </summary>
public class M_Bullet : Behaviour
{
    public const float Speed = 20f;

    public float _directionx, _directionz;
    public Vector3 Direction;

    Transform? _player;

    /// <summary>
    /// Looked up again on each use until found, then kept.
    /// </summary>
    Transform? Player => _player ??= (M_GameManager.mee?.PlayerCharacter ?? FindByName("Player"))?.Transform;

    protected override void OnFirstFrame()
    {
        _directionx = 1f;
        _directionz = Random.Range(1, 5);
        Direction = new Vector3(_directionx, Player?.Position.Y ?? 0f, _directionz);
    }

    protected override void OnFrame()
    {
        var p = Player;
        if (p == null) return;
        var goal = p.Position + Direction;
        // Only the offset is fixed; the goal moves with the player. At 0.02 s a frame the step is
        // 0.4.
        Transform.Position = MoveTowards(Transform.Position, goal, Speed * Time.Delta);
        // Exact equality works because MoveTowards returns the goal itself once it lies within one
        // step.
        if (Transform.Position == goal)
        {
            soundmanager_in_game.mee?.play("Blast");
            Explode(goal);
        }
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        if (collision.SceneObject?.Tag != "Player") return;
        Explode(collision.Transform!.Position);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        Explode(other.Transform.Position);
    }

    void Explode(Vector3 at)
    {
        var fx = M_GameManager.mee?._ParticleSystem;
        if (fx != null)
        {
            fx.Transform.Position = at;
            fx.Play();
        }
        Destroy(SceneObject);
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len == 0f ? to : from + d / len * maxStep;
    }
}
