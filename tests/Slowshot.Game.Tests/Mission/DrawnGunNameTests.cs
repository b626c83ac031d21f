using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.Mission;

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
        Assert.NotEqual(gun.GunStem, label.Value);

        list.StartSwitch(PlayerFactory.PistolIndex);
        mission.Host.RunFrames(60);
        Assert.Equal(DrawnGunName.NameOf(list.Current!), label.Value);
        Assert.NotEqual(gun.DisplayName, label.Value);
    }
}
