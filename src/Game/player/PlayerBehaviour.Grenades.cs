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
        var dir = cam?.Transform.Forward ?? Transform.Forward;
        if (cam != null) g.Transform.Position = OntoLineOfSight(g.Transform.Position, cam.Transform.Position, dir);
        body.AddForce(dir * 2000f);
    }

    /// <summary>
    /// The hand is beside the camera's line of sight (the camera looks over the shoulder), so a grenade thrown
    /// along the view from the hand flies, bounces and rolls that far beside the crosshair, whatever the range.
    /// It leaves from the point of the vertical plane through the line of sight level with the hand, a few
    /// tenths of a metre over, while the arm swings too fast to show it.
    /// </summary>
    public static Vector3 OntoLineOfSight(Vector3 hand, Vector3 camera, Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return hand;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
        return hand - right * Vector3.Dot(hand - camera, right);
    }

    public void GrenadeThrown() => IsThrowingGrenade = false;
}
