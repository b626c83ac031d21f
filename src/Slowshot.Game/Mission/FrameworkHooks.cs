using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Mission;

/// <summary>
/// Plugs the mission's HUD and director into the first-person framework: the player's first step of
/// every frame shows its health, its step after every frame hides the crosshair while zoomed, a kill
/// by a head hit counts a head shot, and a kill notice of the player's kill shows a notice and
/// vibrates. Each service is looked up when it is needed, so a scene without one plays on without it.
/// </summary>
public sealed class FrameworkHooks : Component
{
    public FirstPersonPlayer? fpsPlayer;

    /// <summary>The crosshair the player shows or hides; the running crosshair when unset.</summary>
    public CrossHairController? crossHair;

    private CharacterRegistry? _registry;
    private FirstPersonPlayer? _hookedPlayer;

    protected override void OnEnable()
    {
        if (fpsPlayer is not null)
        {
            _hookedPlayer = fpsPlayer;
            fpsPlayer.FrameStarting += OnPlayerFrameStarting;
            fpsPlayer.FrameFinished += OnPlayerFrameFinished;
        }
        _registry = CharacterRegistry.For(GameObject.World);
        _registry.EnemyKilled += OnEnemyKilled;
        _registry.KillNotice += OnKillNotice;
    }

    protected override void OnDisable()
    {
        if (_hookedPlayer is not null)
        {
            _hookedPlayer.FrameStarting -= OnPlayerFrameStarting;
            _hookedPlayer.FrameFinished -= OnPlayerFrameFinished;
            _hookedPlayer = null;
        }
        if (_registry is not null)
        {
            _registry.EnemyKilled -= OnEnemyKilled;
            _registry.KillNotice -= OnKillNotice;
            _registry = null;
        }
    }

    private static void OnPlayerFrameStarting(FirstPersonPlayer player)
    {
        if (GamePlayUIController.instance is { } hud)
        {
            hud.UpdateHealthBar(player.HitPoints, player.MaximumHitPoints);
        }
    }

    private void OnPlayerFrameFinished(FirstPersonPlayer player)
    {
        var target = crossHair is not null && !crossHair.IsDestroyed ? crossHair : CrossHairController.instance;
        target?.EnableCrossHair(!player.Zoomed);
    }

    private static void OnEnemyKilled(CharacterDamageReceiver enemy, DamageInfo blow, bool headShot)
    {
        if (headShot && GameManagerController.instance is { } director)
        {
            director.totalHeadShots++;
        }
    }

    private static void OnKillNotice(CharacterDamageReceiver enemy, DamageInfo blow, bool byPlayer)
    {
        if (byPlayer && KillEffectController.instance is { } notices)
        {
            notices.ShowKillEffect();
            Application.Vibrate();
        }
    }
}
