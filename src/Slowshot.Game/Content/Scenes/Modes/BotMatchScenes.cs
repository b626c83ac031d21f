using Slowshot.Engine;
using Slowshot.Game.Content.Records;

namespace Slowshot.Game.Content.Scenes.Modes;

/// <summary>Puts the bot match's scenes in the catalogue (the lobby is a screen of the menu scene).</summary>
public static class BotMatchScenes
{
    public static void AddTo(SceneCatalogue catalogue, GameRecords records)
    {
        catalogue.Add(MultiplayerModeScene.Name, scene => MultiplayerModeScene.Build(scene, records.Selection));
    }
}
