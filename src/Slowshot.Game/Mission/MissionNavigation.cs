using System.Collections;
using Slowshot.Engine;
using Slowshot.Game.Monetisation;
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

    /// <summary>Real seconds a restart waits at most for an advert on its way before it goes ahead.</summary>
    public const float AdvertWaitSeconds = 10f;

    /// <summary>
    /// Restarts the level once no full-screen advert is on screen or on its way (a video the pause panel
    /// asked for may still be loading): the advert plays before the new mission's first moment, never
    /// over it. Waits at most <see cref="AdvertWaitSeconds"/> real seconds; a later advert still finds
    /// the mission frozen under it.
    /// </summary>
    public static void RestartAfterAdverts(Component runner, LevelDataFile? level, string? sceneWithoutLevel = null)
    {
        if (AdsScript.instance is not { FullScreenAdvertComing: true } || runner.IsDestroyed || !runner.IsActiveAndEnabled)
        {
            RestartNow(level, sceneWithoutLevel);
            return;
        }
        runner.StartCoroutine(RestartWhenAdvertsAreDone(level, sceneWithoutLevel));
    }

    private static IEnumerator RestartWhenAdvertsAreDone(LevelDataFile? level, string? sceneWithoutLevel)
    {
        var waited = 0f;
        while (AdsScript.instance is { FullScreenAdvertComing: true } && waited < AdvertWaitSeconds)
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        RestartNow(level, sceneWithoutLevel);
    }

    private static void RestartNow(LevelDataFile? level, string? sceneWithoutLevel)
    {
        if (level is null && sceneWithoutLevel is not null)
        {
            // A scene played on its own (a living example) starts itself again.
            SceneManager.LoadScene(sceneWithoutLevel, LoadSceneMode.Single);
            return;
        }
        Restart(level);
    }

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
