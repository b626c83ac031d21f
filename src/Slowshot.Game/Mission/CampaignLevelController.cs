using Slowshot.Engine;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Mission;

/// <summary>Puts the player at one of the mission's start points as soon as the mission is created.</summary>
public sealed class CampaignLevelController : Component
{
    public MenueSelectionStats? menueStatsFile;
    public GameObject? fpsPlayer;
    public Transform[] playerSpawnPosition = Array.Empty<Transform>();

    protected override void Awake()
    {
        if (fpsPlayer is null || playerSpawnPosition.Length == 0)
        {
            // A scene without a player or start points is a scene error; say so rather than fail.
            Log.Error($"CampaignLevelController on '{Name}' needs the player and at least one start point.");
            return;
        }
        var i = GameRandom.Range(0, playerSpawnPosition.Length);
        fpsPlayer.Transform.Position = playerSpawnPosition[i].Position;
        fpsPlayer.Transform.Rotation = playerSpawnPosition[i].Rotation;
    }
}
