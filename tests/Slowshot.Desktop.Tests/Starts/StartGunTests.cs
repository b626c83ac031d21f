using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Desktop.Tests.Starts;

/// <summary>A level started from the command line plays the gun the player last equipped, as the armoury would hand it over.</summary>
public sealed class StartGunTests
{
    [Theory]
    [InlineData("--level SniperMode:1", WeaponName.AUGA3_3, "AUG A3 Ghost")]
    [InlineData("--level Campaign:1", WeaponName.FamasF1, "FAMAS F1")]
    [InlineData("--level Campaign:1", null, "AUG A3 Marksman")]
    public void ALevelStartedOnItsOwn_PlaysTheLastEquippedGun_OrTheRecordsOwnWhenNoneIs(string commandLine, WeaponName? equipped, string shown)
    {
        var (options, errors) = GameCommandLine.Parse(commandLine.Split(' '));
        Assert.Empty(errors);
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        var catalogue = GameScenes.CreateCatalogue(records);
        var sceneName = GameLauncher.FirstScene(options!, records, catalogue, out var problem);
        Assert.True(sceneName is not null, problem);

        using var host = new HeadlessHost(new WorldOptions { Seed = 11, Catalogue = catalogue });
        host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        host.World.MakeCurrent();
        if (equipped is { } name)
        {
            // Bought and equipped in an earlier run; another gun was equipped before it.
            records.FindGun(WeaponName.G36)!.SetEquipped(true);
            var gun = records.FindGun(name)!;
            gun.PurchaseGun();
            gun.SetEquipped(true);
        }
        GameScenes.OpenFirst(host.World, records, sceneName);
        PlayerWeaponList? weapons = null;
        Assert.True(host.RunUntil(() => (weapons = EngineObject.FindFirstObjectByType<PlayerWeaponList>()) is { IsSwitching: false, Current: not null }, 600));
        host.Step();

        Assert.Equal(shown, EngineObject.FindFirstObjectByType<DrawnGunName>()!.text!.Value);
        if (equipped is null)
        {
            // Nothing equipped: the start writes no equipped mark of its own.
            Assert.DoesNotContain(records.Guns, g => g.isEquipped());
        }
    }
}
