using System.Globalization;
using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Profile;

/// <summary>
/// A gun of the armoury: identity, diamond price, base statistics, upgrade steps and their coin prices,
/// and the limits. Ownership, the equipped mark and the upgrades so far live in the profile under the
/// gun stem; the record itself never changes at run time.
/// </summary>
public sealed class CustomGunsDetail
{
    public int gunNo;
    public WeaponType weaponType;
    public WeaponName weaponName;
    public int watchVideos;
    public bool isFree;
    public int weaponPrice;
    public string weaponDisplayName = string.Empty;
    public float FOV;
    public float maxFOV;
    public int damage;
    public int maxdamage;
    public int ammo;
    public int maxAmmo;
    public float fireRate;
    public float maxFireRate;
    public int bulletsPerClip;
    public int maxBulletsPerClip;
    public float stability;
    public float maxStabilityAmount;
    public int upatatedDamageAmount;
    public int updatedDamageCoins;
    public float updatedFovAmount;
    public int updatedFovCoins;
    public int updatedAmmoAmount;
    public int upatatedAmmoCoins;
    public float upatedFireRateAmount;
    public int upatedFireRateCoins;
    public int updateBulletsPerClipAmount;
    public int updateBulletsPerClipCoins;
    public float udpatedStablityAmount;
    public int updatedStabilityCoins;
    public float maxFOVCapacity = 3.5f;
    public int maximumDamageCapacity = 850;
    public float maximumStabilityCapacity = 0.25f;
    public int maximumBulletsPerClipCapacity = 8;

    /// <summary>The profile key prefix of this gun: its name.</summary>
    public string GunStem => EnumText.Of(weaponName);

    /// <summary>The name players see, the same in the armoury, offers, rewards and the HUD; the stem when the record gives none.</summary>
    public string DisplayName => weaponDisplayName.Length > 0 ? weaponDisplayName : GunStem;

    private string AmmoKey => GunStem + "UpgradedAmmo";

    private string DamageKey => GunStem + "UpdatedDamage";

    private string ClipKey => GunStem + "UpdatedBulletsPerCLip";

    private string ZoomKey => GunStem + "UpdatedZoom";

    private string StabilityKey => GunStem + "Updatedstability";

    private string FireRateKey => GunStem + "UpdatedfireRate";

    // ---- Ownership and equipping --------------------------------------------------------------

    public void PurchaseGun() => PlayerPrefs.SetInt(GunStem, 1);

    public bool HasGun() => isFree || PlayerPrefs.GetInt(GunStem) == 1;

    public void SetEquipped(bool status) => PlayerPrefs.SetInt(GunStem + "Equipped", status ? 1 : 0);

    public bool isEquipped() => PlayerPrefs.GetInt(GunStem + "Equipped") == 1;

    public bool CanPurchaseGun(int userCash) => userCash >= weaponPrice;

    // ---- Current values -----------------------------------------------------------------------

    public int GetAmmo() => ammo + PlayerPrefs.GetInt(AmmoKey);

    public int Getdamage() => damage + PlayerPrefs.GetInt(DamageKey);

    public int GetBuleltsPerClip() => bulletsPerClip + PlayerPrefs.GetInt(ClipKey);

    public float GetZoom() => FOV - PlayerPrefs.GetFloat(ZoomKey);

    public float GetFireRate() => fireRate - PlayerPrefs.GetFloat(FireRateKey);

    public float GetStability() => stability - PlayerPrefs.GetFloat(StabilityKey);

    // ---- Upgrades (no coins taken here; callers check availability and charge first) -----------

    public void UpdateAmmo() => PlayerPrefs.SetInt(AmmoKey, Math.Clamp(PlayerPrefs.GetInt(AmmoKey) + updatedAmmoAmount, 0, Math.Max(0, maxAmmo)));

    public void UpdateZoom() => PlayerPrefs.SetFloat(ZoomKey, ClampFloat(PlayerPrefs.GetFloat(ZoomKey) + updatedFovAmount, maxFOV));

    public void UpdateDamage() => PlayerPrefs.SetInt(DamageKey, Math.Clamp(PlayerPrefs.GetInt(DamageKey) + upatatedDamageAmount, 0, Math.Max(0, maxdamage)));

    public void UpdateBulletsPerClip() => PlayerPrefs.SetInt(ClipKey, Math.Clamp(PlayerPrefs.GetInt(ClipKey) + updateBulletsPerClipAmount, 0, Math.Max(0, maxBulletsPerClip)));

    public void UpdateFireRate() => PlayerPrefs.SetFloat(FireRateKey, ClampFloat(PlayerPrefs.GetFloat(FireRateKey) + upatedFireRateAmount, fireRate));

    public void UpdateStability() => PlayerPrefs.SetFloat(StabilityKey, ClampFloat(PlayerPrefs.GetFloat(StabilityKey) + udpatedStablityAmount, maxStabilityAmount));

    /// <summary>Whether the statistic has not yet reached its limit.</summary>
    public bool isUpdateAvailable(UpdateComponentType type)
    {
        switch (type)
        {
            case UpdateComponentType.Ammo:
                return GetAmmo() != maxAmmo;
            case UpdateComponentType.Zoom:
                return GetZoom() != maxFOV;
            case UpdateComponentType.Damage:
                return Getdamage() != maxdamage;
            case UpdateComponentType.BulletsPerClip:
                return GetBuleltsPerClip() != maxBulletsPerClip;
            case UpdateComponentType.FireRate:
                var current = GetFireRate();
                Log.Error(FloatText(current));
                return FloatText(current) != FloatText(maxFireRate);
            case UpdateComponentType.Stability:
                return FloatText(GetStability()) != FloatText(maxStabilityAmount);
            default:
                return true;
        }
    }

    /// <summary>The coin price of the statistic's next upgrade; 0 once it is at its limit.</summary>
    public int GetUpdatePrice(UpdateComponentType type)
    {
        if (!isUpdateAvailable(type))
        {
            return 0;
        }
        return type switch
        {
            UpdateComponentType.Zoom => updatedFovCoins,
            UpdateComponentType.Damage => updatedDamageCoins,
            UpdateComponentType.BulletsPerClip => updateBulletsPerClipCoins,
            UpdateComponentType.Stability => updatedStabilityCoins,
            _ => 0,
        };
    }

    public override string ToString() => GunStem;

    /// <summary>A float's default text: general format, at most seven significant digits.</summary>
    internal static string FloatText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private static float ClampFloat(float value, float max) => max <= 0f ? 0f : Math.Clamp(value, 0f, max);
}
