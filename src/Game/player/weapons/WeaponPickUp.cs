/*
 * Moves a gun between lying in the world and being carried. A trigger contact with an object
 * tagged Player leads to PickUpWeapon, which hands the PlayerWeapon to the player, turns the
 * collider off and seats the gun at the stored local pose. DropWeapon detaches the gun and turns
 * the trigger collider on again. Both tell WeaponPickUpAdditional, when there is one, before
 * raising their event.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>A gun that can lie in the world: walking into it picks it up, dropping puts it 3 m ahead.</summary>
public class WeaponPickUp : Behaviour
{
    public Transform? parentBone;
    public Vector3 localPosition;
    public Vector3 localEulerAngles;
    Collider? _collider;
    PlayerWeapon? _playerWeapon;

    public event Action? OnWeaponPickedUpEvent;
    public event Action? OnWeaponDroppedEvent;

    protected override void OnCreated()
    {
        _collider = SceneObject.GetComponent<Collider>();
        if (_collider != null) _collider.IsTrigger = true;
        _playerWeapon = SceneObject.GetComponent<PlayerWeapon>();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        var player = other.SceneObject.GetComponent<PlayerBehaviour>();
        if (player != null) PickUpWeapon(player);
    }

    public void PickUpWeapon(PlayerBehaviour playerBehaviour)
    {
        // A refusal returns before anything has changed, so the gun keeps its collider and pose,
        // and no event is raised.
        if (!playerBehaviour.CanPickUpWeapon() || _playerWeapon == null) return;
        playerBehaviour.PickUpWeapon(_playerWeapon);
        if (_collider != null) _collider.Enabled = false;
        if (parentBone != null) Transform.SetParent(parentBone, keepWorldPose: false);
        // The pose is relative to the parent, so it has to be set after SetParent.
        Transform.LocalPosition = localPosition;
        Transform.LocalEulerAngles = localEulerAngles;
        _playerWeapon.UpdateParent();
        SceneObject.GetComponent<WeaponPickUpAdditional>()?.PickedUp();
        // With another gun in hand the new one waits out of sight until the change clip swaps them.
        var inHand = playerBehaviour.CurrentWeaponBehaviour;
        if (inHand != null && inHand != _playerWeapon) SceneObject.SetActive(false);
        OnWeaponPickedUpEvent?.Invoke();
    }

    public void DropWeapon()
    {
        var hero = FindWithTag("Player");
        var forward = hero?.Transform.Forward ?? Transform.Forward;
        var p = Transform.Position + forward * 3f;
        // The parent's height is read before SetParent(null) clears it. A gun at (0, 1.4, 0) under
        // a parent at height 1.2, facing (0, 0, 1), lands at (0, 1.2, 3).
        float parentY = Transform.Parent?.Position.Y ?? p.Y;
        Transform.Position = new Vector3(p.X, parentY, p.Z);
        Transform.SetParent(null);
        if (_collider != null)
        {
            _collider.IsTrigger = true;
            _collider.Enabled = true;
        }
        SceneObject.GetComponent<WeaponPickUpAdditional>()?.Dropped();
        OnWeaponDroppedEvent?.Invoke();
    }
}
