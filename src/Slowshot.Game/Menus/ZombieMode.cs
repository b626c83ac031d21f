using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Menus;

/// <summary>
/// The zombie campaign's entry button: locked behind the first win of a given level (or an explicit
/// unlock). A click opens the zombie level selection when it is open, or the lock notice when not.
/// </summary>
public sealed class ZombieMode : Component
{
    /// <summary>The profile key of the zombie mode's explicit unlock.</summary>
    public const string DefaultModeKey = "zombieMode";

    public string modeName = DefaultModeKey;
    public LevelDataFile? dependentLevel;
    public GameObject? lockInfo;
    public GameObject? lockPanel;

    private Button? _registeredOn;

    protected override void OnEnable()
    {
        SetUpLockStatus();
        var button = GetComponent<Button>();
        if (button is not null && button != _registeredOn)
        {
            button.OnClick.AddListener(OnModeClicked);
            _registeredOn = button;
        }
    }

    /// <summary>Shows the lock badge while the mode is locked.</summary>
    public void SetUpLockStatus()
    {
        if (lockInfo is null)
        {
            return;
        }
        if (dependentLevel is not null && dependentLevel.HasAlreadyPlayed())
        {
            lockInfo.SetActive(false);
        }
        else
        {
            lockInfo.SetActive(PlayerPrefs.GetInt(modeName) != 1);
        }
    }

    public bool IsModeUnLocked() => IsUnlocked(dependentLevel, modeName);

    /// <summary>Whether the mode is open: its level has been won once, or the mode was unlocked outright.</summary>
    public static bool IsUnlocked(LevelDataFile? dependentLevel, string modeName = DefaultModeKey) =>
        (dependentLevel is not null && dependentLevel.HasAlreadyPlayed()) || PlayerPrefs.GetInt(modeName) == 1;

    /// <summary>Opens the mode for good.</summary>
    public void UnlockMode()
    {
        PlayerPrefs.SetInt(modeName, 1);
        SetUpLockStatus();
    }

    public void OnModeClicked()
    {
        if (IsModeUnLocked())
        {
            MenueScreensController_tz.instance?.OpenNewScreen(MenueScreenType.LevelSelectionScreenZombie);
        }
        else
        {
            lockPanel?.SetActive(true);
        }
    }
}
