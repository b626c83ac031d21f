using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Mission;

/// <summary>
/// The player's weapon list in a mission: draws first the weapon that stands for the gun equipped in
/// the armoury, and adds the grenades stored in the profile to the grenade weapon at start.
/// </summary>
public sealed class PlayerWeaponList : WeaponList
{
    public const string StoredGrenadesKey = "PreviousGernades";

    public MenueSelectionStats? menueStats;

    /// <summary>
    /// The index of the first weapon (from 0) that stands for this gun record — the same record, an
    /// empty one matching an empty one — else the backup weapon's index.
    /// </summary>
    public int GetSelectedWeaponIndex(CustomGunsDetail? weaponAssetFile) => IndexOfRecord(weaponAssetFile);

    /// <summary>
    /// The weapon a gun of the armoury is by its kind: the pistol for the pistol, the sniper rifle for a
    /// sniper rifle (and when no gun is chosen), the assault rifle for every other gun.
    /// </summary>
    public static int SlotOf(CustomGunsDetail? gun) => gun switch
    {
        { weaponName: WeaponName.M1911 } => PlayerFactory.PistolIndex,
        { weaponType: WeaponType.Sniper } => PlayerFactory.SniperIndex,
        null => PlayerFactory.SniperIndex,
        _ => PlayerFactory.AssaultIndex,
    };

    /// <summary>Draws the weapon of the equipped gun, marking it carried (the player's reset calls this).</summary>
    public void SelectPrimayWeapon()
    {
        var index = GetSelectedWeaponIndex(menueStats?.selectedGun);
        if (index >= 0 && index < Weapons.Count)
        {
            Weapons[index].Carried = true;
        }
        StartSwitch(index);
    }

    /// <summary>Draws the backup weapon.</summary>
    public void SecondryWeapon() => StartSwitch(BackupWeaponIndex);

    public override void SelectPrimaryWeapon() => SelectPrimayWeapon();

    /// <summary>Adds the stored grenades to a grenade weapon's ammunition.</summary>
    public static void SetUpGernadeAmmo(Weapon grenadeWeapon) =>
        grenadeWeapon.Ammo += PlayerPrefs.GetInt(StoredGrenadesKey);

    protected override int ResolveFirstWeaponIndex() => GetSelectedWeaponIndex(menueStats?.selectedGun);

    protected override void OnWeaponsReady()
    {
        if (GrenadeWeapon is { } grenades)
        {
            SetUpGernadeAmmo(grenades);
            grenades.UpdateAmmoText();
        }
    }
}
