using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>The hero's grenade: kills enemies, blows up cars, and the hero too when he is in range.</summary>
public class PlayerGrenade : AbstractGrenade
{
    public override void AbstractImpact(List<Collider> nearbyColliders)
    {
        for (int i = 0; i < nearbyColliders.Count; i++)
        {
            var c = nearbyColliders[i];
            var obj = c.SceneObject;
            obj.GetComponent<IGrenadeBlastTarget>()?.CaughtInGrenadeBlast(this);
            if (obj.Tag == "Car" && obj.GetComponentInParent<VehicleHP>() is { } car)
            {
                car.Explode();
                var drive = car.SceneObject.GetComponent<WheelDrive>();
                if (drive != null) drive.isBraking = true;
            }
            if (obj.Tag == "Player") obj.GetComponent<PlayerBehaviour>()?.Die();
        }
    }
}
