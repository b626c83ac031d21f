using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Menus;

/// <summary>A mode's entry on the main screen: shows how far the player has come in the mode each time it is shown.</summary>
public sealed class ModeEntry : Component
{
    public IReadOnlyList<LevelDataFile> levels = Array.Empty<LevelDataFile>();
    public Text? progressTxt;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (progressTxt is not null)
        {
            progressTxt.Value = ModeProgress.Describe(levels);
        }
    }

    /// <summary>
    /// Shows the mode entries on screen again, with the zombie mode's lock: levels or a mode were opened
    /// while the main screen stays up (a package of levels taken from the offer over it).
    /// </summary>
    public static void RefreshShown()
    {
        foreach (var entry in FindObjectsByType<ModeEntry>())
        {
            entry.Refresh();
        }
        foreach (var mode in FindObjectsByType<ZombieMode>())
        {
            mode.SetUpLockStatus();
        }
    }
}
