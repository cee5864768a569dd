/*
 * Reads the saved slot index once, on the first frame, and passes it to the hero's
 * SetCurrentWeapon.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>The menu's hero model holds the gun saved in the preferences.</summary>
public class PlayerMenuWeapon : Behaviour
{
    protected override void OnFirstFrame()
    {
        int index = SaveLoad.WeaponIndex;
        if (index == -1) return;
        var hero = FindWithTag("Player")?.GetComponent<PlayerBehaviour>();
        if (hero == null) return;
        var slots = hero.weaponSettings.AllWeapons;
        // Range and null are checked before the comparison; only a filled slot already in hand
        // skips the switch.
        if (index >= 0 && index < slots.Length && slots[index] != null && slots[index] == hero.weaponSettings.CurrentWeapon) return;
        hero.SetCurrentWeapon(index);
    }
}
