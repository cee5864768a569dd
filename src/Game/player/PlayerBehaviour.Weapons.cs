/*
 * Turns the frame's input into weapon actions and keeps the slots, the current gun and the ammo
 * text in step. WeaponActions calls the public actions, which set flags and animator triggers, and
 * the clip hooks at the end complete them. A gun change thus has two stages: SetCurrentWeapon
 * starts the clip and may move CurrentWeaponIndex at once, while UnequipEvent later swaps the
 * visible gun and CurrentWeaponBehaviour. IsReloading and IsChangingWeapon stay true until their
 * finishing hooks run and hold back conflicting actions.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player;

/// <summary>The hero's weapon handling: slots, shooting, reloads, the scope, picking up, dropping and changing guns.</summary>
public partial class PlayerBehaviour
{
    /// <summary>Fills the slot array to the slot count and takes the gun chosen in the gun shop.</summary>
    void SetUpWeaponSlots()
    {
        var ws = weaponSettings;
        if (ws.CurrentWeapon != null)
            foreach (var w in ws.AllWeapons) w?.SceneObject.SetActive(false);
        if (ws.AllWeapons.Length < ws.maxWeaponCount)
        {
            // Two guns with a count of four give slots 0 and 1 filled and 2 and 3 null, and null
            // is what the pick-up code takes as a free slot. A longer array raises the count
            // instead, so no gun is cut off.
            var slots = new PlayerWeapon?[ws.maxWeaponCount];
            Array.Copy(ws.AllWeapons, slots, ws.AllWeapons.Length);
            ws.AllWeapons = slots;
        }
        else ws.maxWeaponCount = ws.AllWeapons.Length;
        SetCurrentWeapon(GunSelections.Gunindex);
    }

    /// <summary>The weapon actions of the frame: shoot, reload, scope, drop, change, grenade.</summary>
    void WeaponActions()
    {
        var input = _inputController;
        if (input == null) return;
        var w = CurrentWeaponBehaviour;

        // 8. Shoot: as often as the gun's interval has passed, so a slow frame does not slow the gun.
        for (int shots = 0; shots < MaxShotsPerFrame && input.IsFirePressed && w != null && !IsThrowingGrenade
                            && w.CanShoot && w.BulletsInMag > 0; shots++)
            Shoot();

        // 9. Reload (requested, or automatic for a gun that came in empty).
        bool auto = false;
        // The request is used up here even when the conditions below refuse the reload.
        if (w != null && w.canReloadAutomatically && w.autoReloadNow)
        {
            auto = true;
            w.autoReloadNow = false;
        }
        // A full magazine or an empty reserve refuses the reload, so neither starts the clip.
        if ((auto || input.IsReloadPressed) && w != null && !IsReloading && !IsThrowingGrenade && w.CanReload
            && w.BulletsInMag != w.MagCapacity && w.BulletsAmount > 0)
            Reload();

        // 10. Scope toggle.
        if (input.IsScopeActivatedPressed && w != null && !w.ScopeSettings.IsScopeAvailable) RaiseScopeUnavailable();
        // A reload begun just above has already set IsReloading, so pressing both in one frame
        // reloads without scoping.
        if (input.IsScopeActivatedPressed && w != null && w.ScopeSettings.IsScopeAvailable && !IsReloading && !IsThrowingGrenade)
        {
            if (IsScoping) ScopeOff();
            else ScopeOn();
        }

        // 11. Drop.
        if (input.IsDropWeaponPressed && !IsUnarmedMode) DropWeapon(CurrentWeaponIndex);

        // 12. Change. A digit pressed while a change, reload or throw is under way waits for it to end
        // instead of being lost (the start-up put-away would otherwise swallow the first press).
        if (input.IsChangeWeaponPressed) _pendingWeaponIndex = input.WeaponIndex;
        // The index is cleared before use, so one press makes one change; a later press during the
        // wait replaces the earlier one.
        if (_pendingWeaponIndex >= 0 && !IsChangingWeapon && !IsReloading && !IsThrowingGrenade)
        {
            int index = _pendingWeaponIndex;
            _pendingWeaponIndex = -1;
            SetCurrentWeapon(index);
        }

        // 13. Grenade.
        GrenadeActions(input);
    }

    /// <summary>
    /// Bounds the catch-up loop after a long frame; CanShoot and the magazine are tested again
    /// before each shot.
    /// </summary>
    const int MaxShotsPerFrame = 8;
    int _pendingWeaponIndex = -1;

    public void Shoot()
    {
        var w = CurrentWeaponBehaviour;
        if (w == null || _inputController == null) return;
        var target = _inputController.PositionWhereToFire;
        // A zero vector is taken as no aim point, and the shot goes toward the look-at target
        // instead.
        if (target == Vector3.Zero && IkSettings.LookAt != null) target = IkSettings.LookAt.Position;
        w.Fire(target);
        UpdateBulletsCountText();
        OnGunFireEvent?.Invoke();
    }

    /// <summary>
    /// Sets IsReloading until FinishedReloading clears it. The ammunition checks are in
    /// WeaponActions, so a direct caller bypasses them.
    /// </summary>
    public void Reload()
    {
        var w = CurrentWeaponBehaviour;
        IsReloading = true;
        _animator?.SetTrigger(animationsParameters.reloadTrigger);
        w?.Reload();
        if (IsScoping) ScopeOff();
    }

    public void ScopeOn()
    {
        // Listeners run before IsScoping changes and still read the old value; ScopeOff keeps the
        // same order.
        OnScopeActivatedEvent?.Invoke();
        IsScoping = true;
        CurrentWeaponBehaviour?.ScopeActive();
        sounds.PlaySound(sounds.ZoomInSound, Log);
    }

    public void ScopeOff()
    {
        OnScopeDeactivatedEvent?.Invoke();
        IsScoping = false;
        CurrentWeaponBehaviour?.ScopeDisactivate();
        sounds.PlaySound(sounds.ZoomOutSound, Log);
    }

    /// <summary>
    /// A filled slot is drawn, or put away if it is already the current index. Once UnequipEvent
    /// has reset the index to -1, the same number draws the gun again. An empty or out-of-range
    /// slot puts the gun away the first time and is ignored after that.
    /// </summary>
    public void SetCurrentWeapon(int weaponIndex)
    {
        var slots = weaponSettings.AllWeapons;
        if (weaponIndex >= 0 && weaponIndex < slots.Length && slots[weaponIndex] != null)
        {
            if (weaponIndex == CurrentWeaponIndex) HideCurrentWeapon();
            else SetCurrentWeaponUtiliy(weaponIndex);
        }
        else if (!_hideFirstTime)
        {
            _hideFirstTime = true;
            HideCurrentWeapon();
        }
    }

    public void HideCurrentWeapon()
    {
        OnHideWeaponEvent?.Invoke();
        ChangeWeaponUtility(true);
    }

    public void SetCurrentWeaponUtiliy(int weaponIndex)
    {
        OnShowWeaponEvent?.Invoke();
        ChangeWeaponUtility(false);
        // CurrentWeaponBehaviour still holds the old gun here; UnequipEvent reads this index to
        // find the new one.
        CurrentWeaponIndex = weaponIndex;
    }

    public void ChangeWeaponUtility(bool hideWeapon)
    {
        // The scope must close while CurrentWeaponBehaviour is still the scoped gun, as ScopeOff
        // notifies that gun.
        if (IsScoping) ScopeOff();
        sounds.PlaySound(sounds.ChangeWeaponSound, Log);
        _animator?.SetTrigger(animationsParameters.changeWeaponTrigger);
        IsUnarmedMode = hideWeapon;
        _animator?.SetInteger(animationsParameters.weaponInt, hideWeapon ? -1 : 0);
    }

    public bool CanPickUpWeapon()
    {
        foreach (var w in weaponSettings.AllWeapons) if (w == null) return true;
        return false;
    }

    public void PickUpWeapon(PlayerWeapon newWeapon)
    {
        var slots = weaponSettings.AllWeapons;
        // Finds the lowest free slot: with a gun in slot 0 and null in 1 and 2, the new gun goes
        // to 1.
        int slot = Array.IndexOf(slots, null);
        if (slot >= 0) slots[slot] = newWeapon;
        OnWeaponPickedUpEvent?.Invoke(newWeapon);
        SetCurrentWeapon(slot >= 0 ? slot : 0);
    }

    public void DropWeapon(int dropWeaponIndex)
    {
        var slots = weaponSettings.AllWeapons;
        if (dropWeaponIndex < 0 || dropWeaponIndex >= slots.Length) return;
        var gun = slots[dropWeaponIndex];
        var pickUp = gun?.SceneObject.GetComponent<WeaponPickUp>();
        // An empty slot, or a gun without a WeaponPickUp to put it on the ground, leaves
        // everything unchanged.
        if (gun == null || pickUp == null) return;
        if (IsScoping) ScopeOff();
        sounds.PlaySound(sounds.ChangeWeaponSound, Log);
        IsUnarmedMode = true;
        _animator?.SetInteger(animationsParameters.weaponInt, -1);
        pickUp.DropWeapon();
        // Raised before the slot is cleared, so listeners still find the gun in the array.
        OnWeaponDroppedEvent?.Invoke(gun);
        slots[dropWeaponIndex] = null;
        weaponSettings.CurrentWeapon = null;
        CurrentWeaponIndex = -1;
        CurrentWeaponBehaviour = null;
        // The HUD would otherwise go on showing the rounds of the gun on the ground.
        UpdateBulletsCountText();
    }

    public void UpdateBulletsCountText()
    {
        var text = weaponSettings.BulletCountText?.GetComponent<UiText>();
        if (text == null) return;
        var w = CurrentWeaponBehaviour;
        text.Text = w == null ? "0/0" : AmmoText(w.BulletsAmount, w.BulletsInMag);
    }

    static readonly Dictionary<long, string> AmmoTexts = new();
    /// <summary>
    /// Past this many texts, new ones are built on each call and not stored; those already stored
    /// stay.
    /// </summary>
    const int AmmoTextCacheLimit = 8192;

    /// <summary>"{reserve}/{magazine}". The counts repeat magazine after magazine, so each text is made once
    /// and reused; shooting does not build a string per shot.</summary>
    public static string AmmoText(int reserve, int magazine)
    {
        // The reserve fills the high 32 bits and the magazine the low 32, so 90 and 30 give 90 *
        // 2^32 + 30. The uint cast keeps a negative magazine from spreading its sign into the
        // reserve's half.
        long key = ((long)reserve << 32) | (uint)magazine;
        lock (AmmoTexts)
        {
            if (AmmoTexts.TryGetValue(key, out var s)) return s;
            s = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", reserve, magazine);
            if (AmmoTexts.Count < AmmoTextCacheLimit) AmmoTexts[key] = s;
            return s;
        }
    }

    // Animation-event hooks of the weapon clips.
    public void FinishedReloading()
    {
        // The gun finishes first, so the text below reads the counts it leaves.
        CurrentWeaponBehaviour?.ReloadFinished();
        IsReloading = false;
        UpdateBulletsCountText();
    }

    public void StartChangingWeapon() => IsChangingWeapon = true;
    public void FinishChangingWeapon() => IsChangingWeapon = false;

    /// <summary>
    /// Completes the change: hides the old gun before the reference to it is replaced, then either
    /// clears the current gun or shows the one at CurrentWeaponIndex. IsUnarmedMode, set when the
    /// change began, picks the branch.
    /// </summary>
    public void UnequipEvent()
    {
        CurrentWeaponBehaviour?.SceneObject.SetActive(false);
        if (IsUnarmedMode)
        {
            CurrentWeaponIndex = -1;
            CurrentWeaponBehaviour = null;
            weaponSettings.CurrentWeapon = null;
        }
        else
        {
            var slots = weaponSettings.AllWeapons;
            // An index out of range or an empty slot gives null, which leaves no gun shown and the
            // text at 0/0.
            var gun = CurrentWeaponIndex >= 0 && CurrentWeaponIndex < slots.Length ? slots[CurrentWeaponIndex] : null;
            weaponSettings.CurrentWeapon = gun;
            CurrentWeaponBehaviour = gun;
            gun?.SceneObject.SetActive(true);
        }
        UpdateBulletsCountText();
    }
}
