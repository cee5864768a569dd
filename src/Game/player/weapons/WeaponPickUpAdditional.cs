using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>The idle turn of a gun on the ground, and its bigger size there.</summary>
public class WeaponPickUpAdditional : Behaviour
{
    public AnimationController? _animator;

    public void PickedUp()
    {
        if (_animator != null) _animator.Enabled = false;
        Transform.LocalScale = Vector3.One;
    }

    public void Dropped()
    {
        if (_animator != null) _animator.Enabled = true;
        Transform.LocalScale = new Vector3(2f);
    }
}
