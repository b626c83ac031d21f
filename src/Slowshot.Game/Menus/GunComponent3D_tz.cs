using Slowshot.Engine;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Menus;

/// <summary>One gun model of the armoury's showroom, with the free-gun counter that belongs to it.</summary>
public sealed class GunComponent3D_tz : Component
{
    public CustomGunsDetail? gunFile;

    /// <summary>The object of this gun's watch-videos counter; none until that counter is part of the armoury.</summary>
    public GameObject? freeRewardButton;

    public WeaponName GetGunName() => gunFile?.weaponName ?? default;

    /// <summary>Names the model (and its counter) after the gun, as the armoury's builder does.</summary>
    public void NameAfterGun()
    {
        if (gunFile is null)
        {
            return;
        }
        var name = EnumText.Of(gunFile.weaponName);
        GameObject.Name = name;
        if (freeRewardButton is not null)
        {
            freeRewardButton.Name = name + " watchVideo";
        }
    }
}
