namespace Korvane.Game.Player.Weapons;

/// <summary>
/// Something the hero's grenade blast affects beyond the push every body gets (a soldier dies, later a car
/// blows up). Called once per collider of the object that lies inside the blast.
/// </summary>
public interface IGrenadeBlastTarget
{
    void CaughtInGrenadeBlast(PlayerGrenade grenade);
}
