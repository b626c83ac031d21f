using Slowshot.Engine;
using Slowshot.Game.Combat;
using Slowshot.Game.Content.Records;

namespace Slowshot.Game.Content.Scenes.Modes;

/// <summary>
/// The zombie campaign's mode scene, added on top of a level's environment: waves of the zombie
/// level's kill target come in from the environment's spawns, run at the player and claw at arm's
/// length, groaning as they come; a killing sniper shot may be replayed in bullet time.
/// </summary>
public static class ZombieModeScene
{
    public const string Name = "CampaignZombie";

    public static void Build(Scene scene, GameRecords records)
    {
        _ = scene;
        var kit = MissionKit.Build(records.Selection, records.Wallet, new MissionKitOptions
        {
            CanPlaySlowmoBullet = true,
            EnemyTemplates = new[] { ZombieEnemies.Create() },
            // Zombies stop to swing only when they are on top of the player.
            MinShootRange = ZombieEnemies.SwingRange,
            MaxShootRange = ZombieEnemies.SwingRange,
        });
        if (kit is not null)
        {
            kit.AttachBulletTime();
        }
    }
}
