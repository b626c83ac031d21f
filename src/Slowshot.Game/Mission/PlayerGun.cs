using Slowshot.FirstPerson;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Mission;

/// <summary>
/// The player's firearm in a mission: the framework's gun with the game's HUD hooked in. Each shot
/// spreads the crosshair and flashes its hit marker; each reload shows the reload ring.
/// </summary>
public sealed class PlayerGun : Gun
{
    /// <summary>The armoury gun this weapon stands for in the mission (may be empty).</summary>
    public CustomGunsDetail? weaponAssetFile
    {
        get => AssetRecord as CustomGunsDetail;
        set => AssetRecord = value;
    }

    /// <summary>Shows the ammunition count on the weapon's ammunition text, when it has one.</summary>
    public void UpdateAmmo() => UpdateAmmoText();

    protected override void OnFireOneShotStarting()
    {
        if (CrossHairController.instance is { } crossHair)
        {
            crossHair.ActivateReticle();
        }
    }

    protected override void OnReloadStarted()
    {
        if (GamePlayUIController.instance is { } hud)
        {
            hud.ShowReloadIndicator(ReloadTime);
        }
    }
}
