/*
 * Checks that the HUD label written by DrawnGunName shows the weapon in the player's hands. One
 * test runs a campaign mission and switches to the pistol; the other loads a level for a mode and
 * an equipped gun, waits for the first draw and compares the label with a fixed name. Both find
 * the weapon list and the label in the running scene, so they depend on enough frames passing
 * before they read the text.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Mission;

public sealed class DrawnGunNameTests
{
    [Fact]
    public void TheHud_NamesTheDrawnGunAsTheArmouryDoes_AndFollowsASwitch()
    {
        using var mission = new CampaignScene();
        var list = EngineObject.FindFirstObjectByType<PlayerWeaponList>()!;
        var gun = list.menueStats!.selectedGun!;
        var label = EngineObject.FindFirstObjectByType<DrawnGunName>()!.text!;
        Assert.False(string.IsNullOrEmpty(gun.weaponDisplayName));
        Assert.Equal(gun.DisplayName, label.Value);
        // Guards against a label that falls back to the gun's stem instead of its display name.
        Assert.NotEqual(gun.GunStem, label.Value);

        list.StartSwitch(PlayerFactory.PistolIndex);
        // Gives the switch time to finish; the label is then compared with whatever weapon the
        // list reports as current.
        mission.Host.RunFrames(60);
        Assert.Equal(DrawnGunName.NameOf(list.Current!), label.Value);
        Assert.NotEqual(gun.DisplayName, label.Value);
    }

    /// <summary>
    /// A mode that arms the player with its own weapon draws it first whatever gun is equipped; the label
    /// names the weapon in the hands, never an equipped gun of another kind.
    /// </summary>
    [Theory]
    [InlineData(ModesTypes.Campaign, WeaponName.AUGA3, "AUG A3 Marksman")]
    [InlineData(ModesTypes.Campaign, WeaponName.G36, "G36 Carbine")]
    [InlineData(ModesTypes.Campaign, WeaponName.M1911, "M1911 Pistol")]
    [InlineData(ModesTypes.SniperMode, WeaponName.AUGA3, "AUG A3 Marksman")]
    [InlineData(ModesTypes.SniperMode, WeaponName.G36, "Sniper Rifle")]
    [InlineData(ModesTypes.CoverShooterMode, WeaponName.G36, "G36 Carbine")]
    [InlineData(ModesTypes.CoverShooterMode, WeaponName.AUGA3, "Assault Rifle")]
    [InlineData(ModesTypes.CoverShooterMode, WeaponName.M1911, "Assault Rifle")]
    public void AModesOwnWeapon_IsNamedForItself_NotForAnEquippedGunOfAnotherKind(ModesTypes mode, WeaponName equipped, string shown)
    {
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        // Level and gun are chosen before the scene loads, because the catalogue is built from
        // these same records and the level's environment names the scene to load.
        records.Selection.selectedLevel = records.FindLevel(mode, 1)!;
        records.Selection.selectedGun = records.FindGun(equipped)!;
        using var host = new HeadlessHost(new WorldOptions { Seed = 7, Catalogue = GameScenes.CreateCatalogue(records) });
        host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        host.LoadScene(EnumText.Of(records.Selection.selectedLevel.environment));
        var weapons = (PlayerWeaponList?)null;
        // The list is looked up afresh on each check, since it may not exist yet. The wait ends
        // once a weapon is held and no switch is running; one further step lets the label follow.
        Assert.True(host.RunUntil(() => (weapons = EngineObject.FindFirstObjectByType<PlayerWeaponList>()) is { IsSwitching: false, Current: not null }, 600));
        host.Step();

        Assert.Equal(shown, EngineObject.FindFirstObjectByType<DrawnGunName>()!.text!.Value);
    }
}
