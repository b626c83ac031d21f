using Slowshot.Engine;

namespace Slowshot.Game.Menus;

/// <summary>The opening screen: keeps the display awake and opens the main menu after a short wait.</summary>
public sealed class SplashScreen : Component
{
    public const string MenuScene = "MainMenue";

    public float MainMenueLoadWait = 1f;

    protected override void Start()
    {
        Application.SleepTimeout = -1;
        Invoke(nameof(LoadMainMenue), MainMenueLoadWait);
    }

    public void LoadMainMenue() => SceneManager.LoadScene(MenuScene);
}
