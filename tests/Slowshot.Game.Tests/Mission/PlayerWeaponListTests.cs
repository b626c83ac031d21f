/*
 * Checks how the player's weapon list picks the weapon to draw from the equipped gun's record, and
 * what it does at start and after a death. CreatePlayer builds a real player whose guns carry the
 * records a test names, with the selection shared through _stats. Nothing is drawn until the host
 * steps, so each test finishes its setup first and then runs frames until the expected weapon is
 * in hand.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Mission;

public sealed class PlayerWeaponListTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 2 });
    private readonly MenueSelectionStats _stats = new();
    private readonly CustomGunsDetail _scoped = new() { weaponName = WeaponName.AUGA3, weaponType = WeaponType.Sniper };
    private readonly CustomGunsDetail _pistol = new() { weaponName = WeaponName.M1911, weaponType = WeaponType.Assault };

    public PlayerWeaponListTests()
    {
        // The box is 1 high around the origin, so its top lies at 0.5 and a player created at 0.6
        // starts just above it.
        new GameObject("Ground").AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Selection, stats and records are set before any frame runs, because the list reads them when
    /// it starts.
    /// </summary>
    private PlayerWeaponList CreatePlayer(CustomGunsDetail? selected, params (int Slot, CustomGunsDetail? Record)[] records)
    {
        _stats.selectedGun = selected;
        var player = PlayerFactory.Create(new Vector3(0f, 0.6f, 0f), 0f, new PlayerFactoryOptions { GunType = typeof(PlayerGun), WeaponListType = typeof(PlayerWeaponList) });
        var list = (PlayerWeaponList)player.Weapons!;
        list.menueStats = _stats;
        foreach (var (slot, record) in records)
        {
            ((PlayerGun)list.Weapons[slot]).weaponAssetFile = record;
        }
        return list;
    }

    [Fact]
    public void TheWeaponOfTheEquippedGun_IsDrawnFirst_TheLowerOfTwo_ElseTheBackup()
    {
        // _scoped sits in both the assault and the sniper slot; the sniper index must win although
        // the assault slot was filled first.
        var list = CreatePlayer(_pistol, (PlayerFactory.AssaultIndex, _scoped), (PlayerFactory.PistolIndex, _pistol), (PlayerFactory.SniperIndex, _scoped));
        Assert.Equal(PlayerFactory.SniperIndex, list.GetSelectedWeaponIndex(_scoped));
        Assert.Equal(PlayerFactory.PistolIndex, list.GetSelectedWeaponIndex(_pistol));
        Assert.Equal(list.BackupWeaponIndex, list.GetSelectedWeaponIndex(new CustomGunsDetail { weaponName = WeaponName.AK47 }));
        // No record: the first weapon that stands for none (here the knife, the first without one).
        Assert.Equal(WeaponList.KnifeIndex, list.GetSelectedWeaponIndex(null));

        Assert.True(_host.RunUntil(() => list.CurrentIndex == PlayerFactory.PistolIndex && !list.IsSwitching, 120));
    }

    [Fact]
    public void StoredGrenades_AreAddedToTheGrenadeWeapon_AtStart()
    {
        PlayerPrefs.SetInt(PlayerWeaponList.StoredGrenadesKey, 5);
        var list = CreatePlayer(_scoped, (PlayerFactory.SniperIndex, _scoped));
        // Read before the first step, since the stored five are added during it.
        var before = list.Grenades[0].Ammo;
        _host.Step();
        Assert.Equal(before + 5, list.GrenadeWeapon!.Ammo);
        // The stored number is read, not used up.
        Assert.Equal(5, PlayerPrefs.GetInt(PlayerWeaponList.StoredGrenadesKey));
    }

    [Fact]
    public void TheResetAfterDeath_DrawsTheEquippedGunAgain_WithFullHealth()
    {
        var list = CreatePlayer(_scoped, (PlayerFactory.SniperIndex, _scoped));
        _host.RunFrames(60);
        // Moves off the equipped gun, so that the reset has a switch to undo.
        list.StartSwitch(PlayerFactory.PistolIndex);
        Assert.True(_host.RunUntil(() => list.CurrentIndex == PlayerFactory.PistolIndex && !list.IsSwitching, 120));
        var player = list.Owner!;
        player.ApplyDamage(40f, null, false);
        player.ResetPlayer();
        Assert.Equal(player.MaximumHitPoints, player.HitPoints);
        Assert.True(_host.RunUntil(() => list.CurrentIndex == PlayerFactory.SniperIndex && !list.IsSwitching, 120));
    }
}
