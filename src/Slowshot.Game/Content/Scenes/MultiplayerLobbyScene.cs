using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Combat;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;

namespace Slowshot.Game.Content.Scenes;

/// <summary>The bot-match lobby on a canvas of its own, for opening it without the menu.</summary>
public static class MultiplayerLobbyScene
{
    public const string Name = "MultiplayerLobby";

    public static void Build(Scene scene, GameRecords records)
    {
        _ = scene;
        var canvas = Ui.CreateCanvas("Lobby Canvas");
        MultiplayerLobbyUi.Build(canvas.Transform, records.Selection, MatchLevel(records));
    }

    /// <summary>The level the lobby hands over: the first level of the Multiplayer mode.</summary>
    public static Profile.LevelDataFile? MatchLevel(GameRecords records)
    {
        var levels = records.LevelsOf(ModesTypes.Multiplayer);
        return levels.Count > 0 ? levels[0] : null;
    }
}
