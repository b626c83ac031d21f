using Slowshot.Engine;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Mission;

/// <summary>The ways out of a mission: back to the menu, or the same level again. Both leave at normal speed.</summary>
public static class MissionNavigation
{
    /// <summary>The menu scene.</summary>
    public const string MenuScene = "MainMenue";

    /// <summary>Time scale 1 and the physics step that goes with it, whatever the mission left.</summary>
    public static void ResetTime()
    {
        Time.Clock.Reset(1f, GamePlayUIController.PhysicsStepPerTimeScale);
    }

    /// <summary>Opens the menu scene alone.</summary>
    public static void OpenMenu() => SceneManager.LoadScene(MenuScene, LoadSceneMode.Single);

    /// <summary>Opens the level's environment alone, which runs the mission's start-up again.</summary>
    public static void Restart(LevelDataFile? level)
    {
        if (level is null)
        {
            Log.Error("The mission cannot be restarted: no level is selected.");
            return;
        }
        SceneManager.LoadScene(EnumText.Of(level.environment), LoadSceneMode.Single);
    }
}
