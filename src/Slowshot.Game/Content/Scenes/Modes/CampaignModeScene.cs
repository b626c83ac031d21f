using Slowshot.Engine;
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
        MissionKit.Build(records.Selection, records.Wallet, new MissionKitOptions { CanPlaySlowmoBullet = true });
    }
}
