using Slowshot.Engine;
using Slowshot.Game.Combat;
using Slowshot.Game.Content.Records;

namespace Slowshot.Game.Content.Scenes.Modes;

/// <summary>
/// The campaign's mode scene, added on top of a level's environment: a wave mission in which a killing
/// sniper shot may be replayed in bullet time.
/// </summary>
public static class CampaignModeScene
{
    public const string Name = "Campaign";

    public static void Build(Scene scene, GameRecords records)
    {
        _ = scene;
        var kit = MissionKit.Build(records.Selection, records.Wallet, new MissionKitOptions
        {
            CanPlaySlowmoBullet = true,
        });
        if (kit is not null)
        {
            kit.AttachBulletTime();
            // From the third mission on, a gunner waits on a perch for the player to come near.
            if (records.Selection.selectedLevel is { levelNo: >= 3 } && kit.Markers.sniperPerches.Length > 0)
            {
                RooftopGunner.Place(kit.Markers.sniperPerches[^1]);
            }
        }
    }
}
