using Slowshot.FirstPerson;

namespace Slowshot.Game.Mission;

/// <summary>
/// The player's firearm in a mission: the framework's gun with the game's HUD hooked in. Each shot
/// spreads the crosshair and flashes its hit marker; each reload shows the reload ring.
/// </summary>
public sealed class PlayerGun : Gun
{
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
