using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Mission;

/// <summary>
/// Takes the HUD's top counters off the screen while the pause, lose or win panel is up: they sit
/// where the panel's top edge comes, and would show around and through it. They come back with play.
/// </summary>
public sealed class HiddenUnderPanels : Component
{
    /// <summary>The HUD whose panels cover the counters; none: the running mission's HUD.</summary>
    public GamePlayUIController? hud;
    public CanvasGroup[] counters = Array.Empty<CanvasGroup>();

    /// <summary>True while a panel of <paramref name="hud"/> is up.</summary>
    public static bool PanelUp(GamePlayUIController? hud) => hud is not null && (hud.IsPaused || hud.IsMissionOver);

    protected override void LateUpdate()
    {
        var alpha = PanelUp(hud ?? GamePlayUIController.instance) ? 0f : 1f;
        foreach (var counter in counters)
        {
            counter.Alpha = alpha;
        }
    }
}
