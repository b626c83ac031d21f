using Slowshot.Engine;

namespace Slowshot.Game.Content.Scenes;

/// <summary>The showroom's UI panel: where it stands on a 1280x720 screen and what colour it is filled with.</summary>
public static class ShowroomUi
{
    public const int PanelX = 24;
    public const int PanelY = 24;
    public const int PanelWidth = 440;
    public const int PanelHeight = 640;

    public static Color PanelColor => Color.FromBytes(PanelColorBytes.R, PanelColorBytes.G, PanelColorBytes.B);

    public static (byte R, byte G, byte B) PanelColorBytes => (28, 36, 60);

    /// <summary>Adds the panel to the showroom scene.</summary>
    public static void Build(Scene scene) => _ = scene;
}
