using System.Numerics;

namespace Korvane.Game.Player.Weapons;

/// <summary>
/// Something a hero bullet damages (a soldier's body zone, later a pedestrian). The bullet asks the object it hit
/// for this and hands over itself and the hit point; it knows nothing of who answers.
/// </summary>
public interface IHeroBulletTarget
{
    void HitByHeroBullet(PlayerBullet bullet, Vector3 hitPoint);
}
