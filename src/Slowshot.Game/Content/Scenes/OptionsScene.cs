using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Audio;
using Slowshot.Game.Settings;

namespace Slowshot.Game.Content.Scenes;

/// <summary>
/// The options screen on its own, over the menu music: a quick way to look at it and try every setting
/// without going through the main menu or a mission's pause panel, which host the same screen. Uses the run's settings controller, or one that
/// keeps its changes for this run only when the game was started without one.
/// </summary>
public static class OptionsScene
{
    public const string Name = "Options";

    public static void Build(Scene scene)
    {
        _ = scene;
        var controller = GameSettingsController.instance ?? GameSettingsController.Install(World.Current, store: null);
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Clip = SoundLibrary.Shared.MenuTheme;
        music.Channel = AudioChannel.Music;
        music.Loop = true;
        music.PlayOnAwake = true;
        var canvas = Ui.CreateCanvas("OptionsCanvas", sortOrder: 20);
        var background = Ui.CreateRect("Background", canvas.Transform, new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero);
        background.Stretch();
        Ui.AddImage(background, Color.FromBytes(16, 20, 34));
        OptionsScreenUi.Build(canvas.Transform, controller, Application.Quit);
    }
}
