using Slowshot.Engine;
using Slowshot.Game.Content.Scenes;

namespace Slowshot.Game.Content;

/// <summary>The game's scene catalogue: every scene by name, in build order.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with when none is asked for.</summary>
    public const string FirstScene = DemoScene.Name;

    public static SceneCatalogue CreateCatalogue()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add(DemoScene.Name, DemoScene.Build);
        catalogue.Add(ArenaScene.Name, ArenaScene.Build);
        return catalogue;
    }
}
