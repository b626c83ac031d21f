/*
 * On start, turns the selected level's mode into a scene name and adds that scene, unless a linear
 * search of the scene manager's list finds the name there already.
 */
using Slowshot.Engine;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Mission;

/// <summary>Sits in an environment scene and adds the selected level's mode scene on top of it.</summary>
public sealed class LevelSceneLoader : Component
{
    public MenueSelectionStats? menueStats;

    protected override void Start()
    {
        var level = menueStats?.selectedLevel;
        if (level is null)
        {
            Log.Error("LevelSceneLoader: no level is selected, so no mode scene is added.");
            return;
        }
        // The mode's text doubles as the scene name, so the two must stay identical, letter case
        // included.
        var name = EnumText.Of(level.modeType);
        if (CheckIfsceneAlreadyLoaded(name))
        {
            return;
        }
        // Additive keeps the environment scene loaded; Single would replace it.
        SceneManager.LoadScene(name, LoadSceneMode.Additive);
    }

    private static bool CheckIfsceneAlreadyLoaded(string name)
    {
        for (var i = 0; i < SceneManager.SceneCount; i++)
        {
            if (SceneManager.GetSceneAt(i).Name == name)
            {
                return true;
            }
        }
        return false;
    }
}
