using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player;

/// <summary>The hero's grenades: one taken in hand on the hold, thrown on the release, flying on the arm's event.</summary>
public partial class PlayerBehaviour
{
    SceneObject? _currentGrenade;

    void GrenadeActions(InputController input)
    {
        if (weaponSettings.GrenadeTemplate != null)
        {
            if (input.IsGrenadeThrowingStart && !IsThrowingGrenade && !IsReloading) StartThrowingGrenade();
            if (input.IsGrenadeThrow && IsThrowingGrenade) ThrowGrenade();
        }
        if (_currentGrenade != null)
        {
            if (_currentGrenade.IsDestroyed) _currentGrenade = null;
            else _currentGrenade.Transform.LocalScale = new Vector3(2.5f);
        }
    }

    public void StartThrowingGrenade()
    {
        if (IsScoping) ScopeOff();
        _animator?.SetTrigger(animationsParameters.standGrenadeTrigger);
        IsThrowingGrenade = true;
        var ws = weaponSettings;
        if (ws.GrenadeTemplate == null) return;
        var at = ws.GrenadePosition?.Position ?? Transform.Position;
        var grenade = Engine!.Instantiate(ws.GrenadeTemplate, at, Quaternion.Identity, ws.GrenadeArmParent);
        var body = grenade.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        _currentGrenade = grenade;
    }

    public void ThrowGrenade() => _animator?.SetTrigger(animationsParameters.standThrowGrenadeTrigger);

    public void GrenadeStartFlying()
    {
        var g = _currentGrenade;
        if (g == null || g.IsDestroyed) return;
        g.Transform.SetParent(null);
        var body = g.GetComponent<RigidBody>();
        if (body == null) return;
        body.IsKinematic = false;
        var cam = Engine?.GetSystem<RenderWorld>()?.MainCamera;
        body.AddForce((cam?.Transform.Forward ?? Transform.Forward) * 2000f);
    }

    public void GrenadeThrown() => IsThrowingGrenade = false;
}
