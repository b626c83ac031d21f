/*
 * Pins down how a gun record turns its base values and the profile's stored marks into ownership,
 * upgraded values and upgrade prices. An upgrade does not change the record: it adds a step to an
 * amount stored under the weapon's name, and the getters combine that amount with the base value.
 * Much of the suite is about how the stored amount is capped and when an upgrade still counts as
 * available, which differs between components. Each test gets a new host, and a log sink catches
 * what the record reports.
 */
using Slowshot.Engine;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Profile;

public sealed class GunRecordTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CaptureLogSink _log = new();

    /// <summary>
    /// The host already exists here, as field initialisers run before the constructor body. Dispose
    /// goes the other way and removes the sink first.
    /// </summary>
    public GunRecordTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    /// <summary>
    /// A free gun is owned without any stored mark but is not thereby equipped. The price check is
    /// inclusive: 500 buys a gun costing 500, 499 does not.
    /// </summary>
    [Fact]
    public void Ownership_AndEquipping()
    {
        var free = new CustomGunsDetail { weaponName = WeaponName.M1911, isFree = true };
        Assert.True(free.HasGun());
        Assert.False(free.isEquipped());

        var bought = new CustomGunsDetail { weaponName = WeaponName.AK47, weaponPrice = 500 };
        Assert.True(bought.CanPurchaseGun(500));
        Assert.False(bought.CanPurchaseGun(499));
        Assert.False(bought.HasGun());
        bought.PurchaseGun();
        bought.SetEquipped(true);
        Assert.Equal(1, PlayerPrefs.GetInt("AK47"));
        Assert.True(bought.isEquipped());
        bought.SetEquipped(false);
        Assert.Equal(0, PlayerPrefs.GetInt("AK47Equipped"));
    }

    /// <summary>
    /// The stored amount is subtracted from the base: 60 - 10, 60 - 20, then 60 - 30 = 30. Reaching
    /// the limit exactly ends the upgrades and drops the price from 75 to 0.
    /// </summary>
    [Fact]
    public void ZoomUpgrades_EndExactlyAtTheLimit()
    {
        var gun = new CustomGunsDetail { weaponName = WeaponName.G36, FOV = 60f, maxFOV = 30f, updatedFovAmount = 10f, updatedFovCoins = 75 };
        Assert.Equal(60f, gun.GetZoom());
        Assert.Equal(75, gun.GetUpdatePrice(UpdateComponentType.Zoom));
        var stored = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            gun.UpdateZoom();
            stored.Add(PlayerPrefs.GetFloat("G36UpdatedZoom"));
        }
        Assert.Equal(new[] { 10f, 20f, 30f }, stored);
        Assert.Equal(30f, gun.GetZoom());
        Assert.False(gun.isUpdateAvailable(UpdateComponentType.Zoom));
        Assert.Equal(0, gun.GetUpdatePrice(UpdateComponentType.Zoom));
    }

    /// <summary>
    /// The cap applies to the stored amount, not to the resulting damage. With a limit of 150,
    /// three steps store 60 and give 160, and twenty steps are held at 150 and give 250. Both
    /// differ from the limit, so upgrades stay available; only the first row lands on it exactly.
    /// </summary>
    [Theory]
    [InlineData(100, 160, 20, 3, 160, false)]
    [InlineData(100, 150, 20, 3, 160, true)]
    [InlineData(100, 150, 20, 20, 250, true)]
    public void DamageUpgrades_ClampTheStoredAmountToTheLimit(int baseDamage, int max, int step, int upgrades, int expected, bool stillAvailable)
    {
        var gun = new CustomGunsDetail { weaponName = WeaponName.G36_1, damage = baseDamage, maxdamage = max, upatatedDamageAmount = step };
        for (var i = 0; i < upgrades; i++)
        {
            gun.UpdateDamage();
        }
        Assert.Equal(expected, gun.Getdamage());
        Assert.Equal(stillAvailable, gun.isUpdateAvailable(UpdateComponentType.Damage));
    }

    /// <summary>
    /// The stored amount is capped at the base rate: 0.25, then 0.5 cut to 0.3, which leaves 0.3 -
    /// 0.3 = 0. Asking the price logs the rate as an error and answers 0, whatever
    /// upatedFireRateCoins holds.
    /// </summary>
    [Fact]
    public void FireRate_NeverGoesBelowZero_AsksAreLoggedAtErrorLevel_AndCostNothing()
    {
        var gun = new CustomGunsDetail { weaponName = WeaponName.M16A4, fireRate = 0.3f, maxFireRate = 0.1f, upatedFireRateAmount = 0.25f, upatedFireRateCoins = 99 };
        Assert.Equal(0, gun.GetUpdatePrice(UpdateComponentType.FireRate));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message == "0.3");
        gun.UpdateFireRate();
        gun.UpdateFireRate();
        Assert.Equal(0.3f, PlayerPrefs.GetFloat("M16A4UpdatedfireRate"));
        Assert.Equal(0f, gun.GetFireRate());
    }

    /// <summary>
    /// Ammo is priced at 0 despite its 50 coins, and a component value outside the enum, such as
    /// 42, is answered like None.
    /// </summary>
    [Fact]
    public void PriceQueries_AmmoIsFree_NoneIsAlwaysAvailable()
    {
        var gun = new CustomGunsDetail { weaponName = WeaponName.AK47_2, ammo = 30, maxAmmo = 60, upatatedAmmoCoins = 50 };
        Assert.True(gun.isUpdateAvailable(UpdateComponentType.Ammo));
        Assert.Equal(0, gun.GetUpdatePrice(UpdateComponentType.Ammo));
        Assert.True(gun.isUpdateAvailable(UpdateComponentType.None));
        Assert.True(gun.isUpdateAvailable((UpdateComponentType)42));
    }

    [Fact]
    public void Stability_ComparesTheTextsOfTheFloats_WhileZoomComparesRawFloats()
    {
        var gun = new CustomGunsDetail { weaponName = WeaponName.FamasF1, stability = 0.7f, maxStabilityAmount = 0.6f, udpatedStablityAmount = 0.1f };
        gun.UpdateStability();
        // 0.7 - 0.1 is not exactly 0.6 as floats, but it is to seven digits.
        Assert.NotEqual(0.6f, gun.GetStability());
        Assert.False(gun.isUpdateAvailable(UpdateComponentType.Stability));

        // Same numbers as above, 0.7 less 0.1 against 0.6, but a raw comparison sees a difference,
        // so zoom stays available.
        var scoped = new CustomGunsDetail { weaponName = WeaponName.FamasF2, FOV = 0.7f, maxFOV = 0.6f, updatedFovAmount = 0.1f };
        scoped.UpdateZoom();
        Assert.True(scoped.isUpdateAvailable(UpdateComponentType.Zoom));
    }

    /// <summary>
    /// The second step would store 0.2, which is the distance from 0.3 to 0.1, but the cap is the
    /// limit value 0.1. Stability therefore rests at 0.2 and the upgrade remains available.
    /// </summary>
    [Fact]
    public void StoredAmount_IsClampedToTheLimitItself_NotToTheDistance()
    {
        var gun = new CustomGunsDetail { weaponName = WeaponName.FamasF3, stability = 0.3f, maxStabilityAmount = 0.1f, udpatedStablityAmount = 0.1f };
        gun.UpdateStability();
        gun.UpdateStability();
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("FamasF3Updatedstability"));
        Assert.True(gun.isUpdateAvailable(UpdateComponentType.Stability));
    }
}
