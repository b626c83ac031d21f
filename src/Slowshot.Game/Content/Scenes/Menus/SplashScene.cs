using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Menus;
using Slowshot.Game.Monetisation;

namespace Slowshot.Game.Content.Scenes.Menus;

/// <summary>
/// The opening scene: the game's title over a loading bar, the advert manager that lives for the rest
/// of the run, and the splash that opens the main menu after its wait.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    /// <summary>The version line under the loading bar.</summary>
    public static string VersionLabel => "version " + GameVersion.Text;

    public static void Build(Scene scene, GameRecords records)
    {
        _ = scene;
        AdsScript.CreateOnce(records.Ads);

        var canvas = Ui.CreateCanvas("Splash Canvas");
        MenuUi.Background(canvas.Transform);
        var title = Ui.CreateRect("Title", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(900f, 120f), new Vector2(0f, 60f));
        Ui.AddText(title, "SLOWSHOT", 110, MenuUi.Ink, TextAnchor.MiddleCenter);
        var tagline = Ui.CreateRect("Tagline", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(900f, 40f), new Vector2(0f, -20f));
        Ui.AddText(tagline, "One shot.  One breath.  Bullet time.", 26, MenuUi.Cyan, TextAnchor.MiddleCenter);

        var version = Ui.CreateRect("Version", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(600f, 30f), new Vector2(0f, 40f));
        Ui.AddText(version, VersionLabel, 20, MenuUi.Ink, TextAnchor.MiddleCenter);

        var track = Ui.CreateRect("Loading Bar", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(420f, 12f), new Vector2(0f, -110f));
        Ui.AddImage(track, new Color(0.05f, 0.07f, 0.12f), Sprite.RoundedRect(1f));
        var fillRect = MenuUi.Fill("Fill", track.Transform);
        var fill = Ui.AddImage(fillRect, MenuUi.Cyan, Sprite.RoundedRect(1f));
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;

        var splash = canvas.GameObject.AddComponent<SplashScreen>();
        var bar = canvas.GameObject.AddComponent<SplashLoadingBar>();
        bar.splash = splash;
        bar.fill = fill;
    }
}

/// <summary>Fills the splash's loading bar over the splash's wait, on the game clock the wait itself uses.</summary>
internal sealed class SplashLoadingBar : Component
{
    public SplashScreen? splash;
    public Image? fill;

    private float _elapsed;

    protected override void Update()
    {
        if (splash is null || fill is null)
        {
            return;
        }
        _elapsed += Time.DeltaTime;
        fill.FillAmount = splash.MainMenueLoadWait > 0f ? _elapsed / splash.MainMenueLoadWait : 1f;
    }
}
